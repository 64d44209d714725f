using System.Numerics;
using Platform.Rendering;
using Platform.UI;

namespace Platform.Physics;

/// <summary>Put next to a camera: pointer hits of the event system include the 2D shapes under the pointer, nearest to the camera first.</summary>
public sealed class PhysicsHitTester2D : UIHitTester
{
    private ShapeHit2D[] m_Hits = new ShapeHit2D[16];

    public int EventMask { get; set; } = PhysicsWorld.AllLayers;

    public override Camera? EventCamera => SceneObject.GetComponent<Camera>() is { IsActiveAndEnabled: true } camera ? camera : null;

    public override void HitTest(UIPointerEventData eventData, List<UIHit> results)
    {
        var camera = EventCamera;
        if (camera is null || !camera.PixelRect.Contains(eventData.Position)) return;
        var ray = camera.ScreenPointToRay(eventData.Position);
        int count;
        // Grow the buffer until every hit fits: the event system wants all of them.
        while ((count = PhysicsWorld2D.GetRayIntersectionNonAlloc(ray, m_Hits, camera.FarClip, EventMask & camera.CullingMask)) == m_Hits.Length)
            m_Hits = new ShapeHit2D[m_Hits.Length * 2];
        for (int i = 0; i < count; i++)
        {
            var hit = m_Hits[i];
            results.Add(new UIHit
            {
                Target = hit.SceneObject,
                Source = this,
                Camera = camera,
                SortingOrder = int.MinValue,
                Distance = hit.Distance,
                WorldPosition = new Vector3(hit.Point, hit.Shape.Transform.Position.Z),
                WorldNormal = -Vector3.UnitZ,
                ScreenPosition = eventData.Position,
                Index = results.Count,
            });
            m_Hits[i] = default;
        }
    }
}
