using System.Globalization;
using System.Numerics;
using Platform;

namespace Orvex.Client.Tests.UI;

/// <summary>Short invariant texts of animated values (two decimals at most), for comparing them in one assertion.</summary>
public static class ValueText
{
    public static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    public static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";

    public static string V(Vector2 v) => $"{F(v.X)} {F(v.Y)}";

    public static string C(Color c) => $"{F(c.R)} {F(c.G)} {F(c.B)} {F(c.A)}";

    public static string R(Rect r) => $"{F(r.X)} {F(r.Y)} {F(r.Width)} {F(r.Height)}";
}
