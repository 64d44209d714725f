using System.Globalization;

namespace Orvex;

/// <summary>One call-stack record: the calling unit's name and the line of the call.</summary>
public struct StackInfo
{
    public string Breviary;
    public int Line;

    public StackInfo(string breviary, int line)
    {
        Breviary = breviary;
        Line = line;
    }

    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "{0}:{1}", Breviary, Line);
}
