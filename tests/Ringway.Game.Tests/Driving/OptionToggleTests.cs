/*
 * Presses the shift, assist and stunt toggles during a drive and checks their effect on the
 * gearbox, flip control and on-screen texts. It then loads the car again to see the choices
 * restored from the preferences, so every component is fetched anew after the load.
 */
using System.Numerics;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Tests.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Driving;

public class OptionToggleTests
{
    [Fact]
    public void The_toggles_change_the_car_being_driven_at_once_say_what_they_did_and_come_back_as_left_after_a_restart()
    {
        using var host = CourseRig.Host();
        host.LoadCar(5);
        var gears = host.Car<VehicleController>().SceneObject.GetInChildren<Gearbox>()!;
        var assist = host.Car<DrivingAssist>();
        var flip = host.Car<FlipControl>();
        var hint = host.Get("Option Hint").Get<Text>()!;
        Assert.True(gears.Automatic);
        Assert.Null(host.Find("Gear Up Button"));

        host.Press("Auto Shift Toggle");
        Assert.False(gears.Automatic);
        Assert.StartsWith("AUTO off", hint.Value);
        int gear = gears.CurrentGear;
        host.Press("Gear Up Button");
        Assert.Equal(gear + 1, gears.CurrentGear);

        host.Press("Assist Toggle");
        Assert.False(assist.Enabled);
        // Assist off removes the flip power and the flip stop; the stunt toggle below is checked
        // on the rotation correction.
        Assert.Equal(Vector3.Zero, flip.FlipPower);
        Assert.False(flip.StopFlip);
        host.Press("Stunt Toggle");
        Assert.Null(host.Find("Score Text"));
        Assert.Equal(Vector3.Zero, flip.RotationCorrection);
        // Waits just past the hold time, after which the hint must be blank.
        host.StepSeconds(VehicleMenu.OptionHintHold + 0.1f);
        Assert.Equal("", hint.Value);

        host.LoadCar(5);
        var again = host.Car<VehicleController>().SceneObject.GetInChildren<Gearbox>()!;
        Assert.False(again.Automatic);
        Assert.False(host.Car<DrivingAssist>().Enabled);
        Assert.False(host.Get("Stunt Toggle").Get<Toggle>()!.IsOn);
        Assert.Null(host.Find("Score Text"));
        Assert.NotNull(host.Find("Gear Up Button"));
        Assert.Equal("", host.Get("Option Hint").Get<Text>()!.Value); // a restored option is not news

        // Stunts back on with assist off: stunt texts again, still no flip help.
        host.Press("Stunt Toggle");
        Assert.NotNull(host.Find("Score Text"));
        // Stunts alone don't bring flip power back while assist is off.
        Assert.Equal(Vector3.Zero, host.Car<FlipControl>().FlipPower);
        Assert.Equal(1, host.Prefs.GetInt(VehicleMenu.StuntsKey, 1));
        // The fallback is 1, so a 0 can only come from a stored value.
        Assert.Equal(0, host.Prefs.GetInt(VehicleMenu.AssistKey, 1));
    }
}
