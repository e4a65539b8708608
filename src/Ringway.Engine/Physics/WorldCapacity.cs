using System.Reflection;
using Jitter2.Collision;
using Jitter2.Dynamics;
using JWorld = Jitter2.World;

namespace Ringway.Engine.Physics;

/// <summary>
/// Gives a new world, and each body in it, room for the contacts of a busy driving scene before it steps. Jitter2
/// grows its working collections (contacts by pair, per body and per island, the solver's sorted lists, the tree's
/// free nodes) and its pools of contacts and islands whenever more are open at once than ever before in that world:
/// a landing or a bump into a wall then allocated in the middle of a drive. It has no option to ask for room, so the
/// collections are found by name and given it, and the pools are filled; capacity changes no order in them, so the
/// world solves as before. A collection this version of the library lacks is left to grow as usual.
/// </summary>
internal static class WorldCapacity
{
    /// <summary>Contacts (pairs of touching shapes) open at once in the world; a car against a wall of track triangles holds a few dozen.</summary>
    public const int Contacts = 256;
    /// <summary>Awake bodies and islands at once; the first-run scene has about two hundred awake at once.</summary>
    public const int Bodies = 512;
    /// <summary>Contacts open at once on one moving body or one static triangle mesh (a car on its roof across the track's triangles), and on one other static piece.</summary>
    public const int ContactsPerBody = 64;
    public const int ContactsPerStaticPiece = 16;
    /// <summary>Islands kept ready for a pile that splits.</summary>
    public const int SpareIslands = 16;

    const BindingFlags Private = BindingFlags.Instance | BindingFlags.NonPublic;
    static int _reported;

    /// <summary>Call on a new world, before any body is added.</summary>
    public static void Reserve(JWorld world, Log? log = null)
    {
        bool complete = true;
        if (Field(world, "arbiters") is { } byPair && Field(byPair, "dictionaries") is Array shards)
            foreach (var shard in shards) complete &= Ensure(shard, 2 * Contacts / shards.Length);
        else complete = false;
        foreach (var name in (string[])["deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "sortedContacts"])
            complete &= Ensure(Field(world, name), Contacts);
        foreach (var name in (string[])["handleToIsland", "islandRanges", "inactivateIslands"])
            complete &= Ensure(Field(world, name), Bodies);
        complete &= Ensure(Field(world.DynamicTree, "freeNodes"), Bodies);
        complete &= Ensure(Field(world.DynamicTree, "movedProxies"), Bodies);

        if (Field(world, "arbiterPool") is Stack<Arbiter> arbiters)
        {
            arbiters.EnsureCapacity(Contacts);
            while (arbiters.Count < Contacts) arbiters.Push(new Arbiter());
        }
        else complete = false;
        if (Field(world, "islandPool") is Stack<Island> islands)
        {
            islands.EnsureCapacity(Bodies);
            while (islands.Count < SpareIslands) islands.Push(new Island());
        }
        else complete = false;

        if (!complete && Interlocked.Exchange(ref _reported, 1) == 0)
            log?.Info("Physics: some of the physics library's collections could not be given room ahead; they grow as the world needs");
    }

    /// <summary>Call on a body as soon as its motion type is set, with the contacts it may hold at once.</summary>
    public static void Reserve(RigidBody body, int contacts)
    {
        (BodyContacts?.GetValue(body) as HashSet<Arbiter>)?.EnsureCapacity(contacts);
        // Only moving bodies are connected into islands.
        if (body.MotionType != MotionType.Static) (BodyConnections?.GetValue(body) as List<RigidBody>)?.EnsureCapacity(contacts);
    }

    static readonly FieldInfo? BodyContacts = typeof(RigidBody).GetField("InternalContacts", Private);
    static readonly FieldInfo? BodyConnections = typeof(RigidBody).GetField("InternalConnections", Private);

    static object? Field(object owner, string name) => owner.GetType().GetField(name, Private)?.GetValue(owner);

    /// <summary>The collection's own EnsureCapacity (lists, sets, dictionaries and stacks have one; the library's bags an internal one).</summary>
    static bool Ensure(object? collection, int capacity)
    {
        if (collection?.GetType().GetMethod("EnsureCapacity", BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, [typeof(int)]) is not { } ensure) return false;
        ensure.Invoke(collection, [capacity]);
        return true;
    }
}
