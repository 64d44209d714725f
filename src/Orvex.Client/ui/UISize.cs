using System.Collections;
using System.Numerics;
using Platform;
using Platform.UI;

/// <summary>Stretches its element to the size of its canvas plus an offset, along the axes asked for.</summary>
public class UISize : Behaviour, IParentChangedReceiver
{
    public bool width;
    public bool height;
    public Vector2 offset;
    public UIRect? mRectTransform;

    public void UpdateSize()
    {
        if (!width && !height) return;
        var rect = mRectTransform ??= Transform as UIRect;
        var canvas = SceneObject.GetComponentInParent<UICanvas>();
        if (rect is null || canvas is null) return;
        var canvasSize = canvas.Rect.SizeDelta;
        rect.AnchorMin = new Vector2(0.5f, 0.5f);
        rect.AnchorMax = new Vector2(0.5f, 0.5f);
        var size = rect.SizeDelta;
        rect.SizeDelta = new Vector2(width ? canvasSize.X + offset.X : size.X, height ? canvasSize.Y + offset.Y : size.Y);
    }

    /// <summary>Sizes now and in each of the next four frames, while the canvas settles.</summary>
    public IEnumerator StartUpdateSize()
    {
        for (int i = 0; i < 5; i++)
        {
            UpdateSize();
            yield return null;
        }
    }

    protected override void OnEnable() => StartRoutine(StartUpdateSize());

    protected override void OnStart() => StartRoutine(StartUpdateSize());

    void IParentChangedReceiver.OnParentChanged() => UpdateSize();
}
