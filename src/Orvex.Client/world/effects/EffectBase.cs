/// <summary>
/// A timed effect taken from its plain-object pool. Each one taken gets the next id of a counter that
/// all effect kinds share, so ids start at 0, grow by one per effect and are never reused.
/// </summary>
public abstract class EffectBase : GameLogic.IPoolClass
{
    /// <summary>The next id to hand out.</summary>
    public static int s_SkeletalEffectID;

    public int ID;

    public abstract void Play();

    public abstract void Stop();

    public virtual void OnRecycle() { }

    public virtual void OnReuse() { }

    void GameLogic.IPoolClass.OnReuse()
    {
        ID = s_SkeletalEffectID++;
        OnReuse();
    }

    void GameLogic.IPoolClass.OnRecycle() => OnRecycle();
}
