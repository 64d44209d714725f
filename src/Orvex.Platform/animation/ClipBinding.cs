namespace Platform.Animation;

/// <summary>A clip bound to the slots of one <see cref="ClipTargets"/>: slot numbers per curve.</summary>
internal sealed class ClipBinding(AnimationClip clip, int[] curveSlots, int[] spriteSlots)
{
    public readonly AnimationClip Clip = clip;
    public readonly int Version = clip.Version;

    /// <summary>Adds the clip's values at <paramref name="time"/> (seconds inside one play) with <paramref name="weight"/>.</summary>
    public void Accumulate(ClipTargets targets, float time, float weight)
    {
        if (weight <= 0f) return;
        var curves = Clip.Curves;
        for (int i = 0; i < curveSlots.Length; i++) targets.Add(curveSlots[i], curves[i].Curve.Evaluate(time), weight);
        var sprites = Clip.SpriteCurves;
        for (int i = 0; i < spriteSlots.Length; i++)
        {
            int key = sprites[i].KeyAt(time);
            if (key >= 0) targets.AddSprite(spriteSlots[i], sprites[i].Keys[key].Sprite, weight);
        }
    }
}
