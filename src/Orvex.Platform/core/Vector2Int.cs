/*
 * Pairs two integers with component-wise arithmetic and converts implicitly to a float vector.
 */
using System.Numerics;

namespace Platform;

public readonly record struct Vector2Int(int X, int Y)
{
    public static readonly Vector2Int Zero = default;
    public static readonly Vector2Int One = new(1, 1);

    public static Vector2Int operator +(Vector2Int a, Vector2Int b) => new(a.X + b.X, a.Y + b.Y);
    public static Vector2Int operator -(Vector2Int a, Vector2Int b) => new(a.X - b.X, a.Y - b.Y);

    /// <summary>
    /// Floats hold integers exactly up to 16777216; larger components may round.
    /// </summary>
    public static implicit operator Vector2(Vector2Int v) => new(v.X, v.Y);
}
