using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// Plays the car's sounds from what the car does: the engine's note from its revs, throttle, gear changes and
/// boost (in this car's own <see cref="character"/>); the road under the tyres, which follows the surface (a
/// low roar on tarmac, a crunch off the track, a hiss on ice); tyre squeal from how much the tyres slip; wind
/// that rises with speed; a thump on landing scaled by how fast the car came down; a whoosh as a boost starts;
/// and impacts by strength, from a knock to a crash with breaking glass. Mute is left to <see cref="CarSound"/>
/// (the wind and the landing follow the engine's); while the game is paused the loops pause too.
/// </summary>
public sealed class CarSoundPlayer : Behaviour
{
    /// <summary>A change of velocity within one physics step above this, m/s, is a knock; above the next a crash; above the last also glass.</summary>
    public float KnockSpeedChange = 2.5f;
    public float CrashSpeedChange = 5f;
    public float GlassSpeedChange = 12f;
    /// <summary>Wheel slide speed, m/s, where the squeal starts, and how much more brings it to full volume.</summary>
    public float ScreechFrom = 2f;
    public float ScreechRange = 6f;
    public float RumbleFullSpeed = 35f;
    /// <summary>Speeds, m/s, where the wind starts to be heard and where it is at its loudest.</summary>
    public float WindFrom = 8f;
    public float WindFull = 60f;
    /// <summary>Seconds in the air before touching down counts as a landing; the speed of descent, m/s, of the hardest thump.</summary>
    public float LandingAirTime = 0.25f;
    public float HardLanding = 12f;

    public EngineCharacter character = new(4, 0.4f, 0.4f);
    public SceneObject? wind, landing;

    /// <summary>What the road feels like under a wheel, for the sound it makes.</summary>
    enum Road { Tarmac, Loose, Ice }

    // The road's sound per surface: band (Hz at rest, Hz more per m/s), level, graininess, and how much the tyres squeal there.
    static readonly (float Low, float High, float HighPerSpeed, float Level, float Gusts, float Squeal)[] RoadSound =
    [
        (35f, 120f, 8f, 0.6f, 0.15f, 1f),
        (250f, 1500f, 20f, 0.55f, 0.9f, 0.25f),
        (1400f, 4500f, 30f, 0.22f, 0.1f, 0.2f),
    ];

    CarSound? _sound;
    VehicleController? _car;
    AudioSource? _engine, _wheels, _screech, _crash, _glass, _boost, _wind, _landing;
    readonly EngineSynth _engineNote = new();
    readonly NoiseSynth _road = new(11), _air = new(23) { LowCut = 80f, Gusts = 0.6f };
    Vector3 _lastVelocity;
    bool _hasLast, _wasBoosting, _paused;
    AudioSource?[] _loops = [];
    float _hit, _airTime, _descent, _landed, _landingGrace, _sinceImpact = 1f, _lastImpact;

    protected override void OnStart()
    {
        _sound = SceneObject.Get<CarSound>();
        _car = SceneObject.Get<VehicleController>();
        if (_sound == null || _car == null) return;
        // A car put somewhere (repair, reset) has its speed set, not hit: the next step starts afresh.
        _car.Placed += () => { _hasLast = false; _airTime = 0; };
        _screech = _sound.tirescreech?.Get<AudioSource>();
        _wheels = _sound.wheelsnd?.Get<AudioSource>();
        _crash = _sound.crashsnd?.Get<AudioSource>();
        _boost = _sound.boostsnd?.Get<AudioSource>();
        _glass = _sound.glassbreaksnd?.Get<AudioSource>();
        _engine = _sound.engine?.Get<AudioSource>();
        _wind = wind?.Get<AudioSource>();
        _landing = landing?.Get<AudioSource>();
        character.Apply(_engineNote);
        if (_engine != null) _engine.Generator = _engineNote;
        if (_wheels != null) _wheels.Generator = _road;
        if (_wind != null) _wind.Generator = _air;
        _loops = [_engine, _wheels, _screech, _wind];
        foreach (var loop in _loops)
            if (loop != null) { loop.Volume = 0; loop.Play(); }
    }

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        var velocity = _car.Body.Velocity;
        float dv = _hasLast ? (velocity - _lastVelocity).Length() : 0f;
        if (_car.IsAirborne)
        {
            _airTime += Time.FixedStep;
            _descent = MathF.Max(0f, -Vector3.Dot(velocity, VehicleWorld.Up));
        }
        else
        {
            if (_airTime >= LandingAirTime && _descent > 1f)
            {
                _landed = MathF.Max(_landed, _descent);
                _landingGrace = 0.15f;
            }
            _airTime = 0;
        }
        // Touching down changes the speed at once too: that is the landing's thump, not a crash, unless it is a wreck.
        if (_landingGrace > 0f)
        {
            _landingGrace -= Time.FixedStep;
            if (dv < GlassSpeedChange) dv = 0f;
        }
        _hit = MathF.Max(_hit, dv);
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
            foreach (var loop in _loops)
                if (paused) loop?.Pause(); else loop?.UnPause();
        }
        if (paused) return;
        bool muted = _engine?.Mute ?? false;
        if (_wind != null) _wind.Mute = muted;
        if (_landing != null) _landing.Mute = muted;

        SteerEngine();
        SteerRoad();
        SteerWind();
        PlayLanding();
        PlayImpacts();
    }

    void SteerEngine()
    {
        if (_car!.Motor is not { } motor || _engine == null) return;
        // While a gear goes in the engine is off the throttle: the note dips and comes back in the new gear.
        bool shifting = _car.Transmission is Gearbox { IsShifting: true };
        _engineNote.Rpm = motor.Rpm;
        _engineNote.Load = shifting ? 0f : _car.Throttle;
        _engineNote.Boost = motor.IsBoosting ? 1f : 0f;
        _engine.Volume = 0.6f + 0.25f * _car.Throttle;
        if (motor.IsBoosting && !_wasBoosting) _boost?.Play();
        _wasBoosting = motor.IsBoosting;
    }

    /// <summary>The road under the grounded wheels, blended by how many stand on each surface, and the tyres' squeal.</summary>
    void SteerRoad()
    {
        float low = 0, high = 0, perSpeed = 0, level = 0, gusts = 0, squealShare = 0, slide = 0;
        int grounded = 0;
        var wheels = _car!.Wheels;
        for (int i = 0; i < wheels.Count; i++) // by index: a foreach over the list's interface would allocate every frame
        {
            var w = wheels[i];
            if (!w.IsGrounded) continue;
            var road = RoadSound[(int)RoadOf(w)];
            low += road.Low; high += road.High; perSpeed += road.HighPerSpeed; level += road.Level; gusts += road.Gusts; squealShare += road.Squeal;
            slide = MathF.Max(slide, w.SlideSpeed);
            grounded++;
        }
        float speed = _car.Speed, share = Math.Clamp(speed / RumbleFullSpeed, 0f, 1f);
        if (grounded > 0)
        {
            float n = grounded;
            _road.LowCut = low / n;
            _road.HighCut = high / n + perSpeed / n * speed;
            _road.Gusts = gusts / n;
            _road.Level = level / n * MathF.Sqrt(share);
            squealShare /= n;
        }
        else _road.Level = 0f;
        if (_wheels != null) _wheels.Volume = grounded > 0 ? 0.4f + 0.6f * share : 0f;

        float squeal = Math.Clamp((slide - ScreechFrom) / ScreechRange, 0f, 1f) * squealShare;
        if (_screech != null)
        {
            _screech.Volume = squeal * 0.7f;
            _screech.Pitch = 0.9f + 0.2f * squeal;
        }
    }

    static Road RoadOf(Wheel w) =>
        w.SurfaceGrip < 0.7f ? Road.Ice
        : w.Ground?.Owner.Name == TrackBuilder.GroundName ? Road.Loose
        : Road.Tarmac;

    void SteerWind()
    {
        float speed = _car!.Speed;
        float share = Math.Clamp((speed - WindFrom) / (WindFull - WindFrom), 0f, 1f);
        // In the air there is no road to cover it: the wind comes up a little.
        _air.Level = share * share * (_car.IsAirborne ? 1f : 0.8f);
        _air.HighCut = 300f + 25f * speed;
        if (_wind != null) _wind.Volume = 0.7f;
    }

    void PlayLanding()
    {
        if (_landed <= 0f) return;
        float strength = Math.Clamp(_landed / HardLanding, 0.15f, 1f);
        if (_landing != null)
        {
            _landing.Pitch = 1.15f - 0.3f * strength; // a heavy landing lands deeper
            _landing.PlayOneShot(Sounds.Landing, strength);
        }
        _landed = 0f;
    }

    void PlayImpacts()
    {
        _sinceImpact += Time.DeltaTime;
        float hit = _hit;
        _hit = 0;
        if (hit < KnockSpeedChange || _crash == null) return;
        // One impact at a time unless a harder one follows: a scrape along a wall is not a drum roll.
        if (_sinceImpact < 0.15f && hit < _lastImpact * 1.5f) return;
        _sinceImpact = 0f;
        _lastImpact = hit;
        float strength = Math.Clamp(hit / (2 * GlassSpeedChange), 0f, 1f);
        _crash.Pitch = 1.35f - 0.4f * strength; // a knock is small and high, a crash big and low
        _crash.PlayOneShot(Sounds.Crash, hit < CrashSpeedChange ? 0.15f + 0.1f * hit / CrashSpeedChange : Math.Max(0.4f, strength));
        if (hit > GlassSpeedChange && _glass is { IsPlaying: false }) _glass.Play();
    }
}
