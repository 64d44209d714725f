/*
 * Finds by reflection which hook methods a behaviour type overrides, so FrameLoop.RegisterHooks
 * adds a behaviour only to the lists it needs; For builds each type's table once, under a lock.
 */
using System.Reflection;

namespace Platform;

/// <summary>Which per-frame hooks a behaviour type overrides; computed once per type.</summary>
internal sealed class BehaviourHooks
{
    /// <summary>
    /// These values index s_Names, m_Overrides and FrameLoop.s_Hooks, and kinds from Pause up take
    /// a bool, so keep the order.
    /// </summary>
    public const int Update = 0, FixedUpdate = 1, LateUpdate = 2, Gui = 3, Pause = 4, Focus = 5, Count = 6;

    private static readonly string[] s_Names = ["OnUpdate", "OnFixedUpdate", "OnLateUpdate", "OnGui", "OnPause", "OnFocus"];
    private static readonly Dictionary<Type, BehaviourHooks> s_ByType = [];
    private static readonly Lock s_Lock = new();

    private readonly bool[] m_Overrides = new bool[Count];

    public bool Overrides(int kind) => m_Overrides[kind];

    public static BehaviourHooks For(Type type)
    {
        lock (s_Lock)
        {
            if (s_ByType.TryGetValue(type, out var hooks)) return hooks;
            hooks = new BehaviourHooks();
            for (int kind = 0; kind < Count; kind++)
            {
                var parameters = kind >= Pause ? new[] { typeof(bool) } : Type.EmptyTypes;
                var method = type.GetMethod(s_Names[kind], BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, null, parameters, null);
                // A method hiding the hook with new is its own base definition, so it doesn't
                // count; an override inherited from an intermediate class does.
                hooks.m_Overrides[kind] = method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
            }
            s_ByType[type] = hooks;
            return hooks;
        }
    }
}
