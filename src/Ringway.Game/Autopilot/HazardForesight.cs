using System.Numerics;
using System.Runtime.CompilerServices;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Hazards;

namespace Ringway.Game.Autopilot;

/// <summary>
/// What the autopilot sees of a scene's moving hazards: the solid parts of every part that can tell its motion
/// ahead, and whether a car driving on along a straight line at a given pace would meet one of them.
/// </summary>
/// <remarks>
/// Its loops, and those of the course line and the hazards' motion that it reads, are compiled fully optimized
/// from their first call: they first run when the car reaches a level's first hazard, many thousand times a
/// second, and the runtime's tiering would leave them unoptimized for most of that level.
/// </remarks>
public sealed class HazardForesight
{
    /// <summary>
    /// Seconds looked ahead: long enough to cross a hazard from a standstill well before it, so a pace that only
    /// looks safe because it has not reached the hazard yet is not taken for safe.
    /// </summary>
    public const float Horizon = 5f;
    const float Step = 0.04f;
    const float Reach = 130f;
    /// <summary>Room kept around the car's body, metres, sideways and lengthways.</summary>
    const float Margin = 0.35f;
    /// <summary>Metres added when a mover is set aside by its ball, far beyond what rounding can move a part's own test.</summary>
    const float BallSlack = 0.05f;

    const int Steps = (int)(Horizon / Step) + 1;

    sealed class Mover(IForeseeable motion, Transform transform)
    {
        public IForeseeable Motion { get; } = motion;
        public Transform Transform { get; } = transform;
        public List<Part> Parts { get; } = new();
        /// <summary>
        /// A ball about the mover's origin that holds every part, in the mover's own space: the parts' centres lie
        /// within <see cref="CentreReach"/> (summed over the axes) and reach <see cref="Extent"/> further at most.
        /// </summary>
        public float CentreReach, Extent;
        /// <summary>For the current look: where the mover's origin is, how far it can move over the horizon, and the most its world matrix can stretch a length.</summary>
        public Vector3 Origin;
        public float Travel, Stretch;
        /// <summary>
        /// For the current look: the reach of the ball about <see cref="Origin"/> that sets the mover aside first,
        /// and a stretch of the way, <see cref="ClearFor"/> metres either side of <see cref="ClearAt"/> travelled,
        /// along which the car stays beyond that ball (see <see cref="Clear"/>).
        /// </summary>
        public float Ball, ClearAt, ClearFor;

        // Where the mover and its parts will be at each step over the horizon, worked out when a pace first gets
        // to that step in a look, and kept for the paces tried after it in the same look: the mover's world matrix
        // and the most it stretches a length, each part's centre, and the part's axes once a test needs them.
        readonly Matrix4x4[] _world = new Matrix4x4[Steps];
        readonly float[] _scale = new float[Steps];
        readonly int[] _worldLook = new int[Steps];
        Matrix4x4[] _partToWorld = [];
        Box[] _placed = [];
        int[] _centreLook = [], _placedLook = [];

        public void Measure()
        {
            foreach (var part in Parts)
            {
                var centre = Vector3.Abs(Vector3.Transform(part.Centre, part.InMover));
                CentreReach = MathF.Max(CentreReach, centre.X + centre.Y + centre.Z);
                // A box reaches no further from its centre than its three half sizes together.
                Extent = MathF.Max(Extent, part.Reach);
            }
            _partToWorld = new Matrix4x4[Steps * Parts.Count];
            _placed = new Box[Steps * Parts.Count];
            _centreLook = new int[Steps * Parts.Count];
            _placedLook = new int[Steps * Parts.Count];
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ref readonly Matrix4x4 World(int step, int look)
        {
            if (_worldLook[step] != look)
            {
                _world[step] = Motion.WorldAhead(step * Step);
                _scale[step] = LargestScale(_world[step]);
                _worldLook[step] = look;
            }
            return ref _world[step];
        }

        /// <summary>The most the world matrix of <see cref="World"/> at this step stretches a length.</summary>
        public float Scale(int step) => _scale[step];

        /// <summary>Where part <paramref name="p"/>'s centre will be at this step (after <see cref="World"/> for it).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public Vector3 Centre(int step, int p, int look)
        {
            int at = step * Parts.Count + p;
            if (_centreLook[at] != look)
            {
                _partToWorld[at] = Parts[p].InMover * _world[step];
                _placed[at] = _placed[at] with { Centre = Vector3.Transform(Parts[p].Centre, _partToWorld[at]) };
                _centreLook[at] = look;
            }
            return _placed[at].Centre;
        }

        /// <summary>Part <paramref name="p"/> in the world at this step (after <see cref="Centre"/> for it).</summary>
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public ref readonly Box Placed(int step, int p, int look)
        {
            int at = step * Parts.Count + p;
            if (_placedLook[at] != look)
            {
                _placed[at] = Place(Parts[p], _placed[at].Centre, _partToWorld[at]);
                _placedLook[at] = look;
            }
            return ref _placed[at];
        }
    }

    /// <summary>A solid of a mover, kept in the mover's own space: a box's centre and half size, or a sphere.</summary>
    readonly record struct Part(Matrix4x4 InMover, Vector3 Centre, Vector3 Half, float Radius)
    {
        /// <summary>The furthest the part reaches from its centre along any unit axis: its radius, or its three half sizes together.</summary>
        public float Reach => Radius > 0 ? Radius : Half.X + Half.Y + Half.Z;
    }

    /// <summary>A box in the world: its centre, its three unit axes and its half size along each; a sphere keeps its radius and no axes.</summary>
    readonly record struct Box(Vector3 Centre, Vector3 X, Vector3 Y, Vector3 Z, Vector3 Half, float Radius = 0)
    {
        public Vector3 Axis(int i) => i == 0 ? X : i == 1 ? Y : Z;
        public float Extent(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
    }

    readonly List<Mover> _movers = new();
    readonly List<Mover> _near = new();
    /// <summary>Counts the looks, so each mover knows which of its steps it has worked out for this one.</summary>
    int _look;
    /// <summary>The car's body and the line it is foreseen along, for the current look; the body's half size with room kept round it, and the ball that holds it.</summary>
    (Vector3 Centre, Vector3 Half) _body;
    CourseLine _line;
    Vector3 _half;
    float _carReach;
    /// <summary>How far the car's body centre lies from the line's point, seen from above.</summary>
    float _offset;

    public int MoverCount => _movers.Count;

    /// <summary>Finds the scene's foreseeable movers and their colliders.</summary>
    public static HazardForesight Gather(Scene scene)
    {
        var foresight = new HazardForesight();
        foreach (var obj in scene.Objects)
        {
            if (obj.Get<IForeseeable>() is not { } motion) continue;
            var mover = new Mover(motion, obj.Transform);
            Matrix4x4.Invert(obj.Transform.LocalToWorld, out var toMover);
            foreach (var collider in obj.GetAllInChildren<Collider>(includeInactive: true))
            {
                var inMover = collider.Transform.LocalToWorld * toMover;
                switch (collider)
                {
                    case BoxCollider box: mover.Parts.Add(new Part(inMover, box.Center, box.Size / 2, 0)); break;
                    case SphereCollider sphere: mover.Parts.Add(new Part(inMover, sphere.Center, Vector3.Zero, sphere.Radius)); break;
                }
            }
            if (mover.Parts.Count == 0) continue;
            mover.Measure();
            foresight._movers.Add(mover);
        }
        foresight._near.Capacity = foresight._movers.Count; // room for them all now, not at the first look mid-drive
        return foresight;
    }

    /// <summary>The car's body in its own space, as the box that holds all its box colliders: centre and half size.</summary>
    public static (Vector3 Centre, Vector3 Half) BodyOf(SceneObject car)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        Matrix4x4.Invert(car.Transform.LocalToWorld, out var toCar);
        foreach (var box in car.GetAllInChildren<BoxCollider>())
        {
            if (box.IsTrigger) continue;
            var m = box.Transform.LocalToWorld * toCar;
            for (int corner = 0; corner < 8; corner++)
            {
                var sign = new Vector3((corner & 1) == 0 ? -1 : 1, (corner & 2) == 0 ? -1 : 1, (corner & 4) == 0 ? -1 : 1);
                var p = Vector3.Transform(box.Center + sign * box.Size / 2, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        if (min.X > max.X) return (new Vector3(0, 0.6f, 0), new Vector3(0.9f, 0.55f, 2.1f));
        return ((min + max) / 2, (max - min) / 2);
    }

    /// <summary>
    /// Picks the movers within reach of a car of this body (in its own space) foreseen along this line, for the
    /// paces <see cref="FirstContact"/> then tries; false when none is within reach. Where each will be is worked
    /// out as the paces need it.
    /// </summary>
    public bool LookAround((Vector3 Centre, Vector3 Half) body, in CourseLine line)
    {
        _near.Clear();
        _look++;
        _body = body;
        _line = line;
        _half = body.Half + new Vector3(Margin, 0.1f, Margin);
        _carReach = _half.X + _half.Y + _half.Z + BallSlack;
        _offset = new Vector2(body.Centre.X, body.Centre.Z).Length();
        var (position, heading) = line.At(0f);
        foreach (var mover in _movers)
        {
            if (!mover.Transform.Owner.ActiveInHierarchy) continue;
            var offset = mover.Transform.Position - position;
            if (offset.LengthSquared() > Reach * Reach || Vector3.Dot(offset, heading) < -12f) continue;
            mover.Origin = mover.Transform.Position;
            mover.Travel = mover.Motion.TravelAhead(Horizon);
            // Its own scale, at most, through any turn, then its parent's.
            var own = Vector3.Abs(mover.Transform.LocalScale);
            mover.Stretch = MathF.Max(own.X, MathF.Max(own.Y, own.Z)) * Foresight.ParentScale(mover.Transform);
            mover.Ball = _carReach + mover.Extent + mover.CentreReach * mover.Stretch + mover.Travel;
            (mover.ClearAt, mover.ClearFor) = (0f, -1f);
            _near.Add(mover);
        }
        return _near.Count > 0;
    }

    /// <summary>
    /// Seconds until the car of the last <see cref="LookAround"/>, standing level and driving along its line at
    /// <paramref name="speed"/>, keeping to <paramref name="pace"/> (its speed kept between 0 and
    /// <paramref name="topSpeed"/>), first touches one of the movers picked there; infinity when it touches none
    /// within the horizon.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float FirstContact(float speed, in Pace pace, float topSpeed)
    {
        if (_near.Count == 0) return float.PositiveInfinity;
        float travelled = 0;
        int cursor = -1;
        for (int i = 0; i * Step <= Horizon; i++)
        {
            if (!Tried(i, travelled, out bool touches))
            {
                touches = Touches(i, travelled, ref cursor);
                Remember(i, travelled, touches);
            }
            if (touches) return i * Step;
            speed = Math.Clamp(speed + pace.Acceleration(speed, travelled) * Step, 0f, topSpeed);
            travelled += speed * Step;
        }
        return float.PositiveInfinity;
    }

    /// <summary>Whether the car, this far along the line at this step of the look, touches one of the near movers.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool Touches(int step, float travelled, ref int cursor)
    {
        bool near = false;
        foreach (var mover in _near)
            if (!IsClear(mover, travelled)) { near = true; break; }
        if (!near) return false; // every mover's clear stretch spares even the line's point
        var (position, heading) = _line.At(travelled, ref cursor);
        var right = Vector3.Cross(Vector3.UnitY, heading);
        var centre = position + right * _body.Centre.X + Vector3.UnitY * (_body.Centre.Y + 0.1f) + heading * _body.Centre.Z;
        var car = new Box(centre, right, Vector3.UnitY, heading, _half);
        foreach (var mover in _near)
        {
            // A mover whose ball lies wholly beyond the car's box along one of the box's axes touches it
            // with none of its parts: the parts' own tests would part them along that axis, and by far more
            // than their rounding. Most movers are set aside so: first by the ball about where the mover is
            // now, grown by how far it can travel, without working out where it will be; then by its ball at
            // this step, without placing its parts.
            if (IsClear(mover, travelled)) continue;
            if (Apart(mover.Origin - centre, heading, right, mover.Ball))
            {
                Clear(mover, travelled, position);
                continue;
            }
            float reach = _carReach + mover.Extent;
            ref readonly var world = ref mover.World(step, _look);
            if (Apart(world.Translation - centre, heading, right, reach + mover.CentreReach * mover.Scale(step))) continue;
            for (int p = 0; p < mover.Parts.Count; p++)
            {
                // A part whose centre lies beyond the car's box by more than the part reaches is parted from it
                // along that one of the car's axes, the first its own test tries: its axes need not be worked out.
                if (Apart(mover.Centre(step, p, _look) - centre, heading, right, _carReach + mover.Parts[p].Reach)) continue;
                if (Touches(car, mover.Placed(step, p, _look))) return true;
            }
        }
        return false;
    }

    static bool IsClear(Mover mover, float travelled) => MathF.Abs(travelled - mover.ClearAt) < mover.ClearFor;

    /// <summary>
    /// Notes how far either side of here along the way the car stays beyond a mover's first ball. The line's point
    /// moves no further than the distance along the line, and the car's centre keeps within <see cref="_offset"/>
    /// of it from above; a centre not set aside by the ball lies within its reach along both flat axes of the car,
    /// so within √2 times the reach of the mover's origin. A point further than that from the origin stays so for
    /// as far along the way as it is further, less a margin far beyond rounding.
    /// </summary>
    void Clear(Mover mover, float travelled, Vector3 position)
    {
        float distance = new Vector2(mover.Origin.X - position.X, mover.Origin.Z - position.Z).Length();
        (mover.ClearAt, mover.ClearFor) = (travelled, distance - (Sqrt2 * mover.Ball + _offset) - ClearSlack);
    }

    const float Sqrt2 = 1.41421356f;
    /// <summary>Metres taken off a mover's clear stretch of the way: far beyond the rounding of the line's points and distances.</summary>
    const float ClearSlack = 0.1f;

    // Where the car has been tried at each step of this look, and whether it touched there. The paces share
    // stretches of their way (from a standstill, every pace but stopping pulls away alike), and what a step
    // finds depends on nothing but how far along the line the car is: each place is tested once a look.
    const int TriesKept = 8;
    readonly float[] _triedAt = new float[Steps * TriesKept];
    readonly bool[] _triedTouches = new bool[Steps * TriesKept];
    readonly int[] _tries = new int[Steps];
    readonly int[] _triesLook = new int[Steps];

    bool Tried(int step, float travelled, out bool touches)
    {
        touches = false;
        if (_triesLook[step] != _look) return false;
        for (int t = step * TriesKept, end = t + _tries[step]; t < end; t++)
        {
            if (_triedAt[t] != travelled) continue;
            touches = _triedTouches[t];
            return true;
        }
        return false;
    }

    void Remember(int step, float travelled, bool touches)
    {
        if (_triesLook[step] != _look) (_triesLook[step], _tries[step]) = (_look, 0);
        if (_tries[step] == TriesKept) return;
        int t = step * TriesKept + _tries[step]++;
        _triedAt[t] = travelled;
        _triedTouches[t] = touches;
    }

    static bool Apart(Vector3 offset, Vector3 heading, Vector3 right, float distance) =>
        MathF.Abs(Vector3.Dot(offset, heading)) > distance || MathF.Abs(Vector3.Dot(offset, right)) > distance || MathF.Abs(offset.Y) > distance;

    static float LargestScale(in Matrix4x4 m) => MathF.Sqrt(MathF.Max(
        new Vector3(m.M11, m.M12, m.M13).LengthSquared(),
        MathF.Max(new Vector3(m.M21, m.M22, m.M23).LengthSquared(), new Vector3(m.M31, m.M32, m.M33).LengthSquared())));

    /// <summary>A part in the world, given where its own space is and its centre there.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Box Place(in Part part, Vector3 centre, in Matrix4x4 partToWorld)
    {
        if (part.Radius > 0) return new Box(centre, default, default, default, default, part.Radius);
        return new Box(centre,
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitX, partToWorld)),
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitY, partToWorld)),
            Vector3.Normalize(Vector3.TransformNormal(Vector3.UnitZ, partToWorld)),
            part.Half);
    }

    static bool Touches(in Box car, in Box part)
    {
        if (part.Radius > 0)
        {
            // A sphere against the car's box: the nearest point of the box to the sphere's centre.
            var d = part.Centre - car.Centre;
            var nearest = car.Centre;
            for (int i = 0; i < 3; i++) nearest += car.Axis(i) * Math.Clamp(Vector3.Dot(d, car.Axis(i)), -car.Extent(i), car.Extent(i));
            return Vector3.DistanceSquared(nearest, part.Centre) < part.Radius * part.Radius;
        }
        return Overlap(car, part);
    }

    /// <summary>
    /// Two boxes overlap unless one of the fifteen separating axes of their faces and edges parts them. The faces'
    /// axes are tried first and each cross axis only when needed: most parts are parted by the car's own axes,
    /// hazards further along the course by its heading (<paramref name="a"/>'s Z) first of all.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static bool Overlap(in Box a, in Box b)
    {
        var t = b.Centre - a.Centre;
        if (Parts(a, b, t, a.Z) || Parts(a, b, t, a.X) || Parts(a, b, t, a.Y)) return false;
        for (int i = 0; i < 3; i++)
            if (Parts(a, b, t, b.Axis(i))) return false;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (Parts(a, b, t, Vector3.Cross(a.Axis(i), b.Axis(j)))) return false;
        return true;
    }

    static bool Parts(in Box a, in Box b, Vector3 t, Vector3 axis)
    {
        // Edge pairs that are parallel give no axis of their own.
        if (axis.LengthSquared() < 1e-6f) return false;
        float ra = 0, rb = 0;
        for (int i = 0; i < 3; i++)
        {
            ra += a.Extent(i) * MathF.Abs(Vector3.Dot(a.Axis(i), axis));
            rb += b.Extent(i) * MathF.Abs(Vector3.Dot(b.Axis(i), axis));
        }
        return MathF.Abs(Vector3.Dot(t, axis)) > ra + rb;
    }
}

/// <summary>The course's line from a distance along it, at a height: the place and flat unit heading a distance further on.</summary>
public readonly record struct CourseLine(CoursePath Path, float From, float Height)
{
    public (Vector3 Position, Vector3 Heading) At(float travelled) => Raised(Path.PointAndDirectionAt(From + travelled));

    /// <summary><see cref="At(float)"/> for a walk on along the line; see <see cref="CoursePath.CurvatureAt(float, ref int)"/>.</summary>
    public (Vector3 Position, Vector3 Heading) At(float travelled, ref int cursor) => Raised(Path.PointAndDirectionAt(From + travelled, ref cursor));

    (Vector3 Position, Vector3 Heading) Raised((Vector3 Point, Vector3 Direction) on) => (on.Point + Vector3.UnitY * Height, on.Direction);
}

/// <summary>
/// A speed to keep, in m/s: full pull below it (falling by an eighth of the speed), braking above it; never above
/// the speed the bends allow a distance on, where <paramref name="Limits"/> gives it (one figure every
/// <see cref="LimitSpacing"/> metres travelled, the last holding beyond).
/// </summary>
public readonly record struct Pace(float Target, float Pull, float Braking, float[]? Limits = null)
{
    public const float LimitSpacing = 2f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public float Acceleration(float speed, float travelled = 0f)
    {
        float target = Target;
        if (Limits is { Length: > 0 } limits) target = MathF.Min(target, limits[Math.Min((int)(travelled / LimitSpacing), limits.Length - 1)]);
        if (speed < target - 0.5f) return MathF.Max(1.5f, Pull - speed / 8f);
        if (speed > target + 0.5f) return -Braking;
        return 0f;
    }
}
