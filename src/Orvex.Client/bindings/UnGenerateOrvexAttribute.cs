/// <summary>Keeps a method, property or field out of its type's generated wrapper: scripts cannot reach it.</summary>
public sealed class UnGenerateOrvexAttribute : Attribute
{
}
