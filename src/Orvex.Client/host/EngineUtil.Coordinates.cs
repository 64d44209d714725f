using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Tilemaps;
using Platform.UI;

/// <summary>
/// The script-facing engine library: conversions between world, screen, UI-rectangle and grid-cell
/// coordinates, and UI hit tests. Screen points are pixels; the depth of a screen point is its
/// distance from the camera along the view. A missing camera, rectangle or layout gives the neutral
/// answer (the zero vector, false).
/// </summary>
public static partial class EngineUtil
{
    // ---- world and screen

    /// <summary>The screen point of a world point, its depth dropped.</summary>
    public static Vector2 WorldToScreen(Camera? camera, Vector3 worldPoint)
    {
        if (!PlatformObject.Exists(camera)) return Vector2.Zero;
        var p = camera!.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The screen point of the object's world position (of the origin when it has no transform).</summary>
    public static Vector2 WorldToScreen(Camera? camera, PlatformObject? obj) => WorldToScreen(camera, GetTransform(obj)?.Position ?? Vector3.Zero);

    public static Vector3 ScreenToWorld(Camera? camera, Vector2 screenPoint) => ScreenToWorld(camera, new Vector3(screenPoint, 0f));

    /// <summary>The world point at the screen point's own depth.</summary>
    public static Vector3 ScreenToWorld(Camera? camera, Vector3 screenPoint) =>
        PlatformObject.Exists(camera) ? camera!.ScreenToWorldPoint(screenPoint) : Vector3.Zero;

    public static Vector3 ScreenToWorld(Camera? camera, Vector2 screenPoint, float distance) => ScreenToWorld(camera, new Vector3(screenPoint, distance));

    public static Vector2 ScreenToWorldV2(Camera? camera, Vector2 screenPoint)
    {
        var p = ScreenToWorld(camera, screenPoint);
        return new Vector2(p.X, p.Y);
    }

    public static Vector2 ScreenToWorldV2(Camera? camera, Vector3 screenPoint)
    {
        var p = ScreenToWorld(camera, screenPoint);
        return new Vector2(p.X, p.Y);
    }

    public static float Distance(Vector3 a, Vector3 b) => Vector3.Distance(a, b);

    /// <summary>A 2D point counts as (x, y, 0) against a 3D one.</summary>
    public static float Distance(Vector3 a, Vector2 b) => Vector3.Distance(a, new Vector3(b, 0f));

    public static float Distance(Vector2 a, Vector3 b) => Vector3.Distance(new Vector3(a, 0f), b);

    public static float Distance(Vector2 a, Vector2 b) => Vector2.Distance(a, b);

    // ---- UI rectangles

    /// <summary>Whether the rectangle holds the screen point, on an overlay canvas (no camera).</summary>
    public static bool RectangleContainsScreenPoint(UIRect? rect, Vector2 screenPoint) => RectangleContainsScreenPoint(rect, screenPoint, null);

    public static bool RectangleContainsScreenPoint(UIRect? rect, Vector2 screenPoint, Camera? cam) =>
        PlatformObject.Exists(rect) && UIGeometry.RectangleContainsScreenPoint(rect!, screenPoint, cam);

    /// <summary>The point of the rectangle's plane under the screen point, local to the rectangle without its own scale; false and (0, 0) when the view ray misses the plane.</summary>
    public static bool ScreenPointToLocalPointInRectangle(UIRect? rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        return rect is not null && RectTransformUtil.ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out localPoint);
    }

    public static (bool, Vector2) ScreenPointToLocalPointInRectangle(UIRect? rect, Vector2 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, screenPoint, cam, out var local) ? (true, local) : (false, Vector2.Zero);

    /// <summary>The same for a 3D screen point; its depth is ignored.</summary>
    public static (bool, Vector2) ScreenPointToLocalPointInRectangle(UIRect? rect, Vector3 screenPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, new Vector2(screenPoint.X, screenPoint.Y), cam);

    public static (bool, Vector2) WorldToLocalPointInRectangle(UIRect? rect, Vector3 worldPoint, Camera? cam) =>
        ScreenPointToLocalPointInRectangle(rect, UIGeometry.WorldToScreenPoint(PlatformObject.Exists(cam) ? cam : null, worldPoint), cam);

    public static (bool, Vector2) ObjectToLocalPointInRectangle(UIRect? rect, PlatformObject? sceneObject, Camera? cam) =>
        WorldToLocalPointInRectangle(rect, GetTransform(sceneObject)?.Position ?? Vector3.Zero, cam);

    /// <summary>Whether the UI rectangle of the object holds the screen point seen through <paramref name="camera"/>; false for objects without one.</summary>
    public static bool UIRectContainsPoint(PlatformObject? obj, Vector2 point, Camera? camera) =>
        GetTransform(obj) is UIRect rect && UIGeometry.RectangleContainsScreenPoint(rect, point, PlatformObject.Exists(camera) ? camera : null);

    /// <summary>Every UI hit of the current event system at the screen position, topmost first, in a new list.</summary>
    public static List<UIHit> EventSystemRaycastAll(Vector2 position)
    {
        var results = new List<UIHit>();
        if (UIEventSystem.Current is { } events) events.RaycastAll(new UIPointerEventData(events) { Position = position }, results);
        return results;
    }

    // ---- grid cells

    public static Vector3 CellToWorld(CellGrid? layout, Vector3Int cell) => PlatformObject.Exists(layout) ? layout!.CellToWorld(cell) : Vector3.Zero;

    /// <summary>An interpolated (fractional) cell's world position.</summary>
    public static Vector3 CellToWorld(CellGrid? layout, Vector3 cell) => PlatformObject.Exists(layout) ? layout!.LocalToWorld(layout.CellToLocalInterpolated(cell)) : Vector3.Zero;

    public static Vector3Int WorldToCell(CellGrid? layout, Vector3 world) => PlatformObject.Exists(layout) ? layout!.WorldToCell(world) : default;

    public static Vector3 WorldToCellInterpolated(CellGrid? layout, Vector3 world) =>
        PlatformObject.Exists(layout) ? layout!.LocalToCellInterpolated(layout.WorldToLocal(world)) : Vector3.Zero;

    public static Vector3Int ScreenToCell(CellGrid? layout, Camera? camera, Vector2 screenPoint) => ScreenToCell(layout, camera, new Vector3(screenPoint, 0f));

    public static Vector3Int ScreenToCell(CellGrid? layout, Camera? camera, Vector3 screenPoint) => WorldToCell(layout, ScreenToWorld(camera, screenPoint));

    public static Vector2 CellToScreen(CellGrid? layout, Camera? camera, Vector3Int cell) => WorldToScreen(camera, CellToWorld(layout, cell));

    public static Vector2 CellToScreen(CellGrid? layout, Camera? camera, Vector3 cell) => WorldToScreen(camera, CellToWorld(layout, cell));

    public static Vector3 CellToLocal(CellGrid? layout, Vector3Int cell) => PlatformObject.Exists(layout) ? layout!.CellToLocal(cell) : Vector3.Zero;

    public static Vector3 CellToLocal(CellGrid? layout, Vector3 cell) => PlatformObject.Exists(layout) ? layout!.CellToLocalInterpolated(cell) : Vector3.Zero;

    /// <summary>The cell holding the local position, as a vector of whole numbers.</summary>
    public static Vector3 LocalToCell(CellGrid? layout, Vector3 local)
    {
        if (!PlatformObject.Exists(layout)) return Vector3.Zero;
        var cell = layout!.LocalToCell(local);
        return new Vector3(cell.X, cell.Y, cell.Z);
    }

    public static Vector3 LocalToWorld(CellGrid? layout, Vector3 local) => PlatformObject.Exists(layout) ? layout!.LocalToWorld(local) : Vector3.Zero;
}
