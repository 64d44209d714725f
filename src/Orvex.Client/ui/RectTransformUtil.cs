using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using Platform.UI;

/// <summary>
/// Conversions between screen points, world points, points local to UI rectangles and cells of the map's
/// grid, for scripts. Results that can fail come back as (success, point), with (false, zero) on failure,
/// since scripts have no out parameters. A null camera means an overlay canvas.
/// </summary>
public static class RectTransformUtil
{
    /// <summary>
    /// The point of the rectangle's plane under <paramref name="screenPoint"/> seen through
    /// <paramref name="camera"/> (null: an overlay canvas), local to the rectangle but without its own
    /// scale; false and (0, 0) when the view ray misses the plane.
    /// </summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!PlatformObject.Exists(rect) || !UIGeometry.ScreenPointToWorldPoint(rect, screenPoint, camera, out var world)) return false;
        // The rectangle's own scale is left out: a point 100 units right of the pivot is x 100 at any scale.
        var unscaled = Matrix4x4.CreateFromQuaternion(rect.LocalRotation) * Matrix4x4.CreateTranslation(rect.LocalPosition);
        if (rect.Parent is { } parent) unscaled *= parent.LocalToWorld;
        if (!Matrix4x4.Invert(unscaled, out var toLocal)) return false;
        var local = Vector3.Transform(world, toLocal);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    public static (bool, Vector2) ScreenPointToLocalPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, camera, out var local) ? (true, local) : (false, Vector2.Zero);

    /// <summary>The same for a 3D screen point; its z is ignored.</summary>
    public static (bool, Vector2) ScreenPointToLocalPointInRectangle(UIRect rect, Vector3 screenPoint, Camera? camera) =>
        ScreenPointToLocalPointInRectangle(rect, new Vector2(screenPoint.X, screenPoint.Y), camera);

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint) =>
        UIGeometry.RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        UIGeometry.RectangleContainsScreenPoint(rect, screenPoint, camera);

    /// <summary>The core conversion at the pointer: the first touch when a finger is down, else the mouse.</summary>
    public static (bool, Vector2) InputToLocalPointInRectangle(UIRect rect, Camera? camera)
    {
        var pointer = InputState.TouchCount > 0 ? InputState.GetTouch(0).Position : InputState.PointerPosition;
        return ScreenPointToLocalPointInRectangle(rect, pointer, camera);
    }

    public static Ray ScreenPointToRay(Camera camera, Vector2 screenPoint) => camera.ScreenPointToRay(screenPoint);

    /// <summary>The world point of the rectangle's plane under the screen point.</summary>
    public static (bool, Vector3) ScreenPointToWorldPointInRectangle(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        UIGeometry.ScreenPointToWorldPoint(rect, screenPoint, camera, out var world) ? (true, world) : (false, Vector3.Zero);

    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 worldPoint) => UIGeometry.WorldToScreenPoint(camera, worldPoint);

    /// <summary>The camera's world point of (x, y, 0): on the near side for a perspective camera.</summary>
    public static Vector3 ScreenToWorldPoint(Vector2 screenPosition, Camera camera) => camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f));

    /// <summary>The camera's world point of a screen position whose z is the distance from the camera.</summary>
    public static Vector3 ScreenToWorldPoint(Vector3 screenPosition, Camera camera) => camera.ScreenToWorldPoint(screenPosition);

    /// <summary>The screen point of the cell's centre.</summary>
    public static Vector2 CellToScreenPoint(TileMap tilemap, Vector3Int cell, Camera camera) =>
        UIGeometry.WorldToScreenPoint(camera, tilemap.GetCellCenterWorld(cell));

    /// <summary>The world point of grid position (x + 0.5, y + 0.5, 0): a cell's centre for whole numbers.</summary>
    public static Vector3 CellToWorldPoint(TileMap tilemap, float x, float y) => GridPoint(tilemap, x, y);

    public static Vector3Int WorldToCell(IGridLayout grid, Vector3 worldPoint) => grid.WorldToCell(worldPoint);

    public static Vector3Int ScreenToCell(IGridLayout grid, Vector2 screenPosition, Camera camera) =>
        grid.WorldToCell(camera.ScreenToWorldPoint(new Vector3(screenPosition, 0f)));

    public static Vector3Int ScreenToCell(IGridLayout grid, Vector3 screenPosition, Camera camera) =>
        grid.WorldToCell(camera.ScreenToWorldPoint(screenPosition));

    /// <summary>The cell's centre seen by <paramref name="tileCamera"/>, as a point local to the rectangle seen by <paramref name="uiCamera"/>.</summary>
    public static (bool, Vector2) CellToLocalPointInRectangle(UIRect rect, Camera? uiCamera, TileMap tilemap, Vector3Int cell, Camera tileCamera) =>
        ScreenPointToLocalPointInRectangle(rect, CellToScreenPoint(tilemap, cell, tileCamera), uiCamera);

    /// <summary>Puts the object's world position at grid position (x + 0.5, y + 0.5, 0).</summary>
    public static void SetPosition(SceneObject sceneObject, IGridLayout grid, float x, float y) =>
        sceneObject.Transform.Position = GridPoint(grid, x, y);

    private static Vector3 GridPoint(IGridLayout grid, float x, float y) =>
        grid.LocalToWorld(grid.CellToLocalInterpolated(new Vector3(x + 0.5f, y + 0.5f, 0f)));
}
