using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// Watches the car's jumps. While it is airborne the stunt text names the turns completed so far ("Front Flip",
/// "Barrel Roll x2"); a landing on the wheels adds the air time ("Air 1.8s"), scores the jump and keeps the text
/// up for <see cref="TextHoldTime"/>. A landing on the roof or side scores nothing and clears the text.
/// </summary>
public sealed class StuntDetector : Behaviour
{
    public int FlipPoints = 500;
    public int RollPoints = 400;
    /// <summary>Points per 360° of spin.</summary>
    public int SpinPoints = 250;
    public int AirPointsPerSecond = 100;
    /// <summary>Time in the air that counts as a stunt of its own, and is named in the text.</summary>
    public float MinAirTime = 1f;
    /// <summary>Time in the air before a hop counts as a jump at all (bumps are not jumps).</summary>
    public float MinJumpTime = 0.25f;
    public float TextHoldTime = 1.5f;
    /// <summary>How upright the car must land (its up against the world's) for the jump to score.</summary>
    public float UprightLanding = 0.6f;

    readonly StuntTracker _tracker = new();
    VehicleController? _car;
    Stunt _shown;
    float _holdLeft;
    float _restingFor;

    readonly char[] _text = new char[StuntTracker.MaxTextLength];
    int _textLength;

    /// <summary>The current stunt's text; empty when there is none. Read without making a string.</summary>
    public ReadOnlySpan<char> StuntChars => _text.AsSpan(0, _textLength);

    /// <summary><see cref="StuntChars"/> as a string, made at each read.</summary>
    public string StuntText => new(StuntChars);
    public int Score { get; private set; }
    /// <summary>Points of the last scored jump.</summary>
    public int LastPoints { get; private set; }
    public bool InJump => _tracker.InAir;

    protected override void OnCreate() => _car = Owner.Get<VehicleController>();

    public static int PointsFor(Stunt stunt, StuntDetector rules) =>
        (stunt.FrontFlips + stunt.BackFlips) * rules.FlipPoints + stunt.Rolls * rules.RollPoints + stunt.Spins * rules.SpinPoints
        + (stunt.AirTime >= rules.MinAirTime ? (int)MathF.Round(stunt.AirTime * rules.AirPointsPerSecond) : 0);

    /// <summary>Forgets the jump in progress and the text (the car was repaired or reset); the score stays.</summary>
    public void Cancel()
    {
        _tracker.Cancel();
        _textLength = 0;
        _shown = default;
        _holdLeft = 0f;
    }

    protected override void OnPhysicsStep()
    {
        if (_car == null) return;
        float dt = Time.FixedStep;
        var rotation = Transform.Rotation;

        if (!_tracker.InAir)
        {
            if (_holdLeft > 0f && (_holdLeft -= dt) <= 0f) _textLength = 0;
            if (_car.IsAirborne)
            {
                _tracker.TakeOff(rotation);
                _restingFor = 0f;
            }
            return;
        }

        _tracker.Track(rotation, dt);
        if (_car.IsAirborne)
        {
            // A car lying still on its roof has no wheel down but has certainly landed.
            _restingFor = _car.Speed < 0.5f && _car.Body.AngularVelocity.LengthSquared() < 0.25f ? _restingFor + dt : 0f;
            if (_restingFor < 0.3f)
            {
                ShowSoFar();
                return;
            }
        }

        bool jumped = _tracker.AirTime >= MinJumpTime;
        var stunt = _tracker.Land();
        bool upright = System.Numerics.Vector3.Dot(Transform.Up, VehicleWorld.Up) >= UprightLanding && !_car.IsAirborne;
        if (!jumped) return;
        if (!upright)
        {
            Cancel();
            return;
        }
        int points = PointsFor(stunt, this);
        if (points == 0) return;
        LastPoints = points;
        Score += points;
        _textLength = StuntTracker.Describe(stunt, MinAirTime, _text);
        _shown = stunt;
        _holdLeft = TextHoldTime;
    }

    /// <summary>Names the turns done so far in this jump; the text is only rebuilt when a count changes.</summary>
    void ShowSoFar()
    {
        var now = _tracker.Current with { AirTime = 0f };
        if (now.IsEmpty || now == _shown) return;
        _shown = now;
        _textLength = StuntTracker.Describe(now, float.MaxValue, _text);
    }
}
