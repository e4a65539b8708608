using System.Globalization;
using System.Numerics;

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

    /// <summary>Room for any stunt's text: three counts, a spin and an air time fit at any size.</summary>
    public const int MaxTextLength = 192;

    /// <summary>"Front Flip", "Barrel Roll x2", "720 Spin", "Air 1.8s", joined by " + "; air time only from <paramref name="minAirTime"/> on.</summary>
    public static string Describe(Stunt stunt, float minAirTime)
    {
        Span<char> text = stackalloc char[MaxTextLength];
        return new string(text[..Describe(stunt, minAirTime, text)]);
    }

    /// <summary>
    /// Writes <see cref="Describe(Stunt, float)"/>'s text into <paramref name="text"/> and returns its length, making no
    /// string: the text changes during a jump, in steady frames. A part that does not fit is left out.
    /// </summary>
    public static int Describe(Stunt stunt, float minAirTime, Span<char> text)
    {
        int length = 0;
        Append(text, ref length, "Front Flip", stunt.FrontFlips);
        Append(text, ref length, "Back Flip", stunt.BackFlips);
        Append(text, ref length, "Barrel Roll", stunt.Rolls);
        var invariant = CultureInfo.InvariantCulture;
        if (stunt.Spins > 0 && text[length..].TryWrite(invariant, $"{Joint(length)}{stunt.Spins * 360} Spin", out int spin)) length += spin;
        if (stunt.AirTime >= minAirTime && AppendAir(text[length..], Joint(length), stunt.AirTime, out int air)) length += air;
        return length;
    }

    static bool AppendAir(Span<char> into, string joint, float seconds, out int written)
    {
        written = 0;
        // The seconds are formatted on their own: a float inside an interpolated string is boxed (24 B a text).
        var invariant = CultureInfo.InvariantCulture;
        if (!into.TryWrite(invariant, $"{joint}Air ", out int head) || !seconds.TryFormat(into[head..], out int digits, "0.0", invariant)
            || head + digits >= into.Length) return false;
        into[head + digits] = 's';
        written = head + digits + 1;
        return true;
    }

    static void Append(Span<char> text, ref int length, string name, int count)
    {
        if (count == 0) return;
        int written;
        bool fits = count > 1
            ? text[length..].TryWrite(CultureInfo.InvariantCulture, $"{Joint(length)}{name} x{count}", out written)
            : text[length..].TryWrite(CultureInfo.InvariantCulture, $"{Joint(length)}{name}", out written);
        if (fits) length += written;
    }

    static string Joint(int length) => length > 0 ? " + " : "";
}
