using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Tweening;
using Platform.UI;
using Timer = Orvex.Timer.Timer;

namespace GameLogic.UI;

/// <summary>
/// Shows a 3D model beside its UI element, on the "UI" layer: a pooled object handed in, or the model
/// of a 3D actor loaded behind a placeholder. Dragging sideways turns it; a few seconds after the drag
/// it turns back to its resting angle. Every load request carries a version, and only the answer to
/// the latest one is shown.
/// </summary>
public class UIModel : UIVisual, IBeginDragReceiver, IDragReceiver, IEndDragReceiver
{
    public const float c_BaseScaleFactor = 100f;
    public const string c_DummyPath = "maps/dummy3d.prefab";

    public float m_RotateAngle = 135f;
    public bool m_EnableRotate = true;
    public float m_RotateSensitive = 2f;
    public float m_AutoResetTimer = 5f;
    private SceneObject? m_Model;
    private bool m_Touching;
    private float m_PointerID;
    private float m_BeginPosX;
    private float m_OriginalRotation;
    private Orvex.NewTimer.GameTimer? m_Timer;
    private Tween? m_AutoRotationTweener;
    private StateAnimator? m_Animator;
    private string m_PreviousLayer = "";
    private int m_Version;
    private float m_Scale = 1f;
    private string m_CurrentAnimation = "";
    private SceneObject? m_DummyModel;

    public SceneObject? Model => m_Model;

    public SceneObject? DummyModel => m_DummyModel;

    public int Version => m_Version;

    public bool IsTouching => m_Touching;

    public bool IsTurningBack => m_AutoRotationTweener is { IsActive: true };

    // Draws nothing: the element only takes the drags.
    protected override void OnDraw(UIDrawContext context) { }

    protected override void OnCreate() => m_Timer = new Orvex.NewTimer.GameTimer(AutoResetRotation, false);

    /// <summary>The model's turn around the vertical axis, in degrees.</summary>
    public float ModelAngle => m_Model is null ? 0f : AngleOf(m_Model.Transform);

    public void InitializeModel(SceneObject model)
    {
        MainThreadUtility.SetLayer(model, "UI", true);
        var transform = model.Transform;
        transform.SetParent(Transform.Parent, false);
        transform.LocalPosition = new Vector3(0f, -40f, -300f);
        transform.LocalRotation = Yaw(m_RotateAngle);
        transform.LocalScale = Vector3.One * c_BaseScaleFactor * m_Scale;
    }

    /// <summary>Shows a ready object (from a pool); the previous one gets its layer back and returns to its pool. Null clears.</summary>
    public void SetModel(SceneObject? target, float scale)
    {
        m_Scale = scale;
        if (PlatformObject.Exists(m_Model))
        {
            MainThreadUtility.SetLayer(m_Model, m_PreviousLayer, true);
            Engine.RecyleToPool(m_Model);
        }
        m_Model = target;
        if (target is not null)
        {
            m_PreviousLayer = LayerTable.NameOf(target.Layer);
            InitializeModel(target);
            m_Animator = target.GetComponentInChildren<StateAnimator>(true);
        }
        else
        {
            m_Animator = null;
        }
    }

    /// <summary>Starts loading the model of a 3D actor resource id behind a placeholder; an empty id clears.</summary>
    public void SetResourceID(string? resourceID, float scale)
    {
        m_Version++;
        m_Scale = scale;
        if (PlatformObject.Exists(m_DummyModel)) Engine.RecyleToPool(m_DummyModel);
        m_DummyModel = null;
        if (PlatformObject.Exists(m_Model)) PlatformObject.DestroyImmediate(m_Model);
        m_Model = null;
        m_Animator = null;
        m_CurrentAnimation = "";
        if (string.IsNullOrEmpty(resourceID)) return;
        m_DummyModel = Engine.GetFromPool(c_DummyPath);
        m_DummyModel.Name = "Dummy3D";
        InitializeModel(m_DummyModel);
        Engine.LoadActor3D(CSFacade.GetActor3DID(resourceID), OnModelLoadCompleted, m_Version);
    }

    public void OnModelLoadCompleted(SceneObject? model, int version)
    {
        if (version != m_Version)
        {
            PlatformLog.Warning(string.Format("[UIModel] Version mismatch: {0} vs {1}.", m_Version, version));
            return;
        }
        // A load that found nothing leaves the placeholder showing.
        if (model is null || !PlatformObject.Exists(m_DummyModel)) return;
        var instance = PlatformObject.Instantiate(model);
        MainThreadUtility.SetLayer(instance, "UI", true);
        var dummy = m_DummyModel!.Transform;
        var transform = instance.Transform;
        transform.SetParent(dummy.Parent, false);
        transform.LocalPosition = dummy.LocalPosition;
        transform.LocalEulerAngles = dummy.LocalEulerAngles;
        transform.LocalScale = dummy.LocalScale;
        m_Model = instance;
        m_Animator = instance.GetComponentInChildren<StateAnimator>(true);
        if (!string.IsNullOrEmpty(m_CurrentAnimation)) PlayAnimation(m_CurrentAnimation);
    }

    /// <summary>Plays the clip from its start on layer 0 with its first pose shown at once; without an animator the clip waits for the next model.</summary>
    public void PlayAnimation(string? clipName)
    {
        m_CurrentAnimation = clipName ?? "";
        if (m_Animator is null || string.IsNullOrEmpty(clipName)) return;
        m_Animator.Play(clipName, 0, 0f);
        m_Animator.Update(0.001f);
    }

    public void OnBeginDrag(UIPointerEventData eventData)
    {
        if (m_Model is null || !m_EnableRotate) return;
        m_Touching = true;
        m_PointerID = eventData.PointerId;
        m_BeginPosX = eventData.Position.X;
        m_OriginalRotation = AngleOf(m_Model.Transform);
        m_Timer?.Shutdown();
        StopTurningBack();
    }

    public void OnDrag(UIPointerEventData eventData)
    {
        if (m_Model is null || !m_EnableRotate || !m_Touching || eventData.PointerId != m_PointerID) return;
        m_Model.Transform.LocalRotation = Yaw(m_OriginalRotation - (eventData.Position.X - m_BeginPosX) / m_RotateSensitive);
    }

    public void OnEndDrag(UIPointerEventData eventData)
    {
        if (m_Model is null || !m_EnableRotate || eventData.PointerId != m_PointerID) return;
        m_Touching = false;
        m_Timer?.ResetLength(m_AutoResetTimer);
    }

    public void AutoResetRotation(Timer timer, object? args)
    {
        if (!PlatformObject.Exists(m_Model)) return;
        m_AutoRotationTweener = m_Model!.Transform.LocalRotateTo(new Vector3(0f, m_RotateAngle, 0f), 2f);
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        m_Touching = false;
        if (!m_EnableRotate) return;
        m_Timer?.Shutdown();
        StopTurningBack();
    }

    private void StopTurningBack()
    {
        var tween = m_AutoRotationTweener;
        m_AutoRotationTweener = null;
        tween?.Kill(false);
    }

    private static Quaternion Yaw(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * MathF.PI / 180f);

    // Read from where the model faces, since Euler angles of a half turn and more come back folded.
    private static float AngleOf(Transform transform)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, transform.LocalRotation);
        return MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI;
    }
}
