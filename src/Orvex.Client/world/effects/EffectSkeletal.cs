using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.Skeletal;

/// <summary>
/// One skeletal effect of a <see cref="SkeletalEffectData"/> row: requested at <see cref="startTime"/>
/// (game time), shown on a pooled object under <see cref="parent"/> once its delay has passed, and
/// returned to the pool when it stops.
/// </summary>
public sealed class EffectSkeletal : EffectBase
{
    public static readonly string s_SortingLayer = "Terrain";

    public float startTime;
    public SceneObject? go;
    public SkeletalEffectData? data;
    public Vector2 position;
    public bool played;
    public Transform? parent;

    /// <summary>
    /// Takes the effect object from the pool of the row's template and shows it: sorted on "Terrain" at
    /// the row's order, at <see cref="position"/> under <see cref="parent"/>, scaled by the row, playing
    /// the row's animation on track 0. A parent that is gone by now shows nothing.
    /// </summary>
    public override void Play()
    {
        var row = data!;
        played = true;
        if (parent is not null && !PlatformObject.Exists(parent)) return;
        go = Engine.GetFromPool(row.TemplatePath);
        var group = go.GetComponent<SortingGroup>() ?? go.AddComponent<SortingGroup>();
        // The game's sorting layers are defined at start; a world without them still sorts the effect.
        group.SortingLayerId = SortingLayers.Define(s_SortingLayer);
        group.SortingOrder = row.SortingOrder;
        var transform = go.Transform;
        transform.SetParent(parent, false);
        transform.LocalPosition = new Vector3(position.X, position.Y, 0f);
        transform.LocalScale = Vector3.One * row.ScaleFactor;
        if (go.GetComponent<SkeletonView>() is { } view)
        {
            view.Loop = row.Loop;
            if (view.Playback is { } playback) playback.SetAnimation(0, row.AnimationName, row.Loop);
            else view.AnimationName = row.AnimationName;
        }
    }

    /// <summary>Hides the effect: its object goes back to its pool; an effect that never showed touches nothing.</summary>
    public override void Stop()
    {
        played = false;
        if (go is not null) Engine.RecyleToPool(go);
    }

    public override void OnRecycle() => go = null;
}
