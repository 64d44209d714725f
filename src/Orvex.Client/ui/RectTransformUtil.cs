using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>Conversions between screen points and UI rectangles for scripts; failures come back as (false, zero).</summary>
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
}
