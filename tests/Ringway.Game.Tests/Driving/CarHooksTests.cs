/*
 * Tests what hangs on the player's car: the input components chosen by platform, the sounds, and
 * the screen effects for speed and boost. Each test builds a host, sets any preference before the
 * car is loaded, then steps frames and works the on-screen buttons. The choice of components is
 * made on game time, about half a second in, so those tests check the state both before and after
 * it.
 */
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class CarHooksTests
{
    // The template: the on-screen controls drive (reader on, keyboard driver off), assist on, debug keys on.
    [Theory]
    [InlineData(RuntimePlatform.Android, true, false)]
    [InlineData(RuntimePlatform.Editor, false, true)]
    [InlineData(RuntimePlatform.IPhone, true, false)]
    [InlineData(RuntimePlatform.Desktop, true, false)]
    public void Half_a_second_in_the_platform_picks_the_cars_input_components(RuntimePlatform platform, bool reader, bool keyboard)
    {
        using var host = CourseRig.Host(platform: platform);
        host.LoadCar(5);
        var debug = host.Car<VehicleDebug>();
        Assert.True(debug.Enabled);
        Assert.False(host.Car<KeyboardDriver>().Enabled);

        host.StepSeconds(0.5f);
        Assert.Equal(reader, host.Car<MobileInputGet>().Enabled);
        Assert.Equal(keyboard, host.Car<KeyboardDriver>().Enabled);
        Assert.True(host.Car<DrivingAssist>().Enabled);
        Assert.False(debug.Enabled);
    }

    [Fact]
    public void The_set_up_waits_while_a_timed_level_holds_time_still()
    {
        using var host = CourseRig.Host(platform: RuntimePlatform.Editor);
        host.LoadCar(CourseRig.TimedScene);
        // Two seconds of frames are four times the set-up's delay, yet the components must still
        // be as the template has them, because the time scale is 0 behind the welcome pop-up.
        host.StepSeconds(2);
        Assert.True(host.Car<MobileInputGet>().Enabled);
        Assert.True(host.Car<VehicleDebug>().Enabled);

        host.Press("Start Button");
        // A little over half a second, counted from Start: the frames spent behind the pop-up do
        // not count towards the delay.
        host.StepSeconds(0.55f);
        Assert.False(host.Car<MobileInputGet>().Enabled);
        Assert.True(host.Car<KeyboardDriver>().Enabled);
    }

    [Theory]
    [InlineData(0, "SoundOff", true)]
    [InlineData(1, "SoundON", false)]
    public void The_sound_setting_mutes_or_unmutes_the_six_car_sources(int setting, string logged, bool muted)
    {
        using var host = CourseRig.Host();
        // Set before the car is loaded, so that the setting is in place when the car's sounds are
        // set up.
        host.Prefs.SetInt("Sound", setting);
        host.LoadCar(5);
        var sources = host.Car<CarSound>().Sources().ToList();
        Assert.Equal(6, sources.Count);
        Assert.All(sources, s => Assert.Equal(muted, s!.Mute));
        Assert.True(host.Log.Contains(logged));
    }

    [Fact]
    public void The_engine_note_follows_the_revs_and_throttle_and_plays_muted_or_not()
    {
        using var host = CourseRig.Host();
        // Sound is off on purpose: muting silences the source, but it must go on playing and its
        // generator must go on following the motor.
        host.Prefs.SetInt("Sound", 0);
        var car = host.LoadCar(5);
        host.Hold("Throttle Button");
        host.StepSeconds(1.5f);
        var engine = host.Car<CarSound>().engine!.Get<AudioSource>()!;
        var note = Assert.IsType<EngineSynth>(engine.Generator);
        Assert.True(engine.IsPlaying);
        Assert.True(engine.Mute);
        Assert.Equal(car.Motor!.Rpm, note.Rpm, 1);
        Assert.True(note.Rpm > car.Motor.IdleRpm);
        // The load may drop during a gear change, so a last frame that falls within a shift is
        // accepted too.
        Assert.True(note.Load > 0.9f || car.Transmission is Gearbox { IsShifting: true });
        Assert.True(host.Car<CarSoundPlayer>().wind!.Get<AudioSource>()!.Mute, "the wind follows the car's sound setting");
    }

    [Fact]
    public void A_wall_hit_at_speed_crashes_and_breaks_glass_but_a_repair_that_stops_the_car_is_silent()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        var sound = host.Car<CarSound>();
        var glass = sound.glassbreaksnd!.Get<AudioSource>()!;
        bool crashing() => host.Engine.AudioListener.IsPlaying(Sounds.Crash);

        // Placing the car and then setting its speed is no hit either: the sound starts afresh after a placing.
        car.PlaceAt(car.Transform.Position, car.Transform.Rotation);
        car.Body.Velocity = car.Transform.Forward * 30;
        host.Step(3);
        // The repair takes 30 m/s off the car at once, the same sudden loss of speed as a hit, but
        // with no wall involved.
        host.Press("Repair Button");
        host.Step(5);
        Assert.False(crashing());

        // Level 1's road has a wall 13 m to each side: drive straight at it.
        car.PlaceAt(new Vector3(6, 0.8f, 60), VehicleWorld.Facing(Vector3.UnitX));
        // With the middle of the road at x = 0, the wall is 7 m from x = 6. At 25 m/s that takes
        // at most about 0.28 s, or 17 frames, well within the 60 allowed.
        car.Body.Velocity = Vector3.UnitX * 25;
        host.StepUntil(crashing, 60, "the crash");
        Assert.True(glass.IsPlaying);
    }

    [Fact]
    public void At_100_mph_the_speed_overlay_is_half_opaque_and_boosting_blurs_by_a_twentieth()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        var speedOverlay = host.Get("Speed Overlay").Get<Streaks>()!;
        var blur = host.Engine.FindFirst<RadialBlur>()!;
        var spawner = host.Engine.FindFirst<VehicleMenu>()!;

        host.Hold("Boost Button");
        for (int i = 0; i < 4; i++)
        {
            // The speed is set again before each frame, since the boost and the car's own forces
            // would otherwise carry it away from 100 mph. Dividing by the constant turns mph into
            // metres per second.
            car.Body.Velocity = car.Transform.Forward * (100f / VehicleMenu.MphPerMetrePerSecond);
            host.Step();
        }
        Assert.Equal(100f, spawner.carSpeed, 0.5f);
        // The opacity is the speed divided by 200, so 100 gives 0.5. This line checks the rule
        // against the measured speed, the next one the resulting number.
        Assert.Equal(spawner.carSpeed / 200f, speedOverlay.Color.A, 5);
        Assert.Equal(0.5f, speedOverlay.Color.A, 0.005f);
        Assert.True(car.Motor!.IsBoosting);
        Assert.Equal(0.05f, blur.Intensity, 0.0005f);

        host.Release("Boost Button");
        Assert.Equal(0f, blur.Intensity);
    }

    [Fact]
    public void A_boost_of_three_tenths_of_a_second_closes_the_overlay_to_2_2_and_it_opens_back_to_2_5()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        var overlay = host.Get("Boost Overlay");
        Assert.Equal(2.5f, overlay.Transform.LocalScale.X);

        host.Hold("Boost Button");
        // The 0.3 s is counted from the frame in which the motor boosts and not from the press, so
        // a late start does not shorten it.
        host.StepUntil(() => car.Motor!.IsBoosting, 10, "the boost to start");
        host.StepSeconds(0.3f);
        host.Release("Boost Button");
        // From 2.5 to 2.2 in 0.3 s is on average one unit a second, or about 0.017 a frame, so the
        // tolerance of 0.035 allows for two frames either way.
        Assert.Equal(2.2f, overlay.Transform.LocalScale.X, 0.035f);

        host.StepSeconds(0.3f);
        Assert.Equal(2.5f, overlay.Transform.LocalScale.X, 0.035f);
    }

    [Fact]
    public void Holding_boost_with_the_reserve_spent_neither_blurs_nor_closes_the_overlay()
    {
        using var host = CourseRig.Host();
        var car = host.LoadCar(5);
        car.Motor!.BoostDrainRate = 1e6f; // the first step spends the whole reserve
        host.Hold("Boost Button");
        host.StepSeconds(0.5f);
        // The button is still held here, so the blur and the overlay must go by the motor's
        // boosting and not by the button.
        Assert.False(car.Motor.IsBoosting);
        Assert.Equal(0f, host.Engine.FindFirst<RadialBlur>()!.Intensity);
        Assert.Equal(2.5f, host.Get("Boost Overlay").Transform.LocalScale.X, 0.02f);
    }
}
