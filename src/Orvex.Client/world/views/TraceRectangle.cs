using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// Keeps a UI element over a fixed world point while the world camera moves or zooms, optionally held
/// below a top edge (but never lower than 20 units above a centre point). Checked at fixed steps.
/// </summary>
public class TraceRectangle : Behaviour
{
    public static int MaxY = 375;
    public static int MinY = -375;

    public bool isTrace;
    public Camera? worldCamera;
    public Vector3 worldPosition;
    public Vector3 centerPosition;
    public float offset;
    public Camera? rectCamera;
    public UIRect? rectParent;
    public UIRect? rectTransform;
    public bool _checkEdge;
    public float TopEdge;
    public Transform? cacheCameraTransform;
    public Vector3 cacheCameraPosition;
    public float cacheCameraOrthographicSize;

    public bool checkEdge
    {
        get => _checkEdge;
        set
        {
            if (_checkEdge == value) return;
            _checkEdge = value;
            UpdatePosition();
        }
    }

    public static TraceRectangle Begin(SceneObject target, Camera worldCamera, Vector3 worldPosition, Camera? rectCamera, UIRect rectParent) =>
        Begin(target, worldCamera, worldPosition, rectCamera, rectParent, false, Vector3.Zero, 0f);

    public static TraceRectangle Begin(SceneObject target, Camera worldCamera, Vector3 worldPosition, Camera? rectCamera, UIRect rectParent,
        bool checkEdge, Vector3 centerPosition, float offset)
    {
        var trace = Of(target);
        trace.worldCamera = worldCamera;
        trace.cacheCameraTransform = worldCamera.Transform;
        trace.worldPosition = worldPosition;
        trace.rectCamera = rectCamera;
        trace.rectParent = rectParent;
        trace.isTrace = true;
        trace._checkEdge = checkEdge;
        trace.rectTransform = target.Transform as UIRect;
        trace.centerPosition = centerPosition;
        trace.offset = offset;
        trace.TopEdge = MaxY - offset;
        trace.UpdatePosition();
        return trace;
    }

    /// <summary>Stops following; the element stays where it is.</summary>
    public static void End(SceneObject target) => Of(target).isTrace = false;

    private static TraceRectangle Of(SceneObject target) => target.GetComponent<TraceRectangle>() ?? target.AddComponent<TraceRectangle>();

    public void UpdatePosition()
    {
        if (!ToLocal(worldPosition, out var p)) return;
        if (_checkEdge && p.Y > TopEdge)
        {
            p.Y = TopEdge;
            if (ToLocal(centerPosition, out var c) && TopEdge < c.Y + 20f) p.Y = c.Y + 20f;
        }
        if (rectTransform is not null && !rectTransform.IsDestroyed) rectTransform.AnchoredPosition = p;
    }

    // A world point as the world camera shows it, local to the UI parent as the UI camera shows that.
    private bool ToLocal(Vector3 world, out Vector2 local)
    {
        local = Vector2.Zero;
        if (worldCamera is null || worldCamera.IsDestroyed || rectParent is null || rectParent.IsDestroyed) return false;
        var screen = worldCamera.WorldToScreenPoint(world);
        return UIGeometry.ScreenPointToLocalPoint(rectParent, new Vector2(screen.X, screen.Y), rectCamera, out local);
    }

    protected override void OnFixedUpdate()
    {
        if (cacheCameraTransform is null || cacheCameraTransform.IsDestroyed || !isTrace) return;
        var position = cacheCameraTransform.Position;
        float size = worldCamera?.OrthographicSize ?? 0f;
        // Vector equality as the engine has it: within a hair, so float noise is no move.
        if (Vector3.DistanceSquared(position, cacheCameraPosition) < 1e-10f && size == cacheCameraOrthographicSize) return;
        cacheCameraPosition = position;
        cacheCameraOrthographicSize = size;
        UpdatePosition();
    }
}
