namespace Orvex.Ini;

/// <summary>One key's value and the comment line written above it (marker included).</summary>
public sealed class OrvexIniValue
{
    public string? value;
    public string? comment;

    /// <summary>Assigns each part that is given; null leaves the stored one.</summary>
    public void Set(string? value, string? comment)
    {
        if (value != null)
            this.value = value;
        if (comment != null)
            this.comment = comment;
    }
}
