/*
 * Checks tweens made in two ways: from authored step elements through GetTween, and by calling the
 * shortcut extension methods directly. For the authored steps, a theory passes a name to Case,
 * which builds the scene objects and the element and returns a closure that reads the animated
 * value; the theory then makes the tween, steps the host past its end and compares the text. The
 * other tests sample values between frames, so they depend on the quarter second given to the base
 * class. Small formatters turn vectors, colours and rectangles into short strings, which serve as
 * the expected values.
 */
using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Physics;
using Platform.Rendering;
using Platform.RichText;
using Platform.Tweening;
using Platform.UI;
using static TweenSequenceElement;

namespace Orvex.Client.Tests.UI;

/// <summary>The game's tween shortcuts and the animation kinds of authored steps, on a canvas, in frames of a quarter second.</summary>
[Collection("Statics")]
public sealed class TweenShortcutTests : UIScene
{
    /// <summary>
    /// A quarter second is exact in binary, so a tween of one second ends on the fourth step
    /// without drift. The frame counts and in-between values in the tests below all rest on this
    /// number.
    /// </summary>
    public TweenShortcutTests() : base(0.25f) { }

    public override void Dispose()
    {
        // Tweens are held statically and would outlive the test instance. Some tests stop with a
        // tween still running, such as the image width one left half way, so they are killed
        // before the base class tears the scene down.
        Tweens.KillAll();
        base.Dispose();
    }

    /// <summary>
    /// Rounds to at most two decimals and drops trailing zeros, so 0.5625 gives "0.56" and 2 gives
    /// "2". This hides small float errors, and the invariant culture keeps the decimal point the
    /// same on every machine.
    /// </summary>
    private static string F(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    private static string V(Vector3 v) => $"{F(v.X)} {F(v.Y)} {F(v.Z)}";

    /// <summary>
    /// Alpha comes last, so opaque red reads "1 0 0 1".
    /// </summary>
    private static string C(Color c) => $"{F(c.R)} {F(c.G)} {F(c.B)} {F(c.A)}";

    /// <summary>
    /// Gives position first and then size, so a full viewport reads "0 0 1 1".
    /// </summary>
    private static string R(Rect r) => $"{F(r.X)} {F(r.Y)} {F(r.Width)} {F(r.Height)}";

    /// <summary>One authored step of each animation kind and what it shows when it has ended.</summary>
    private (TweenSequenceElement Element, Func<string> Read) Case(string name)
    {
        var obj = new SceneObject("Target");
        // Shared starting point: a linear tween of one second on a plain scene object. Cases
        // override what they need, and target and targetType stay unset unless a case or one of
        // the helpers below sets them.
        var e = new TweenSequenceElement { isValid = true, targetObject = obj, easeType = Ease.Linear, duration = 1f };
        var end = new SceneObject("End").Transform;
        end.Position = new Vector3(5, 6, 0);
        // The default reader shows the world position of obj. A case that animates another object
        // or another property has to replace it, or the test would compare the wrong value.
        Func<string> read = () => V(obj.Transform.Position);
        // Reuses a component that obj already has before adding one, then sets target and
        // targetType together, because the element needs both to agree on what is animated.
        T On<T>(TargetType kind) where T : SceneComponent, new()
        {
            var c = obj.GetComponent<T>() ?? obj.AddComponent<T>();
            e.target = c;
            e.targetType = kind;
            return c;
        }
        // A UI rect lives on its own scene object under Root, so targetObject is moved over to it
        // as well. From then on obj is not what the tween changes, and the caller must supply its
        // own reader.
        UIRect Rect(TargetType kind)
        {
            var rect = UIFactory.Rect("Rect", Root, Vector2.Zero, new Vector2(100, 100));
            e.targetObject = rect.SceneObject;
            e.target = rect;
            e.targetType = kind;
            return rect;
        }
        // The reader prints five camera properties together, so each camera case also shows that
        // the properties it does not animate kept their values.
        Camera Cam()
        {
            var cam = On<Camera>(TargetType.Camera);
            read = () => $"{F(cam.Aspect)} {C(cam.BackgroundColor)} {F(cam.FieldOfView)} {F(cam.OrthographicSize)} {R(cam.Viewport)}";
            return cam;
        }
        // The labels must match the names in the InlineData rows of the theory character for
        // character. A name without a label falls through and returns the element with nothing but
        // the shared settings.
        switch (name)
        {
            case "Move transform to an end transform":
                e.animationType = AnimationType.Move;
                On<Transform>(TargetType.Transform);
                e.endValueTransform = end;
                e.isRelative = true; // cleared: the end transform is where it goes
                break;
            case "Move 3D body by vector":
                e.animationType = AnimationType.Move;
                On<RigidBody>(TargetType.RigidBody);
                // For a Move, this flag takes the end from endValueV3 instead of an end transform.
                // LocalMove and LocalRotate below use the vector without it.
                e.useTargetAsV3 = true;
                e.endValueV3 = new Vector3(1, 2, 3);
                break;
            case "Move 2D body keeps depth":
                e.animationType = AnimationType.Move;
                // The body starts at depth 7 while the end vector asks for 3. The expected "1 2 7"
                // shows that a 2D body takes X and Y from the vector and leaves Z alone.
                obj.Transform.Position = new Vector3(0, 0, 7);
                On<RigidBody2D>(TargetType.RigidBody2D);
                e.useTargetAsV3 = true;
                e.endValueV3 = new Vector3(1, 2, 3);
                break;
            case "Move UI rect over an end transform":
            {
                e.animationType = AnimationType.Move;
                var rect = Rect(TargetType.Rect);
                var target = UIFactory.Rect("Goal", Root, new Vector2(120, -40), new Vector2(10, 10));
                e.endValueTransform = target;
                // Reads the distance between the two rects rather than a position, so zero means
                // they coincide wherever the canvas places them.
                read = () => V(rect.Position - target.Position);
                break;
            }
            case "Move with an unsupported kind":
                e.animationType = AnimationType.Move;
                // A camera is not something Move can drive, so GetTween is expected to return null
                // instead of a tween.
                On<Camera>(TargetType.Camera);
                break;
            case "LocalMove":
                // No target is set here: the scene object in targetObject is enough for this kind,
                // as it is for LocalRotate, Scale, Path and PunchScale below.
                e.animationType = AnimationType.LocalMove;
                e.endValueV3 = new Vector3(1, 1, 0);
                break;
            case "Rotate 2D body":
                e.animationType = AnimationType.Rotate;
                On<RigidBody2D>(TargetType.RigidBody2D);
                // A 2D body turns about one axis, so the end is a single angle in endValueFloat
                // and the reader looks at Z alone.
                e.endValueFloat = 90f;
                read = () => F(obj.Transform.EulerAngles.Z);
                break;
            case "LocalRotate":
                e.animationType = AnimationType.LocalRotate;
                e.endValueV3 = new Vector3(0, 0, 45);
                read = () => V(obj.Transform.LocalEulerAngles);
                break;
            case "Scale uniform":
                e.animationType = AnimationType.Scale;
                // With this flag the single float is used for all three axes, giving "2 2 2", and
                // endValueV3 is not needed. UIWidthHeight below uses the same flag for width and
                // height.
                e.optionalBool0 = true;
                e.endValueFloat = 2f;
                read = () => V(obj.Transform.LocalScale);
                break;
            case "Color of a UI graphic":
            {
                e.animationType = AnimationType.Color;
                var image = UIFactory.Image("Image", Root, Vector2.Zero, new Vector2(10, 10), Color.White);
                e.target = image;
                e.targetType = TargetType.Visual;
                e.endValueColor = new Color(1, 0, 0, 1);
                read = () => C(image.Color);
                break;
            }
            case "Color of a renderer's material":
            {
                e.animationType = AnimationType.Color;
                var sprite = On<SpriteRenderer>(TargetType.Renderer);
                e.endValueColor = new Color(0, 1, 0, 1);
                // Reads both colours because the Renderer kind must tint the material and leave
                // the sprite's own colour white, hence "0 1 0 1 / 1 1 1 1".
                read = () => C(sprite.Material!.Color) + " / " + C(sprite.Color);
                break;
            }
            case "Fade a canvas group, relative ignored":
            {
                e.animationType = AnimationType.Fade;
                var group = On<UIGroup>(TargetType.Group);
                group.Alpha = 0.5f;
                // If the flag were honoured, the fade would end at 0.5 + 0.2 = 0.7. The expected
                // 0.2 shows that the end value is taken as absolute.
                e.isRelative = true;
                e.endValueFloat = 0.2f;
                read = () => F(group.Alpha);
                break;
            }
            case "Fade a sprite":
            {
                e.animationType = AnimationType.Fade;
                var sprite = On<SpriteRenderer>(TargetType.SpriteRenderer);
                e.endValueFloat = 0.25f;
                // Reads the whole colour to show that a fade changes alpha and leaves red, green
                // and blue at 1.
                read = () => C(sprite.Color);
                break;
            }
            case "Fade world rich text":
            {
                e.animationType = AnimationType.Fade;
                var text = On<RichTextRenderer>(TargetType.WorldRichText);
                e.endValueFloat = 0f;
                read = () => C(text.Color);
                break;
            }
            case "Text typed":
            {
                e.animationType = AnimationType.Text;
                var label = UIFactory.Label("Label", Root, Vector2.Zero, new Vector2(100, 30), "");
                e.target = label;
                e.targetType = TargetType.Label;
                e.endValueString = "Hello";
                read = () => label.Text;
                break;
            }
            case "FontSize truncates":
            {
                e.animationType = AnimationType.FontSize;
                var label = UIFactory.Label("Label", Root, Vector2.Zero, new Vector2(100, 30), "", 10);
                e.target = label;
                e.targetType = TargetType.Label;
                // Font sizes are whole numbers, and the fraction is cut off rather than rounded:
                // 20.9 ends as 20, not 21.
                e.endValueFloat = 20.9f;
                read = () => label.FontSize.ToString(CultureInfo.InvariantCulture);
                break;
            }
            case "ScrollSize":
            {
                e.animationType = AnimationType.ScrollSize;
                // Rect has just made the rect the target, so the next line must point it at the
                // scrollbar. The kind stays Unset because this animation goes by the component
                // alone.
                var bar = Rect(TargetType.Unset).SceneObject.AddComponent<UIScrollbar>();
                e.target = bar;
                e.endValueFloat = 0.6f;
                read = () => F(bar.Size);
                break;
            }
            case "UIWidthHeight uniform":
            {
                e.animationType = AnimationType.UIWidthHeight;
                var rect = Rect(TargetType.Rect);
                e.optionalBool0 = true;
                e.endValueFloat = 40f;
                read = () => $"{F(rect.SizeDelta.X)} {F(rect.SizeDelta.Y)}";
                break;
            }
            case "Path to an end point":
                e.animationType = AnimationType.Path;
                // The path holds just the waypoint. The end vector is added after it, so the
                // object passes (1, 0, 0) and stops at (1, 1, 0).
                e.path = [new Vector3(1, 0, 0)];
                e.useTargetAsV3 = true;
                e.endValueV3 = new Vector3(1, 1, 0);
                e.pathMode = PathMode.Ignore;
                break;
            case "Bezier without an end":
                // Neither a path nor an end is given, so there is nothing to animate and GetTween
                // is expected to return null.
                e.animationType = AnimationType.Bezier;
                break;
            case "PunchScale comes back":
                e.animationType = AnimationType.PunchScale;
                // The vector is how far the scale is thrown out, not where it ends. After the
                // tween the scale has to be back at the "1 1 1" it started from.
                e.endValueV3 = new Vector3(0.5f, 0.5f, 0);
                e.optionalInt0 = 5;
                read = () => V(obj.Transform.LocalScale);
                break;
            case "ShakePosition comes back":
                e.animationType = AnimationType.ShakePosition;
                On<Transform>(TargetType.Transform);
                // This is the strength of the shake, not an end position. Since the object has to
                // return to its start at the origin, the check holds whatever way the shake took.
                e.endValueV3 = new Vector3(2, 2, 0);
                e.optionalInt0 = 10;
                e.optionalFloat0 = 90;
                break;
            case "Camera aspect":
                e.animationType = AnimationType.CameraAspect;
                Cam();
                e.endValueFloat = 2f;
                break;
            case "Camera background":
                e.animationType = AnimationType.CameraBackgroundColor;
                Cam();
                e.endValueColor = new Color(0, 0, 0, 1);
                break;
            case "Camera field of view":
                e.animationType = AnimationType.CameraFieldOfView;
                Cam();
                e.endValueFloat = 30f;
                break;
            case "Camera ortho size":
                e.animationType = AnimationType.CameraOrthoSize;
                Cam();
                e.endValueFloat = 8f;
                break;
            case "Camera pixel rect":
                e.animationType = AnimationType.CameraPixelRect;
                Cam();
                // Given in pixels but read back as a viewport fraction: 360 by 640 comes out as
                // 0.5 by 0.5, so the screen is 720 by 1280. Halving both sides leaves the aspect
                // at 0.56.
                e.endValueRect = new Rect(0, 0, 360, 640);
                break;
            case "Camera rect":
                e.animationType = AnimationType.CameraRect;
                Cam();
                // Halves the width but not the height, so the aspect changes along with the
                // viewport: 0.5625 / 2 = 0.28125, which reads "0.28".
                e.endValueRect = new Rect(0.5f, 0, 0.5f, 1);
                break;
            case "NumberText":
            {
                e.animationType = AnimationType.NumberText;
                var label = UIFactory.Label("Label", Root, Vector2.Zero, new Vector2(100, 30), "1,200");
                e.target = label;
                e.targetType = TargetType.Label;
                e.endValueLong = 1500;
                read = () => label.Text;
                break;
            }
            case "NumberText on UI rich text":
            {
                e.animationType = AnimationType.NumberText;
                var rect = Rect(TargetType.Unset);
                var text = rect.SceneObject.AddComponent<UIRichText>();
                // The text holds the number that counting starts from, so it has to be set before
                // the tween is made. The end value must come out with group separators, as
                // "1,234,567".
                text.Text = "12";
                e.target = text;
                e.targetType = TargetType.UIRichText;
                e.endValueLong = 1234567;
                read = () => text.Text;
                break;
            }
            case "LocalEulerAngles takes the long way":
                e.animationType = AnimationType.LocalEulerAngles;
                e.endValueV3 = new Vector3(0, 0, 270);
                e.duration = 1f;
                read = () => V(obj.Transform.LocalEulerAngles);
                break;
            case "MaxNumberText":
            {
                e.animationType = AnimationType.MaxNumberText;
                var label = UIFactory.Label("Label", Root, Vector2.Zero, new Vector2(100, 30), "3/10");
                e.target = label;
                e.targetType = TargetType.Label;
                e.optionalLong = 10;
                // The end lies above the maximum of 10 in optionalLong. From the maximum on, the
                // label shows the bare number, so the result is "12" and not "12/10".
                e.endValueLong = 12;
                read = () => label.Text;
                break;
            }
            case "AnchoredPosition":
            {
                e.animationType = AnimationType.AnchoredPosition;
                var rect = Rect(TargetType.Unset);
                e.endValueV3 = new Vector3(30, 40, 0);
                read = () => V(rect.AnchoredPosition3D);
                break;
            }
            case "MoveToTransform":
                e.animationType = AnimationType.MoveToTransform;
                // Here too targetObject is enough, and the end transform is used without a flag to
                // select it.
                e.endValueTransform = end;
                break;
            case "FillAmount":
            {
                e.animationType = AnimationType.FillAmount;
                var image = UIFactory.Image("Image", Root, Vector2.Zero, new Vector2(10, 10), Color.White);
                e.target = image;
                e.endValueFloat = 0.3f;
                read = () => F(image.FillAmount);
                break;
            }
            case "SliderValue":
            {
                e.animationType = AnimationType.SliderValue;
                var slider = Rect(TargetType.Unset).SceneObject.AddComponent<UISlider>();
                e.target = slider;
                e.endValueFloat = 0.7f;
                read = () => F(slider.Value);
                break;
            }
            case "Color with a further toolkit's sprite":
                e.animationType = AnimationType.Color;
                // The component is an ordinary sprite renderer, but targetType says otherwise. The
                // declared kind decides, not the component's class, so no tween is made.
                On<SpriteRenderer>(TargetType.ToolkitSprite);
                break;
        }
        return (e, read);
    }

    /// <summary>
    /// Each row names a case and gives what its reader shows after the end; null means that
    /// GetTween must return no tween. The camera rows list aspect, background colour, field of
    /// view, orthographic size and viewport, in that order.
    /// </summary>
    [Theory]
    [InlineData("Move transform to an end transform", "5 6 0")]
    [InlineData("Move 3D body by vector", "1 2 3")]
    [InlineData("Move 2D body keeps depth", "1 2 7")]
    [InlineData("Move UI rect over an end transform", "0 0 0")]
    [InlineData("Move with an unsupported kind", null)]
    [InlineData("LocalMove", "1 1 0")]
    [InlineData("Rotate 2D body", "90")]
    [InlineData("LocalRotate", "0 0 45")]
    [InlineData("Scale uniform", "2 2 2")]
    [InlineData("Color of a UI graphic", "1 0 0 1")]
    [InlineData("Color of a renderer's material", "0 1 0 1 / 1 1 1 1")]
    [InlineData("Fade a canvas group, relative ignored", "0.2")]
    [InlineData("Fade a sprite", "1 1 1 0.25")]
    [InlineData("Fade world rich text", "1 1 1 0")]
    [InlineData("Text typed", "Hello")]
    [InlineData("FontSize truncates", "20")]
    [InlineData("ScrollSize", "0.6")]
    [InlineData("UIWidthHeight uniform", "40 40")]
    [InlineData("Path to an end point", "1 1 0")]
    [InlineData("Bezier without an end", null)]
    [InlineData("PunchScale comes back", "1 1 1")]
    [InlineData("ShakePosition comes back", "0 0 0")]
    [InlineData("Camera aspect", "2 0.19 0.3 0.47 1 60 5 0 0 1 1")]
    [InlineData("Camera background", "0.56 0 0 0 1 60 5 0 0 1 1")]
    [InlineData("Camera field of view", "0.56 0.19 0.3 0.47 1 30 5 0 0 1 1")]
    [InlineData("Camera ortho size", "0.56 0.19 0.3 0.47 1 60 8 0 0 1 1")]
    [InlineData("Camera pixel rect", "0.56 0.19 0.3 0.47 1 60 5 0 0 0.5 0.5")]
    [InlineData("Camera rect", "0.28 0.19 0.3 0.47 1 60 5 0.5 0 0.5 1")]
    [InlineData("NumberText", "1,500")]
    [InlineData("NumberText on UI rich text", "1,234,567")]
    [InlineData("LocalEulerAngles takes the long way", "0 0 270")]
    [InlineData("MaxNumberText", "12")]
    [InlineData("AnchoredPosition", "30 40 0")]
    [InlineData("MoveToTransform", "5 6 0")]
    [InlineData("FillAmount", "0.3")]
    [InlineData("SliderValue", "0.7")]
    [InlineData("Color with a further toolkit's sprite", null)]
    public void EachAnimationKindEndsAtItsEndValue(string name, string? expected)
    {
        var (element, read) = Case(name);
        var tween = element.GetTween();
        if (expected is null)
        {
            Assert.Null(tween);
            return;
        }
        Assert.NotNull(tween);
        // Four frames make up the one second and the fifth leaves a margin, so the tween must have
        // ended and become inactive before the value is read.
        m_Host.Step(5);
        Assert.False(tween.IsActive);
        Assert.Equal(expected, read());
    }

    /// <summary>
    /// Looks at the text after every frame, since the end value alone would not show whether
    /// separators and the "/10" suffix are kept while counting.
    /// </summary>
    [Fact]
    public void CountersCountInTheirTextForms()
    {
        var label = UIFactory.Label("Counter", Root, Vector2.Zero, new Vector2(200, 40), "1,200");
        var t = label.DONumberText(1500, 1f);
        // The ease is set before the first step, so the count rises evenly: 300 over four frames
        // is 75 a frame.
        t.Ease = Ease.Linear;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            m_Host.Step();
            seen.Add(label.Text);
        }
        Assert.Equal(["1,275", "1,350", "1,425", "1,500"], seen);

        var max = UIFactory.Label("Max", Root, Vector2.Zero, new Vector2(200, 40), "3/10");
        // Counts from the 3 in the text to 12 in nine seconds, which is one number a second or
        // four frames for each number.
        var m = max.DOMaxNumberText(10, 12, 9f);
        m.Ease = Ease.Linear;
        seen.Clear();
        for (int i = 0; i < 36; i++)
        {
            m_Host.Step();
            // Keeps a text only when it differs from the last one, which reduces 36 frames to ten
            // entries. The first frame stands at 3.25 and still shows "3/10".
            if (seen.Count == 0 || seen[^1] != max.Text) seen.Add(max.Text);
        }
        Assert.Equal(["3/10", "4/10", "5/10", "6/10", "7/10", "8/10", "9/10", "10", "11", "12"], seen);
    }

    /// <summary>
    /// Digits are joined in the order they stand, and signs, separators and letters are skipped, so
    /// "-3 / 4a5" gives 345. Text without digits, empty text and null give 0, and a number too
    /// large for a long is capped at its maximum.
    /// </summary>
    [Theory]
    [InlineData("1,200", 1200L)]
    [InlineData("-3 / 4a5", 345L)]
    [InlineData("no digits", 0L)]
    [InlineData("", 0L)]
    [InlineData(null, 0L)]
    [InlineData("99999999999999999999", long.MaxValue)]
    public void ToInt64ReadsTheDigitsInOrder(string? text, long value) => Assert.Equal(value, MyTweenExtensions.ToInt64(text));

    /// <summary>
    /// The frames column is the active state after each of four steps. The object keeps its old
    /// state for three frames and takes the new one on the fourth, when the second is over.
    /// </summary>
    [Theory]
    [InlineData(true, false, new[] { true, true, true, false })]
    [InlineData(true, true, new[] { true, true, true, true })]
    [InlineData(false, true, new[] { false, false, false, true })]
    public void DOActiveSwitchesOnlyWhenTheTweenCompletes(bool activeBefore, bool end, bool[] frames)
    {
        var obj = new SceneObject("Switch");
        obj.SetActive(activeBefore);
        var t = obj.Transform.DOActive(end, 1f);
        // The tween carries the transform as its target, unlike DOMoveToTransform and DoImageAlpha
        // below, whose Target is null.
        Assert.Same(obj.Transform, t.Target);
        var seen = new List<bool>();
        for (int i = 0; i < 4; i++)
        {
            m_Host.Step();
            seen.Add(obj.ActiveSelf);
        }
        Assert.Equal(frames, seen);
    }

    [Fact]
    public void MovesFollowAMovingEndAndCallBackOnEveryStep()
    {
        var mover = new SceneObject("Mover").Transform;
        var goal = new SceneObject("Goal").Transform;
        goal.Position = new Vector3(4, 0, 0);
        var t = mover.DOMoveToTransform(goal, 1f);
        t.Ease = Ease.Linear;
        Assert.Null(t.Target);
        m_Host.Step(2);
        Assert.Equal("2 0 0", V(mover.Position));
        // The goal moves while the tween is half way. Ending at "4 8 0" is possible only if the
        // goal's position is read again during the tween and not stored once at the start.
        goal.Position = new Vector3(4, 8, 0);
        m_Host.Step(2);
        Assert.Equal("4 8 0", V(mover.Position));

        int calls = 0;
        var rect = UIFactory.Rect("Bar", Root, new Vector2(5, 0), new Vector2(10, 10));
        // The callback runs once per step, so four frames make four calls. Only Y moves, and X
        // must stay at 5.
        var y = rect.DoAnchoredYMove(100f, 1f, () => calls++);
        y.Ease = Ease.Linear;
        var cam = new SceneObject("Cam").AddComponent<Camera>();
        // Changes the orthographic size of the camera, and accepts null when no callback is
        // wanted.
        cam.DOScale(10f, 1f, null);
        m_Host.Step(4);
        Assert.Equal((4, "5 100"), (calls, $"{F(rect.AnchoredPosition.X)} {F(rect.AnchoredPosition.Y)}"));
        Assert.Equal(10f, cam.OrthographicSize);
    }

    [Fact]
    public void ImageShortcutsSetTheirStartsAsTheyPromise()
    {
        var image = UIFactory.Image("Image", Root, Vector2.Zero, new Vector2(10, 10), new Color(1, 0.5f, 0, 1));
        var fade = image.DoImageAlpha(0f, 1f, 1f);
        Assert.Equal("1 0.5 0 0", C(image.Color)); // hidden at once
        m_Host.Step(2);
        Assert.Equal("1 0.5 0 0.5", C(image.Color)); // linearly
        Assert.Null(fade.Target);

        var group = image.SceneObject.AddComponent<UIGroup>();
        // Differs from the tween's start value of 0, so the checks can tell whether creating the
        // tween already touches the group. DoImageAlpha above does set its start at once.
        group.Alpha = 0.9f;
        var g = group.DoCanvasGroupAlpha(0f, 1f, 1f);
        g.Ease = Ease.Linear;
        Assert.Equal(0.9f, group.Alpha); // no change before it starts
        m_Host.Step();
        // The first step puts the start value of 0 in place and moves a quarter of the way to 1,
        // so the earlier 0.9 plays no part.
        Assert.Equal(0.25f, group.Alpha, 4);

        var width = image.DoImageWidth(50f, 1f);
        m_Host.Step(2);
        // Half way from 10 to 50 is 30, and the height stays at 10.
        Assert.Equal(new Vector2(30, 10), image.Rect.SizeDelta);

        var pulse = image.DoImageColor(new Color(0, 0, 0, 1), 0.5f);
        Assert.Equal((-1, LoopType.Yoyo, Ease.Linear), (pulse.Loops, pulse.LoopType, pulse.Ease));
    }

    [Fact]
    public void GetRectPositionPutsTheCentreOverTheEndsCentreAndKeepsTheScale()
    {
        var target = UIFactory.Rect("Target", Root, new Vector2(-100, 50), new Vector2(40, 40));
        // With the pivot in the corner, the pivot and the centre are half a size apart, so a
        // result that merely lined up the pivots would fail.
        target.Pivot = Vector2.Zero;
        // A scale other than one shows whether the helper hands the rect back with its scale
        // unchanged.
        target.LocalScale = new Vector3(3, 3, 1);
        var end = UIFactory.Rect("End", Root, new Vector2(200, -300), new Vector2(80, 20));
        var position = MyTweenExtensions.GetRectPosition(target, end);
        Assert.Equal(new Vector3(3, 3, 1), target.LocalScale);
        // The position is meant for the rect at scale one. At scale 3 the centre would lie 60
        // units from the corner instead of the 20 used below.
        target.LocalScale = Vector3.One;
        target.AnchoredPosition3D = position;
        var centre = target.Position + new Vector3(20, 20, 0);
        Assert.Equal("0 0 0", V(centre - end.Position));
        Assert.Equal(0f, position.Z);
    }
}
