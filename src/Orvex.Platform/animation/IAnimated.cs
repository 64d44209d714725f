namespace Platform.Animation;

/// <summary>A live component the frame loop advances in its animation pass.</summary>
internal interface IAnimated
{
    ref int AnimationSlot { get; }

    void Advance(float scaledDelta, float unscaledDelta);
}
