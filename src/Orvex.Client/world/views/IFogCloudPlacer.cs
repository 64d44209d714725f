using System.Numerics;
using Platform;

/// <summary>
/// What the fog cover asks of its surroundings: the sizes of one style's cloud rows, an object for each
/// cloud it places, and the end of each cloud it dissolves. The tile-map form takes rows from the cloud
/// table and objects from the template pools; a test can place nothing and only watch.
/// </summary>
public interface IFogCloudPlacer
{
    /// <summary>Fills <paramref name="sizes"/> with the cells per side of the style's rows, in table order (largest first).</summary>
    void GetRowSizes(int index, List<int> sizes);

    /// <summary>
    /// Shows a cloud of row <paramref name="row"/> (its position in <see cref="GetRowSizes"/>) over the square
    /// whose centre is the fractional absolute cell <paramref name="centre"/>, moved by <paramref name="offset"/>
    /// world units and scaled by <paramref name="scale"/>; returns its object, or null.
    /// </summary>
    SceneObject? Place(int row, Vector3 centre, Vector2 offset, float scale);

    /// <summary>A placed cloud left the cover: fade its object out and give it back.</summary>
    void Dissolve(SceneObject? cloud);
}
