/*
 * Finds by reflection which of four hooks a component type overrides, as combinable flags.
 * Component.Attach asks for them by runtime type, and the cache spares later instances the
 * reflection.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Elemorph.Engine.Scenes;

/// <summary>Which per-frame hooks a component type overrides, so the runtime only calls those.</summary>
[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    Start = 4,
    ApplicationPause = 8,
}

internal static class ComponentHooksCache
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> Cache = new();

    public static ComponentHooks For(Type type) => Cache.GetOrAdd(type, Compute);

    private static ComponentHooks Compute(Type type)
    {
        // Overriding OnUpdate and OnStart, for example, gives 1 | 4 = 5.
        var hooks = ComponentHooks.None;
        if (Overrides(type, "OnUpdate"))
        {
            hooks |= ComponentHooks.Update;
        }
        if (Overrides(type, "OnLateUpdate"))
        {
            hooks |= ComponentHooks.LateUpdate;
        }
        if (Overrides(type, "OnStart"))
        {
            hooks |= ComponentHooks.Start;
        }
        if (Overrides(type, "OnApplicationPause"))
        {
            hooks |= ComponentHooks.ApplicationPause;
        }
        return hooks;
    }

    /// <summary>
    /// The name must match the Component method exactly: after a rename the lookup returns null and
    /// the hook silently counts as not overridden.
    /// </summary>
    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        // An override, even one inherited from an intermediate class, is declared below its base
        // definition.
        return m is not null && m.GetBaseDefinition().DeclaringType != m.DeclaringType;
    }
}
