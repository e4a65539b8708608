/*
 * Runs trap, spring box, ball, hammer and slider against real rigid bodies and judges them by the
 * velocities and positions that result. Visitors mostly drift without gravity at a known speed, so
 * the moment of contact can be worked out and any other change of velocity comes from the hazard.
 * Where a push lasts one step, the expected change is force × Step / mass. Entries sits beside the
 * hazard's script and records the trigger entries, which separates a push that was not given from
 * a collider that never arrived.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;
using Ringway.Game.Hazards;
using static Ringway.Game.Tests.Hazards.HazardHost;

namespace Ringway.Game.Tests.Hazards;

/// <summary>The hazards that act through forces, with real bodies drifting into them.</summary>
public class PushTests
{
    /// <summary>
    /// Used both as the frame time and in the expected impulses, so changing it changes the two
    /// together.
    /// </summary>
    const float Step = 0.01f;

    /// <summary>Every trigger entry this object received.</summary>
    sealed class Entries : Behaviour
    {
        public readonly List<string> Names = new();
        protected override void OnTriggerEnter(Collider other) => Names.Add(other.Name);
    }

    /// <summary>
    /// Builds the moving box under a housing, with a kinematic body so that the script and not the
    /// simulation moves it. The box is 2 m wide around x = 0, so visitors coming from -X meet its
    /// face at x = -1.
    /// </summary>
    static box_out Trap(Scene scene, float startY, float launchSpeed, float compressSpeed, float force)
    {
        var housing = scene.Create("Trap");
        var box = scene.Box("Box", new Vector3(0, startY, 0), new Vector3(2, 1, 2), housing.Transform);
        box.Add<Rigidbody>(b => b.IsKinematic = true);
        box.Add<Entries>();
        return box.Add<box_out>(t =>
        {
            t.force = force;
            t.launchSpeed = launchSpeed;
            t.compressSpeed = compressSpeed;
            t.frequency = 1f;
        });
    }

    /// <summary>
    /// The visitor is one body with two colliders side by side at z = -0.3 and 0.3. Their front
    /// faces start at x = -2.3 and reach the box at -1 together after 1.3 m at 1 m/s.
    /// </summary>
    [Fact]
    public void A_rising_trap_pushes_each_entering_collider_upwards_once()
    {
        SceneObject visitor = null!;
        using var host = Start(scene =>
        {
            // Slow rise: it is still rising when the visitor arrives after about 1.3 s.
            Trap(scene, box_out.BottomY, launchSpeed: 0.1f, compressSpeed: 1f, force: 50f);
            visitor = scene.Box("Visitor", new Vector3(-2.5f, 0f, -0.3f), new Vector3(0.4f, 0.4f, 0.4f));
            scene.Box("Visitor's other side", new Vector3(-2.5f, 0f, 0.3f), new Vector3(0.4f, 0.4f, 0.4f), visitor.Transform);
            visitor.Body(mass: 2f, velocity: new Vector3(1, 0, 0), gravity: false);
        }, frameTime: Step);

        host.StepSeconds(2f);
        // Both colliders entered, each pushed once: 2 × 50 N for one step on 2 kg.
        Assert.Equal(2, host.Get("Box").Get<Entries>()!.Names.Count);
        var body = visitor.Get<Rigidbody>()!;
        // 2 × 50 × 0.01 / 2 = 0.5 m/s. A push repeated on later steps, or given once per body,
        // would miss this value.
        Assert.Equal(2 * 50f * Step / 2f, body.Velocity.Y, 0.01f);
        Assert.Empty(host.Log.Errors);
    }

    [Fact]
    public void A_sinking_trap_is_a_solid_block_that_throws_nothing()
    {
        SceneObject visitor = null!;
        using var host = Start(scene =>
        {
            // Started at 0.4, the block spans -0.1 to 0.9 in height and the visitor -0.2 to 0.2,
            // so they meet face to side.
            Trap(scene, 0.4f, launchSpeed: 1f, compressSpeed: 0.05f, force: 5000f);
            // With half a width of 0.2, the visitor should halt at about x = -1.2, inside the
            // range checked below.
            visitor = scene.Box("Visitor", new Vector3(-2.5f, 0f, 0f), new Vector3(0.4f, 0.4f, 0.4f));
            visitor.Body(velocity: new Vector3(1, 0, 0), gravity: false);
        }, frameTime: Step);

        host.StepSeconds(2.5f);
        Assert.Empty(host.Get("Box").Get<Entries>()!.Names);
        // It met the block's side and stopped there.
        Assert.InRange(visitor.Transform.Position.X, -1.35f, -1.15f);
        // One step of 5000 N on 1 kg would give 50 m/s upwards, so this narrow range rules out a
        // throw.
        Assert.InRange(visitor.Get<Rigidbody>()!.Velocity.Y, -0.1f, 0.01f);
    }

    /// <summary>
    /// The script looks for a body on the root of the entering collider. With the body only on the
    /// child it finds none, and must then do nothing and log no error.
    /// </summary>
    [Theory]
    // where the body sits: on the visitor's root, or only on its child (the collider's own object)
    [InlineData("root", true)]
    [InlineData("child", false)]
    public void A_spring_box_shoves_the_body_of_the_entering_colliders_root_along_its_own_right_axis(string bodyOn, bool pushed)
    {
        SpingBox spring = null!;
        SceneObject root = null!, part = null!;
        var drift = new Vector3(0, 0, 1);
        using var host = Start(scene =>
        {
            var volume = scene.Box("Spring", Vector3.Zero, new Vector3(2, 2, 2));
            // Tilting the volume on two axes sets its right axis apart from the world's, so a push
            // along world X would fail the comparison.
            volume.Transform.EulerAngles = new Vector3(0, 30, 10);
            volume.Get<BoxCollider>()!.IsTrigger = true;
            volume.Add<Entries>();
            spring = volume.Add<SpingBox>();
            root = scene.Create("Visitor");
            root.Transform.Position = new Vector3(0, 0, -3);
            part = scene.Box("Part", new Vector3(0, 0, -3), new Vector3(0.5f, 0.5f, 0.5f), root.Transform);
            (bodyOn == "root" ? root : part).Body(mass: 0.1f, velocity: drift, gravity: false);
        }, frameTime: Step);

        host.StepSeconds(3f);

        // Asserted in both cases: the unpushed visitor must have entered too, or its unchanged
        // velocity would prove nothing.
        Assert.Equal(["Part"], host.Get("Spring").Get<Entries>()!.Names);
        Assert.Empty(host.Log.Errors);
        // Only one of the two objects carries a body, and this picks whichever it is.
        var velocity = (root.Get<Rigidbody>() ?? part.Get<Rigidbody>())!.Velocity;
        // 80 N for one step on 0.1 kg: 8 m/s along the spring's right.
        var expected = drift + (pushed ? SpingBox.Push * Step / 0.1f * spring.Transform.Right : Vector3.Zero);
        Assert.True(Vector3.Distance(expected, velocity) < 0.02f, $"velocity {velocity}, expected {expected}");
    }

    /// <summary>
    /// Covers two things in one scene: a thrust of 3 in free drift, and a thrust of 0 compared with
    /// a ball that has no Ballz at all.
    /// </summary>
    [Fact]
    public void A_ball_pushes_itself_along_its_own_up_and_with_no_thrust_is_an_ordinary_ball()
    {
        SceneObject drifter = null!, plain = null!, idle = null!;
        using var host = Start(scene =>
        {
            drifter = scene.Create("Drifter");
            // A quarter turn about z points the ball's up along -X, so a push along world up would
            // show at once.
            drifter.Transform.EulerAngles = new Vector3(0, 0, 90);
            drifter.Add<SphereCollider>();
            drifter.Body(mass: 1.5f, gravity: false);
            drifter.Add<Ballz>(b => b.thrust = 3f);

            scene.Box("Ground", new Vector3(20, -0.5f, 0), new Vector3(30, 1, 30));
            // Both balls share height, tilt and velocity and sit at mirrored z, so the script is
            // the only other difference.
            foreach (var (name, z) in new[] { ("Plain", -3f), ("Idle", 3f) })
            {
                var ball = scene.Create(name);
                ball.Transform.Position = new Vector3(20, 2, z);
                ball.Transform.EulerAngles = new Vector3(10, 20, 30);
                ball.Add<SphereCollider>();
                ball.Body(velocity: new Vector3(1, 0, 0));
                if (name == "Idle") ball.Add<Ballz>(b => b.thrust = 0f);
            }
            plain = scene.Objects.First(o => o.Name == "Plain");
            idle = scene.Objects.First(o => o.Name == "Idle");
        }, frameTime: Step);

        host.StepSeconds(1f);
        var up = drifter.Transform.Up;
        Assert.Equal(-1f, up.X, 0.001f);
        // 3 N on 1.5 kg for a second, along its own up.
        Assert.True(Vector3.Distance(2f * up, drifter.Get<Rigidbody>()!.Velocity) < 0.03f, $"velocity {drifter.Get<Rigidbody>()!.Velocity}");

        host.StepSeconds(2f);
        // Z is blanked because the balls started 6 m apart on it. The rest is compared without
        // tolerance, as a thrust of 0 must not disturb the simulation.
        Assert.Equal(plain.Transform.Position with { Z = 0 }, idle.Transform.Position with { Z = 0 });
        Assert.Equal(plain.Transform.Rotation, idle.Transform.Rotation);
    }

    /// <summary>
    /// Three equal balls start in contact with the ground, their centres one radius above it. Only
    /// thrust and lean differ, so pushed against plain isolates the thrust, and leaning against
    /// pushed isolates the direction of the push.
    /// </summary>
    [Fact]
    public void A_ball_placed_upright_rests_asleep_until_knocked_and_one_placed_leaning_rolls_off_under_its_push()
    {
        Rigidbody pushed = null!, plain = null!, leaning = null!;
        using var host = Start(scene =>
        {
            scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(200, 1, 200));
            foreach (var (name, z, thrust, lean) in new[] { ("Pushed", -5f, HazardFactory.BallThrust, 0f), ("Plain", 5f, 0f, 0f), ("Leaning", 15f, HazardFactory.BallThrust, 2.5f) })
            {
                var ball = scene.Create(name);
                ball.Transform.Position = new Vector3(0, HazardFactory.BallRadius, z);
                ball.Transform.EulerAngles = new Vector3(lean, 0, 0);
                ball.Add<SphereCollider>(c => c.Radius = HazardFactory.BallRadius);
                var rb = ball.Body(mass: HazardFactory.BallMass);
                ball.Add<Ballz>(b => b.thrust = thrust);
                if (name == "Pushed") pushed = rb; else if (name == "Plain") plain = rb; else leaning = rb;
            }
        }, frameTime: Step);

        host.StepSeconds(2f);
        // Pushed straight up at half its weight, it cannot move: it sleeps as the ordinary ball does.
        Assert.True(pushed.IsSleeping, "the pushed ball still awake at rest");
        Assert.True(plain.IsSleeping);
        Assert.Equal(0f, pushed.Transform.Position.X, 0.001f);
        // Leaning 2.5°, its push starts it off more slowly than a body the world lets sleep: it is kept awake and rolls off.
        Assert.False(leaning.IsSleeping);
        Assert.True(MathF.Abs(leaning.Transform.Position.Z - 15f) > 0.3f, $"the leaning ball is at {leaning.Transform.Position}");

        // VelocityChange ignores mass and gives both balls the same 2 m/s, so the gap checked
        // afterwards can only come from the thrust.
        foreach (var ball in new[] { pushed, plain }) ball.AddForce(new Vector3(2, 0, 0), ForceMode.VelocityChange);
        host.StepSeconds(3f);
        Assert.False(pushed.IsSleeping);
        // Once turned by rolling, its push no longer points up and drives it on differently from the plain ball.
        Assert.True(MathF.Abs(pushed.Transform.Position.X - plain.Transform.Position.X) > 0.5f,
            $"the pushed ball at {pushed.Transform.Position}, the plain one at {plain.Transform.Position}");
    }

    /// <summary>
    /// Neither hazard uses a force of its own here: the scripts move kinematic bodies, and the
    /// crates are shoved by contact alone.
    /// </summary>
    [Fact]
    public void A_kinematic_hammer_and_a_kinematic_slider_knock_crates_aside()
    {
        SceneObject hammerCrate = null!, sliderCrate = null!;
        using var host = Start(scene =>
        {
            scene.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(60, 1, 60));

            var pivot = scene.Create("Hammer");
            // The pivot is 3.3 m up and the head at 0.8, so the head hangs 2.5 m below the axis.
            // As a child it belongs to the pivot's body and swings with it.
            pivot.Transform.Position = new Vector3(-10, 3.3f, 0);
            pivot.Add<Rigidbody>(b => b.IsKinematic = true);
            pivot.Add<HammerRotation>(h => h.speed = 120f);
            scene.Box("Head", new Vector3(-10, 0.8f, 0), new Vector3(1.2f, 1, 1), pivot.Transform);
            // The head swings towards -Z from the bottom.
            hammerCrate = scene.Box("Hammer crate", new Vector3(-10, 0.5f, -1.6f), Vector3.One);
            hammerCrate.Body(mass: 5f);

            var block = scene.Box("Slider", new Vector3(10, 0.6f, 0), new Vector3(1, 1, 1));
            block.Add<Rigidbody>(b => b.IsKinematic = true);
            // The wave peaks at x = 10 + 3 = 13 after about 0.8 s, which puts the block's front
            // face at 13.5 and the crate's centre at 14 or beyond, past the 13.5 required below.
            block.Add<LoopMovement>(m => { m.delay = 0f; m.delta = 3f; m.speed = 2f; });
            sliderCrate = scene.Box("Slider crate", new Vector3(11.6f, 0.5f, 0), Vector3.One);
            sliderCrate.Body(mass: 5f);
        }, frameTime: Step);

        host.StepSeconds(2f);
        Assert.True(hammerCrate.Transform.Position.Z < -3f, $"the hammer's crate is at {hammerCrate.Transform.Position}");
        Assert.True(sliderCrate.Transform.Position.X > 13.5f, $"the slider's crate is at {sliderCrate.Transform.Position}");
        Assert.Empty(host.Log.Errors);
    }
}
