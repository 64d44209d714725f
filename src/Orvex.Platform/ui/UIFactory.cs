using System.Numerics;
using Platform.Rendering;

namespace Platform.UI;

/// <summary>
/// Builds the common UI objects in code, as desktop scenes are built: a canvas, an event system, plain
/// rectangles, images, labels, buttons and a vertical scroll view. Each new object is placed under
/// <c>parent</c> with its local placement (not its world one) kept, centred by default.
/// </summary>
public static class UIFactory
{
    /// <summary>An overlay canvas scaled to <paramref name="referenceResolution"/>, matching width (0) to height (1) by <paramref name="match"/>.</summary>
    public static UICanvas Canvas(string name, Vector2 referenceResolution, float match = 0.5f, int sortingOrder = 0)
    {
        var obj = SceneObject.Create<UIRect>(name);
        obj.Layer = LayerTable.UI;
        var scaler = obj.AddComponent<UIScaler>();
        scaler.ReferenceResolution = referenceResolution;
        scaler.Match = match;
        var canvas = obj.AddComponent<UICanvas>();
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static UIEventSystem EventSystem(string name = "EventSystem") => new SceneObject(name).AddComponent<UIEventSystem>();

    /// <summary>A rectangle of <paramref name="size"/> at <paramref name="position"/> from the parent's centre.</summary>
    public static UIRect Rect(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var obj = SceneObject.Create<UIRect>(name);
        obj.Layer = parent.SceneObject.Layer;
        var rect = (UIRect)obj.Transform;
        rect.SetParent(parent, false);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>A rectangle stretched over its parent less <paramref name="inset"/> on every side.</summary>
    public static UIRect Stretch(string name, Transform parent, float inset = 0f)
    {
        var rect = Rect(name, parent, Vector2.Zero, Vector2.Zero);
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = new Vector2(inset, inset);
        rect.OffsetMax = new Vector2(-inset, -inset);
        return rect;
    }

    public static UIImage Image(string name, Transform parent, Vector2 position, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = Rect(name, parent, position, size).SceneObject.AddComponent<UIImage>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    public static UILabel Label(string name, Transform parent, Vector2 position, Vector2 size, string text, int fontSize = 24, TextAlignment alignment = TextAlignment.MiddleCenter)
    {
        var label = Rect(name, parent, position, size).SceneObject.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = alignment;
        return label;
    }

    /// <summary>A button: a coloured image with a label filling it ("Label"), tinted by its states.</summary>
    public static UIButton Button(string name, Transform parent, Vector2 position, Vector2 size, string text, Color color, int fontSize = 28)
    {
        var image = Image(name, parent, position, size, color);
        var button = image.SceneObject.AddComponent<UIButton>();
        button.TargetVisual = image;
        var label = Stretch("Label", image.Transform).SceneObject.AddComponent<UILabel>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Alignment = TextAlignment.MiddleCenter;
        label.HitTarget = false;
        return button;
    }

    /// <summary>
    /// A vertical scroll view: a clipped background of <paramref name="background"/>, and a content
    /// ("Viewport/Content") pinned to the top that stacks its children with <paramref name="spacing"/> and
    /// grows to fit them.
    /// </summary>
    public static UIScrollView ScrollView(string name, Transform parent, Vector2 position, Vector2 size, Color background, float spacing = 8f)
    {
        var image = Image(name, parent, position, size, background);
        var view = image.SceneObject.AddComponent<UIScrollView>();
        var viewport = Stretch("Viewport", image.Transform);
        viewport.SceneObject.AddComponent<UIClip>();
        var content = Rect("Content", viewport, Vector2.Zero, Vector2.Zero);
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        content.AnchoredPosition = Vector2.Zero;
        var layout = content.SceneObject.AddComponent<UIVerticalLayout>();
        layout.Spacing = spacing;
        layout.Padding = UIPadding.All(spacing);
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = true;
        var fitter = content.SceneObject.AddComponent<UISizeFitter>();
        fitter.VerticalFit = UIFitMode.PreferredSize;
        view.Viewport = viewport;
        view.Content = content;
        view.Horizontal = false;
        return view;
    }
}
