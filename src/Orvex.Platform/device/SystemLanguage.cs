namespace Platform.Device;

/// <summary>The languages the device can report. <see cref="Chinese"/> is a Chinese reported as neither simplified nor traditional.</summary>
public enum SystemLanguage
{
    Unknown,
    English,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    Dutch,
    French,
    German,
    Greek,
    Indonesian,
    Italian,
    Japanese,
    Korean,
    Polish,
    Portuguese,
    Russian,
    Spanish,
    Thai,
    Turkish,
    Vietnamese,
    Arabic,
}
