/// <summary>The name under which tools show a declaration.</summary>
[AttributeUsage(AttributeTargets.All, AllowMultiple = false)]
public sealed class FriendlyNameAttribute(string text) : Attribute
{
    public string Text { get; set; } = text;
}
