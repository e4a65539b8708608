using System.Numerics;
using System.Runtime.CompilerServices;
using Ringway.Engine;

namespace Ringway.Game.Hazards;

/// <summary>
/// Turns its object every frame at a steady rate about the object's own axes, so a hammer or fan keeps
/// spinning about its hinge wherever the level author has turned the whole hazard.
/// </summary>
public abstract class SelfRotator : Behaviour, IForeseeable
{
    /// <summary>Degrees per second about <see cref="Axis"/>; negative turns the other way.</summary>
    public float speed;

    /// <summary>Euler degrees per second per unit of <see cref="speed"/>, about the object's own X, Y and Z.</summary>
    protected abstract Vector3 Axis { get; }

    protected virtual bool CanTurn => true;

    protected override void OnFrame()
    {
        if (!CanTurn) return;
        Transform.RotateSelf(Axis * Time.DeltaTime * speed);
    }

    // Asked many thousand times a second by the autopilot's look-ahead: compiled fully optimized at once, as it is.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Matrix4x4 WorldAhead(float seconds)
    {
        var rotation = CanTurn ? Transform.LocalRotation * TurnAhead(seconds) : Transform.LocalRotation;
        return Foresight.World(Transform, Transform.LocalPosition, rotation);
    }

    // The turn over a time ahead depends on nothing but that time and the speed, and a driver looking ahead asks
    // for the same hundred or so times over and over, several times a second: each is worked out once, kept in a
    // table made with the object (open addressing on the time's bits), so that asking allocates nothing.
    const int TurnsKept = 128;
    /// <summary>Twice the turns kept, so a search stays short; 2⁸, as the hash keeps the top eight bits of its product.</summary>
    const int Slots = 256;
    readonly int[] _aheadTimes = new int[Slots];
    readonly Quaternion[] _aheadTurns = new Quaternion[Slots];
    readonly bool[] _aheadUsed = new bool[Slots];
    int _aheadCount;
    float _aheadSpeed;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    Quaternion TurnAhead(float seconds)
    {
        if (_aheadSpeed != speed)
        {
            Array.Clear(_aheadUsed);
            _aheadCount = 0;
            _aheadSpeed = speed;
        }
        int bits = BitConverter.SingleToInt32Bits(seconds);
        int slot = (int)(((uint)bits * 2654435769u) >> 24);
        while (_aheadUsed[slot])
        {
            if (_aheadTimes[slot] == bits) return _aheadTurns[slot];
            slot = (slot + 1) % Slots;
        }
        var turn = Rotations.FromEuler(Axis * seconds * speed);
        if (_aheadCount < TurnsKept)
        {
            (_aheadTimes[slot], _aheadTurns[slot], _aheadUsed[slot]) = (bits, turn, true);
            _aheadCount++;
        }
        return turn;
    }

    /// <summary>It turns about its own origin, which stays put.</summary>
    public float TravelAhead(float seconds) => 0f;
}

/// <summary>A swinging hammer: turns about its own X axis.</summary>
public sealed class HammerRotation : SelfRotator
{
    protected override Vector3 Axis => Vector3.UnitX;
}

/// <summary>A fan: turns about its own Z axis, backwards, so positive speeds spin the blades the way they face.</summary>
public sealed class FanRotation : SelfRotator
{
    protected override Vector3 Axis => -Vector3.UnitZ;
}

/// <summary>A camera rig that circles about its own Y axis (menus and showcases).</summary>
public sealed class RotateCamera : SelfRotator
{
    protected override Vector3 Axis => Vector3.UnitY;
}
