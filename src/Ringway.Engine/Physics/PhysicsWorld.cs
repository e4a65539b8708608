using System.Numerics;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JWorld = Jitter2.World;

namespace Ringway.Engine.Physics;

/// <summary>
/// One physics world per scene, stepped at the fixed step. Bodies and colliders join it when enabled and leave it
/// when disabled. Each step: static colliders moved by script are put where their transforms say; kinematic bodies
/// get the velocity that takes them to their transforms; dynamic bodies moved by script are teleported, and what
/// was added to them since the last step acts as one velocity change; the world steps deterministically on this
/// thread; dynamic bodies write their poses to their transforms; then the trigger hooks of the step run.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    static readonly Action<Component, Collider> EnterHook = static (c, other) => c.OnTriggerEnter(other);
    static readonly Action<Component, Collider> LeaveHook = static (c, other) => c.OnTriggerLeave(other);
    static readonly TimeSpan NeverSleep = TimeSpan.MaxValue;
    static readonly TimeSpan SleepAfter = TimeSpan.FromSeconds(1);

    // Jitter2 keeps some pools (arbiters, islands) in static fields. One game steps one world at a time, but
    // engines side by side in one process (tests) must not change two worlds at once.
    static readonly object JitterGate = new();

    JWorld? _world;
    bool _disposed;
    Vector3 _gravity = new(0f, -9.81f, 0f);
    int _nextColliderId;

    readonly List<Rigidbody> _bodies = new();
    readonly List<Collider> _colliders = new();
    readonly List<Static> _statics = new();
    readonly List<Collider> _scratch = new();
    readonly HashSet<SceneObject> _ignoreRoots = new();
    readonly List<IDynamicTreeProxy> _nearby = new();

    // Trigger overlaps of this step and the last, by collider pair; diffed after each step. Sized for every
    // trigger a car can touch at once, so a new overlap never grows them mid-drive.
    const int Overlaps = 64;
    Dictionary<ulong, Overlap> _overlaps = new(Overlaps);
    Dictionary<ulong, Overlap> _lastOverlaps = new(Overlaps);
    readonly List<Overlap> _entered = new(Overlaps);
    readonly List<Overlap> _left = new(Overlaps);

    readonly ContactFilter _contactFilter;
    readonly IgnoreFilter _ignoreFilter = new();
    readonly DynamicTree.RayCastFilterPre _rayPre;
    readonly DynamicTree.RayCastFilterPost _rayPost;
    RaycastFilter? _rayFilter;

    internal PhysicsWorld(Scene scene)
    {
        Scene = scene;
        _contactFilter = new ContactFilter(this);
        _rayPre = proxy => PhysicsChecks.OwnerOf(proxy) is { } c && (_rayFilter?.Accepts(c) ?? !c.IsTrigger);
        // A ray starting inside a shape reports it at distance 0 without a normal: that shape is not in its way.
        _rayPost = static result => result.Normal.LengthSquared() > 0f;
    }

    public Scene Scene { get; }

    /// <summary>m/s²; (0, −9.81, 0) unless set.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (!PhysicsChecks.IsFinite(value)) throw new ArgumentException($"Gravity must be finite, not {value}", nameof(value));
            _gravity = value;
            if (_world != null) _world.Gravity = value;
        }
    }

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/>. Triggers are passed through unless the
    /// filter says otherwise; a collider the ray starts inside is passed through too.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, RaycastFilter? filter = null)
    {
        hit = default;
        var unit = RayCheck.Direction(origin, direction, maxDistance);
        if (_world == null) return false;

        _rayFilter = filter;
        bool found;
        IDynamicTreeProxy? proxy;
        JVector normal;
        float distance;
        try
        {
            found = _world.DynamicTree.RayCast(origin, unit, MathF.Min(maxDistance, float.MaxValue), _rayPre, _rayPost, out proxy, out normal, out distance);
        }
        finally
        {
            _rayFilter = null;
        }
        if (!found || PhysicsChecks.OwnerOf(proxy) is not { } collider) return false;
        hit = new RaycastHit(origin + unit * distance, normal, distance, collider);
        return true;
    }

    /// <summary>
    /// Gathers into <paramref name="into"/> the colliders whose bounds meet the box from <paramref name="min"/> to
    /// <paramref name="max"/> and that the filter lets rays hit (triggers are left out unless it says otherwise).
    /// </summary>
    public void Gather(RayNeighbourhood into, Vector3 min, Vector3 max, RaycastFilter? filter = null)
    {
        ArgumentNullException.ThrowIfNull(into);
        var found = into.Found;
        found.Clear();
        if (_world == null) return;
        _world.DynamicTree.Query(found, new JBoundingBox(min, max));
        int kept = 0;
        for (int i = 0; i < found.Count; i++)
            if (found[i] is IRayCastable && PhysicsChecks.OwnerOf(found[i]) is { } c && (filter?.Accepts(c) ?? !c.IsTrigger))
                found[kept++] = found[i];
        found.RemoveRange(kept, found.Count - kept);
    }

    /// <summary>
    /// Colliders at or below <paramref name="root"/> never touch one another (a car's parts), while they still meet
    /// everything else. Colliders of one body never touch each other anyway.
    /// </summary>
    public void IgnoreCollisionsWithin(SceneObject root, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (ignore ? !_ignoreRoots.Add(root) : !_ignoreRoots.Remove(root)) return;
        foreach (var c in _colliders) c.IgnoreRoot = FindIgnoreRoot(c);
        if (_world != null) _world.BroadPhaseFilter = _ignoreRoots.Count > 0 ? _ignoreFilter : null;
    }

    /// <summary>One fixed step of the world, then the trigger enter and leave hooks of that step.</summary>
    internal void Step(float dt)
    {
        lock (JitterGate)
        {
            if (_world == null) return;
            FollowStaticColliders();
            for (int i = 0; i < _bodies.Count; i++) Prepare(_bodies[i], dt);

            (_overlaps, _lastOverlaps) = (_lastOverlaps, _overlaps);
            _overlaps.Clear();
            _world.Step(dt, multiThread: false);

            for (int i = 0; i < _bodies.Count; i++) WriteBack(_bodies[i]);
            FindTriggerChanges();
        }
        DeliverTriggerChanges(); // game code, outside the gate
    }

    public void Dispose()
    {
        lock (JitterGate)
        {
            if (_disposed) return;
            _disposed = true;
            foreach (var rb in _bodies)
            {
                rb.World = null;
                rb.Body = null;
                rb.Colliders.Clear();
            }
            foreach (var c in _colliders) Forget(c);
            _bodies.Clear();
            _colliders.Clear();
            _statics.Clear();
            _overlaps.Clear();
            _lastOverlaps.Clear();
            _world?.Dispose();
            _world = null;
        }
    }

    JWorld Jitter => _world ??= CreateWorld();

    /// <summary>The slots of the world's table of potential pairs, and the pairs in it (see <see cref="PairTable"/>).</summary>
    internal (int Slots, int Pairs) PairTableSize => _world?.DynamicTree.HashSetInfo ?? default;

    JWorld CreateWorld()
    {
        var world = new JWorld
        {
            SolveMode = SolveMode.Deterministic,
            Gravity = _gravity,
            NarrowPhaseFilter = _contactFilter,
            BroadPhaseFilter = _ignoreRoots.Count > 0 ? _ignoreFilter : null,
            AllowDeactivation = true,
        };
        PairTable.Fit(world, Scene.Engine.Log);
        WorldCapacity.Reserve(world, Scene.Engine.Log);
        return world;
    }

    // ---- Bodies -------------------------------------------------------------------------------------------

    internal void Add(Rigidbody rb)
    {
        lock (JitterGate)
        {
            if (_disposed || rb.World != null) return;
            var body = Jitter.CreateRigidBody();
            WorldCapacity.Reserve(body, WorldCapacity.ContactsPerBody);
            body.Damping = (0f, 0f); // drag is the game's business
            rb.World = this;
            rb.Body = body;
            _bodies.Add(rb);
            if (!Teleport(rb)) body.Position = rb.LastGoodPosition;
            ApplyMotion(rb);
            Gather(rb.Owner, rb);
            UpdateMassAndMaterial(rb);
            rb.JoinedWorld();
        }
    }

    internal void Remove(Rigidbody rb)
    {
        lock (JitterGate)
        {
            if (rb.World != this) return;
            rb.LeavingWorld(keepVelocity: false);
            _scratch.Clear();
            _scratch.AddRange(rb.Colliders);
            rb.Colliders.Clear();
            foreach (var c in _scratch)
            {
                // The body takes their shapes and contacts with it.
                c.Shapes.Clear();
                c.Host = null;
                c.Body = null;
            }
            Jitter.Remove(rb.Body!);
            _bodies.Remove(rb);
            rb.World = null;
            rb.Body = null;
            // Colliders staying behind move to the next body up or become static.
            for (int i = 0; i < _scratch.Count; i++) Place(_scratch[i]);
            _scratch.Clear();
        }
    }

    /// <summary>Leaves and joins again, keeping the velocities, after a change that moves every shape on the body.</summary>
    internal void Rejoin(Rigidbody rb)
    {
        var velocity = rb.Velocity;
        var angular = rb.AngularVelocity;
        Remove(rb);
        Add(rb);
        rb.Velocity = velocity;
        rb.AngularVelocity = angular;
    }

    internal void MotionChanged(Rigidbody rb)
    {
        lock (JitterGate)
        {
            if (rb.World != this) return;
            ApplyMotion(rb);
            rb.WrittenVersion = rb.Transform.Version;
        }
    }

    void ApplyMotion(Rigidbody rb)
    {
        var body = rb.Body!;
        body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = rb.UseGravity;
        body.DeactivationTime = rb.KeepAwake ? NeverSleep : SleepAfter;
        body.SetActivationState(true);
    }

    /// <summary>Inertia from the solid primitive colliders, scaled to the body's mass; friction and bounce are the largest of them.</summary>
    internal void UpdateMassAndMaterial(Rigidbody rb)
    {
        lock (JitterGate)
        {
            var body = rb.Body;
            if (body == null) return;
            var inertia = JSymmetricMatrix.Zero;
            float shapeMass = 0f, friction = 0f, bounciness = 0f;
            foreach (var c in rb.Colliders)
            {
                if (c.IsTrigger) continue;
                friction = MathF.Max(friction, c.Friction);
                bounciness = MathF.Max(bounciness, c.Bounciness);
                if (!c.AddsInertia) continue;
                foreach (var shape in c.Shapes)
                {
                    shape.CalculateMassInertia(out var shapeInertia, out _, out var m);
                    inertia = JSymmetricMatrix.Add(inertia, shapeInertia);
                    shapeMass += m;
                }
            }
            var mass = rb.Mass;
            var fallback = JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass / 6f); // a unit cube's
            if (shapeMass > 1e-9f)
            {
                try { body.SetMassInertia(JSymmetricMatrix.Multiply(inertia, mass / shapeMass), mass); }
                catch (ArgumentException) { body.SetMassInertia(fallback, mass); }
            }
            else body.SetMassInertia(fallback, mass);
            body.Friction = friction;
            body.Restitution = bounciness;
            body.SetActivationState(true);
        }
    }

    /// <summary>Moves colliders registered below a new body onto it, down to children with a body of their own.</summary>
    void Gather(SceneObject obj, Rigidbody rb)
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Rigidbody other && other != rb && other.World == this) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { IsActiveAndEnabled: true } c && c.World == this && c.Body != rb)
            {
                var previous = c.Body; // a body further up, which loses the collider
                Detach(c);
                Attach(c, rb);
                if (previous != null) UpdateMassAndMaterial(previous);
            }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].Owner, rb);
    }

    void Prepare(Rigidbody rb, float dt)
    {
        var body = rb.Body!;
        if (rb.IsKinematic)
        {
            rb.ClearPending(); // forces do not move a kinematic body
            rb.TargetPose(out var target, out var rotation);
            if (PhysicsChecks.IsFinite(target) && PhysicsChecks.IsFinite(rotation))
            {
                body.Velocity = (target - (Vector3)body.Position) / dt;
                body.AngularVelocity = PhysicsChecks.AngularVelocity(body.Orientation, rotation, dt);
            }
            else
            {
                Report(rb, "its transform is not a finite position and rotation; the body holds still");
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
        }
        else
        {
            if (rb.Transform.Version != rb.WrittenVersion && !Teleport(rb)) WritePose(rb, rb.LastGoodPosition, rb.LastGoodRotation);
            rb.ApplyPending(dt);
        }
        rb.NoteSpeedBeforeStep();
        rb.AwakeAtDetect = body.IsActive;
    }

    /// <summary>Puts the body where its transform says; false (and one log line) when that is not a finite pose.</summary>
    bool Teleport(Rigidbody rb)
    {
        rb.TargetPose(out var position, out var rotation);
        rb.WrittenVersion = rb.Transform.Version;
        if (!PhysicsChecks.IsFinite(position) || !PhysicsChecks.IsFinite(rotation))
        {
            Report(rb, "its transform is not a finite position and rotation; the body stays where it was");
            return false;
        }
        var body = rb.Body!;
        body.Data.Orientation = rotation;
        body.Position = position; // one update of the shapes' bounds, contacts and sleep
        rb.LastGoodPosition = position;
        rb.LastGoodRotation = rotation;
        return true;
    }

    void WriteBack(Rigidbody rb)
    {
        var body = rb.Body!;
        if (rb.IsKinematic || (!body.IsActive && rb.Transform.Version == rb.WrittenVersion)) return;
        rb.ApplyLimits();
        Vector3 position = body.Position;
        Quaternion rotation = body.Orientation;
        if (!PhysicsChecks.IsFinite(position) || !PhysicsChecks.IsFinite(rotation))
        {
            Report(rb, "the simulation lost the body's pose; it is put back at its last good one and stopped");
            position = rb.LastGoodPosition;
            rotation = rb.LastGoodRotation;
            body.Data.Orientation = rotation;
            body.Position = position;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        else
        {
            rb.LastGoodPosition = position;
            rb.LastGoodRotation = rotation;
        }
        WritePose(rb, position, rotation);
    }

    static void WritePose(Rigidbody rb, Vector3 centerOfMass, Quaternion rotation)
    {
        var t = rb.Transform;
        var offset = Vector3.Transform(rb.CenterOfMass * t.LossyScale, rotation);
        t.SetPositionAndRotation(centerOfMass - offset, rotation);
        rb.WrittenVersion = t.Version;
    }

    // ---- Colliders ----------------------------------------------------------------------------------------

    internal void Add(Collider c)
    {
        lock (JitterGate)
        {
            if (_disposed || c.World != null) return;
            c.World = this;
            c.Id = ++_nextColliderId;
            c.IgnoreRoot = FindIgnoreRoot(c);
            _colliders.Add(c);
            Place(c);
        }
    }

    internal void Remove(Collider c)
    {
        lock (JitterGate)
        {
            if (c.World != this) return;
            Purge(c);
            var body = c.Body;
            Detach(c);
            if (body != null) UpdateMassAndMaterial(body);
            _colliders.Remove(c);
            Forget(c);
        }
    }

    /// <summary>Makes the collider's shapes again after a change of shape or trigger flag; its contacts go and what it touched wakes.</summary>
    internal void Rebuild(Collider c)
    {
        lock (JitterGate)
        {
            if (c.World != this) return;
            var old = c.Body;
            Detach(c);
            Place(c);
            if (old != null && old != c.Body) UpdateMassAndMaterial(old);
        }
    }

    /// <summary>
    /// A trigger switch keeps the collider's shapes and host (a launch trap switches twice a cycle, and making them
    /// again would allocate each time): its contacts go, and what it touched wakes.
    /// </summary>
    internal void TriggerChanged(Collider c)
    {
        lock (JitterGate)
        {
            if (c.World != this) return;
            if (c.Host is not { } host || c.Shapes.Count == 0)
            {
                Rebuild(c); // one whose shapes could not be made tries again, as any change of it does
                return;
            }
            foreach (var shape in c.Shapes)
            {
                host.RemoveShape(shape, MassInertiaUpdateMode.Preserve); // takes its contacts, waking both sides
                ShapeIds.Renew(shape);
                host.AddShape(shape, MassInertiaUpdateMode.Preserve);
            }
            if (c.Body != null) UpdateMassAndMaterial(c.Body); // a trigger adds no inertia, a solid one does
            else WakeNearby(c);
        }
    }

    internal void MaterialChanged(Collider c)
    {
        if (c.World != this) return;
        if (c.Body != null) UpdateMassAndMaterial(c.Body);
        else if (c.Host != null)
        {
            c.Host.Friction = c.Friction;
            c.Host.Restitution = c.Bounciness;
        }
    }

    /// <summary>Onto the nearest body on the collider's object or above, or static; a collider on its way out stays unplaced.</summary>
    void Place(Collider c)
    {
        if (!c.IsActiveAndEnabled) return;
        var rb = FindBody(c);
        if (rb == null)
        {
            AttachStatic(c);
            return;
        }
        Attach(c, rb);
        UpdateMassAndMaterial(rb);
    }

    Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t != null; t = t.Parent)
        {
            var components = t.Owner.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is Rigidbody rb && rb.World == this) return rb;
        }
        return null;
    }

    void Attach(Collider c, Rigidbody rb)
    {
        c.Body = rb;
        c.Host = rb.Body;
        rb.Colliders.Add(c);
        rb.TargetPose(out var position, out var rotation);
        BuildShapes(c, position, rotation);
    }

    void AttachStatic(Collider c)
    {
        var host = Jitter.CreateRigidBody();
        host.MotionType = MotionType.Static;
        WorldCapacity.Reserve(host, c is MeshCollider ? WorldCapacity.ContactsPerBody : WorldCapacity.ContactsPerStaticPiece);
        c.Host = host;
        c.Body = null;
        var position = c.Transform.Position;
        var rotation = c.Transform.Rotation;
        if (PhysicsChecks.IsFinite(position) && PhysicsChecks.IsFinite(rotation))
        {
            host.Data.Orientation = rotation;
            host.Position = position;
        }
        BuildShapes(c, position, rotation);
        _statics.Add(new Static(c));
        host.Friction = c.Friction;
        host.Restitution = c.Bounciness;
        WakeNearby(c);
    }

    void BuildShapes(Collider c, Vector3 hostPosition, Quaternion hostRotation)
    {
        var t = c.Transform;
        c.SyncedVersion = t.Version;
        c.SyncedScale = t.LossyScale;
        var worldToHost = Matrix4x4.CreateTranslation(-hostPosition) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(hostRotation));
        var objectToHost = t.LocalToWorld * worldToHost;
        string? problem;
        if (!PhysicsChecks.IsFinite(hostPosition) || !PhysicsChecks.IsFinite(hostRotation) || !PhysicsChecks.IsFinite(objectToHost))
            problem = "its transform is not a finite position, rotation and scale; it does not collide";
        else
        {
            try { problem = c.CreateShapes(objectToHost, Quaternion.Conjugate(hostRotation) * t.Rotation, c.SyncedScale, c.Shapes); }
            catch (ArgumentException e)
            {
                c.Shapes.Clear();
                problem = $"its shape cannot be made ({e.Message}); it does not collide";
            }
        }
        if (problem == null) c.LastProblem = null;
        else Report(c, problem);
        var host = c.Host!;
        foreach (var shape in c.Shapes) host.AddShape(shape, MassInertiaUpdateMode.Preserve);
    }

    void Detach(Collider c)
    {
        var host = c.Host;
        if (host == null) return;
        if (c.Body == null)
        {
            for (int i = 0; i < _statics.Count; i++)
                if (_statics[i].Collider == c) { _statics.RemoveAt(i); break; }
            Jitter.Remove(host); // its shapes and contacts go with it, waking what it touched
        }
        else
        {
            foreach (var shape in c.Shapes) host.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            c.Body.Colliders.Remove(c);
            host.SetActivationState(true);
        }
        c.Shapes.Clear();
        c.Host = null;
        c.Body = null;
    }

    static void Forget(Collider c)
    {
        c.World = null;
        c.Body = null;
        c.Host = null;
        c.Shapes.Clear();
        c.Id = 0;
        c.IgnoreRoot = null;
    }

    /// <summary>Static colliders follow their transforms: moved ones are put in place, rescaled ones rebuilt.</summary>
    void FollowStaticColliders()
    {
        _scratch.Clear();
        var statics = CollectionsMarshal.AsSpan(_statics);
        for (int i = 0; i < statics.Length; i++)
        {
            ref var entry = ref statics[i];
            var t = entry.Transform;
            if (t.Version == entry.Version) continue;
            var c = entry.Collider;
            if (t.LossyScale != c.SyncedScale)
            {
                _scratch.Add(c);
                continue;
            }
            c.SyncedVersion = entry.Version = t.Version;
            var position = t.Position;
            var rotation = t.Rotation;
            if (!PhysicsChecks.IsFinite(position) || !PhysicsChecks.IsFinite(rotation))
            {
                Report(c, "its transform is not a finite position and rotation; it stays where it was");
                continue;
            }
            var host = c.Host!;
            host.Data.Orientation = rotation;
            host.Position = position;
            WakeNearby(c);
        }
        for (int i = 0; i < _scratch.Count; i++) Rebuild(_scratch[i]);
        _scratch.Clear();
    }

    /// <summary>
    /// A static collider beside its transform and the version of it that the collider was put at: the look for
    /// moved ones each step reads one object a collider, where going through the collider and its object would read three.
    /// </summary>
    struct Static(Collider collider)
    {
        public readonly Collider Collider = collider;
        public readonly Transform Transform = collider.Transform;
        public int Version = collider.SyncedVersion;
    }

    /// <summary>Wakes sleeping bodies in a static collider's bounds: nothing else would make them notice it arrive.</summary>
    void WakeNearby(Collider c)
    {
        c.GetWorldBounds(out var min, out var max);
        var box = new JBoundingBox(min, max);
        _nearby.Clear();
        Jitter.DynamicTree.Query(_nearby, box);
        foreach (var proxy in _nearby)
            if (proxy is RigidBodyShape { RigidBody: { MotionType: MotionType.Dynamic, IsActive: false } body }) body.SetActivationState(true);
        _nearby.Clear();
    }

    SceneObject? FindIgnoreRoot(Collider c)
    {
        if (_ignoreRoots.Count == 0) return null;
        for (var t = c.Transform; t != null; t = t.Parent)
            if (_ignoreRoots.Contains(t.Owner)) return t.Owner;
        return null;
    }

    void Report(Collider c, string problem)
    {
        if (c.LastProblem == problem) return;
        c.LastProblem = problem;
        Scene.Engine.Log.Error($"{c}: {problem}");
    }

    void Report(Rigidbody rb, string problem)
    {
        if (rb.LastProblem == problem) return;
        rb.LastProblem = problem;
        Scene.Engine.Log.Error($"{rb}: {problem}");
    }

    // ---- Triggers -----------------------------------------------------------------------------------------

    /// <summary>Called by the narrow phase for every touching pair with a trigger in it.</summary>
    internal void RecordOverlap(Collider a, Collider b)
    {
        var overlap = a.Id < b.Id ? new Overlap(a, b) : new Overlap(b, a);
        _overlaps.TryAdd(overlap.Key, overlap);
    }

    void FindTriggerChanges()
    {
        foreach (var (key, overlap) in _lastOverlaps)
        {
            if (_overlaps.ContainsKey(key)) continue;
            // Both sides asleep or static: the world did not look at the pair, so it still overlaps.
            if (overlap.IsCurrent && !AwakeAtDetect(overlap.A) && !AwakeAtDetect(overlap.B) && (overlap.A.IsTrigger || overlap.B.IsTrigger))
                _overlaps.Add(key, overlap);
            else _left.Add(overlap);
        }
        foreach (var (key, overlap) in _overlaps)
            if (!_lastOverlaps.ContainsKey(key)) _entered.Add(overlap);
        // In collider order, so a scripted run delivers the same way every time.
        _left.Sort();
        _entered.Sort();
    }

    void DeliverTriggerChanges()
    {
        if (_left.Count == 0 && _entered.Count == 0) return;
        for (int i = 0; i < _left.Count; i++) Deliver(_left[i], LeaveHook, "trigger leave");
        for (int i = 0; i < _entered.Count; i++) Deliver(_entered[i], EnterHook, "trigger enter");
        _left.Clear();
        _entered.Clear();
    }

    static bool AwakeAtDetect(Collider c) => c.Body is { AwakeAtDetect: true };

    /// <summary>To the behaviours of the trigger's object first, then to those of the other collider's object.</summary>
    void Deliver(Overlap overlap, Action<Component, Collider> hook, string what)
    {
        var (first, second) = overlap.A.IsTrigger ? (overlap.A, overlap.B) : (overlap.B, overlap.A);
        if (!overlap.IsCurrent) return;
        Send(first, second, hook, what);
        if (overlap.IsCurrent) Send(second, first, hook, what);
    }

    void Send(Collider self, Collider other, Action<Component, Collider> hook, string what)
    {
        var engine = Scene.Engine;
        var components = self.Owner.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.HookMask & (int)Hook.Trigger) != 0 && Scene.Runs(c)) engine.Invoke(c, hook, other, what);
        }
    }

    /// <summary>A collider leaving the world ends its overlaps without leave hooks.</summary>
    void Purge(Collider c)
    {
        Purge(_overlaps, c);
        Purge(_lastOverlaps, c);
    }

    static void Purge(Dictionary<ulong, Overlap> overlaps, Collider c)
    {
        foreach (var (key, overlap) in overlaps)
            if (overlap.A == c || overlap.B == c) overlaps.Remove(key);
    }

    /// <summary>A pair of colliders, lower id first, with the ids they had when it was recorded.</summary>
    readonly struct Overlap(Collider a, Collider b) : IComparable<Overlap>
    {
        public readonly Collider A = a;
        public readonly Collider B = b;
        readonly int _idA = a.Id;
        readonly int _idB = b.Id;

        public ulong Key => ((ulong)(uint)_idA << 32) | (uint)_idB;

        /// <summary>Both colliders are still in the world they were in when the pair was recorded.</summary>
        public bool IsCurrent => A.Id == _idA && B.Id == _idB;

        public int CompareTo(Overlap other) => Key.CompareTo(other.Key);
    }
}
