/*
 * Gives the wrapper tests a sealed class whose members come from three levels: this class,
 * SampleActorBase and SampleEntity. The mix of public, private and missing setters shows which
 * properties scripts may write, and most methods have empty bodies because only their signatures
 * are checked.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;

namespace Orvex.Bindings.Tests.Samples;

/// <summary>Shaped like the 2D actor: a sealed class with inherited members.</summary>
public sealed class Actor2DEntity : SampleActorBase
{
    public Vector2 Position { get; set; }
    public Quaternion Rotation { get; set; }
    public ActorCategory Category { get; set; }
    /// <summary>
    /// Readable from scripts but not writable, because the setter is private.
    /// </summary>
    public SceneObject? Actor2D { get; private set; }
    public SceneObject? Actor3D { get; private set; }
    public SceneObject? UIRoot { get; private set; }
    public bool IsInScreen => true;

    public void OnEnter() { }
    public void OnUpdate(float deltaTime) { }
    public void OnExit() { }
    public void PlayEffect(int effectID) { }
    public void PlaySkeletalEffect(int effectID) { }
    public void SetLayer(string layerName) { }
    public void TweenAlpha(float start, float end, float duration) { }
    public void SetSortingOrder(int sortingOrder) { }
    public void RotateTo(float angle) { }
    public void PlaySound(int soundID) { }
    public void SetVisible(bool visible) { }
    /// <summary>
    /// Compares references. Actor2D is never assigned here, so only a null argument gives true.
    /// </summary>
    public bool IsSceneObject(SceneObject sceneObject) => ReferenceEquals(sceneObject, Actor2D);
    public void SetColor(Color color) { }
    public void AddAOI(string id, Vector2 position, float radius, Action<string> onNear, Action<string> onAway) { }
    public void RemoveAOI(string id) { }
    public void SetVisibleListener(Action<bool> handler) { }
    public void SetCapsuleCollider(Vector2 size, float offsetY) { }
    public void RefreshUVRect(Vector4 uvRect) { }
    /// <summary>
    /// Changes the name and leaves the recording to the base: "run" is stored as "run@2d".
    /// </summary>
    public override void PlayAnimation(string animationName) => base.PlayAnimation(animationName + "@2d");
}
