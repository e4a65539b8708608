/*
 * Checks how rigid bodies fall, rest, sleep, answer pushes, follow scripts and combine with
 * colliders. A test describes its scene in the callback given to PhysicsScene, advances it with
 * Steps or Seconds at 0.01 s a step, and reads the result from the objects, mostly fetched by
 * name. An OnStep hook runs before the world moves the bodies in that step: a push added there
 * acts at once, while the velocity read there is the one the previous step left. Expected numbers
 * are worked out from force, mass and step length.
 */
using System.Numerics;
using Ringway.Engine.Physics;

namespace Ringway.Engine.Tests.Physics;

public class BodyTests
{
    [Theory]
    [InlineData("box")]
    [InlineData("sphere")]
    [InlineData("mesh")]
    [InlineData("capsule")]
    public void A_dropped_body_comes_to_rest_on_the_ground_and_falls_asleep(string ground)
    {
        using var run = new PhysicsScene(scene =>
        {
            // Each ground has its highest surface at height 0 under the crate: the sphere's centre
            // is 5 down with radius 5, the lying capsule's 1 down with radius 1. A crate 1 m high
            // therefore rests with its centre at 0.5 on all four, and one range fits them.
            switch (ground)
            {
                case "box": scene.Box("Ground", new(0, -0.5f, 0), new(10, 1, 10)); break;
                case "sphere": scene.Ball("Ground", new(0, -5, 0), 5); break;
                case "mesh": scene.Create("Ground").Add<MeshCollider>(m => m.Mesh = Build.Floor(5)); break;
                default:
                    var log = scene.Create("Ground"); // lying along X
                    log.Transform.Position = new Vector3(0, -1, 0);
                    log.Transform.EulerAngles = new Vector3(0, 0, 90);
                    log.Add<CapsuleCollider>(c =>
                    {
                        c.Radius = 1;
                        c.Height = 10;
                    });
                    break;
            }
            scene.Box("Crate", new(0, 2, 0), Vector3.One).Body();
        });
        var crate = run.Get<Rigidbody>("Crate");

        run.Seconds(2f);
        // Two readings two seconds apart catch a slow slide or roll that the height range would
        // let through.
        var settled = crate.Transform.Position;
        run.Seconds(2f);

        var rest = crate.Transform.Position;
        Assert.InRange(rest.Y, 0.47f, 0.53f);
        Assert.True(Vector3.Distance(settled, rest) < 0.01f, $"still moving: {settled} then {rest}");
        Assert.True(crate.IsSleeping, "a body at rest for a second falls asleep");
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.05f)]          // F·dt/m = 10 · 0.01 / 2
    [InlineData(ForceMode.Acceleration, 0.1f)]    // a·dt
    [InlineData(ForceMode.Impulse, 5f)]           // J/m
    [InlineData(ForceMode.VelocityChange, 10f)]
    public void A_push_changes_the_velocity_in_the_step_it_was_added_in_and_only_then(ForceMode mode, float expected)
    {
        var seen = new List<float>();
        using var run = new PhysicsScene(scene =>
        {
            var crate = scene.Box("Crate", Vector3.Zero, Vector3.One);
            var rb = crate.Body(mass: 2, configure: b => b.UseGravity = false);
            crate.Add<OnStep>(s => s.Run = step =>
            {
                // Read before the push, so entry n - 1 holds the velocity step n began with. Count
                // starts at 1.
                seen.Add(rb.Velocity.X);
                if (step.Count == 3) rb.AddForce(new Vector3(10, 0, 0), mode);
            });
        });

        run.Steps(6);

        // Step 3's hook pushes; step 4's hook sees the velocity the world gave in step 3.
        Assert.Equal(0f, seen[2]);
        Assert.Equal(expected, seen[3], 1e-4f);
        // The push is used up in its step. Were it kept, the last entry would have grown by the
        // expected amount in each later step.
        Assert.Equal(expected, seen[^1], 1e-4f);
    }

    [Fact]
    public void A_push_wakes_a_sleeping_body_and_acts_in_the_same_step()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(10, 1, 10));
            scene.Box("Crate", new(0, 0.5f, 0), Vector3.One).Body();
        });
        var crate = run.Get<Rigidbody>("Crate");
        run.Seconds(2f);
        Assert.True(crate.IsSleeping);

        crate.AddForce(new Vector3(0, 100, 0));
        run.Steps(1);

        Assert.False(crate.IsSleeping);
        // 100 N on 1 kg for 0.01 s gives 1 m/s, and gravity takes 0.098 of it in the same step,
        // leaving about 0.902. A push that woke the body but acted a step later would miss this.
        Assert.Equal(1f - 9.81f * 0.01f, crate.Velocity.Y, 0.01f);
    }

    /// <summary>
    /// The same push is added in each step with wake on or off. With it on, the crate must stay
    /// awake although it never moves; with it off, the push must not hold up falling asleep.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_steady_push_that_cannot_move_a_body_keeps_it_awake_only_when_it_wakes(bool wake, bool sleeps)
    {
        Rigidbody rb = null!;
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(10, 1, 10));
            var crate = scene.Box("Crate", new(0, 0.5f, 0), Vector3.One);
            rb = crate.Body(mass: 2);
            // Half its weight, straight up: it lightens the crate and moves it nowhere.
            crate.Add<OnStep>(s => s.Run = _ => rb.AddForce(new Vector3(0, 9.81f, 0), ForceMode.Force, wake));
        });

        run.Seconds(2f);
        Assert.Equal(sleeps, rb.IsSleeping);
        Assert.InRange(rb.Transform.Position.Y, 0.47f, 0.53f);
        if (!sleeps) return;

        // Asleep, it ignores the quiet push; a waking one wakes it, and the quiet push acts again from then on.
        run.Seconds(1f);
        Assert.True(rb.IsSleeping);
        // Taken as the starting value, so the sum below does not assume that a sleeping body's
        // velocity is exactly zero.
        var before = rb.Velocity.Y;
        rb.AddForce(new Vector3(0, 200, 0));
        run.Steps(1);
        Assert.False(rb.IsSleeping);
        // The hook's quiet push counts here too, since the waking push came before the step: (200
        // + 9.81) / 2 · 0.01 is 1.049 m/s, less 0.098 for gravity, so about 0.951 on top of the
        // old velocity.
        Assert.Equal(before + (200f + 9.81f) / 2 * 0.01f - 9.81f * 0.01f, rb.Velocity.Y, 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, -0.6f)]         // τ = (1,0,0) × (0,0,10) = (0,−10,0); I = m(1+1)/12 = 1/6
    [InlineData(0f, 0f, 0f)]            // through the centre of mass: no turn
    [InlineData(1f, 0f, 0.6f / 7f)]     // centre of mass 1 m aside: I = 1/6 + m·1², the lever points the other way
    public void A_force_off_the_centre_of_mass_turns_the_body(float centerOfMassX, float pointX, float expectedSpin)
    {
        Rigidbody rb = null!;
        using var run = new PhysicsScene(scene =>
        {
            var crate = scene.Box("Crate", Vector3.Zero, Vector3.One);
            rb = crate.Body(configure: b =>
            {
                b.UseGravity = false;
                b.CenterOfMass = new Vector3(centerOfMassX, 0, 0);
            });
            crate.Add<OnStep>(s => s.Run = step =>
            {
                if (step.Count == 2) rb.AddForceAtPosition(new Vector3(0, 0, 10), new Vector3(pointX, 0, 0));
            });
        });

        run.Steps(3);

        // The point of attack does not matter for the straight motion: 10 N on 1 kg for 0.01 s
        // gives 0.1 m/s in all three cases.
        Assert.Equal(0.1f, rb.Velocity.Z, 1e-4f);
        Assert.Equal(expectedSpin, rb.AngularVelocity.Y, 1e-3f);
        Assert.Equal(0f, rb.AngularVelocity.X, 1e-5f);
        run.Steps(50);
        // The hook has counted 53 steps by now and the first passed without spin, so 52 steps
        // turned the body.
        var turningSteps = run.Get<OnStep>("Crate").Count - 1; // steps 2 to the last
        // For a turn by θ about Y the quaternion's Y is sin(θ/2), so 2 · asin(Y) gives the angle
        // back. First case: -0.6 · 0.01 · 52 = -0.312 rad.
        Assert.Equal(expectedSpin * 0.01f * turningSteps, 2 * MathF.Asin(rb.Transform.Rotation.Y), 1e-3f);
        // The object turns about its centre of mass, which moves straight on.
        Assert.Equal(centerOfMassX, rb.WorldCenterOfMass.X, 1e-3f);
    }

    [Fact]
    public void A_body_moved_by_script_is_teleported_and_keeps_falling_from_there()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(20, 1, 20));
            scene.Box("Crate", new(0, 0.5f, 0), Vector3.One).Body();
        });
        var crate = run.Get<Rigidbody>("Crate");
        run.Seconds(1.5f);

        // The crate has lain still for 1.5 s, long enough to fall asleep, so the move must wake it
        // as well as place it.
        crate.Transform.Position = new Vector3(5, 3, 0);
        run.Steps(1);
        // One step of falling from rest covers about a millimetre. The upper bound proves it
        // already falls, the lower one that it did not keep some other speed or place.
        Assert.True(crate.Transform.Position.Y is < 3f and > 2.9f, $"falls from where it was put: {crate.Transform.Position}");
        run.Seconds(2f);

        Assert.Equal(5f, crate.Transform.Position.X, 0.02f);
        Assert.Equal(0.5f, crate.Transform.Position.Y, 0.03f);
    }

    [Fact]
    public void A_kept_awake_body_never_sleeps()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(20, 1, 20));
            // The crate is the control: it shows that three seconds on this ground are enough for
            // an ordinary body to sleep.
            scene.Box("Crate", new(0, 0.5f, 0), Vector3.One).Body();
            scene.Box("Car", new(3, 0.5f, 0), Vector3.One).Body(configure: b => b.KeepAwake = true);
        });

        run.Seconds(3f);

        Assert.True(run.Get<Rigidbody>("Crate").IsSleeping);
        Assert.False(run.Get<Rigidbody>("Car").IsSleeping);
    }

    [Fact]
    public void A_body_made_of_child_colliders_lands_flat_and_its_colliders_know_their_body()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(20, 1, 20));
            var car = scene.Create("Car");
            car.Transform.Position = new Vector3(0, 2, 0);
            car.Body(mass: 10);
            // The parts have no body of their own, so their colliders belong to the car's. They
            // sit evenly at 1 m in front and behind, which balances the car and lets it land flat.
            foreach (var (name, z) in new[] { ("Front", 1f), ("Back", -1f) })
            {
                var part = scene.Box(name, Vector3.Zero, Vector3.One);
                part.Transform.SetParent(car.Transform, keepWorld: false);
                // Set after SetParent, because the offset is meant relative to the car.
                part.Transform.LocalPosition = new Vector3(0, 0, z);
            }
        });
        var car = run.Get<Rigidbody>("Car");
        var back = run.Get<BoxCollider>("Back");

        run.Seconds(3f);

        Assert.Same(car, back.AttachedBody);
        Assert.Same(car, run.Get<BoxCollider>("Front").AttachedBody);
        Assert.Equal(0.5f, car.Transform.Position.Y, 0.03f);
        Assert.True(Quaternion.Dot(car.Transform.Rotation, Quaternion.Identity) > 0.9999f, $"tilted: {car.Transform.Rotation}");
    }

    /// <summary>
    /// A wheel with a body of its own sits inside its parent's box. The run without the ignore call
    /// shows that the overlap really would push it away, so the other run can't pass by accident.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hierarchy_can_ignore_collisions_among_its_own_bodies(bool ignore)
    {
        using var run = new PhysicsScene(scene =>
        {
            var car = scene.Box("Car", Vector3.Zero, new(2, 1, 4));
            car.Body(configure: b => b.UseGravity = false);
            var wheel = scene.Create("Wheel", car.Transform);
            // x = 1 is the car's side face, so half of the 0.4 m wheel is inside the box. The car
            // stands at the origin, which makes this the world position that is compared below
            // too.
            wheel.Transform.LocalPosition = new Vector3(1, -0.3f, 1.5f);
            wheel.Add<SphereCollider>(s => s.Radius = 0.4f);
            wheel.Body(configure: b => b.UseGravity = false);
            if (ignore) scene.Physics.IgnoreCollisionsWithin(car);
        });

        run.Seconds(0.5f);

        var moved = Vector3.Distance(run.Get("Wheel").Transform.Position, new Vector3(1, -0.3f, 1.5f));
        if (ignore) Assert.True(moved < 1e-4f, $"the wheel was pushed {moved} m");
        else Assert.True(moved > 0.05f, "overlapping bodies push each other apart");
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_and_colliders_out_of_the_world_until_it_is_back()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(20, 1, 20));
            scene.Box("Crate", new(0, 0.5f, 0), Vector3.One).Body();
        });
        var crate = run.Get("Crate");
        var ground = run.Get("Ground");
        run.Seconds(1f);
        // From height 5 the ray finds the ground's top at 5 m or the crate's top at 4 m. A miss
        // gives NaN, which fails either comparison.
        float DistanceDown() => run.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 100, out var hit) ? hit.Distance : float.NaN;

        crate.SetActive(false);
        run.Steps(10);
        Assert.Equal(5f, DistanceDown(), 1e-3f);

        crate.SetActive(true);
        run.Steps(10);
        Assert.Equal(4f, DistanceDown(), 0.02f);

        ground.SetActive(false);
        run.Seconds(1f);
        // A second of free fall is about 4.9 m, from 0.5 to roughly -4.4.
        Assert.True(crate.Transform.Position.Y < -3f, "with the ground gone the crate falls");
    }

    /// <summary>
    /// Colliders on child objects outlive their body being disabled: they lose AttachedBody, stay
    /// where they are and can still be hit. Enabling the body has to bind them to it again, or the
    /// lid would not fall along.
    /// </summary>
    [Fact]
    public void Disabling_a_body_leaves_its_colliders_behind_as_static_ones_and_enabling_it_takes_them_back()
    {
        using var run = new PhysicsScene(scene =>
        {
            var crate = scene.Box("Crate", new(0, 2, 0), Vector3.One);
            crate.Body();
            var lid = scene.Box("Lid", Vector3.Zero, new(1, 0.2f, 1));
            lid.Transform.SetParent(crate.Transform, keepWorld: false);
            lid.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
        });
        var crate = run.Get<Rigidbody>("Crate");
        var lid = run.Get<BoxCollider>("Lid");
        run.Seconds(0.1f);

        crate.Enabled = false;
        var held = crate.Transform.Position;
        run.Seconds(0.5f);
        Assert.Equal(held, crate.Transform.Position);
        Assert.Null(lid.AttachedBody);
        Assert.True(run.World.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, out var hit));
        Assert.Equal("Lid", hit.Collider.Name); // the lid stays in the world, static

        crate.Enabled = true;
        run.Seconds(0.5f);
        Assert.Same(crate, lid.AttachedBody);
        // Half a second from rest covers about 1.2 m, and the crate's underside was over 1.4 m up,
        // so it passes the mark without touching the ground.
        Assert.True(crate.Transform.Position.Y < held.Y - 1f, "falls again, lid and all");
        Assert.True(Vector3.Distance(crate.Transform.Position + new Vector3(0, 0.6f, 0), lid.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void A_copied_template_keeps_the_settings_of_its_bodies_and_colliders()
    {
        var mesh = Build.Floor(1);
        var template = new SceneObject("Crate");
        // A new body has mass 1, uses gravity, is not kinematic and may sleep. These settings
        // differ from that, so one the copy lost would show.
        template.Add<Rigidbody>(b =>
        {
            b.Mass = 3;
            b.CenterOfMass = new Vector3(0, -0.5f, 0);
            b.UseGravity = false;
            b.IsKinematic = true;
            b.KeepAwake = true;
        });
        template.Add<BoxCollider>(b =>
        {
            b.Size = new Vector3(2, 1, 1);
            b.Center = new Vector3(0, 1, 0);
            b.IsTrigger = true;
            b.Friction = 0.2f;
            b.Bounciness = 0.5f;
        });
        template.Add<SphereCollider>(s => s.Radius = 0.3f);
        template.Add<CapsuleCollider>(c =>
        {
            c.Radius = 0.2f;
            c.Height = 3;
        });
        template.Add<MeshCollider>(m => m.Mesh = mesh);

        var copy = TemplateCopy.Copy(template);

        var rb = copy.Get<Rigidbody>()!;
        Assert.Equal((3f, new Vector3(0, -0.5f, 0), false, true, true), (rb.Mass, rb.CenterOfMass, rb.UseGravity, rb.IsKinematic, rb.KeepAwake));
        var box = copy.Get<BoxCollider>()!;
        Assert.Equal((new Vector3(2, 1, 1), new Vector3(0, 1, 0), true, 0.2f, 0.5f), (box.Size, box.Center, box.IsTrigger, box.Friction, box.Bounciness));
        Assert.Equal(0.3f, copy.Get<SphereCollider>()!.Radius);
        Assert.Equal((0.2f, 3f), (copy.Get<CapsuleCollider>()!.Radius, copy.Get<CapsuleCollider>()!.Height));
        // The copy refers to the same mesh object instead of duplicating it.
        Assert.Same(mesh, copy.Get<MeshCollider>()!.Mesh);
    }

    /// <summary>
    /// Compared exactly and in order, with no tolerance: a result that hung on timing, on an
    /// unordered collection or on state left from the first run would break this test.
    /// </summary>
    [Fact]
    public void The_same_scripted_run_twice_gives_identical_poses()
    {
        Assert.Equal(ScriptedRun(), ScriptedRun());
    }

    /// <summary>
    /// Builds a fresh scene, plays three seconds and returns the poses of the root objects with a
    /// body: six crates, the ball and the slider. The mix of leaning crates, a moving ball, a
    /// kinematic pusher and off-centre pushes makes for many contacts, where small differences in
    /// order would grow into different poses.
    /// </summary>
    static List<(Vector3, Quaternion)> ScriptedRun()
    {
        using var run = new PhysicsScene(scene =>
        {
            scene.Box("Ground", new(0, -0.5f, 0), new(30, 1, 30));
            for (int i = 0; i < 6; i++)
            {
                // Each crate is 1.1 m above the last, shifted and turned a little further, so the
                // pile topples instead of standing.
                var crate = scene.Box($"Crate{i}", new(0.3f * i, 0.6f + 1.1f * i, 0.2f * (i % 2)), Vector3.One);
                crate.Transform.EulerAngles = new Vector3(0, 17 * i, 5 * i);
                crate.Body(mass: 1 + i);
            }
            scene.Ball("Ball", new(-2, 4, 0), 0.5f).Body(configure: b => b.Velocity = new Vector3(3, 0, 0));
            var slider = scene.Box("Slider", new(4, 0.5f, 0), new(1, 1, 3));
            slider.Body(configure: b => b.IsKinematic = true);
            slider.Add<OnStep>(s => s.Run = step =>
            {
                // 2 cm a step, which is 2 m/s towards the falling crates.
                step.Transform.Position += new Vector3(-0.02f, 0, 0);
                // Over 300 steps this pushes Crate2 twelve times.
                if (step.Count % 25 == 0)
                    scene.Roots.First(o => o.Name == "Crate2").Get<Rigidbody>()!.AddForceAtPosition(new Vector3(40, 80, 0), new Vector3(0, 3, 0.5f));
            });
        });
        run.Seconds(3f);
        return run.Scene.Roots.Where(o => o.Get<Rigidbody>() != null).Select(o => (o.Transform.Position, o.Transform.Rotation)).ToList();
    }
}
