using System.Text;

namespace Orvex.Client.Tests.World;

/// <summary>
/// Builds a <see cref="MapWay"/> from a picture of the map. The last line is row y = 0 and x grows to the
/// right, so the picture reads like the map. Legend: '.' free, '#' a single blocker, 'S' a start cell,
/// 'D' a display-only blocker, a digit a member of the water group of that digit.
/// </summary>
public static class AsciiMap
{
    public static string[] Lines(string picture) =>
        picture.Replace("\r", "").Trim('\n').Split('\n').Select(l => l.Trim()).ToArray();

    public static MapWay Build(string picture, int xMin = 0, int yMin = 0)
    {
        var lines = Lines(picture);
        int width = lines[0].Length, height = lines.Length;
        var map = new MapWay(xMin, xMin + width - 1, yMin, yMin + height - 1);
        var groups = new SortedDictionary<char, List<(int, int)>>();
        ForEach(lines, (x, y, c) =>
        {
            int ax = x + xMin, ay = y + yMin;
            switch (c)
            {
                case '#': map.AddBlock(ax, ay); break;
                case 'S': map.AddStartPoint(ax, ay); break;
                case 'D': map.AddDisplayBlock(ax, ay); break;
                case >= '0' and <= '9':
                    if (!groups.TryGetValue(c, out var cells))
                        groups.Add(c, cells = new List<(int, int)>());
                    cells.Add((ax, ay));
                    break;
            }
        });
        foreach (var cells in groups.Values)
        {
            map.BeginGroupBlock();
            foreach (var (x, y) in cells)
                map.AddGroupBlock(x, y);
            map.EndGroupBlock();
        }
        return map;
    }

    /// <summary>Calls the action for every cell of the picture with its relative cell and character.</summary>
    public static void ForEach(string[] lines, Action<int, int, char> action)
    {
        for (int row = 0; row < lines.Length; row++)
            for (int x = 0; x < lines[row].Length; x++)
                action(x, lines.Length - 1 - row, lines[row][x]);
    }

    /// <summary>Draws a picture of width x height cells (same orientation) from a function of the relative cell.</summary>
    public static string Draw(int width, int height, Func<int, int, char> cell)
    {
        var text = new StringBuilder();
        for (int y = height - 1; y >= 0; y--)
        {
            for (int x = 0; x < width; x++)
                text.Append(cell(x, y));
            if (y > 0)
                text.Append('\n');
        }
        return text.ToString();
    }

    public static string Draw(MapWay map, Func<int, int, char> cell) => Draw(map.xMax, map.yMax, cell);

    /// <summary>The picture normalised the way <see cref="Draw(int, int, Func{int, int, char})"/> writes it.</summary>
    public static string Normal(string picture) => string.Join('\n', Lines(picture));
}
