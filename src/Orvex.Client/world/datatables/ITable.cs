/// <summary>A table asset with a label for people who edit it.</summary>
public interface ITable
{
    string Name { get; }
}
