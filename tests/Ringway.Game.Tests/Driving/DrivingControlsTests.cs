/*
 * Checks how buttons, keys and phone tilt become the car's steering, pedals, boost and air
 * controls, and how the stored GameMode picks between buttons and tilt. Each test loads a car in a
 * headless host, feeds it input, steps some frames and reads the values that reached the
 * VehicleController. Preferences and a starting tilt are set before the car is loaded, because the
 * scene takes its mode at the start. Most input shows only after a step or two, so the step counts
 * between an input and its check matter.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Game.Driving;
using Ringway.Game.Tests.Track;
using Ringway.Game.Ui.Navigation;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class DrivingControlsTests
{
    /// <summary>
    /// With null nothing is stored beforehand, and loading the car must itself write "Button". The
    /// "absent" fallback in the first check tells a value that was written from one that is
    /// missing.
    /// </summary>
    [Theory]
    [InlineData(null, "Button", true, false)]
    [InlineData("Button", "Button", true, false)]
    [InlineData("Tilt", "Tilt", false, true)]
    public void The_stored_mode_picks_steering_buttons_or_tilt_and_is_stored(string? stored, string expected, bool buttons, bool tilt)
    {
        using var host = CourseRig.Host();
        if (stored != null) host.Prefs.SetString("GameMode", stored);
        host.LoadCar(5);

        Assert.Equal(expected, host.Prefs.GetString("GameMode", "absent"));
        Assert.Equal(buttons, host.Find("Left Button") != null);
        Assert.Equal(buttons, host.Find("Right Button") != null);
        Assert.Equal(tilt, host.Engine.FindFirst<MobileInput>()!._Accelerometer);
        Assert.Equal(tilt, host.Car<MobileInputGet>().useAccelerometer);
    }

    [Fact]
    public void Tilt_steers_by_the_tilt_plus_ten_times_its_change_for_one_step_and_a_phone_held_still_turns_nothing()
    {
        // One physics step a frame, so each frame shows one step's inputs.
        using var host = CourseRig.Host(frameTime: 0.01f);
        host.Prefs.SetString("GameMode", "Tilt");
        var held = new Vector3(0, -0.64f, -0.77f); // tipped back about 40°, as a phone is held
        host.Engine.RawInput.Acceleration = held;
        var car = host.LoadCar(5);
        // The pose held during loading counts as neutral, so a phone tipped back 40° gives no
        // steering, pitch or yaw.
        host.Step(3);
        Assert.Equal(0f, car.Steer);
        Assert.Equal(0f, car.Pitch, 5);
        Assert.Equal(0f, car.Yaw);

        host.Engine.RawInput.Acceleration = held with { X = 0.05f };
        host.Step(2); // the input is taken after the frame's physics: the next frame's step sees it
        // The tilt went from 0 to 0.05, so this step steers by 0.05 + 10 × 0.05 = 0.55. On the
        // next step the change is zero and only 0.05 remains.
        Assert.Equal(0.05f + 10 * 0.05f, car.Steer, 4);
        host.Step();
        Assert.Equal(0.05f, car.Steer, 4);
        Assert.Equal(0f, car.Yaw); // a sideways tip rolls the car in the air, it does not also turn it

        // Forward, towards flat, drops the nose; back lifts it, as strongly for the same angle (20° each way here).
        host.Engine.RawInput.Acceleration = new Vector3(0, -0.34f, -0.94f);
        host.Step(2);
        float noseDown = car.Pitch;
        Assert.True(noseDown > 0.5f, $"pitch {noseDown}");
        host.Engine.RawInput.Acceleration = new Vector3(0, -0.87f, -0.5f);
        host.Step(2);
        // Measured from the flat, the three poses lie at about 40°, 20° and 60°, so both moves are
        // 20° from neutral and must give opposite pitches within a tenth of each other.
        Assert.InRange(-car.Pitch, noseDown * 0.9f, noseDown * 1.1f);
    }

    /// <summary>Car-axis spin: x nose down, y nose right.</summary>
    static Vector3 Spin(VehicleController car) => car.Transform.InverseTransformDirection(car.Body.AngularVelocity);

    [Fact]
    public void With_the_buttons_the_pedals_pitch_and_the_steering_yaws_only_in_the_air()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        host.StepSeconds(1f);

        // On the road the same buttons drive: no flip.
        host.Hold(Key.S);
        host.Hold(Key.A);
        host.StepSeconds(1f);
        Assert.True(Math.Abs(Spin(car).X) < 0.3f && car.GroundedWheels == 4, $"the car pitched on the road ({Spin(car).X:0.00} rad/s)");
        host.Release(Key.S);
        host.Release(Key.A);

        // High in the air: throttle drops the nose, brake lifts it, steering turns it flat; letting go lets the turn die away.
        foreach (var (key, axis, sign) in new[] { (Key.W, 0, 1f), (Key.S, 0, -1f), (Key.D, 1, 1f), (Key.A, 1, -1f) })
        {
            // Each round lifts the car back to 60, so it stays clear of the ground through the
            // second or so of turning and settling.
            car.PlaceAt(car.Transform.Position with { Y = 60f }, car.Transform.Rotation);
            host.Step(2);
            host.Hold(key);
            host.StepSeconds(0.4f);
            var spin = Spin(car);
            // Multiplying by the sign lets one bound serve both directions: S must spin the X axis
            // below -2 rad/s, W above 2.
            Assert.True(spin[axis] * sign > 2f, $"{key} in the air turned the car at {spin}");
            Assert.True(MathF.Abs(spin[2]) < 0.5f, $"{key} in the air also rolled the car ({spin})");
            host.Release(key);
            host.StepSeconds(0.6f);
            Assert.True(Spin(car).Length() < 0.5f, $"the turn from {key} did not die away ({Spin(car)})");
        }
    }

    [Fact]
    public void A_car_lying_on_its_side_with_its_wheels_off_the_ground_is_not_turned_by_the_air_controls()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        host.StepSeconds(1f);
        // Multiplying on the right rolls the car about its own length, onto its side whatever its
        // heading; the extra metre gives it room to turn before it drops.
        car.PlaceAt(car.Transform.Position + Vector3.UnitY, car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2));
        host.StepSeconds(1.5f);
        // IsAirborne holds here although the car rests on the ground, so it can't by itself tell a
        // jump from a car on its side. The air controls need more than that flag, and this check
        // makes sure the test really reaches that case.
        Assert.True(car.IsAirborne && MathF.Abs(car.Transform.Up.Y) < 0.2f, "the car is not lying on its side");
        host.Hold(Key.W);
        host.StepSeconds(1f);
        Assert.True(Spin(car).Length() < 0.3f && MathF.Abs(car.Transform.Up.Y) < 0.2f, $"the car was turned on the ground ({Spin(car)})");
    }

    [Fact]
    public void Boost_holds_full_throttle_and_letting_go_hands_the_car_back_to_the_throttle_button()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        host.Hold("Throttle Button");
        host.Step(2);
        Assert.Equal(1f, car.Throttle);

        host.Hold("Boost Button");
        host.Step(3);
        Assert.Equal(1f, car.Throttle);
        Assert.True(car.Boost);
        Assert.True(car.Motor!.IsBoosting);

        host.Release("Boost Button");
        host.Step(2);
        // The throttle button is still down, so the end of the boost must not zero the throttle.
        Assert.Equal(1f, car.Throttle);
        Assert.False(car.Boost);

        // Boost alone: letting go leaves the car coasting; the throttle let go during a boost does not cut it.
        host.Release("Throttle Button");
        host.Step(2);
        Assert.Equal(0f, car.Throttle);
        host.Hold("Boost Button");
        host.Step(2);
        Assert.Equal(1f, car.Throttle);
        host.Hold("Throttle Button");
        host.Step(2);
        host.Release("Throttle Button");
        host.Step(2);
        // Pressing and releasing the throttle button inside a boost leaves the boost in charge;
        // the throttle falls to zero only when the boost button goes too.
        Assert.Equal(1f, car.Throttle);
        host.Release("Boost Button");
        host.Step(2);
        Assert.Equal(0f, car.Throttle);
    }

    [Fact]
    public void Pedals_steering_and_hand_brake_follow_their_buttons_and_keys()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);

        host.Hold("Left Button");
        host.Step();
        Assert.Equal(-1f, car.Steer);
        host.Release("Left Button");
        // No step comes between the release and this check: letting go of the on-screen button
        // clears the steering at once.
        Assert.Equal(0f, car.Steer);

        host.Hold(Key.D);
        host.Hold(Key.S);
        host.Hold(Key.Space);
        host.Step(2);
        Assert.Equal(1f, car.Steer);
        Assert.Equal(1f, car.Brake);
        Assert.Equal(1f, car.HandBrake);
        Assert.True(host.Get("Right Button").Get<Ringway.Engine.Ui.Button>()!.IsPressed, "the key holds the on-screen button");

        host.Release(Key.D);
        host.Release(Key.S);
        host.Release(Key.Space);
        host.Step(2);
        Assert.Equal(0f, car.Steer);
        Assert.Equal(0f, car.Brake);
        Assert.Equal(0f, car.HandBrake);

        // Rolling from one steering key to the other, with both held for a moment, ends on the one still held.
        host.Hold(Key.D);
        host.Step();
        host.Hold(Key.A);
        host.Step();
        // With both keys down the later press wins, so A overrides D.
        Assert.Equal(-1f, car.Steer);
        host.Release(Key.D);
        host.Step();
        Assert.Equal(-1f, car.Steer);
        host.Hold(Key.D);
        host.Step();
        host.Release(Key.D);
        host.Step();
        // D took over while A stayed down; releasing D hands the steering back to A instead of
        // centring it.
        Assert.Equal(-1f, car.Steer);
        host.Release(Key.A);
        host.Step();
        Assert.Equal(0f, car.Steer);

        // The arrows drive here: they bring up no focus ring, and Enter presses nothing they picked.
        host.Hold(Key.Up);
        host.Hold(Key.Left);
        host.Step(2);
        Assert.Equal(1f, car.Throttle);
        Assert.Equal(-1f, car.Steer);
        Assert.False(host.Engine.FindFirst<UiNavigator>()!.RingShown);
    }

    /// <summary>
    /// Two flags are in play: useAccelerometer on the car follows the panel at once, while
    /// _Accelerometer keeps the mode the scene started in until a scene is loaded again.
    /// </summary>
    [Fact]
    public void Switching_to_tilt_on_the_pause_panel_turns_tilt_on_for_the_car_but_leaves_the_scene_start_mode()
    {
        using var host = CourseRig.Host();
        host.LoadCar(5);
        var controls = host.Engine.FindFirst<MobileInput>()!;
        host.Press("Pause Button");
        host.Step(30); // the panel's card pops in

        host.Press("Pause Tilt Button");
        Assert.True(host.Car<MobileInputGet>().useAccelerometer);
        Assert.False(controls._Accelerometer);
        Assert.Null(host.Find("Left Button"));
        Assert.Equal("Tilt", host.Prefs.GetString("GameMode", ""));

        host.Press("Pause Buttons Button");
        Assert.False(host.Car<MobileInputGet>().useAccelerometer);
        Assert.NotNull(host.Find("Left Button"));
        Assert.Equal("Button", host.Prefs.GetString("GameMode", ""));

        // The next scene starts in the stored mode.
        host.Press("Pause Tilt Button");
        host.Press("Restart Button");
        host.Step(3);
        // The restart builds a new scene, so the controls are looked up again; the instance
        // fetched earlier belongs to the old one.
        Assert.True(host.Engine.FindFirst<MobileInput>()!._Accelerometer);
        Assert.True(host.Car<MobileInputGet>().useAccelerometer);
    }

    [Fact]
    public void Leaving_tilt_mode_lets_go_of_the_steering_the_tilt_held()
    {
        using var host = CourseRig.Host();
        host.Prefs.SetString("GameMode", "Tilt");
        host.Engine.RawInput.Acceleration = new Vector3(0.5f, 0, -0.87f);
        var car = host.LoadCar(5);
        host.Step(3);
        // Makes sure the tilt is really steering first; otherwise the zero checked below would
        // prove nothing.
        Assert.True(car.Steer > 0.4f);

        // The acceleration stays at 0.5 to the side, so the steering can reach zero only if the
        // mode change clears the held value and the tilt is no longer read.
        host.Engine.FindFirst<MobileInput>()!.PausePanelControl("Button");
        host.Step(2);
        Assert.Equal(0f, car.Steer);
        Assert.Equal(0f, car.Yaw);
    }

    [Fact]
    public void Pause_freezes_the_game_and_opens_the_panel_and_repair_rights_the_car_without_an_ads_service()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);

        car.PlaceAt(car.Transform.Position + Vector3.UnitY * 2, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI));
        host.Step();
        host.Press("Repair Button");
        // Checked before another step, so the press itself must right the car, not the physics
        // afterwards.
        Assert.True(Vector3.Dot(car.Transform.Up, Vector3.UnitY) > 0.99f);
        // The log line shows that the repair took the path with no ads service and still finished.
        Assert.True(host.Log.Contains("Adsmanager is Null"));

        host.Tap(Key.Escape);
        Assert.Equal(0f, host.Engine.Time.TimeScale);
        Assert.True(host.Get("Pause Panel").ActiveSelf);
    }
}
