using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>A free-flying camera for the 3D skies: movement keys to fly (left shift for double speed), the right mouse button held to turn, and a help line on screen.</summary>
public sealed class SS_CameraScript3D : Behaviour
{
    public const string c_Help = "Movement controls : WASD / Arrow Keys (Left Shift to speed-up)\nRotation controls: Right Mouse Button";

    /// <summary>Units per second at full input.</summary>
    public float movementSpeed = 10f;

    /// <summary>Degrees per pixel of mouse movement, scaled by the frame's duration.</summary>
    public float rotationSpeed = 10f;

    /// <summary>The turned mouse position of the previous frame.</summary>
    public Vector2 prevMousePos;

    protected override void OnStart() => CreateUI();

    /// <summary>An overlay canvas named after this class with the help text filling it.</summary>
    public void CreateUI()
    {
        var ui = SceneObject.Create<UIRect>(nameof(SS_CameraScript3D) + "_UI");
        ui.Layer = LayerTable.UI;
        ui.AddComponent<UIScaler>();
        ui.AddComponent<UICanvas>().Mode = UICanvasMode.Overlay;
        var textObject = SceneObject.Create<UIRect>("Text");
        textObject.Layer = LayerTable.UI;
        var rect = (UIRect)textObject.Transform;
        rect.SetParent(ui.Transform, false);
        var text = textObject.AddComponent<UILabel>();
        text.Text = c_Help;
        // The operating system's "Arial" is not bundled here; the layer's own face draws it at the same size.
        text.FontSize = 14;
        text.Alignment = TextAlignment.UpperLeft;
        text.HitTarget = false;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.Pivot = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.One;
    }

    protected override void OnUpdate()
    {
        MovementController();
        RotationController();
    }

    public void MovementController()
    {
        float boost = InputState.GetKey(Key.LeftShift) ? 2f : 1f;
        var move = new Vector3(InputState.GetAxis("Horizontal"), 0f, InputState.GetAxis("Vertical")) * Timing.DeltaTime * movementSpeed * boost;
        Transform.Position += Transform.TransformDirection(move);
    }

    public void RotationController()
    {
        if (!InputState.GetButton(1)) return;
        var m = InputState.PointerPosition;
        var t = new Vector2(-m.Y, m.X);
        // Pressed this frame: no earlier position, so no turn.
        if (InputState.GetButtonDown(1)) prevMousePos = t;
        var angles = (t - prevMousePos) * rotationSpeed * Timing.DeltaTime;
        Transform.LocalRotation *= Transform.FromEuler(new Vector3(angles.X, angles.Y, 0f));
        prevMousePos = t;
    }
}
