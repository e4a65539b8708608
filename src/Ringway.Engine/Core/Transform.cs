using System.Numerics;

namespace Ringway.Engine;

/// <summary>Position, rotation and scale of a scene object, local to its parent, with world views of each.</summary>
public sealed class Transform
{
    readonly List<Transform> _children = new();
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner) => Owner = owner;

    public SceneObject Owner { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    /// <summary>The children for the engine's own walks: a foreach over the list itself makes no enumerator on the heap.</summary>
    internal List<Transform> ChildList => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change here or above; lets followers (bodies, renderers) skip work.</summary>
    public int Version { get; private set; }

    /// <summary>The topmost transform above (or this one).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            if (!_rotationKnown)
            {
                _rotation = Parent.Rotation * _localRotation;
                _rotationKnown = true;
            }
            return _rotation;
        }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>Sets world position and rotation in one go: the object and everything below it hear of one change, not two.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        if (Parent == null) _localPosition = position;
        else
        {
            Matrix4x4.Invert(Parent.LocalToWorld, out var inv);
            _localPosition = Vector3.Transform(position, inv);
        }
        _localRotation = Quaternion.Normalize(Parent == null ? rotation : Quaternion.Inverse(Parent.Rotation) * rotation);
        Touch();
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Row-vector matrix from local to world space (scale, then rotation, then translation, then the parent's).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_worldKnown) return _world;
            var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
            _world = Parent == null ? local : local * Parent.LocalToWorld;
            _worldKnown = true;
            return _world;
        }
    }

    // The world matrix is read many times a physics step (bodies, colliders, the autopilot's look-ahead, the world
    // position of everything below) and would be made up the whole chain of parents each time: it is kept until a
    // change here or above, which every change reaches through Touch.
    Matrix4x4 _world;
    bool _worldKnown;
    // The world rotation likewise: bodies and the car's controls read it each step, up the chain of parents.
    Quaternion _rotation;
    bool _rotationKnown;

    /// <summary>The world scale along the object's own axes, ignoring skew.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorld, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns so that forward points at <paramref name="worldPoint"/>; nothing happens when the point is here.</summary>
    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = Rotations.LookRotation(dir, worldUp);
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    /// <summary>Turns by Euler angles (degrees) about the object's own axes.</summary>
    public void RotateSelf(Vector3 eulerDegrees) => LocalRotation = _localRotation * Rotations.FromEuler(eulerDegrees);

    /// <summary>Turns by Euler angles (degrees) about the world axes.</summary>
    public void RotateWorld(Vector3 eulerDegrees) => Rotation = Rotations.FromEuler(eulerDegrees) * Rotation;

    /// <summary>Turns about an axis (in the object's own space) by degrees.</summary>
    public void RotateAround(Vector3 localAxis, float degrees) =>
        LocalRotation = _localRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(localAxis), degrees * Rotations.Deg2Rad);

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>
    /// Puts this transform under <paramref name="parent"/> (or at the root). With <paramref name="keepWorld"/>
    /// the world position and rotation stay as they were.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"'{Owner.Name}' cannot become a child of its own descendant");
        var pos = Position;
        var rot = Rotation;
        var wasActive = Owner.ActiveInHierarchy;
        Parent?._children.Remove(this);
        var oldScene = Owner.Scene;
        Parent = parent;
        parent?._children.Add(this);
        if (keepWorld)
        {
            Position = pos;
            Rotation = rot;
        }
        Touch();
        var newScene = parent?.Owner.Scene ?? oldScene;
        if (oldScene != newScene)
        {
            oldScene?.RemoveTree(Owner);
            newScene?.AddTree(Owner);
        }
        else if (newScene != null)
        {
            newScene.OnReparented(Owner);
            if (wasActive != Owner.ActiveInHierarchy) newScene.OnActiveChanged(Owner, !wasActive);
        }
    }

    internal void DetachFromParentSilently()
    {
        // A tree is destroyed from its last child back, so the child leaving is most often the last one.
        if (Parent?._children is { Count: > 0 } siblings && siblings[^1] == this) siblings.RemoveAt(siblings.Count - 1);
        else Parent?._children.Remove(this);
        Parent = null;
        ForgetWorld();
    }

    public int SiblingIndex => Parent == null ? -1 : Parent._children.IndexOf(this);

    /// <summary>Moves this transform to that place among its siblings; widgets draw in sibling order, the first at the back.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) return;
        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        Touch();
    }

    public Transform? Find(string childName)
    {
        foreach (var c in _children) if (c.Owner.Name == childName) return c;
        return null;
    }

    void Touch()
    {
        Version++;
        _worldKnown = _rotationKnown = false;
        foreach (var c in _children) c.Touch();
    }

    /// <summary>For a change of parent that is no change of the object (one that does not bump <see cref="Version"/>).</summary>
    void ForgetWorld()
    {
        _worldKnown = _rotationKnown = false;
        foreach (var c in _children) c.ForgetWorld();
    }

    /// <summary>Copies local values from another transform (used by template copies).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        _localPosition = other._localPosition;
        _localRotation = other._localRotation;
        _localScale = other._localScale;
        Touch();
    }

    internal void AddChildRaw(Transform child)
    {
        child.Parent = this;
        child.ForgetWorld();
        _children.Add(child);
    }

    public override string ToString() => $"Transform of '{Owner.Name}'";
}
