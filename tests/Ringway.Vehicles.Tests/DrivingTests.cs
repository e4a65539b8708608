/*
 * Drives whole cars through simulated time to check speed, handling, jumps, gearboxes, boost,
 * stunts and recovery. Each test builds its own TestTrack, spawns a car, holds or releases keys on
 * the host and steps it, either for a set time or with SecondsUntil, which returns the time a
 * condition took. Held keys stay down until released, so the order of Hold, Release and step calls
 * is part of each scenario. The limits are ranges, since the results come from physics and tuning.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Physics;

namespace Ringway.Vehicles.Tests;

public class DrivingTests
{
    /// <summary>
    /// The starter row reads its figures from the shared settings, so retuning those is checked
    /// too. The others spread the power to weight ratio: 90 kW for 1000 kg is 0.09 kW per kg, 260
    /// kW for 1350 kg about 0.19.
    /// </summary>
    public static TheoryData<string, float, float, float, float, float> Cars => new()
    {
        // name, kW, kg, top mph; bounds for 0-60 seconds
        { "starter", TestTrack.Starter.PowerKw, TestTrack.Starter.Mass, TestTrack.Starter.TopSpeedMph, 4.5f, 5.5f },
        { "light hatch", 90f, 1000f, 100f, 4.5f, 7f },
        { "super car", 260f, 1350f, 150f, 2.5f, 4.2f },
    };

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_throttle_reaches_60_mph_in_time_and_tops_out_near_the_set_speed(string name, float kw, float kg, float topMph, float min60, float max60)
    {
        using var track = new TestTrack();
        var car = track.Spawn(new VehicleSettings { Name = name, PowerKw = kw, Mass = kg, TopSpeedMph = topMph });
        track.Host.Step(25); // settle on the springs
        track.Host.Hold(Key.W);
        float to60 = track.SecondsUntil(() => TestTrack.Mph(car) >= 60f, 12f, $"the {name} to reach 60 mph");
        Assert.InRange(to60, min60, max60);

        // Long enough for the speed to level off; a 100 mph setting must then read between 90 and
        // 104.
        track.Host.StepSeconds(40f);
        Assert.InRange(TestTrack.Mph(car), topMph * 0.9f, topMph * 1.04f);
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void A_fast_full_lock_turn_stays_on_its_wheels_and_comes_round()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => TestTrack.Mph(car) >= 70f, 15f, "70 mph");
        // Heading is taken before the wheel is turned, as the reference for the angle turned.
        var before = car.Transform.Forward;
        track.Host.Hold(Key.D);
        float leastUpright = 1f;
        for (int i = 0; i < 200; i++)
        {
            track.Host.Step();
            // Keeps the worst frame, because a car that leans far and drops back would look fine
            // at the end.
            leastUpright = Math.Min(leastUpright, TestTrack.Uprightness(car));
        }
        Assert.True(leastUpright > 0.85f, $"the car leaned to {leastUpright:0.00}");
        Assert.True(car.GroundedWheels >= 3, "the car lifted its wheels");
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN, hence the clamp. Acos reports at most 180 degrees, so a turn of 270 would read as
        // 90.
        float turned = MathF.Acos(Math.Clamp(Vector3.Dot(before, car.Transform.Forward), -1f, 1f)) * Rotations.Rad2Deg;
        Assert.True(turned > 80f, $"turned only {turned:0}°");
        Assert.True(TestTrack.Mph(car) > 60f, "the car spun or scrubbed off its speed");
    }

    /// <summary>
    /// The two ways on/off buttons spin a car: braking into a bend at full lock (D then S), and lifting off at full
    /// lock. Either way the car should run wide or tuck in, never swap ends.
    /// </summary>
    [Theory]
    [InlineData(DriveLayout.RearWheels, 260f, "brake")]
    [InlineData(DriveLayout.RearWheels, 260f, "lift")]
    [InlineData(DriveLayout.FrontWheels, 170f, "brake")]
    [InlineData(DriveLayout.AllWheels, 300f, "lift")]
    public void Braking_or_lifting_off_at_full_lock_runs_wide_instead_of_spinning(DriveLayout drive, float kw, string how)
    {
        using var track = new TestTrack();
        var car = track.Spawn(TestTrack.Starter with { Drive = drive, PowerKw = kw, TopSpeedMph = 140 });
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => TestTrack.Mph(car) >= (how == "brake" ? 50f : 70f), 20f, "cornering speed");
        track.Host.Hold(Key.D);
        // When braking, throttle and full lock overlap for 0.3 s so the car is already in the
        // bend; when lifting off, the throttle goes as soon as the lock goes on.
        track.Host.StepSeconds(how == "brake" ? 0.3f : 0f);
        track.Host.Release(Key.W);
        if (how == "brake") track.Host.Hold(Key.S);
        float peak = 0f;
        // Stops near walking pace, where the direction of travel means little and normalizing a
        // zero velocity would give NaN.
        for (int i = 0; i < 150 && car.ForwardSpeed > 3f; i++)
        {
            track.Host.Step();
            var travel = Vector3.Normalize(car.Body.Velocity with { Y = 0 });
            // Angle between where the car points and where it moves: 10 m/s forwards with 2 m/s
            // sideways is about 11 degrees.
            peak = Math.Max(peak, MathF.Acos(Math.Clamp(Vector3.Dot(travel, car.Transform.Forward), -1f, 1f)) * Rotations.Rad2Deg);
        }
        Assert.True(peak < 25f, $"slid to {peak:0}° between heading and travel");
    }

    [Fact]
    public void A_heavy_ram_shoves_the_car_but_never_flings_it_past_the_caps()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Host.StepSeconds(0.5f);
        // A ten-tonne block thrown into the car's side, half way into it: the push-out alone would fling the car.
        var ram = track.Host.Scene!.Create("Ram");
        // The block is 2 m wide and centred 1.2 m to the side, so it spans 2.2 to 0.2 m from the
        // car's middle and already overlaps its flank.
        ram.Transform.Position = car.Transform.Position + new Vector3(-1.2f, 0.6f, 0f);
        ram.Add<BoxCollider>(c => c.Size = new Vector3(2f, 1.2f, 4f));
        ram.Add<Rigidbody>(b => { b.Mass = 10_000f; b.Velocity = new Vector3(60f, 0f, 0f); });
        float last = car.Speed, biggestGain = 0f, fastest = 0f, spin = 0f;
        for (int i = 0; i < 100; i++)
        {
            track.Host.Step();
            // Compared with the previous frame, so a single violent kick shows even if the speed
            // falls again at once.
            biggestGain = Math.Max(biggestGain, car.Speed - last);
            fastest = Math.Max(fastest, car.Speed);
            spin = Math.Max(spin, car.Body.AngularVelocity.Length());
            last = car.Speed;
        }
        // Comes first because a ram that missed would satisfy both caps below without testing
        // them.
        Assert.True(fastest > 5f, "the ram missed the car");
        // One frame here is two physics steps.
        Assert.True(biggestGain <= 2 * car.MaxImpactGain + 1f, $"the car's speed jumped by {biggestGain:0} m/s in a frame");
        Assert.True(fastest <= car.MaxSpeed + 0.5f && spin <= car.MaxSpin + 0.5f, $"flung to {fastest:0} m/s, spinning at {spin:0.0} rad/s");
    }

    [Fact]
    public void Straight_at_speed_it_holds_its_line()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => TestTrack.Mph(car) >= 90f, 20f, "90 mph");
        // The car starts at X 0 facing +Z, so X is its sideways drift. The heading limit below,
        // 0.999, allows about 2.6 degrees.
        Assert.InRange(car.Transform.Position.X, -0.5f, 0.5f);
        Assert.True(Vector3.Dot(car.Transform.Forward, Vector3.UnitZ) > 0.999f);
    }

    [Fact]
    public void The_hand_brake_lets_the_tail_slide()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => TestTrack.Mph(car) >= 45f, 10f, "45 mph");
        track.Host.Release(Key.W);
        track.Host.Hold(Key.D);
        track.Host.Hold(Key.Space);
        float mostSlide = 0f;
        for (int i = 0; i < 50; i++)
        {
            track.Host.Step();
            var v = car.Body.Velocity;
            // The part of the velocity along the car's right is its sideways slip; the absolute
            // value counts either side.
            mostSlide = Math.Max(mostSlide, MathF.Abs(Vector3.Dot(v, car.Transform.Right)));
        }
        Assert.True(mostSlide > 4f, $"the car slid sideways at only {mostSlide:0.0} m/s");
        Assert.True(TestTrack.Uprightness(car) > 0.8f);
    }

    [Fact]
    public void A_ramp_jump_at_full_throttle_flies_and_lands_upright_on_its_wheels_and_scores_the_air_time()
    {
        using var track = new TestTrack();
        var car = track.Spawn(position: TestTrack.RampLane);
        var stunts = car.Owner.Get<StuntDetector>()!;
        track.Host.Hold(Key.W); // held all the way: the throttle held at take-off must not pitch the car
        // The position test keeps a brief hop before the ramp from being taken for the jump.
        track.SecondsUntil(() => car.IsAirborne && car.Transform.Position.Z > TestTrack.RampStart, 8f, "the car to leave the ramp");
        // Timing starts at take-off, where the previous wait ended, so the result is the time in
        // the air.
        float air = track.SecondsUntil(() => car.GroundedWheels > 0, 4f, "the landing");
        Assert.True(air > 1f, $"only {air:0.00} s in the air");
        track.Host.StepSeconds(0.3f);
        Assert.StartsWith("Air ", stunts.StuntText);
        Assert.True(stunts.Score > 0);
        // Gives the springs time to settle before the final stance is judged.
        track.Host.StepSeconds(1.5f);
        Assert.True(TestTrack.Uprightness(car) > 0.95f);
        Assert.Equal(4, car.GroundedWheels);
    }

    [Fact]
    public void The_automatic_gearbox_shifts_up_under_throttle_and_back_down_under_braking()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        var gearbox = (Gearbox)car.Transmission!;
        Assert.Equal(Gearbox.First, gearbox.CurrentGear);
        track.Host.Hold(Key.W);
        var seen = new List<int> { gearbox.CurrentGear };
        // The condition also records gear changes as it is polled. Adding a gear only when it
        // differs from the last one keeps any downshift or skipped gear visible in the list.
        track.SecondsUntil(() =>
        {
            if (seen[^1] != gearbox.CurrentGear) seen.Add(gearbox.CurrentGear);
            return gearbox.CurrentGear == gearbox.TopGear;
        }, 30f, "top gear");
        // Demands each gear once, in rising order: with first gear 1 and top gear 5, the count is
        // 5 - 1 + 1 and the list 1, 2, 3, 4, 5.
        Assert.Equal(Enumerable.Range(Gearbox.First, gearbox.TopGear - Gearbox.First + 1), seen);
        Assert.InRange(car.Motor!.Rpm, car.Motor.IdleRpm, car.Motor.MaxRpm);

        track.Host.Release(Key.W);
        track.Host.Hold(Key.S);
        track.SecondsUntil(() => car.ForwardSpeed < 3f, 15f, "braking to a crawl");
        Assert.Equal(Gearbox.First, gearbox.CurrentGear);
    }

    [Fact]
    public void The_brake_backs_the_car_up_from_a_standstill_and_the_throttle_drives_it_on_again()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        var gearbox = (Gearbox)car.Transmission!;
        // With the default settings the brake key also selects reverse once the car stands still.
        track.Host.Hold(Key.S);
        track.Host.StepSeconds(3f);
        Assert.Equal(Gearbox.Reverse, gearbox.CurrentGear);
        Assert.True(car.IsReversing);
        Assert.True(car.ForwardSpeed < -4f, $"backing at {car.ForwardSpeed:0.0} m/s");
        // The car starts at Z 0 facing +Z, so a negative Z is ground covered backwards.
        Assert.True(car.Transform.Position.Z < -3f);

        track.Host.Release(Key.S);
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => car.ForwardSpeed > 3f, 6f, "driving forwards again");
        Assert.True(gearbox.CurrentGear >= Gearbox.First);
    }

    [Fact]
    public void A_manual_gearbox_reverses_only_in_reverse_gear()
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        var gearbox = (Gearbox)car.Transmission!;
        gearbox.Automatic = false;
        // Both switches matter: the gearbox must not choose gears itself, and the brake must only
        // brake.
        car.BrakeIsReverse = false;
        track.Host.Hold(Key.S);
        track.Host.StepSeconds(1f);
        Assert.InRange(car.ForwardSpeed, -0.2f, 0.2f);
        track.Host.Release(Key.S);
        // Two downshifts take the lever from first to reverse, passing one position on the way.
        track.Host.Tap(Key.Z);
        track.Host.Tap(Key.Z);
        Assert.Equal(Gearbox.Reverse, gearbox.CurrentGear);
        // In reverse gear the throttle, not the brake, drives the car backwards.
        track.Host.Hold(Key.W);
        track.Host.StepSeconds(2f);
        Assert.True(car.ForwardSpeed < -3f);
    }

    [Fact]
    public void Boost_adds_speed_while_the_reserve_lasts_then_the_reserve_refills()
    {
        // Separate worlds give both cars the same start and the same two seconds, with no chance
        // of touching each other.
        using var plain = new TestTrack();
        using var boosted = new TestTrack();
        var slow = plain.Spawn();
        var fast = boosted.Spawn();
        var motor = fast.Motor!;
        plain.Host.Hold(Key.W);
        boosted.Host.Hold(Key.W);
        boosted.Host.Hold(Key.B);
        plain.Host.StepSeconds(2f);
        boosted.Host.StepSeconds(2f);
        Assert.True(motor.IsBoosting);
        Assert.True(fast.Speed > slow.Speed + 5f, $"boosted {fast.Speed:0.0} m/s against {slow.Speed:0.0}");
        Assert.InRange(motor.Boost, 0.1f * motor.MaxBoost, 0.5f * motor.MaxBoost);
        Assert.True(boosted.Camera.CurrentFieldOfView > boosted.Camera.FieldOfView + 5f, "the view widens while boosting");
        // The widened view must also reach the rendering camera on the same object, not just the
        // follow camera's own figure.
        Assert.Equal(boosted.Camera.CurrentFieldOfView, boosted.Camera.Owner.Get<Ringway.Engine.Rendering.Camera>()!.FieldOfView);

        // The boost key is still down, so boosting must end because the reserve is empty, not
        // because of a release.
        boosted.Host.StepSeconds(1.5f);
        Assert.Equal(0f, motor.Boost);
        Assert.False(motor.IsBoosting);

        boosted.Host.Release(Key.B);
        // Allows one second before refilling, then the time for a full refill, then 0.2 s of
        // slack. A reserve of 100 at 25 per second would need 1 + 4 + 0.2 = 5.2 s.
        boosted.Host.StepSeconds(1f + motor.MaxBoost / motor.BoostRefillRate + 0.2f);
        Assert.Equal(motor.MaxBoost, motor.Boost);
    }

    [Fact]
    public void A_front_flip_in_the_air_shows_its_text_and_scores_on_landing()
    {
        using var track = new TestTrack();
        // Dropped from a height, so there is time for a full turn before the ground.
        var car = track.Spawn(position: new Vector3(30f, 22f, 0f));
        var stunts = car.Owner.Get<StuntDetector>()!;
        track.Host.Step(2);
        Assert.True(car.IsAirborne);
        track.Host.Hold(Key.W);
        track.SecondsUntil(() => stunts.StuntText == "Front Flip", 2f, "the flip to be named");
        // The flip is named in mid-air, but its points must wait for the landing.
        Assert.Equal(0, stunts.Score);
        // Letting go ends the throttle's pitching so the car can come down on its wheels after a
        // single flip.
        track.Host.Release(Key.W);
        track.SecondsUntil(() => car.GroundedWheels > 0, 3f, "the landing");
        track.Host.StepSeconds(0.5f);
        Assert.StartsWith("Front Flip + Air ", stunts.StuntText);
        Assert.True(stunts.Score >= stunts.FlipPoints);
        track.Host.StepSeconds(stunts.TextHoldTime);
        Assert.Equal("", stunts.StuntText);
    }

    [Theory]
    [InlineData("repair")]
    [InlineData("flip control")]
    public void An_upturned_car_is_put_back_on_its_wheels(string how)
    {
        using var track = new TestTrack();
        // A roll of 180 degrees drops the car on its roof, and the 30 degree yaw keeps it off the
        // world axes.
        var car = track.Spawn(position: new Vector3(0f, 1.5f, 0f), rotation: Rotations.FromEuler(0f, 30f, 180f));
        track.Host.StepSeconds(1.5f);
        Assert.True(TestTrack.Uprightness(car) < -0.9f, "the car should lie on its roof");
        // Repair and the flip control are separate ways to right the car; RightCar also reports
        // whether it acted.
        if (how == "repair") car.Owner.Get<VehicleDebug>()!.Repair();
        else Assert.True(car.Flip!.RightCar());
        track.Host.StepSeconds(3f);
        Assert.True(TestTrack.Uprightness(car) > 0.97f, $"uprightness {TestTrack.Uprightness(car):0.00}");
        Assert.Equal(4, car.GroundedWheels);
        Assert.True(car.Speed < 0.5f);
    }

    [Fact]
    public void A_chaser_drives_after_its_target()
    {
        using var track = new TestTrack();
        var target = track.Spawn(position: new Vector3(40f, 0f, 60f));
        // A car that is not the player's carries a FollowDriver, which steers it towards Target
        // instead of reading keys.
        var chaser = track.Spawn(position: new Vector3(0f, 0f, 0f), player: false);
        chaser.Owner.Get<FollowDriver>()!.Target = target.Owner;
        float start = Vector3.Distance(chaser.Transform.Position, target.Transform.Position);
        track.SecondsUntil(() => Vector3.Distance(chaser.Transform.Position, target.Transform.Position) < 12f, 15f, "the chaser to close in");
        // Proves the gap was really closed: the start is sqrt(40² + 60²), about 72 m, well beyond
        // the 12 m goal.
        Assert.True(start > 60f);
    }

    [Fact]
    public void A_continuous_transmission_lengthens_its_ratio_as_the_car_gathers_speed_and_reverses_on_the_brake()
    {
        using var track = new TestTrack();
        var car = track.Spawn(TestTrack.Starter with { Transmission = TransmissionKind.Continuous });
        var cvt = Assert.IsType<ContinuousTransmission>(car.Transmission);
        // At rest the ratio is at its longest reduction, the figure the later drop is measured
        // against.
        Assert.Equal(cvt.MaxRatio, cvt.CurrentRatio);
        track.Host.Hold(Key.W);
        float to60 = track.SecondsUntil(() => TestTrack.Mph(car) >= 60f, 10f, "60 mph");
        Assert.InRange(to60, 4f, 6f);
        Assert.InRange(cvt.CurrentRatio, cvt.MinRatio, cvt.MaxRatio * 0.6f);
        // The changing ratio should hold the motor near its power peak while the car gathers
        // speed.
        Assert.InRange(car.Motor!.Rpm, car.Motor.PeakPowerRpm * 0.85f, car.Motor.MaxRpm);

        track.Host.Release(Key.W);
        track.Host.Hold(Key.S);
        track.SecondsUntil(() => car.ForwardSpeed < -2f, 15f, "backing up");
        Assert.True(cvt.IsReverse);
    }

    [Theory]
    [InlineData(SteeringPreset.Normal)]
    [InlineData(SteeringPreset.Skid)]
    [InlineData(SteeringPreset.Crab)]
    public void Steering_presets_change_how_the_rear_follows(SteeringPreset preset)
    {
        using var track = new TestTrack();
        var car = track.Spawn();
        car.Presets!.Preset = preset;
        track.Host.Hold(Key.W);
        track.Host.Hold(Key.D);
        track.Host.StepSeconds(2f);
        float heading = car.Transform.EulerAngles.Y;
        // The car starts at the origin, so its position is also its displacement.
        var travel = car.Transform.Position;
        // Z is the forward axis, so Atan2 takes X first: 0 degrees is straight ahead, and equal X
        // and Z give 45 to the right.
        float travelHeading = MathF.Atan2(travel.X, travel.Z) * Rotations.Rad2Deg;
        switch (preset)
        {
            case SteeringPreset.Normal: // turns right, nose leading the path
                Assert.InRange(heading, 20f, 120f);
                break;
            case SteeringPreset.Skid: // pivots much tighter than the front wheels alone would
                Assert.InRange(heading, 120f, 300f);
                break;
            case SteeringPreset.Crab: // hardly turns, but moves off to the right of where the nose points
                // Folds the heading to either side of zero, so 350 becomes -10 and a slight left
                // turn stays within the range.
                float nose = heading > 180f ? heading - 360f : heading;
                Assert.InRange(nose, -25f, 25f);
                Assert.InRange(travelHeading - nose, 8f, 60f);
                break;
        }
    }
}
