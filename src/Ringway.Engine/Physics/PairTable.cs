using System.Reflection;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Ringway.Engine.Physics;

/// <summary>
/// Fits a new world's table of potential pairs to a game scene. Jitter2 walks every slot of that table in each
/// step, and it starts at 16,384 slots with no option to ask for fewer: with the dozen pairs a driving scene has,
/// that walk was half of a headless frame. Two things shrink it: pairs with no dynamic body in them (static or
/// kinematic on both sides), which can never make a contact, are kept out of the table (through the tree's public
/// filter), and the empty table is started at <see cref="Slots"/> slots. The library grows the table as usual when
/// a scene needs more; the order the pairs are walked in does not matter to a deterministic solve, which sorts its
/// contacts.
/// </summary>
public static class PairTable
{
    /// <summary>Room for 512 pairs before the library grows the table; a career level holds 6 to 40 once its static pairs are out.</summary>
    public const int Slots = 1024;

    static readonly FieldInfo? PairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
    static int _reported;

    /// <summary>Call on a new world, before any body is added. Returns false (the library's table kept) when this version of the library is not laid out as expected.</summary>
    public static bool Fit(JWorld world, Log? log = null)
    {
        var tree = world.DynamicTree;
        tree.Filter = static (a, b) => JWorld.DefaultDynamicTreeFilter(a, b) && (IsDynamic(a) || IsDynamic(b));
        if (PairsField?.GetValue(tree) is { } pairs && pairs.GetType().GetField("Slots") is { } slots
            && slots.GetValue(pairs) is Array { Length: > Slots } table && tree.HashSetInfo.Count == 0)
        {
            slots.SetValue(pairs, Array.CreateInstance(table.GetType().GetElementType()!, Slots));
            return true;
        }
        if (Interlocked.Exchange(ref _reported, 1) == 0)
            log?.Info("Physics: the physics library's pair table could not be started small; its own size is kept");
        return false;
    }

    static bool IsDynamic(IDynamicTreeProxy proxy) => proxy is not RigidBodyShape { RigidBody.MotionType: not MotionType.Dynamic };
}
