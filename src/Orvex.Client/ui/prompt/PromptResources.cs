/*
 * Builds in code the default label and toast views and registers them, with their settings, under
 * fixed names. Register adds four entries, skipping names that already resolve, and PromptManager
 * calls it when a setting cannot be loaded. Each view builder makes a canvas, attaches the view
 * behaviour, and hands it a holder for elements plus one inactive strip to copy. Strip and Fade
 * supply the shared look and the two clips that PromptClips later plays by name.
 */
using System.Numerics;
using Platform;
using Platform.Animation;
using Platform.Rendering;
using Platform.UI;

namespace Orvex.Prompt;

/// <summary>
/// The built-in resources "PromptLabelSetting" and "PromptToastSetting" with their view templates, built in
/// code as the desktop's content is: dark rounded strips of white text that fade in and out.
/// </summary>
public static class PromptResources
{
    public const string LabelSettingName = "PromptLabelSetting";
    public const string ToastSettingName = "PromptToastSetting";
    private const string c_LabelView = "PromptLabel";
    private const string c_ToastView = "PromptToast";
    private static readonly Vector2 s_Design = new(720, 1280);

    /// <summary>Registers the settings and templates that nothing registered before.</summary>
    public static void Register()
    {
        // Templates go in before the settings, whose factories look them up by the same names.
        if (BuiltinResources.LoadTemplate(c_LabelView) is null) BuiltinResources.AddTemplate(c_LabelView, BuildLabelView);
        if (BuiltinResources.LoadTemplate(c_ToastView) is null) BuiltinResources.AddTemplate(c_ToastView, BuildToastView);
        // Asking for the base type PlatformObject lets an asset of another type under this name
        // also count as taken.
        if (BuiltinResources.LoadAsset<PlatformObject>(LabelSettingName) is null)
            BuiltinResources.AddAsset(LabelSettingName, () => new PromptLabelSetting { Name = LabelSettingName, template = BuiltinResources.LoadTemplate(c_LabelView) });
        if (BuiltinResources.LoadAsset<PlatformObject>(ToastSettingName) is null)
            BuiltinResources.AddAsset(ToastSettingName, () => new PromptToastSetting { Name = ToastSettingName, template = BuiltinResources.LoadTemplate(c_ToastView) });
    }

    private static UICanvas View(string name)
    {
        var canvas = UIFactory.Canvas(name, s_Design, 0.5f, 1000);
        // Prompts never take a touch from what lies under them.
        canvas.HitTesting = false;
        return canvas;
    }

    private static SceneObject BuildLabelView()
    {
        var canvas = View(c_LabelView);
        var view = canvas.SceneObject.AddComponent<PromptLabel>();
        view.items = UIFactory.Rect("Items", canvas.Transform, new Vector2(0, 120), new Vector2(600, 48)).SceneObject;
        // The strip hangs on the canvas rather than under Items: it is only the pattern, and
        // PromptLabel moves each copy under Items itself.
        var item = Strip("Item", canvas.Transform, new Vector2(600, 48), 26, out var text, out var anima);
        var element = item.AddComponent<PromptLabelElement>();
        // PromptLabelElement does not search for its parts and skips a missing one without an
        // error, so both must be wired here.
        element.text = text;
        element.anima = anima;
        // The pattern stays hidden; PromptLabel activates each copy when it is shown.
        item.SetActive(false);
        view.item = item;
        return canvas.SceneObject;
    }

    private static SceneObject BuildToastView()
    {
        var canvas = View(c_ToastView);
        var view = canvas.SceneObject.AddComponent<PromptToast>();
        view.items = UIFactory.Rect("Items", canvas.Transform, new Vector2(0, -320), new Vector2(100, 60)).SceneObject;
        // The width of 200 is provisional: PromptToastElement.Show sets it to the text's preferred
        // width plus 50, so a text 130 wide gives a box of 180 by 60.
        var item = Strip("Item", canvas.Transform, new Vector2(200, 60), 28, out var text, out var anima);
        var element = item.AddComponent<PromptToastElement>();
        element.text = text;
        element.anima = anima;
        item.SetActive(false);
        view.item = item;
        return canvas.SceneObject;
    }

    // A dark strip with a centred white text and the two clips that fade both in and out.
    private static SceneObject Strip(string name, Transform parent, Vector2 size, int fontSize, out UILabel text, out ClipPlayer anima)
    {
        var background = UIFactory.Image(name, parent, Vector2.Zero, size, new Color(0.08f, 0.09f, 0.14f, 0.8f));
        background.HitTarget = false;
        // The name "Text" is also the curve path in Fade; renaming one without the other would
        // leave the text out of the fade.
        text = UIFactory.Stretch("Text", background.Transform).SceneObject.AddComponent<UILabel>();
        text.FontSize = fontSize;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = false;
        text.HitTarget = false;
        anima = background.SceneObject.AddComponent<ClipPlayer>();
        // PromptClips.ShowAndHide starts the clips, since the wait between them depends on the
        // label's life.
        anima.PlayAutomatically = false;
        anima.AddClip(Fade("show", 0f, 1f, 0.2f));
        // PromptClips finds this clip by name and waits out its length, here 0.3 seconds, before
        // the element is recycled or reused.
        anima.AddClip(Fade("hide", 1f, 0f, 0.3f));
        return background.SceneObject;
    }

    /// <summary>
    /// Both ends run from 0 (hidden) to 1 (shown). The strip's alpha is scaled by 0.8 to end at the
    /// background colour's own alpha, while the text reaches 1. Height scale is 0.6 + 0.4 * end, so
    /// "show" grows from 0.6 to 1 and "hide" shrinks back.
    /// </summary>
    private static AnimationClip Fade(string name, float from, float to, float seconds)
    {
        var clip = new AnimationClip(name);
        clip.SetCurve("", ClipProperty.ColorA, Curve.Linear(0f, from * 0.8f, seconds, to * 0.8f));
        clip.SetCurve("Text", ClipProperty.ColorA, Curve.Linear(0f, from, seconds, to));
        clip.SetCurve("", ClipProperty.ScaleY, Curve.Linear(0f, 0.6f + 0.4f * from, seconds, 0.6f + 0.4f * to));
        return clip;
    }
}
