using System.Globalization;
using System.Numerics;
using Platform;
using Platform.Rendering;
using Platform.RichText;
using Platform.UI;

/// <summary>
/// The script-facing engine library: placing and sizing UI rectangles, anchoring to the canvas, scroll
/// positions, sprites, colours, hit targets, interactivity and texts. Every operation takes any engine
/// object, works on its scene object's components and does nothing (or answers zero) without a suitable one.
/// </summary>
public static partial class EngineUtil
{
    /// <summary>The side whose length <see cref="FixSize"/> keeps.</summary>
    public enum Direction
    {
        Width = 0,
        Height = 1,
    }

    /// <summary>The culture grouped numbers are written in; scripts may assign another.</summary>
    public static CultureInfo NumberCultureInfo = CultureInfo.InvariantCulture;

    private static UIRect? GetUIRect(PlatformObject? obj) => MainThreadUtility.GetTransform(obj) as UIRect;

    private static T? Find<T>(PlatformObject? obj) where T : class => MainThreadUtility.GetSceneObject(obj)?.GetComponent<T>();

    public static void SetAnchoredPosition(this PlatformObject? obj, float x, float y) => SetAnchoredPosition(obj, new Vector2(x, y));

    public static void SetAnchoredPosition(this PlatformObject? obj, Vector2 position)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition = position;
    }

    public static void SetAnchoredPosition(this PlatformObject? obj, float x, float y, float z) => SetAnchoredPosition(obj, new Vector3(x, y, z));

    public static void SetAnchoredPosition(this PlatformObject? obj, Vector3 position)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D = position;
    }

    public static void SetAnchoredPositionX(this PlatformObject? obj, float value)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D = rect.AnchoredPosition3D with { X = value };
    }

    public static void SetAnchoredPositionY(this PlatformObject? obj, float value)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D = rect.AnchoredPosition3D with { Y = value };
    }

    public static void SetAnchoredPositionZ(this PlatformObject? obj, float value)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D = rect.AnchoredPosition3D with { Z = value };
    }

    public static void AddAnchoredPositionX(this PlatformObject? obj, float delta)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D += new Vector3(delta, 0f, 0f);
    }

    public static void AddAnchoredPositionY(this PlatformObject? obj, float delta)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D += new Vector3(0f, delta, 0f);
    }

    public static void AddAnchoredPositionZ(this PlatformObject? obj, float delta)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchoredPosition3D += new Vector3(0f, 0f, delta);
    }

    public static Vector3 GetAnchoredPosition(this PlatformObject? obj) => GetUIRect(obj)?.AnchoredPosition3D ?? Vector3.Zero;

    public static float GetAnchoredPositionX(this PlatformObject? obj) => GetAnchoredPosition(obj).X;

    public static float GetAnchoredPositionY(this PlatformObject? obj) => GetAnchoredPosition(obj).Y;

    public static float GetAnchoredPositionZ(this PlatformObject? obj) => GetAnchoredPosition(obj).Z;

    public static void SetSizeDelta(this PlatformObject? obj, float x, float y) => SetSizeDelta(obj, new Vector2(x, y));

    public static void SetSizeDelta(this PlatformObject? obj, Vector2 size)
    {
        if (GetUIRect(obj) is { } rect) rect.SizeDelta = size;
    }

    public static void SetSizeDeltaX(this PlatformObject? obj, float value)
    {
        if (GetUIRect(obj) is { } rect) rect.SizeDelta = rect.SizeDelta with { X = value };
    }

    public static void SetSizeDeltaY(this PlatformObject? obj, float value)
    {
        if (GetUIRect(obj) is { } rect) rect.SizeDelta = rect.SizeDelta with { Y = value };
    }

    public static Vector2 GetSizeDelta(this PlatformObject? obj) => GetUIRect(obj)?.SizeDelta ?? Vector2.Zero;

    public static float GetSizeDeltaX(this PlatformObject? obj) => GetSizeDelta(obj).X;

    public static float GetSizeDeltaY(this PlatformObject? obj) => GetSizeDelta(obj).Y;

    public static void SetAnchorMin(this PlatformObject? obj, Vector2 value)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchorMin = value;
    }

    public static void SetAnchorMax(this PlatformObject? obj, Vector2 value)
    {
        if (GetUIRect(obj) is { } rect) rect.AnchorMax = value;
    }

    public static void SetAnchorX(this PlatformObject? obj, float minValue, float maxValue)
    {
        if (GetUIRect(obj) is not { } rect) return;
        rect.AnchorMin = rect.AnchorMin with { X = minValue };
        rect.AnchorMax = rect.AnchorMax with { X = maxValue };
    }

    public static void SetAnchorX(this PlatformObject? obj, float value) => SetAnchorX(obj, value, value);

    public static void SetAnchorY(this PlatformObject? obj, float minValue, float maxValue)
    {
        if (GetUIRect(obj) is not { } rect) return;
        rect.AnchorMin = rect.AnchorMin with { Y = minValue };
        rect.AnchorMax = rect.AnchorMax with { Y = maxValue };
    }

    public static void SetAnchorY(this PlatformObject? obj, float value) => SetAnchorY(obj, value, value);

    public static void SetOffsetMin(this PlatformObject? obj, Vector2 value)
    {
        if (GetUIRect(obj) is { } rect) rect.OffsetMin = value;
    }

    public static void SetOffsetMax(this PlatformObject? obj, Vector2 value)
    {
        if (GetUIRect(obj) is { } rect) rect.OffsetMax = value;
    }

    /// <summary>Sets the left offset, keeping the bottom one.</summary>
    public static void SetRTLeft(this PlatformObject? obj, float left)
    {
        if (GetUIRect(obj) is { } rect) rect.OffsetMin = rect.OffsetMin with { X = left };
    }

    public static void SetPivot(this PlatformObject? obj, Vector2 value)
    {
        if (GetUIRect(obj) is { } rect) rect.Pivot = value;
    }

    /// <summary>Sets the width of the visual's own rectangle, keeping its height.</summary>
    public static void SetWidth(this UIVisual? component, float width)
    {
        if (PlatformObject.Exists(component) && component!.Transform is UIRect rect) rect.SetSize(0, width);
    }

    /// <summary>Lays out the rectangle and its layout children now instead of before the frame draws.</summary>
    public static void ForceRebuildLayout(this PlatformObject? obj)
    {
        if (GetUIRect(obj) is { } rect) UILayout.RebuildNow(rect);
    }

    public static void SetSide(this PlatformObject? obj, UIAnchor.Side side) => SetSide(obj, side, Vector2.Zero);

    /// <summary>Places the element at a side or corner of its canvas, <paramref name="offset"/> away, counted from the canvas centre.</summary>
    public static void SetSide(this PlatformObject? obj, UIAnchor.Side side, Vector2 offset)
    {
        if (GetUIRect(obj) is not { } rect)
        {
            logger.error("SetSide 找不到 UIRect : " + (MainThreadUtility.GetSceneObject(obj)?.Name ?? "null"));
            return;
        }
        var canvas = rect.SceneObject.GetComponentInParent<UICanvas>();
        if (canvas is null)
        {
            logger.error("SetSide 父级找不到 Canvas");
            return;
        }
        var size = canvas.Rect.SizeDelta;
        float w = size.X / 2f, h = size.Y / 2f;
        var position = side switch
        {
            UIAnchor.Side.BottomLeft => new Vector2(-w, -h),
            UIAnchor.Side.Left => new Vector2(-w, 0f),
            UIAnchor.Side.TopLeft => new Vector2(-w, h),
            UIAnchor.Side.Top => new Vector2(0f, h),
            UIAnchor.Side.TopRight => new Vector2(w, h),
            UIAnchor.Side.Right => new Vector2(w, 0f),
            UIAnchor.Side.BottomRight => new Vector2(w, -h),
            UIAnchor.Side.Bottom => new Vector2(0f, -h),
            _ => Vector2.Zero,
        };
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        rect.AnchoredPosition = position + offset;
        // Count from the canvas centre even when the parent is not centred on the canvas.
        var parentPosition = rect.Parent?.Position ?? Vector3.Zero;
        rect.Position += canvas.Transform.Position - parentPosition;
    }

    /// <summary>Keeps the shown texture's aspect ratio: the width follows the height, or the other way round.</summary>
    public static void FixSize(this PlatformObject? obj, Direction dir)
    {
        if (GetUIRect(obj) is not { } rect) return;
        var texture = rect.SceneObject.GetComponent<UIImage>()?.MainTexture ?? rect.SceneObject.GetComponent<UITextureImage>()?.Texture;
        if (texture is null || texture.IsDestroyed || texture.Width <= 0 || texture.Height <= 0) return;
        var size = rect.SizeDelta;
        float tw = texture.Width, th = texture.Height;
        rect.SizeDelta = dir == Direction.Height ? new Vector2(size.Y * tw / th, size.Y) : new Vector2(size.X, size.X * th / tw);
    }

    public static void SetNativeSize(this PlatformObject? obj) => Find<UIVisual>(obj)?.SetNativeSize();

    /// <summary>The native size, shrunk so that its larger side is at most <paramref name="maxSize"/>; smaller content is not enlarged.</summary>
    public static void SetNativeSizeByMaxsize(this PlatformObject? obj, float maxSize)
    {
        var visual = Find<UIVisual>(obj);
        if (visual is null || visual.Transform is not UIRect rect) return;
        visual.SetNativeSize();
        var size = rect.SizeDelta;
        float larger = MathF.Max(size.X, size.Y);
        if (larger > maxSize && larger > 0f) rect.SizeDelta = size * (maxSize / larger);
    }

    /// <summary>The design size of the screen: 750 units high, as wide as the screen's aspect ratio makes it.</summary>
    public static Vector2 GetCanvasSize() => new((float)Screen.Width / Screen.Height * 750f, 750f);

    /// <summary>Moves <paramref name="other"/> (a child of <paramref name="otherParent"/>) to where <paramref name="standard"/> is shown.</summary>
    public static void AlignTwoUI(this PlatformObject? standard, PlatformObject? otherParent, PlatformObject? other, Camera? camera)
    {
        var from = MainThreadUtility.GetTransform(standard);
        var parent = GetUIRect(otherParent);
        var target = MainThreadUtility.GetTransform(other);
        if (from is null || parent is null || target is null) return;
        var screen = UIGeometry.WorldToScreenPoint(camera, from.Position);
        RectTransformUtil.ScreenPointToLocalPointInRectangle(parent, screen, camera, out var local);
        target.LocalPosition = new Vector3(local.X, local.Y, 0f);
    }

    /// <summary>Sets the horizontal normalised position of a horizontal view, else the vertical one of a vertical view.</summary>
    public static void SetScrollRectPosition(this PlatformObject? obj, float value)
    {
        if (Find<UIScrollView>(obj) is not { } view) return;
        if (view.Horizontal) view.HorizontalNormalizedPosition = value;
        else if (view.Vertical) view.VerticalNormalizedPosition = value;
    }

    public static void SetScrollRectPosition(this PlatformObject? obj, Vector2 value)
    {
        if (Find<UIScrollView>(obj) is { } view) view.NormalizedPosition = value;
    }

    /// <summary>Shows <paramref name="sprite"/> in the first of: a UI image, a sprite renderer, a texture image (its texture).</summary>
    public static void SetSprite(this PlatformObject? obj, Sprite? sprite)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (sceneObject.GetComponent<UIImage>() is { } image) image.Sprite = sprite;
        else if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = sprite;
        else if (sceneObject.GetComponent<UITextureImage>() is { } raw) raw.Texture = sprite?.Texture;
    }

    /// <summary>Loads the sprite synchronously from the bundle and shows it as <see cref="SetSprite(PlatformObject?, Sprite?)"/> does.</summary>
    public static void SetSprite(this PlatformObject? obj, string assetBundleName, string resourceName) =>
        SetSprite(obj, ResourceManager.Instance.LoadSprite(assetBundleName, resourceName));

    /// <summary>
    /// Loads the icon into the first of: a UI image (a sprite), a sprite renderer (a sprite), a texture
    /// image (a texture of that name). False without an object, without a bundle name, or when the object
    /// has none of the three.
    /// </summary>
    public static bool SetIcon(this PlatformObject? obj, string? assetBundleName, string resourceName)
    {
        if (string.IsNullOrEmpty(assetBundleName)) return false;
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return false;
        var resources = ResourceManager.Instance;
        if (sceneObject.GetComponent<UIImage>() is { } image) image.Sprite = resources.LoadSprite(assetBundleName, resourceName);
        else if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Sprite = resources.LoadSprite(assetBundleName, resourceName);
        else if (sceneObject.GetComponent<UITextureImage>() is { } raw) raw.Texture = resources.LoadTexture(assetBundleName, resourceName);
        else return false;
        return true;
    }

    // Shared by every PlayTweener call, so restarting tweeners builds no list (main thread only).
    private static readonly List<SceneComponent> s_TweenerCache = [];

    /// <summary>Restarts the simple tweeners on the object itself (not its children): each is reset and played forward, in component order.</summary>
    public static void PlayTweener(this PlatformObject? obj)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        s_TweenerCache.Clear();
        sceneObject.GetComponents(typeof(UITweener), s_TweenerCache);
        try
        {
            foreach (UITweener tweener in s_TweenerCache)
            {
                tweener.Reset();
                tweener.Play(true);
            }
        }
        finally
        {
            s_TweenerCache.Clear();
        }
    }

    public static void SetColor(this PlatformObject? obj, Color color)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (sceneObject.GetComponent<UIVisual>() is { } visual) visual.Color = color;
        else if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Color = color;
    }

    /// <summary>Sets only the alpha: of the UI visual, else of the sprite renderer, else of the group.</summary>
    public static void SetAlpha(this PlatformObject? obj, float alpha)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (sceneObject.GetComponent<UIVisual>() is { } visual) visual.Color = visual.Color with { A = alpha };
        else if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Color = renderer.Color with { A = alpha };
        else if (sceneObject.GetComponent<UIGroup>() is { } group) group.Alpha = alpha;
    }

    /// <summary>Whether the group blocks pointer hits, else whether the visual is a hit target.</summary>
    public static void SetRaycasts(this PlatformObject? obj, bool cast)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (sceneObject.GetComponent<UIGroup>() is { } group) group.BlocksHits = cast;
        else if (sceneObject.GetComponent<UIVisual>() is { } visual) visual.HitTarget = cast;
    }

    /// <summary>Greys a UI visual (or gives it back its default material), else switches a sprite renderer's material.</summary>
    public static void SetImageGrey(this PlatformObject? obj, bool grey)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        var resources = ResourceManager.Instance;
        if (sceneObject.GetComponent<UIVisual>() is { } visual) visual.Material = grey ? resources.GreySprite : null;
        else if (sceneObject.GetComponent<SpriteRenderer>() is { } renderer) renderer.Material = grey ? resources.GreySprite : resources.DefaultSprite;
    }

    public static void SetRendererSorting(this PlatformObject? obj, string? sortingLayerName)
    {
        if (Find<Renderer>(obj) is not { } renderer || sortingLayerName is null) return;
        if (SortingLayers.IdOf(sortingLayerName) < 0)
        {
            logger.warn("SetRendererSorting: no sorting layer is named " + sortingLayerName);
            return;
        }
        renderer.SortingLayerName = sortingLayerName;
    }

    public static void SetRendererSorting(this PlatformObject? obj, int sortingOrder)
    {
        if (Find<Renderer>(obj) is { } renderer) renderer.SortingOrder = sortingOrder;
    }

    public static void SetInteractable(this PlatformObject? obj, bool value) => SetInteractable(obj, value, true);

    /// <summary>
    /// Sets the group's interactable flag (nothing greyed); else the control's, greying its image when
    /// switched off with <paramref name="grey"/> and un-greying it when switched on.
    /// </summary>
    public static void SetInteractable(this PlatformObject? obj, bool value, bool grey)
    {
        var sceneObject = MainThreadUtility.GetSceneObject(obj);
        if (sceneObject is null) return;
        if (sceneObject.GetComponent<UIGroup>() is { } group)
        {
            group.Interactable = value;
            return;
        }
        if (sceneObject.GetComponent<UISelectable>() is not { } control) return;
        control.Interactable = value;
        var image = control.TargetVisual as UIImage ?? sceneObject.GetComponent<UIImage>();
        if (value) SetImageGrey(image, false);
        else if (grey) SetImageGrey(image, true);
    }

    /// <summary>Shows <paramref name="str"/> in the object's text: a rich text (UI or world), else a UI label.</summary>
    public static void SetText(this SceneObject? sceneObject, string? str)
    {
        if (!PlatformObject.Exists(sceneObject)) return;
        if (sceneObject!.GetComponent<IRichTextView>() is { } rich) rich.Text = str ?? "";
        else if (sceneObject.GetComponent<UILabel>() is { } label) label.Text = str ?? "";
    }

    public static void SetText(this SceneComponent? component, string? str)
    {
        if (PlatformObject.Exists(component)) SetText(component!.SceneObject, str);
    }

    /// <summary>Shows the number grouped with no decimals ("N0") in <see cref="NumberCultureInfo"/>, or as plain digits.</summary>
    public static void SetText(this SceneObject? sceneObject, long number, bool format) =>
        SetText(sceneObject, format ? number.ToString("N0", NumberCultureInfo) : number.ToString(CultureInfo.InvariantCulture));

    public static void SetText(this SceneObject? sceneObject, long number) => SetText(sceneObject, number, true);

    public static void SetText(this SceneComponent? component, long number, bool format)
    {
        if (PlatformObject.Exists(component)) SetText(component!.SceneObject, number, format);
    }

    public static void SetText(this SceneComponent? component, long number) => SetText(component, number, true);
}
