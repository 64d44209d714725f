using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// Immediate-mode lines for the current frame: world lines are drawn by every camera after its
/// renderers, screen lines (pixels, bottom-left origin) after the cameras. Both are dropped when the
/// frame has been shown.
/// </summary>
public static class Lines
{
    internal struct Line
    {
        public Vector3 From, To;
        public Color Color;
        public float Width;
    }

    internal static Line[] s_World = new Line[64];
    internal static int s_WorldCount;
    internal static Line[] s_Screen = new Line[64];
    internal static int s_ScreenCount;

    public static void Draw(Vector3 from, Vector3 to, Color color, float width = 1f) =>
        Add(ref s_World, ref s_WorldCount, from, to, color, width);

    public static void DrawScreen(Vector2 from, Vector2 to, Color color, float width = 1f) =>
        Add(ref s_Screen, ref s_ScreenCount, new Vector3(from, 0), new Vector3(to, 0), color, width);

    private static void Add(ref Line[] lines, ref int count, Vector3 from, Vector3 to, Color color, float width)
    {
        if (count == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[count++] = new Line { From = from, To = to, Color = color, Width = width };
    }

    internal static void Clear()
    {
        s_WorldCount = 0;
        s_ScreenCount = 0;
    }
}
