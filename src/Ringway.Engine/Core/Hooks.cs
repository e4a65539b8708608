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

    // One pass over the type's methods: a first frame finds the hooks of some seventy component types.
    static int Compute(Type type)
    {
        var mask = Hook.None;
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            if (m.DeclaringType == typeof(Component)) continue;
            var hook = m.Name switch
            {
                nameof(Component.OnFrame) => Hook.Frame,
                nameof(Component.OnPhysicsStep) => Hook.PhysicsStep,
                nameof(Component.OnLateFrame) => Hook.LateFrame,
                nameof(Component.OnTriggerEnter) or nameof(Component.OnTriggerLeave) => Hook.Trigger,
                nameof(Component.OnApplicationPause) => Hook.Pause,
                _ => Hook.None,
            };
            if (hook != Hook.None && m.GetBaseDefinition().DeclaringType == typeof(Component)) mask |= hook;
        }
        return (int)mask;
    }
}
