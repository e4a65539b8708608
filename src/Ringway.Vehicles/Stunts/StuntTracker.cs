using System.Globalization;
using System.Numerics;
using System.Text;

namespace Ringway.Vehicles;

/// <summary>What one jump amounted to: whole turns about the car's own axes and the time in the air.</summary>
public readonly record struct Stunt(int FrontFlips, int BackFlips, int Rolls, int Spins, float AirTime)
{
    public bool IsEmpty => FrontFlips == 0 && BackFlips == 0 && Rolls == 0 && Spins == 0;
}

/// <summary>
/// Follows a car's orientation from take-off to landing and sums how far it turned about its own right (flip),
/// up (spin) and forward (roll) axes. Each step's turn is measured in the car's frame of the step before, so a
/// flip stays a flip however the car is heading.
/// </summary>
public sealed class StuntTracker
{
    const float FullTurn = 2f * MathF.PI;
    /// <summary>A turn landed up to this far short still counts: nobody lands a flip at exactly 360°.</summary>
    public const float Slack = 70f * MathF.PI / 180f;

    Quaternion _last = Quaternion.Identity;

    public bool InAir { get; private set; }
    public float AirTime { get; private set; }
    /// <summary>Radians about the car's right axis; positive is nose-down (a front flip).</summary>
    public float Pitch { get; private set; }
    /// <summary>Radians about the car's up axis; positive turns right.</summary>
    public float Yaw { get; private set; }
    /// <summary>Radians about the car's forward axis.</summary>
    public float Roll { get; private set; }

    public void TakeOff(Quaternion rotation)
    {
        InAir = true;
        AirTime = 0f;
        Pitch = Yaw = Roll = 0f;
        _last = rotation;
    }

    public void Track(Quaternion rotation, float dt)
    {
        if (!InAir) return;
        AirTime += dt;
        var turn = LocalTurn(_last, rotation);
        Pitch += turn.X;
        Yaw += turn.Y;
        Roll += turn.Z;
        _last = rotation;
    }

    /// <summary>The jump so far, counted in whole turns.</summary>
    public Stunt Current
    {
        get
        {
            int flips = Turns(Pitch);
            return new Stunt(Pitch > 0 ? flips : 0, Pitch < 0 ? flips : 0, Turns(Roll), Turns(Yaw), AirTime);
        }
    }

    /// <summary>Ends the jump and returns it.</summary>
    public Stunt Land()
    {
        var stunt = Current;
        InAir = false;
        return stunt;
    }

    public void Cancel() => InAir = false;

    public static int Turns(float radians) => (int)((MathF.Abs(radians) + Slack) / FullTurn);

    /// <summary>The rotation vector (axis × angle) that takes <paramref name="from"/> to <paramref name="to"/>, in the frame of <paramref name="from"/>.</summary>
    static Vector3 LocalTurn(Quaternion from, Quaternion to)
    {
        var d = Quaternion.Inverse(from) * to;
        if (d.W < 0) d = Quaternion.Negate(d);
        var v = new Vector3(d.X, d.Y, d.Z);
        float s = v.Length();
        if (s < 1e-9f) return Vector3.Zero;
        return v * (2f * MathF.Atan2(s, d.W) / s);
    }

    /// <summary>"Front Flip", "Barrel Roll x2", "720 Spin", "Air 1.8s", joined by " + "; air time only from <paramref name="minAirTime"/> on.</summary>
    public static string Describe(Stunt stunt, float minAirTime)
    {
        var text = new StringBuilder();
        Append(text, "Front Flip", stunt.FrontFlips);
        Append(text, "Back Flip", stunt.BackFlips);
        Append(text, "Barrel Roll", stunt.Rolls);
        if (stunt.Spins > 0) Part(text).Append(CultureInfo.InvariantCulture, $"{stunt.Spins * 360} Spin");
        if (stunt.AirTime >= minAirTime) Part(text).Append(CultureInfo.InvariantCulture, $"Air {stunt.AirTime:0.0}s");
        return text.ToString();
    }

    static void Append(StringBuilder text, string name, int count)
    {
        if (count == 0) return;
        Part(text).Append(name);
        if (count > 1) text.Append(CultureInfo.InvariantCulture, $" x{count}");
    }

    static StringBuilder Part(StringBuilder text) => text.Length > 0 ? text.Append(" + ") : text;
}
