using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// The driving controls on the driving scene's canvas: the pedal and boost buttons store their values here for
/// the car's <see cref="MobileInputGet"/> to feed in, the steering buttons steer the car directly, and the stored
/// control mode ("GameMode": "Button" or "Tilt") picks steering buttons or tilt. It also carries the pause and
/// repair buttons and the pause panel's steering switch.
/// </summary>
public sealed class MobileInput : Behaviour
{
    public const string GameModeKey = "GameMode";
    public const string ButtonMode = "Button";
    public const string TiltMode = "Tilt";

    public SceneObject? pausePanel;
    public SceneObject? car;
    public SceneObject? leftButton, rightButton;
    /// <summary>True until a steering press has looked the car up.</summary>
    public bool check;
    /// <summary>True when the scene started in tilt mode; the car copies it when it is created.</summary>
    public bool _Accelerometer;

    public float accel, brake, ebrake;
    /// <summary>Kept for a steering input of its own; the car's steering comes from <see cref="LR_Control"/> or the tilt.</summary>
    public float steer;
    public bool boost;

    AudioSource? _audio;
    // The throttle button's own value, which boost overrides while it is held.
    float _pedal;

    protected override void OnStart()
    {
        _audio = SceneObject.Get<AudioSource>();
        SetControl(Prefs.GetString(GameModeKey, ButtonMode));
        check = true;
        Log.Info(Prefs.GetInt("IsFirstRun", 0) != 0 ? "Ads Active" : "Ads Not Active");
    }

    public void SetAccel(float f)
    {
        _pedal = Clamp01(f);
        accel = boost ? 1 : _pedal;
    }

    public void SetBrake(float f) => brake = Clamp01(f);
    public void SetEbrake(float f) => ebrake = Clamp01(f);
    public void SetSteer(float f) => steer = float.IsFinite(f) ? Math.Clamp(f, -1f, 1f) : 0f;

    static float Clamp01(float f) => float.IsFinite(f) ? Math.Clamp(f, 0f, 1f) : 0f;

    /// <summary>Boost always comes with full throttle; letting go of it hands the car back to the throttle button.</summary>
    public void SetBoost(bool b)
    {
        boost = b;
        accel = b ? 1 : _pedal;
    }

    /// <summary>
    /// The steering buttons: −1 left, 1 right, 0 on release, straight into the car. A release while the other
    /// button is still held steers that way: rolling from one button to the other must not leave the car straight.
    /// </summary>
    public void LR_Control(float _setSteer)
    {
        if (_setSteer == 0) _setSteer = Held(rightButton) - Held(leftButton);
        // The car is looked up on the first press; again only if that car has gone.
        if (check || !car.IsAlive())
        {
            car = Engine.FindWithTag(CarBuilder.PlayerTag);
            check = car == null;
        }
        car?.Get<VehicleController>()?.SetSteer(_setSteer);
    }

    static float Held(SceneObject? button) => button?.Get<Selectable>() is { IsPressed: true } ? 1 : 0;

    public void Pause()
    {
        OpenPausePanel();
        ShowInterstitial();
    }

    /// <summary>Stops the game behind the pause panel without asking for an ad: a pause the player did not choose.</summary>
    public void OpenPausePanel()
    {
        Time.TimeScale = 0;
        pausePanel?.SetActive(true);
    }

    public void ShowInterstitial()
    {
        if (!AdsManager.instance.IsAlive()) { Log.Info("Adsmanager is Null"); return; }
        AdsManager.instance.ShowInterstitial();
    }

    public void RepairCar()
    {
        car = Engine.FindWithTag(CarBuilder.PlayerTag);
        // Off the course the recovery puts the car back at the last ring; on it, or without one, it is righted in place.
        if (SceneObject.Get<CarRecovery>() is { } recovery) recovery.Repair();
        else car?.Get<VehicleDebug>()?.Repair();
        ShowInterstitial();
    }

    /// <summary>Applies a control mode at the start of the scene, before the car exists, and stores it.</summary>
    public void SetControl(string mode)
    {
        if (mode == TiltMode)
        {
            leftButton?.SetActive(false);
            rightButton?.SetActive(false);
            _Accelerometer = true;
        }
        else if (mode == ButtonMode)
        {
            _Accelerometer = false;
            leftButton?.SetActive(true);
            rightButton?.SetActive(true);
        }
        Prefs.SetString(GameModeKey, mode);
    }

    /// <summary>The pause panel's steering switch: changes the car's mode at once and stores it for the scenes that follow.</summary>
    public void PausePanelControl(string mode)
    {
        if (mode == TiltMode)
        {
            leftButton?.SetActive(false);
            rightButton?.SetActive(false);
            SetCarTilt(true);
        }
        else if (mode == ButtonMode)
        {
            _Accelerometer = false;
            leftButton?.SetActive(true);
            rightButton?.SetActive(true);
            SetCarTilt(false);
        }
        Prefs.SetString(GameModeKey, mode);
        _audio?.Play();
    }

    void SetCarTilt(bool on)
    {
        if (Engine.FindWithTag(CarBuilder.PlayerTag)?.Get<MobileInputGet>() is { } reader) reader.useAccelerometer = on;
    }
}
