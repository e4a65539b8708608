using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// The engine and the boost: a torque curve over engine speed, the engine speed that drives the sound and the
/// rev meter, and a boost reserve that is spent while boosting and refills after a short pause.
/// </summary>
public sealed class Motor : Behaviour
{
    /// <summary>Peak power, watts.</summary>
    public float MaxPower = 125_000f;
    public float IdleRpm = 900f;
    /// <summary>The rev limiter: no torque at or above this.</summary>
    public float MaxRpm = 7000f;
    /// <summary>Engine speed the clutch holds while the car pulls away.</summary>
    public float LaunchRpm = 3500f;
    /// <summary>How fast the heard engine speed follows the driveline, rpm per second.</summary>
    public float RevRate = 12_000f;
    /// <summary>Drag of a closed throttle at the limiter, as a share of peak torque.</summary>
    public float EngineBraking = 0.15f;
    /// <summary>Sound pitch at idle and at the limiter; <see cref="TargetPitch"/> moves between them.</summary>
    public float MinPitch = 0.6f;
    public float MaxPitch = 2f;

    public float MaxBoost = 100f;
    /// <summary>Reserve spent per second of boost.</summary>
    public float BoostDrainRate = 100f / 3f;
    /// <summary>Reserve regained per second once the boost has been let go for <see cref="BoostRefillDelay"/>.</summary>
    public float BoostRefillRate = 100f / 8f;
    public float BoostRefillDelay = 1f;
    /// <summary>Share of the reserve needed to start boosting again after running dry.</summary>
    public float BoostRestartShare = 0.15f;
    /// <summary>Extra forward push while boosting, m/s².</summary>
    public float BoostAcceleration = 5f;

    // The torque curve's shape over x = rpm / MaxRpm: a gentle hump peaking at 55 %, so power peaks near 89 %.
    const float TorquePeakAt = 0.55f;
    const float TorqueFalloff = 1.38f;
    const float RpmToRadPerSecond = MathF.PI / 30f;
    static readonly (float At, float Value) PowerPeak = FindPowerPeak();

    float _sinceBoost;
    bool _dry;

    /// <summary>The engine speed heard and shown, rpm.</summary>
    public float Rpm { get; private set; }

    /// <summary>Engine sound pitch from <see cref="MinPitch"/> at idle to <see cref="MaxPitch"/> at the limiter; also the rev meter's value.</summary>
    public float TargetPitch => MinPitch + (MaxPitch - MinPitch) * RevShare;

    /// <summary>0 at idle, 1 at the limiter.</summary>
    public float RevShare => Math.Clamp((Rpm - IdleRpm) / (MaxRpm - IdleRpm), 0f, 1f);

    /// <summary>The boost reserve, 0 … <see cref="MaxBoost"/>.</summary>
    public float Boost { get; private set; }

    /// <summary>True while the boost push is being applied.</summary>
    public bool IsBoosting { get; private set; }

    public float PeakTorque => MaxPower / (PowerPeak.Value * MaxRpm * RpmToRadPerSecond);
    public float PeakPowerRpm => PowerPeak.At * MaxRpm;

    protected override void OnCreate()
    {
        Rpm = IdleRpm;
        Boost = MaxBoost;
    }

    /// <summary>Full-throttle torque at an engine speed, newton-metres; none past the limiter.</summary>
    public float TorqueAt(float rpm) => rpm >= MaxRpm ? 0f : PeakTorque * Shape(Math.Max(rpm, IdleRpm) / MaxRpm);

    static float Shape(float x) => 1f - TorqueFalloff * (x - TorquePeakAt) * (x - TorquePeakAt);

    static (float, float) FindPowerPeak()
    {
        float bestAt = 0, best = 0;
        for (int i = 1; i <= 1000; i++)
        {
            float x = i / 1000f, p = x * Shape(x);
            if (p > best) (bestAt, best) = (x, p);
        }
        return (bestAt, best);
    }

    /// <summary>
    /// One physics step of the engine while it is coupled to the wheels: <paramref name="drivelineRpm"/> is the speed
    /// the wheels turn it at. Returns the engine's torque (negative when a closed throttle holds the car back).
    /// </summary>
    internal float StepCoupled(float dt, float drivelineRpm, float throttle)
    {
        // Below the launch speed the clutch slips, so the engine revs to pull away rather than stalling.
        float slipRpm = IdleRpm + throttle * (LaunchRpm - IdleRpm);
        float rpm = Math.Max(drivelineRpm, slipRpm);
        FollowRpm(dt, rpm);
        float drag = EngineBraking * PeakTorque * Math.Clamp(rpm / MaxRpm, 0f, 1f);
        return throttle * TorqueAt(rpm) - (1f - throttle) * drag;
    }

    /// <summary>A step with the clutch open (neutral, mid-shift, wheels in the air): the engine revs with the throttle.</summary>
    internal void StepFree(float dt, float throttle) => FollowRpm(dt, IdleRpm + throttle * (MaxRpm - IdleRpm));

    void FollowRpm(float dt, float target)
    {
        float step = RevRate * dt;
        Rpm = Math.Clamp(target, Rpm - step, Rpm + step);
    }

    /// <summary>Spends or refills the reserve for one step; true while the boost is applied.</summary>
    internal bool StepBoost(float dt, bool wanted)
    {
        if (Boost <= 0f) _dry = true;
        if (_dry && Boost >= BoostRestartShare * MaxBoost) _dry = false;
        IsBoosting = wanted && !_dry && Boost > 0f;
        if (IsBoosting)
        {
            Boost = Math.Max(0f, Boost - BoostDrainRate * dt);
            _sinceBoost = 0f;
        }
        else
        {
            _sinceBoost += dt;
            if (_sinceBoost >= BoostRefillDelay) Boost = Math.Min(MaxBoost, Boost + BoostRefillRate * dt);
        }
        return IsBoosting;
    }

    /// <summary>Back to idle with a full reserve (the car was repaired or reset).</summary>
    public void ResetState()
    {
        Rpm = IdleRpm;
        Boost = MaxBoost;
        IsBoosting = false;
        _dry = false;
    }
}
