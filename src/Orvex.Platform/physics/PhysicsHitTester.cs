using Platform.Rendering;
using Platform.UI;

namespace Platform.Physics;

/// <summary>
/// Put next to a camera: pointer hits of the event system include the 3D shapes of <see cref="EventMask"/>
/// that the camera sees under the pointer, nearest first, so world objects receive pointer events too.
/// </summary>
public sealed class PhysicsHitTester : UIHitTester
{
    private readonly List<ShapeHit> m_Hits = [];

    public int EventMask { get; set; } = PhysicsWorld.AllLayers;

    /// <summary>How far the ray goes; 0 or less uses the camera's far clip.</summary>
    public float MaxDistance { get; set; }

    public override Camera? EventCamera => SceneObject.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera ? camera : null;

    public override void HitTest(UIPointerEventData eventData, List<UIHit> results)
    {
        var camera = EventCamera;
        if (camera is null || !camera.PixelRect.Contains(eventData.Position)) return;
        var ray = camera.ScreenPointToRay(eventData.Position);
        float reach = MaxDistance > 0f ? MaxDistance : camera.FarClip - camera.NearClip;
        PhysicsWorld.RaycastAll(ray, m_Hits, reach, EventMask & camera.CullingMask);
        foreach (var hit in m_Hits)
        {
            results.Add(new UIHit
            {
                Target = hit.SceneObject,
                Source = this,
                Camera = camera,
                SortingOrder = int.MinValue,
                Distance = hit.Distance,
                WorldPosition = hit.Point,
                WorldNormal = hit.Normal,
                ScreenPosition = eventData.Position,
                Index = results.Count,
            });
        }
        m_Hits.Clear();
    }
}
