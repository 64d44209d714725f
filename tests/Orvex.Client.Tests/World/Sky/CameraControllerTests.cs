/*
 * Feeds scripted keys and pointer moves to the two camera scripts and checks the position or
 * rotation after each frame. The constructor puts m_Input in the static InputState.Source, which
 * the scripts read, and m_World supplies the camera and the host whose Step advances one frame of
 * 0.1 s. Input is set first and then the host is stepped, because a press has no effect until a
 * frame runs. Pressed keys stay down across later steps, so expected positions add up.
 */
using System.Numerics;
using Platform;
using Platform.UI;

namespace Orvex.Client.Tests.World.Sky;

/// <summary>The two viewing controllers, driven by keys and the mouse at 10 frames a second.</summary>
[Collection("Statics")]
public sealed class CameraControllerTests : IDisposable
{
    /// <summary>
    /// Expected distances and angles below are speed × 0.1, so they change with this frame time.
    /// </summary>
    private readonly SkyWorld m_World = new(frameTime: 0.1f);
    private readonly ManualInputSource m_Input = new();

    public CameraControllerTests() => InputState.Source = m_Input;

    public void Dispose() => m_World.Dispose();

    [Fact]
    public void TheFlatControllerScrollsInItsOwnSpaceAndIgnoresShift()
    {
        var scroller = new SceneObject("scroller").AddComponent<SS_CameraScript2D>();
        m_World.Host.Step(2);
        Assert.Equal(Vector3.Zero, scroller.Transform.Position);
        scroller.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        m_Input.Press(Key.D);
        m_Input.Press(Key.LeftShift);
        m_World.Host.Step();
        // Right in its own space is up in the world after a quarter turn: 5 units a second for 0.1 s.
        Assert.Equal(new Vector3(0, 0.5f, 0), scroller.Transform.Position, new Near(1e-5f));
    }

    [Fact]
    public void TheFlyingCameraMovesTwiceAsFastWithShiftAndShowsItsHelp()
    {
        var flyer = m_World.Camera.SceneObject.AddComponent<SS_CameraScript3D>();
        var start = flyer.Transform.Position;
        m_World.Host.Step();
        Assert.Equal(start, flyer.Transform.Position);
        var ui = Scenes.Find("SS_CameraScript3D_UI");
        Assert.NotNull(ui);
        var label = ui!.Transform.Find("Text")!.SceneObject.GetComponent<UILabel>()!;
        Assert.Equal("Movement controls : WASD / Arrow Keys (Left Shift to speed-up)\nRotation controls: Right Mouse Button", label.Text);
        Assert.Equal(14, label.FontSize);
        var rect = (UIRect)label.Transform;
        Assert.Equal((Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.One), (rect.AnchorMin, rect.AnchorMax, rect.Pivot, rect.OffsetMax));

        m_Input.Press(Key.W);
        m_World.Host.Step();
        // One unit in 0.1 s is a speed of 10 units a second along z.
        Assert.Equal(start + new Vector3(0, 0, 1f), flyer.Transform.Position, new Near(1e-5f));
        m_Input.Press(Key.LeftShift);
        m_World.Host.Step();
        // W is still down, so this frame adds 2 units at double speed to the 1 already moved,
        // which makes 3.
        Assert.Equal(start + new Vector3(0, 0, 3f), flyer.Transform.Position, new Near(1e-5f));
    }

    [Fact]
    public void TheFlyingCameraTurnsWithTheRightButtonFromWhereItWentDown()
    {
        var flyer = m_World.Camera.SceneObject.AddComponent<SS_CameraScript3D>();
        m_World.Host.Step();
        m_Input.MovePointer(new Vector2(300, 200));
        SetRight(true);
        m_World.Host.Step();
        // Pressed without moving: no turn in that frame.
        Assert.Equal(Quaternion.Identity, flyer.Transform.Rotation);

        m_Input.MovePointer(new Vector2(310, 200));
        m_World.Host.Step();
        // Right by 10 pixels: 10 × 10 × 0.1 = 10 degrees about the up axis, turning the view right.
        var forward = flyer.Transform.Forward;
        // Atan2 of x over z is the heading away from the z axis, positive towards x, so a right
        // turn reads as +10.
        Assert.Equal(10f, MathF.Atan2(forward.X, forward.Z) * 180f / MathF.PI, 3);

        m_Input.MovePointer(new Vector2(310, 210));
        m_World.Host.Step();
        Assert.True(flyer.Transform.Forward.Y > 0.1f); // up tilts the view up

        SetRight(false);
        var held = flyer.Transform.Rotation;
        m_Input.MovePointer(new Vector2(0, 0));
        m_World.Host.Step();
        // With the button up, even a jump of 310 pixels leaves the rotation exactly as it was.
        Assert.Equal(held, flyer.Transform.Rotation);
    }

    /// <summary>
    /// Button index 1 is the right mouse button.
    /// </summary>
    private void SetRight(bool down) => m_Input.SetButton(1, down);

    private sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code, so
        /// one constant serves them all.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
