using System.Collections.Concurrent;
using System.Reflection;

namespace Tidewrack.Engine.Objects;

/// <summary>Which per-frame moments a component type overrides, so the runtime only calls those.</summary>
internal sealed class ComponentTraits
{
    // Read-only facts about types, the same for every runtime; safe to share.
    private static readonly ConcurrentDictionary<Type, ComponentTraits> Cache = new();

    private ComponentTraits(Type type)
    {
        Ticks = Overrides(type, "Tick");
        LateTicks = Overrides(type, "LateTick");
        PhysicsTicks = Overrides(type, "PhysicsTick");
    }

    public bool Ticks { get; }

    public bool LateTicks { get; }

    public bool PhysicsTicks { get; }

    public static ComponentTraits Of(Type type) => Cache.GetOrAdd(type, t => new ComponentTraits(t));

    private static bool Overrides(Type type, string method)
    {
        var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
