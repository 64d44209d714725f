namespace Platform.UI;

/// <summary>What a text input accepts, and how it shows it.</summary>
public enum UIInputContent
{
    Standard,
    IntegerNumber,
    DecimalNumber,
    Alphanumeric,
    /// <summary>Any text, shown as asterisks.</summary>
    Password,
}
