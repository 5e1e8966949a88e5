/*
 * Works out which engine callbacks a behaviour type overrides, as flags. HookTable.For answers
 * from a static cache; on a miss, Compute asks Overrides about each callback name and combines the
 * results. The answer depends only on the type, so cached entries never go stale.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Recoil.Engine.Core;

/// <summary>Which engine callbacks a behaviour type overrides.</summary>
[Flags]
internal enum HookSet
{
    None = 0,
    Start = 1 << 0,
    Update = 1 << 1,
    Quit = 1 << 2,
    Focus = 1 << 3,
    Tap = 1 << 4,
    Collision = 1 << 5,
    Trigger = 1 << 6,
}

internal static class HookTable
{
    private static readonly ConcurrentDictionary<Type, HookSet> Cache = new();

    public static HookSet For(Type type) => Cache.GetOrAdd(type, Compute);

    private static HookSet Compute(Type type)
    {
        var hooks = HookSet.None;
        if (Overrides(type, nameof(Behaviour.Start))) hooks |= HookSet.Start;
        if (Overrides(type, nameof(Behaviour.Update))) hooks |= HookSet.Update;
        if (Overrides(type, nameof(Behaviour.OnApplicationQuit))) hooks |= HookSet.Quit;
        if (Overrides(type, nameof(Behaviour.OnApplicationFocus))) hooks |= HookSet.Focus;
        if (Overrides(type, nameof(Behaviour.OnTap))) hooks |= HookSet.Tap;
        // Enter, Stay and Exit share one flag: overriding only OnCollisionExit still sets
        // Collision.
        if (Overrides(type, nameof(Behaviour.OnCollisionEnter)) || Overrides(type, nameof(Behaviour.OnCollisionStay)) || Overrides(type, nameof(Behaviour.OnCollisionExit)))
            hooks |= HookSet.Collision;
        if (Overrides(type, nameof(Behaviour.OnTriggerEnter)) || Overrides(type, nameof(Behaviour.OnTriggerStay)) || Overrides(type, nameof(Behaviour.OnTriggerExit)))
            hooks |= HookSet.Trigger;
        return hooks;
    }

    private static bool Overrides(Type type, string method)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Stops before Behaviour, whose own virtual methods would otherwise match for every type.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                // The base definition must lie in Behaviour, which rejects a method that only
                // reuses the name, such as one declared with "new".
                if (m.Name == method && m.IsVirtual && m.GetBaseDefinition().DeclaringType == typeof(Behaviour))
                    return true;
            }
        }
        return false;
    }
}
