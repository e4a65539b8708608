/*
 * Builds hazards through HazardFactory from HazardData and checks the resulting objects, first by
 * reading their components and then by running them in a headless scene. The early tests cover the
 * defaults, values passed through from the data, and the logged fallbacks for values that cannot
 * be used. The last two put a hammer and a gate on a road with a dynamic box to see that the built
 * colliders and bodies really act on it. Hazards are created inside the scene-building callback,
 * and assertions follow once Start has loaded the scene.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Engine.Rendering;
using Ringway.Game.Hazards;
using Ringway.Game.Track;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

public class HazardFactoryTests
{
    /// <summary>
    /// The order matters: the first test builds the kinds in this order and then reads roots[0] as
    /// the hammer, roots[4] as the gate and so on. A new kind belongs at the end, along with its
    /// expected name.
    /// </summary>
    static readonly string[] Kinds = ["hammer", "fan", "spinner", "slider", "gate", "trap", "spring", "ball"];

    /// <summary>
    /// The slab is 1 m thick and centred at -0.5, so its top surface lies at y = 0, the height at
    /// which hazards are placed.
    /// </summary>
    static void Road(Scene scene, float x = 0) => scene.Box("Road", new Vector3(x, -0.5f, 0), new Vector3(12, 1, 80));

    [Fact]
    public void Every_kind_builds_from_its_defaults_runs_and_keeps_its_moving_parts_in_the_physics()
    {
        var roots = new List<SceneObject>();
        using var host = Start(scene =>
        {
            // Hazards stand 30 m apart on roads 12 m wide, so neighbours have separate ground. The
            // turn of 20 degrees shows that building does not depend on being aligned with the
            // world axes.
            for (int i = 0; i < Kinds.Length; i++)
            {
                Road(scene, i * 30);
                roots.Add(HazardFactory.Create(scene, new HazardData { kind = Kinds[i], position = new Vector3(i * 30, 0, 0), rotation = new Vector3(0, 20, 0) })!);
            }
        }, frameTime: 0.01f);

        foreach (var root in roots)
        {
            // Create has to return the top of the hierarchy, since the searches below only look at
            // an object and its children.
            Assert.True(root.Transform.Parent == null, $"{root.Name} is not a root");
            Assert.NotEmpty(root.GetAllInChildren<MeshRenderer>());
            Assert.NotEmpty(root.GetAllInChildren<Collider>());
        }
        // These are the object names the factory gives, in the order of Kinds, and they differ
        // from the kind strings in their capital letter.
        Assert.Equal(["Hammer", "Fan", "Spinner", "Slider", "Gate", "Trap", "Spring", "Ball"], roots.Select(r => r.Name));
        Assert.Equal(HazardFactory.HammerSpeed, roots[0].GetInChildren<HammerRotation>()!.speed);
        Assert.Equal(HazardFactory.FanSpeed, roots[1].GetInChildren<FanRotation>()!.speed);
        Assert.Equal(HazardFactory.SpinnerSpin, roots[2].GetInChildren<Spinner>()!.rotation_);
        Assert.Equal(HazardFactory.SliderDelta, roots[3].GetInChildren<LoopMovement>()!.delta);
        var gate = roots[4].GetInChildren<BarrierOpeningScript>()!;
        // Comparing tuples checks the whole default set-up at once: the bar turns about z alone,
        // from 0 shut to 90 open.
        Assert.Equal((false, false, true, 0f, 90f, HazardFactory.GateSpeed), (gate.xAxis, gate.yAxis, gate.zAxis, gate.minAngel, gate.maxAngel, gate.rotationSpeed));
        Assert.Equal(HazardFactory.TrapForce, roots[5].GetInChildren<box_out>()!.force);
        Assert.NotNull(roots[6].GetInChildren<SpingBox>());
        Assert.Equal(HazardFactory.BallThrust, roots[7].Get<Ballz>()!.thrust);
        // The ball rests on the road rather than sinking into it.
        Assert.Equal(HazardFactory.BallRadius, roots[7].Transform.Position.Y, 0.001f);

        // Long enough for every trap rest and spinner hold: the moving parts keep moving and their bodies with them.
        var bodies = roots.SelectMany(r => r.GetAllInChildren<Rigidbody>()).Where(b => b.IsKinematic).ToList();
        Assert.Equal(6, bodies.Count); // hammer, fan, spinner, slider, gate, trap
        // Whole matrices are kept rather than positions, because a part that spins about its own
        // centre changes its rotation while its position stays the same.
        var start = bodies.Select(b => b.Transform.LocalToWorld).ToList();
        host.StepSeconds(12f);
        for (int i = 0; i < bodies.Count; i++)
        {
            // For the gate only the check that body and object stay together applies. The others
            // must also have left their starting matrix.
            var b = bodies[i];
            // The gate's bar waits for a car.
            if (b.Transform.Root.Owner.Name != "Gate") Assert.NotEqual(start[i], b.Transform.LocalToWorld);
            // Movers are moved after the physics step, so a body may be one step (at most 6 cm here) behind.
            Assert.True(Vector3.Distance(b.Transform.TransformPoint(b.CenterOfMass), b.WorldCenterOfMass) < 0.1f,
                $"{b} is at {b.WorldCenterOfMass}, its object at {b.Transform.Position}");
        }
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The values differ from the defaults asserted in the first test, so a field the factory
    /// forgot to copy shows up as its default. The array keeps creation order: hammer, spinner,
    /// slider, gate, trap, ball.
    /// </summary>
    [Fact]
    public void Values_in_the_level_data_reach_the_behaviours()
    {
        SceneObject[] built = null!;
        using var host = Start(scene => built =
        [
            HazardFactory.Create(scene, new HazardData { kind = "hammer", speed = -45 })!,
            HazardFactory.Create(scene, new HazardData { kind = "spinner", speed = 3, spin = new Vector3(0, 0, 10) })!,
            HazardFactory.Create(scene, new HazardData { kind = "slider", delta = 2, speed = 0.5f, delay = 4, inverse = true, movement = "backForth" })!,
            HazardFactory.Create(scene, new HazardData { kind = "gate", axis = "xy", minAngle = 10, maxAngle = 80, reverse = true, speed = 30 })!,
            HazardFactory.Create(scene, new HazardData { kind = "trap", force = 9, launchSpeed = 1, compressSpeed = 2, frequency = 3, size = new Vector3(2, 1, 6) })!,
            HazardFactory.Create(scene, new HazardData { kind = "ball", thrust = 0, radius = 0.5f })!,
        ]);

        Assert.Equal(-45f, built[0].GetInChildren<HammerRotation>()!.speed);
        var spinner = built[1].GetInChildren<Spinner>()!;
        Assert.Equal((3f, new Vector3(0, 0, 10)), (spinner.speed, spinner.rotation_));
        var slider = built[2].GetInChildren<LoopMovement>()!;
        Assert.Equal((2f, 0.5f, 4f, true, LoopMovement.MovementType.backForth), (slider.delta, slider.speed, slider.delay, slider.isInverse, slider.movement_Type));
        var gate = built[3].GetInChildren<BarrierOpeningScript>()!;
        // The axis text "xy" must set those two flags and leave z off, although z is the axis of a
        // gate built from defaults.
        Assert.Equal((true, true, false, 10f, 80f, true, 30f), (gate.xAxis, gate.yAxis, gate.zAxis, gate.minAngel, gate.maxAngel, gate.isReverse, gate.rotationSpeed));
        // It starts closed.
        Assert.Equal(new Vector3(10, 10, 0), gate.barrierPivot!.LocalEulerAngles, new Near(0.01f));
        var trap = built[4].GetInChildren<box_out>()!;
        Assert.Equal((9f, 1f, 2f, 3f), (trap.force, trap.launchSpeed, trap.compressSpeed, trap.frequency));
        // Size is read from the same object that carries box_out, so the collider that moves is
        // the one that was resized.
        Assert.Equal(new Vector3(2, 1, 6), trap.SceneObject.Get<BoxCollider>()!.Size);
        Assert.Equal(0f, built[5].Get<Ballz>()!.thrust);
        Assert.Equal(0.5f, built[5].Get<SphereCollider>()!.Radius);
        // Fallback messages start with "Hazard", so finding none proves that these values were
        // accepted as given, including a thrust of 0 and a negative hammer speed.
        Assert.DoesNotContain(host.Log.Lines, l => l.Text.StartsWith("Hazard"));
    }

    /// <summary>
    /// An unknown kind yields null, while a known kind with one bad value is still built with that
    /// value replaced. The bad values cover an unknown word, a negative component, a zero and a
    /// negative number.
    /// </summary>
    [Fact]
    public void Values_that_cannot_be_built_are_logged_once_and_replaced_by_the_defaults()
    {
        SceneObject? unknown = null;
        SceneObject slider = null!, gate = null!, trap = null!, ball = null!, hammer = null!;
        using var host = Start(scene =>
        {
            unknown = HazardFactory.Create(scene, new HazardData { kind = "volcano" });
            slider = HazardFactory.Create(scene, new HazardData { kind = "slider", movement = "sideways" })!;
            gate = HazardFactory.Create(scene, new HazardData { kind = "gate", axis = "up" })!;
            trap = HazardFactory.Create(scene, new HazardData { kind = "trap", size = new Vector3(2, -1, 2) })!;
            ball = HazardFactory.Create(scene, new HazardData { kind = "ball", radius = 0 })!;
            hammer = HazardFactory.Create(scene, new HazardData { kind = "hammer", width = -3 })!;
        });
        // Running on for ten steps would expose a message repeated per frame, because the list
        // below must match exactly.
        host.Step(10);

        Assert.Null(unknown);
        Assert.Equal(LoopMovement.MovementType.horizontalMovement, slider.GetInChildren<LoopMovement>()!.movement_Type);
        Assert.True(gate.GetInChildren<BarrierOpeningScript>()!.zAxis);
        Assert.Equal(HazardFactory.TrapSize, trap.GetInChildren<BoxCollider>()!.Size);
        Assert.Equal(HazardFactory.BallRadius, ball.Get<SphereCollider>()!.Radius);
        Assert.NotNull(hammer.GetInChildren<HammerRotation>());
        // Messages are compared in creation order, so moving a Create call means moving its line
        // here. The positions read zero because the data sets none.
        Assert.Equal(
        [
            "Hazard kind 'volcano' is unknown; it is left out",
            "Hazard 'slider' at <0, 0, 0>: movement 'sideways' is unknown; it moves horizontally",
            "Hazard 'gate' at <0, 0, 0>: axis 'up' is not made of x, y and z; it turns about z",
            "Hazard 'trap' at <0, 0, 0>: size <2, -1, 2> is not a usable size; it is <4, 1, 4>",
            "Hazard 'ball' at <0, 0, 0>: radius 0 is not a usable radius; it is 1.2 m",
            "Hazard 'hammer' at <0, 0, 0>: width -3 is not a usable width; it is 10 m wide",
        ], host.Log.Lines.Select(l => l.Text).Where(t => t.StartsWith("Hazard")));
        Assert.Empty(host.Log.Errors);
    }

    /// <summary>
    /// The crate rests with its centre at 0.6, half its height. Either outcome counts as a hit:
    /// thrown more than 2.8 m further along -Z, or fallen over the edge and below the road.
    /// </summary>
    [Fact]
    public void A_hammer_knocks_a_crate_off_the_road()
    {
        SceneObject crate = null!;
        using var host = Start(scene =>
        {
            Road(scene);
            HazardFactory.Create(scene, new HazardData { kind = "hammer", speed = 90 });
            // Hanging down at the start, the head swings towards -Z first.
            crate = scene.Box("Crate", new Vector3(0, 0.6f, -2.2f), new Vector3(1.2f, 1.2f, 1.2f));
            crate.Body(mass: 50f);
        }, frameTime: 0.01f);

        host.StepSeconds(1.5f);
        Assert.True(crate.Transform.Position.Z < -5f || crate.Transform.Position.Y < -1f, $"the crate is still at {crate.Transform.Position}");
    }

    /// <summary>
    /// The two cases differ only in the Player tag. The box glides at 8 m/s from z = -10 and would
    /// reach 22 in 4 s. It must pass 18 when tagged, which allows for a slight touch, and stay
    /// short of the gate at 10 when not.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_gate_lifts_its_bar_for_the_player_and_stops_anything_else(bool player)
    {
        SceneObject car = null!;
        Transform hinge = null!;
        using var host = Start(scene =>
        {
            Road(scene);
            var gate = HazardFactory.Create(scene, new HazardData { kind = "gate", position = new Vector3(0, 0, 10) })!;
            // The hinge is taken from the script's own pivot, so the angle checked later is the
            // one the script turns.
            hinge = gate.GetInChildren<BarrierOpeningScript>()!.barrierPivot!;
            // A car-sized box, gliding: the car's root is found as "Car" and opens gates as "Player".
            car = scene.Box("Racer", new Vector3(0, 0.9f, -10), new Vector3(2, 1.4f, 4));
            car.Tag = "Car";
            if (player) car.AddTag(BarrierOpeningScript.PlayerTag);
            car.Body(mass: 1200f, velocity: new Vector3(0, 0, 8), gravity: false);
        }, frameTime: 0.01f);

        host.StepSeconds(4f);
        if (player)
        {
            Assert.True(car.Transform.Position.Z > 18f, $"the car is held at {car.Transform.Position}");
            Assert.True(hinge.LocalEulerAngles.Z > 60f);
        }
        else
        {
            Assert.True(car.Transform.Position.Z < 10f, $"the car passed the closed gate, at {car.Transform.Position}");
            Assert.Equal(0f, hinge.LocalEulerAngles.Z, 0.01f);
        }
    }

    /// <summary>
    /// Lets Assert.Equal accept vectors within a distance, since angles read back from a rotation
    /// carry rounding errors.
    /// </summary>
    sealed class Near(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors that count as equal must share a hash code, and closeness gives no way to
        /// derive one from the components, so a constant keeps the rule.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
