/// <summary>A particle effect: a placeholder kind that cannot play yet.</summary>
public sealed class EffectParticle : EffectBase
{
    public override void Play() => throw new NotImplementedException();

    public override void Stop() => throw new NotImplementedException();
}
