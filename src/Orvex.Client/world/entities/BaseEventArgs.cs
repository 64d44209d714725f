namespace GameLogic;

/// <summary>Base of pooled event arguments; a subclass resets its fields in OnRecycle.</summary>
public class BaseEventArgs : EventArgs, IPoolClass
{
    void IPoolClass.OnRecycle() => OnRecycle();

    void IPoolClass.OnReuse() => OnReuse();

    protected virtual void OnRecycle()
    {
    }

    protected virtual void OnReuse()
    {
    }
}
