using System.Collections.Concurrent;
using System.Reflection;

namespace Ringway.Engine;

[Flags]
internal enum Hook
{
    None = 0,
    Frame = 1,
    PhysicsStep = 2,
    LateFrame = 4,
    Trigger = 8,
    Pause = 16,
}

/// <summary>Which timed hooks a component type overrides, found once per type.</summary>
internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, int> Masks = new();

    public static int For(Type type) => Masks.GetOrAdd(type, Compute);

    static int Compute(Type type)
    {
        var mask = Hook.None;
        if (Overrides(type, nameof(Component.OnFrame))) mask |= Hook.Frame;
        if (Overrides(type, nameof(Component.OnPhysicsStep))) mask |= Hook.PhysicsStep;
        if (Overrides(type, nameof(Component.OnLateFrame))) mask |= Hook.LateFrame;
        if (Overrides(type, nameof(Component.OnTriggerEnter)) || Overrides(type, nameof(Component.OnTriggerLeave))) mask |= Hook.Trigger;
        if (Overrides(type, nameof(Component.OnApplicationPause))) mask |= Hook.Pause;
        return (int)mask;
    }

    static bool Overrides(Type type, string name)
    {
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            if (m.Name == name && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component))
                return true;
        return false;
    }
}
