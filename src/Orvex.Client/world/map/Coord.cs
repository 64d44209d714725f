using System.Runtime.CompilerServices;
using Platform;

/// <summary>
/// The dense cell index of a map: (x - xMin) | (y - yMin) &lt;&lt; 7 over a fixed 128 x 128 space.
/// Arrays that keep the spare slot (index 16384, never a cell) are `Length` long.
/// </summary>
public sealed class Coord
{
    public const int WH = 128;
    public const int MaxIndex = 16384;
    public const int Length = 16385;

    public int xMin;
    public int yMin;

    public Coord(int xMin, int yMin)
    {
        this.xMin = xMin;
        this.yMin = yMin;
    }

    /// <summary>
    /// The index of an absolute cell. A cell outside the 128 x 128 space fails with the index error
    /// instead of wrapping onto a neighbouring row.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int GetIndex(int x, int y)
    {
        int rx = x - xMin, ry = y - yMin;
        if ((uint)rx >= WH || (uint)ry >= WH)
            ThrowOutside(x, y);
        return rx | (ry << 7);
    }

    /// <summary>The index of an absolute cell, or -1 when it lies outside the 128 x 128 space.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int TryGetIndex(int x, int y)
    {
        int rx = x - xMin, ry = y - yMin;
        return (uint)rx < WH && (uint)ry < WH ? rx | (ry << 7) : -1;
    }

    /// <summary>
    /// Whether every cell of a non-empty rectangle lies in the 128 x 128 space; `baseIndex` is then the index
    /// of its (xMin, yMin) cell, and cell (xMin + i, yMin + j) is baseIndex + i + 128 j.
    /// </summary>
    internal bool Covers(RectInt rect, out int baseIndex)
    {
        long rx = (long)rect.xMin - xMin, ry = (long)rect.yMin - yMin;
        bool inside = rx >= 0 && ry >= 0 && rx + rect.width <= WH && ry + rect.height <= WH;
        baseIndex = inside ? (int)rx | (int)ry << 7 : -1;
        return inside;
    }

    /// <summary>Adds `delta` to the counter of every cell of the rectangle (counters wrap within a byte).</summary>
    internal void Count(byte[] grid, RectInt rect, int delta)
    {
        for (int x = rect.xMin; x < rect.xMax; x++)
            for (int y = rect.yMin; y < rect.yMax; y++)
                grid[GetIndex(x, y)] += (byte)delta;
    }

    /// <summary>
    /// Whether a cell of a non-empty rectangle has a non-zero counter. A rectangle that leaves the index
    /// space fails with the index error at its first cell outside.
    /// </summary>
    internal bool AnyCounted(byte[] grid, RectInt rect)
    {
        if (Covers(rect, out int at))
        {
            for (int i = 0; i < rect.width; i++)
                for (int j = 0, index = at + i; j < rect.height; j++, index += WH)
                    if (grid[index] != 0)
                        return true;
            return false;
        }
        for (int x = rect.xMin; x < rect.xMax; x++)
            for (int y = rect.yMin; y < rect.yMax; y++)
                if (grid[GetIndex(x, y)] != 0)
                    return true;
        return false;
    }

    public Vector2Int GetPosition(int index) => new(xMin + (index & 127), yMin + (index >> 7));

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ThrowOutside(int x, int y) =>
        throw new IndexOutOfRangeException(
            $"cell ({x}, {y}) lies outside the 128 x 128 index space at ({xMin}, {yMin})");

    /// <summary>Refuses bounds whose side is not 1..128 cells: such maps would alias rows in the index.</summary>
    internal static void CheckSize(string owner, int min, int max, string axis)
    {
        long size = (long)max - min + 1;
        if (size < 1 || size > WH)
            throw new ArgumentOutOfRangeException(axis,
                $"{owner}: {axis} bounds {min}..{max} span {size} cells; a map spans 1 to {WH} cells");
    }
}
