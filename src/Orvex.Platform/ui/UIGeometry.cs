using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Conversions between screen points and UI rectangles. Screen points are pixels with the origin at the
/// bottom left; a null camera means an overlay canvas, whose world units are screen pixels.
/// </summary>
public static class UIGeometry
{
    /// <summary>
    /// The point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>, in the rectangle's
    /// local units; false (and zero) when the view ray misses the plane (parallel to it, or the plane behind the camera).
    /// </summary>
    public static bool ScreenPointToLocalPoint(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector2 localPoint)
    {
        localPoint = Vector2.Zero;
        if (!ScreenPointToWorldPoint(rect, screenPoint, camera, out var world)) return false;
        var local = rect.InverseTransformPoint(world);
        localPoint = new Vector2(local.X, local.Y);
        return true;
    }

    /// <summary>The world point of <paramref name="rect"/>'s plane under <paramref name="screenPoint"/>.</summary>
    public static bool ScreenPointToWorldPoint(UIRect rect, Vector2 screenPoint, Camera? camera, out Vector3 worldPoint)
    {
        ArgumentNullException.ThrowIfNull(rect);
        worldPoint = Vector3.Zero;
        Vector3 origin, direction;
        bool line;
        if (camera is null)
        {
            origin = new Vector3(screenPoint, 0f);
            direction = Vector3.UnitZ;
            line = true; // overlay: the plane may lie on either side of z = 0
        }
        else
        {
            var ray = camera.ScreenPointToRay(screenPoint);
            origin = ray.Origin;
            direction = ray.Direction;
            line = false;
        }
        var normal = rect.Forward;
        var point = rect.Position;
        float d = Vector3.Dot(normal, direction);
        if (MathF.Abs(d) < 1e-8f) return false;
        float t = Vector3.Dot(point - origin, normal) / d;
        if (!line && t < 0f) return false;
        worldPoint = origin + direction * t;
        return true;
    }

    /// <summary>Screen pixels of a world point: itself for an overlay canvas, else through the camera.</summary>
    public static Vector2 WorldToScreenPoint(Camera? camera, Vector3 world)
    {
        if (camera is null) return new Vector2(world.X, world.Y);
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    public static bool RectangleContainsScreenPoint(UIRect rect, Vector2 screenPoint, Camera? camera) =>
        ScreenPointToLocalPoint(rect, screenPoint, camera, out var local) && rect.Rect.Contains(local);

    /// <summary>The camera that shows the UI object <paramref name="t"/>: its canvas's event camera, or null for overlay.</summary>
    public static Camera? EventCameraOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p is UIRect rect && rect.CanvasHere is { IsActiveAndEnabled: true } canvas) return canvas.EventCamera;
        return null;
    }

    /// <summary>The nearest live canvas at or above <paramref name="t"/>.</summary>
    public static UICanvas? CanvasOf(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
            if (p is UIRect rect && rect.CanvasHere is { IsActiveAndEnabled: true } canvas) return canvas;
        return null;
    }
}
