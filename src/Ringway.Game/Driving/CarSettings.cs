using Ringway.Engine;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// Chooses the car's input components for the platform half a second of game time into the scene (so a timed
/// level's welcome pop-up, which holds time still, holds this too): on a phone the on-screen and tilt controls,
/// in the editor the keyboard driver; the assist on and the debug keys off everywhere.
/// </summary>
public sealed class CarSettings : Behaviour
{
    public const float Delay = 0.5f;

    SceneObject? car_;

    protected override void OnStart() => Schedule(nameof(Car_Settings), Delay);

    void Car_Settings()
    {
        car_ = Engine.FindWithTag(CarBuilder.PlayerTag);
        if (car_ == null) { Log.Info("CarSettings: there is no car to set up"); return; }
        var reader = car_.Get<MobileInputGet>();
        var keyboard = car_.Get<KeyboardDriver>();
        if (Engine.Platform == RuntimePlatform.Android)
        {
            SetEnabled(reader, true);
            SetEnabled(keyboard, false);
        }
        SetEnabled(car_.Get<DrivingAssist>(), true);
        SetEnabled(car_.Get<VehicleDebug>(), false);
        if (Engine.Platform == RuntimePlatform.Editor)
        {
            SetEnabled(reader, false);
            SetEnabled(keyboard, true);
        }
    }

    static void SetEnabled(Component? c, bool on)
    {
        if (c != null) c.Enabled = on;
    }
}
