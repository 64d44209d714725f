namespace GameLogic;

/// <summary>A plain object kept by a <see cref="TPoolClass{T}"/>: told when it is handed out and when it comes back.</summary>
public interface IPoolClass
{
    void OnReuse();
    void OnRecycle();
}
