using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// Plays the car's sounds from what the car does: the engine hum pitched by the revs, road rumble with speed on
/// the ground, tyre screech while the tyres slide, a whoosh as a boost starts, and a crash (with breaking glass
/// when it is a big one) when the body's speed changes at once by more than driving can. Mute is left to
/// <see cref="CarSound"/>; while the game is paused the loops pause too.
/// </summary>
public sealed class CarSoundPlayer : Behaviour
{
    /// <summary>A change of velocity within one physics step above this, m/s, is a hit; above the second also glass.</summary>
    public float CrashSpeedChange = 5f;
    public float GlassSpeedChange = 12f;
    /// <summary>Wheel slide speed, m/s, where the screech starts, and how much more brings it to full volume.</summary>
    public float ScreechFrom = 3f;
    public float ScreechRange = 6f;
    public float RumbleFullSpeed = 35f;

    CarSound? _sound;
    VehicleController? _car;
    AudioSource? _engine, _wheels, _screech, _crash, _glass, _boost;
    Vector3 _lastVelocity;
    bool _hasLast, _wasBoosting, _paused;
    float _hit;

    protected override void OnStart()
    {
        _sound = SceneObject.Get<CarSound>();
        _car = SceneObject.Get<VehicleController>();
        if (_sound == null || _car == null) return;
        // A car put somewhere (repair, reset) has its speed set, not hit: the next step starts afresh.
        _car.Placed += () => _hasLast = false;
        _screech = _sound.tirescreech?.Get<AudioSource>();
        _wheels = _sound.wheelsnd?.Get<AudioSource>();
        _crash = _sound.crashsnd?.Get<AudioSource>();
        _boost = _sound.boostsnd?.Get<AudioSource>();
        _glass = _sound.glassbreaksnd?.Get<AudioSource>();
        _engine = _sound.engine?.Get<AudioSource>();
        foreach (var loop in (AudioSource?[])[_engine, _wheels, _screech])
            if (loop != null) { loop.Volume = 0; loop.Play(); }
    }

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        var velocity = _car.Body.Velocity;
        if (_hasLast) _hit = MathF.Max(_hit, (velocity - _lastVelocity).Length());
        _lastVelocity = velocity;
        _hasLast = true;
    }

    protected override void OnFrame()
    {
        if (_car == null) return;
        bool paused = Time.TimeScale == 0;
        if (paused != _paused)
        {
            _paused = paused;
            foreach (var loop in (AudioSource?[])[_engine, _wheels, _screech])
                if (paused) loop?.Pause(); else loop?.UnPause();
        }
        if (paused) return;

        if (_car.Motor is { } motor && _engine != null)
        {
            _engine.Pitch = motor.TargetPitch;
            _engine.Volume = 0.35f + 0.3f * _car.Throttle + 0.15f * motor.RevShare;
            if (motor.IsBoosting && !_wasBoosting) _boost?.Play();
            _wasBoosting = motor.IsBoosting;
        }

        float slide = 0;
        var wheels = _car.Wheels;
        for (int i = 0; i < wheels.Count; i++) // indexed: a foreach over the list's interface would allocate every frame
            if (wheels[i].IsGrounded) slide = MathF.Max(slide, wheels[i].SlideSpeed);
        if (_screech != null) _screech.Volume = Math.Clamp((slide - ScreechFrom) / ScreechRange, 0f, 1f) * 0.7f;
        if (_wheels != null)
        {
            float speed = _car.GroundedWheels > 0 ? _car.Speed : 0;
            _wheels.Volume = Math.Clamp(speed / RumbleFullSpeed, 0f, 1f) * 0.6f;
            _wheels.Pitch = 0.8f + Math.Clamp(speed / RumbleFullSpeed, 0f, 1.5f) * 0.5f;
        }

        if (_hit > CrashSpeedChange)
        {
            if (_crash is { IsPlaying: false })
            {
                _crash.Volume = Math.Clamp(_hit / (2 * GlassSpeedChange), 0.4f, 1f);
                _crash.Play();
            }
            if (_hit > GlassSpeedChange && _glass is { IsPlaying: false }) _glass.Play();
        }
        _hit = 0;
    }
}
