/*
 * Builds the object tree of the launch error dialog and registers the builder under a resource
 * name. Register hands over Build itself rather than a finished object. Build works from the
 * canvas down, since each element needs its parent's transform, and returns the canvas's scene
 * object as the root. All labels start with empty text, so whoever shows the dialog must fill them
 * in. Object names form the lookup paths, such as Window/Main/Content/Buttons/OK, so renaming one
 * breaks the lookup.
 */
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.UI;

/// <summary>
/// The built-in resource "ui/LaunchError": the repair dialog's template, built in code as every desktop
/// resource is. An overlay canvas above everything dims the game and holds a window with the title, a
/// scrolling message and one button, at the paths the dialog looks for.
/// </summary>
public static class LaunchErrorResource
{
    public const string Name = "ui/LaunchError";
    public const int SortingOrder = 32000;

    public static void Register() => BuiltinResources.AddTemplate(Name, Build);

    public static SceneObject Build()
    {
        var canvas = UIFactory.Canvas("LaunchError", new Vector2(720, 1280), 0.5f, SortingOrder);
        var window = UIFactory.Stretch("Window", canvas.Transform);
        window.SceneObject.AddComponent<UIImage>().Color = new Color(0f, 0f, 0f, 0.6f);
        var main = UIFactory.Image("Main", window, Vector2.Zero, new Vector2(620, 560), new Color(0.96f, 0.94f, 0.9f, 1f)).Transform;
        var content = UIFactory.Stretch("Content", main, 24f);
        // The width follows from Main and the margin of Content: 620 - 2 * 24 = 572, so changing
        // either means changing this too.
        var back = UIFactory.Image("Back", content, new Vector2(0, 220), new Vector2(572, 72), new Color(0.85f, 0.45f, 0.2f, 1f)).Transform;
        var title = UIFactory.Stretch("Title", back);
        var titleText = UIFactory.Label("Text", title, Vector2.Zero, Vector2.Zero, "", 34);
        Fill(titleText.Transform as UIRect);
        titleText.Color = Color.White;
        var scroll = UIFactory.Rect("Scroll", content, new Vector2(0, 20), new Vector2(540, 280));
        var message = UIFactory.Label("Message", scroll, Vector2.Zero, Vector2.Zero, "", 26);
        Fill(message.Transform as UIRect);
        message.Color = new Color(0.2f, 0.2f, 0.22f, 1f);
        var buttons = UIFactory.Rect("Buttons", content, new Vector2(0, -200), new Vector2(540, 100));
        var ok = UIFactory.Image("OK", buttons, Vector2.Zero, new Vector2(280, 88), new Color(0.95f, 0.62f, 0.2f, 1f));
        var button = ok.SceneObject.AddComponent<UIButton>();
        button.TargetVisual = ok;
        var label = UIFactory.Label("Text", ok.Transform, Vector2.Zero, Vector2.Zero, "", 30);
        Fill(label.Transform as UIRect);
        label.Color = Color.White;
        // Labels are taken out of hit testing so that a press on the caption reaches the OK image
        // carrying the button.
        label.HitTarget = false;
        titleText.HitTarget = false;
        message.HitTarget = false;
        return canvas.SceneObject;
    }

    /// <summary>
    /// Stretches a rect over its whole parent, replacing the zero size its label was created with:
    /// the anchors span the parent and SizeDelta adds nothing, so the OK caption becomes 280 by 88.
    /// A null, which the callers' "as" cast gives for another transform type, is ignored.
    /// </summary>
    private static void Fill(UIRect? rect)
    {
        if (rect is null) return;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
    }
}
