using Platform;

/// <summary>An item of a <see cref="QuadTreeInt{T}"/>: the cell rectangle it occupies (max edges exclusive).</summary>
public interface IRectInt
{
    RectInt rect { get; }
}
