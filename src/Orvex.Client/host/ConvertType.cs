/// <summary>Marks a serialised field with the host type its value is to be taken as.</summary>
[AttributeUsage(AttributeTargets.Field, AllowMultiple = false)]
public sealed class ConvertType(Type target) : Attribute
{
    public Type Target { get; set; } = target;
}
