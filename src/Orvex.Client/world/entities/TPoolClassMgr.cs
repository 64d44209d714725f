using System.Reflection;

namespace GameLogic;

/// <summary>
/// The registry of every <see cref="TPoolClass{T}"/>. A pool registers once, on its first use, so after
/// Clear a pool already in use is no longer reached by a later Clear.
/// </summary>
public static class TPoolClassMgr
{
    private static readonly Dictionary<Type, Action> s_PoolDict = new();

    public static void Register(Type type, Action clearHandler)
    {
        logger.info("[TPoolClassMgr] 注册类型: " + type.Name);
        s_PoolDict.TryAdd(type, clearHandler);
    }

    public static void Clear()
    {
        logger.info("[TPoolClassMgr] 清理所有对象池！");
        foreach (var clear in s_PoolDict.Values)
            clear();
        s_PoolDict.Clear();
    }

    public static void ShowMe()
    {
        logger.info("[TPoolClassMgr] =============开始输出对象池信息=============");
        foreach (var type in s_PoolDict.Keys)
            logger.info(string.Format("[TPoolClassMgr] 对象类型：{0}, 实例化数量: {1}.", type.Name, SpawnedCountOf(type)));
        logger.info("[TPoolClassMgr] =============结束输出对象池信息=============");
    }

    private static int SpawnedCountOf(Type type) =>
        (int)typeof(TPoolClass<>).MakeGenericType(type)
            .GetProperty(nameof(TPoolClass<BaseEventArgs>.SpawnedCount), BindingFlags.Public | BindingFlags.Static)!
            .GetValue(null)!;
}
