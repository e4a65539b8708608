/*
 * Pins down the engine's transform conventions: Euler order and read-back, look rotations, turning
 * about own or world axes, and poses under parents. Most tests are theories whose rows give inputs
 * and worked results, compared through the tolerant helpers Close, SameTurn and AngleGap. The
 * transforms belong to bare objects without a scene or host. One test instead rebuilds world poses
 * from local values with Afresh and AfreshRotation, to catch stale results after a change.
 */
using System.Numerics;

namespace Ringway.Engine.Tests;

public class TransformTests
{
    static Vector3 V(float x, float y, float z) => new(x, y, z);

    /// <summary>
    /// The tolerance is inclusive, so passing 0 demands an exact match.
    /// </summary>
    static void Close(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>Two rotations are the same turn when they move the forward and up axes alike (q and -q are one turn).</summary>
    static void SameTurn(Quaternion expected, Quaternion actual, float tolerance = 1e-4f)
    {
        // Two axes are needed, because forward alone would miss a difference in roll.
        Close(Vector3.Transform(Vector3.UnitZ, expected), Vector3.Transform(Vector3.UnitZ, actual), tolerance);
        Close(Vector3.Transform(Vector3.UnitY, expected), Vector3.Transform(Vector3.UnitY, actual), tolerance);
    }

    /// <summary>
    /// Gap in degrees the short way round the circle: 359.9 and 0.1 differ by 359.8, which gives
    /// 0.2.
    /// </summary>
    static float AngleGap(float a, float b)
    {
        var d = Math.Abs(a - b) % 360f;
        return Math.Min(d, 360f - d);
    }

    /// <summary>
    /// Angles as set, then as read back. Whole turns drop out, so (370, 725, -725) reads (10, 5,
    /// 355). At pitch 90 the yaw reads as yaw minus roll, 30 - 20 = 10, and at -90 as their sum,
    /// 50. Rows just short of the vertical must still keep yaw and roll apart.
    /// </summary>
    public static TheoryData<Vector3, Vector3> EulerCases => new()
    {
        { V(0, 0, 0), V(0, 0, 0) },
        { V(10, 20, 30), V(10, 20, 30) },
        { V(-10, -20, -30), V(350, 340, 330) },
        { V(370, 725, -725), V(10, 5, 355) },
        { V(89, 45, 10), V(89, 45, 10) },
        { V(-89.5f, 200, 300), V(270.5f, 200, 300) },
        { V(89.9f, 30, 20), V(89.9f, 30, 20) },
        { V(-89.99f, 100, 250), V(270.01f, 100, 250) },
        // Straight up or down, yaw and roll turn about one axis: the reading puts it all in yaw.
        { V(90, 30, 20), V(90, 10, 0) },
        { V(-90, 30, 20), V(270, 50, 0) },
        // Pitch past the vertical reads back as the same turn with pitch inside ±90.
        { V(180, 0, 0), V(0, 180, 180) },
        { V(-0.00001f, 0, 0), V(0, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(EulerCases))]
    public void Euler_angles_round_trip_and_read_back_in_0_to_360(Vector3 set, Vector3 read)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = set;
        var got = t.EulerAngles;

        foreach (var a in new[] { got.X, got.Y, got.Z }) Assert.InRange(a, 0f, 359.99999f);
        SameTurn(Rotations.FromEuler(set), t.Rotation);
        // The angles read may differ from those set, as with (180, 0, 0) and (0, 180, 180), but
        // they must rebuild the same turn.
        SameTurn(t.Rotation, Rotations.FromEuler(got));
        Assert.True(AngleGap(read.X, got.X) < 0.01f && AngleGap(read.Y, got.Y) < 0.01f && AngleGap(read.Z, got.Z) < 0.01f, $"expected {read}, read {got}");
    }

    /// <summary>
    /// Angles, a local axis, and where it ends up in the world. Rows with two angles fix the order:
    /// for (90, 90, 0) the X axis is untouched by the pitch and then yawed to -Z, whereas yawing
    /// first would bring it to +Y.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerAxisCases => new()
    {
        // Euler angles turn about Z first, then X, then Y, in a left-handed Y-up world.
        { V(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { V(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { V(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        { V(90, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { V(0, 90, 90), Vector3.UnitX, Vector3.UnitY },
        { V(90, 0, 90), Vector3.UnitX, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerAxisCases))]
    public void Euler_angles_turn_z_then_x_then_y(Vector3 euler, Vector3 localAxis, Vector3 world)
    {
        var t = new SceneObject().Transform;
        t.EulerAngles = euler;
        // The object has no parent, so the direction is turned by its own rotation alone.
        Close(world, t.TransformDirection(localAxis));
    }

    /// <summary>
    /// The right axis is up cross forward. When up is not square to forward, the part along forward
    /// is taken out: forward (0, 1, 1) with up Y leaves (0, 1, -1), normalised. Inputs of length 2,
    /// 3 and 5 show that only direction counts.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3> LookCases => new()
    {
        // forward, up, then the right and up axes the look gives
        { Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX, Vector3.UnitY },
        { V(0, 1, 1), Vector3.UnitY, Vector3.UnitX, Vector3.Normalize(V(0, 1, -1)) },
        { V(3, 0, 0), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitZ },
        { V(2, 0, 0), V(0, 5, 0), -Vector3.UnitZ, Vector3.UnitY },
        // Forward along up: another up is picked so the turn stays defined.
        { -Vector3.UnitY, Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ },
        { Vector3.Zero, Vector3.UnitY, Vector3.UnitX, Vector3.UnitY },
    };

    [Theory]
    [MemberData(nameof(LookCases))]
    public void Look_rotation_points_forward_and_keeps_up_towards_up(Vector3 forward, Vector3 up, Vector3 right, Vector3 upAxis)
    {
        var q = Rotations.LookRotation(forward, up);
        // A zero forward has no direction, and its row expects the unturned axes.
        var expectedForward = forward == Vector3.Zero ? Vector3.UnitZ : Vector3.Normalize(forward);
        Close(expectedForward, Vector3.Transform(Vector3.UnitZ, q));
        Close(right, Vector3.Transform(Vector3.UnitX, q));
        Close(upAxis, Vector3.Transform(Vector3.UnitY, q));
        Assert.Equal(1f, q.Length(), 4);
    }

    [Fact]
    public void LookAt_under_a_turned_parent_points_the_world_forward_at_the_target()
    {
        var parent = new SceneObject("parent").Transform;
        // The parent's turn and uneven scale mean the child's local rotation has to make up for
        // the parent before its world forward can meet the target.
        parent.SetPositionAndRotation(V(1, 0, 0), Rotations.FromEuler(0, 70, 20));
        parent.LocalScale = V(2, 1, 3);
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = V(0, 1, 1);

        child.LookAt(V(10, 4, -3));

        Close(Vector3.Normalize(V(10, 4, -3) - child.Position), child.Forward);
        // Aiming forward leaves the roll open, so this checks that the child is not upside down.
        Assert.True(Vector3.Dot(child.Up, Vector3.UnitY) > 0);
        var before = child.Rotation;
        child.LookAt(child.Position);
        Assert.Equal(before, child.Rotation); // nothing to look at: no turn
    }

    /// <summary>
    /// Pairs of rows apply one turn both ways. From yaw 90, pitching 90 about its own X axis sends
    /// forward down to -Y. About the world X axis forward already lies on that axis and stays, and
    /// only up moves, from Y to Z.
    /// </summary>
    public static TheoryData<Vector3, string, Vector3, Vector3, Vector3> TurnCases => new()
    {
        // start, how, turn, then the forward and up that result
        { V(0, 90, 0), "self", V(90, 0, 0), -Vector3.UnitY, Vector3.UnitX },
        { V(0, 90, 0), "world", V(90, 0, 0), Vector3.UnitX, Vector3.UnitZ },
        { V(0, 0, 90), "self", V(0, 90, 0), Vector3.UnitY, -Vector3.UnitX },
        { V(0, 0, 90), "world", V(0, 90, 0), Vector3.UnitX, Vector3.UnitZ },
        { V(30, 0, 0), "self", V(-30, 0, 0), Vector3.UnitZ, Vector3.UnitY },
        { V(0, 90, 0), "own x axis", V(90, 0, 0), -Vector3.UnitY, Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(TurnCases))]
    public void Turning_about_its_own_axes_composes_after_the_current_rotation(Vector3 start, string how, Vector3 turn, Vector3 forward, Vector3 up)
    {
        // Under a turned parent, so that own, local and world axes all differ.
        var parent = new SceneObject("parent").Transform;
        parent.EulerAngles = V(0, 0, 0);
        var t = new SceneObject("turned").Transform;
        t.SetParent(parent);
        // Turned only after the child is attached, so the child's local and world rotations
        // differ. The start angles set next are world angles.
        parent.EulerAngles = V(0, 180, 0);
        t.EulerAngles = start;

        switch (how)
        {
            case "self": t.RotateSelf(turn); break;
            case "world": t.RotateWorld(turn); break;
            // Takes the axis in the object's own space and the angle in degrees, so its row
            // expects the same result as the first "self" row.
            default: t.RotateAround(Vector3.UnitX, turn.X); break;
        }

        Close(forward, t.Forward);
        Close(up, t.Up);
    }

    /// <summary>
    /// Local values are scaled, then turned, then moved. In the first row (1, 0, 0) doubles to (2,
    /// 0, 0), yaw 90 takes it to (0, 0, -2), and adding (1, 2, 3) gives (1, 2, 1).
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3, Vector3, Vector3, Vector3, Vector3> ParentCases => new()
    {
        // parent position, Euler angles and scale; child local position and Euler angles; then its world position and forward
        { V(1, 2, 3), V(0, 90, 0), V(2, 2, 2), V(1, 0, 0), V(0, 0, 0), V(1, 2, 1), Vector3.UnitX },
        { V(0, 0, 0), V(0, 0, 0), V(1, 2, 3), V(1, 1, 1), V(0, 0, 0), V(1, 2, 3), Vector3.UnitZ },
        { V(0, 0, 0), V(0, 90, 0), V(1, 1, 3), V(0, 0, 1), V(0, 0, 0), V(3, 0, 0), Vector3.UnitX },
        { V(5, 0, 0), V(90, 0, 0), V(1, 1, 1), V(0, 0, 2), V(0, 90, 0), V(5, -2, 0), Vector3.UnitX },
        { V(0, 1, 0), V(0, 180, 0), V(0.5f, 0.5f, 0.5f), V(2, 0, 4), V(0, 90, 0), V(-1, 1, -2), -Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(ParentCases))]
    public void World_and_local_under_a_turned_scaled_parent(Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale,
        Vector3 localPosition, Vector3 localEuler, Vector3 worldPosition, Vector3 worldForward)
    {
        var parent = new SceneObject("parent").Transform;
        parent.Position = parentPosition;
        parent.EulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = new SceneObject("child").Transform;
        child.SetParent(parent, keepWorld: false);
        child.LocalPosition = localPosition;
        child.LocalEulerAngles = localEuler;

        Close(worldPosition, child.Position);
        Close(worldForward, child.Forward);
        // Converting the point through the parent must agree with the child's own position, and
        // the inverse must lead back even under uneven scale.
        Close(worldPosition, parent.TransformPoint(localPosition));
        Close(localPosition, parent.InverseTransformPoint(worldPosition));
        Close(localPosition, child.LocalPosition);
        // In a quaternion product the right-hand turn applies first, so the local one stands on
        // the right.
        SameTurn(Rotations.FromEuler(parentEuler) * Rotations.FromEuler(localEuler), child.Rotation);

        // Setting world values lands them exactly and leaves the parent alone.
        var target = V(-3, 7, 2);
        var turn = Rotations.FromEuler(15, 250, 40);
        child.SetPositionAndRotation(target, turn);
        Close(target, child.Position);
        SameTurn(turn, child.Rotation);
        Close(parentPosition, parent.Position);
        Close(parent.InverseTransformPoint(target), child.LocalPosition);
    }

    /// <summary>The world matrix made afresh from the local values up the chain, as nothing kept from earlier can.</summary>
    static Matrix4x4 Afresh(Transform t)
    {
        // These matrices act on row vectors, so the leftmost factor applies first: scale,
        // rotation, translation, and then the parent's matrix.
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent == null ? local : local * Afresh(t.Parent);
    }

    /// <summary>
    /// Quaternions compose the other way round from the matrices above, with the parent on the
    /// left.
    /// </summary>
    static Quaternion AfreshRotation(Transform t) => t.Parent == null ? t.LocalRotation : AfreshRotation(t.Parent) * t.LocalRotation;

    [Fact]
    public void A_world_pose_read_once_follows_every_later_change_here_or_above()
    {
        var top = new SceneObject("top").Transform;
        var middle = new SceneObject("middle").Transform;
        var leaf = new SceneObject("leaf").Transform;
        middle.SetParent(top, keepWorld: false);
        leaf.SetParent(middle, keepWorld: false);
        leaf.LocalPosition = V(1, 2, 3);
        var other = new SceneObject("other").Transform;
        other.Position = V(-5, 0, 9);
        other.EulerAngles = V(0, 45, 0);
        // The changes build on one another in this order, on the same three objects. They cover
        // moves, turns and scaling at different levels as well as both kinds of reparenting.
        var changes = new (string What, Action Change)[]
        {
            ("the top moves", () => top.LocalPosition = V(10, 0, 0)),
            ("the top turns", () => top.RotateSelf(V(0, 90, 0))),
            ("the top grows", () => top.LocalScale = V(2, 2, 2)),
            ("the middle turns", () => middle.LocalEulerAngles = V(30, 0, 10)),
            ("the middle is put in place in one go", () => middle.SetPositionAndRotation(V(4, -2, 1), Rotations.FromEuler(V(0, 20, 70)))),
            ("the leaf moves", () => leaf.LocalPosition = V(0, -1, 4)),
            ("the middle goes under another parent", () => middle.SetParent(other)),
            ("the middle goes to the root", () => middle.SetParent(null, keepWorld: false)),
        };
        foreach (var (what, change) in changes)
        {
            _ = leaf.LocalToWorld; // read, so that a kept matrix or rotation would be stale after the change
            _ = leaf.Rotation;
            change();
            // An exact comparison, not a tolerant one. Computing the world matrix with its factors
            // grouped differently could fail here through rounding alone.
            Assert.True(Afresh(leaf) == leaf.LocalToWorld, $"after {what} the leaf's world matrix is {leaf.LocalToWorld}, not {Afresh(leaf)}");
            Assert.True(AfreshRotation(leaf) == leaf.Rotation, $"after {what} the leaf's world rotation is {leaf.Rotation}, not {AfreshRotation(leaf)}");
            Close(Afresh(leaf).Translation, leaf.Position, 0f);
        }
    }

    /// <summary>
    /// Position, Euler angles and scale of a parent, with even and uneven scales.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> ParentPoses => new()
    {
        { V(1, 2, 3), V(0, 90, 0), V(2, 2, 2) },
        { V(0, 0, 0), V(0, 0, 0), V(1, 2, 3) },
        { V(-4, 1, 0), V(30, 200, 10), V(0.5f, 1, 2) },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void SetParent_keeps_the_world_pose_unless_told_otherwise(Vector3 parentPosition, Vector3 parentEuler, Vector3 parentScale)
    {
        var (localPosition, localEuler) = (V(3, 1, -2), V(10, 20, 30));
        var parent = new SceneObject("parent").Transform;
        parent.Position = parentPosition;
        parent.EulerAngles = parentEuler;
        parent.LocalScale = parentScale;
        var child = new SceneObject("child").Transform;
        child.SetPositionAndRotation(localPosition, Rotations.FromEuler(localEuler));
        // Taken while the child has no parent, when its world and local values are the same.
        var (position, rotation) = (child.Position, child.Rotation);

        // Keeping the world pose is the default, so the local values must change to cancel the
        // parent's.
        child.SetParent(parent);
        Close(position, child.Position);
        SameTurn(rotation, child.Rotation);
        Assert.Same(parent, child.Parent);

        child.SetParent(null);
        Close(position, child.Position);
        SameTurn(rotation, child.Rotation);

        child.SetParent(parent, keepWorld: false);
        // Now the local values stay as they were at the root, so the old world position turns up
        // as the local one and the child moves in the world.
        Close(position, child.LocalPosition);
        SameTurn(rotation, child.LocalRotation);

        // The child is still under the parent here, so this would close a loop in the hierarchy
        // and must be refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }
}
