using System.Numerics;
using System.Text.Json.Serialization;

namespace Ringway.Game.Track;

/// <summary>
/// A level's layout as its data file holds it: the ring course, the track pieces, the hazards with their values,
/// the optional clock, and the look. Level authors edit these files, not code.
/// </summary>
public sealed class LevelData
{
    public const int CurrentFormat = 1;
    /// <summary>How far below the lowest surface the kill height lies when the file gives none, metres.</summary>
    public const float KillMargin = 15f;

    public int format;
    public string name = "";
    /// <summary>The palette: "park", "desert", "dusk" or "snow".</summary>
    public string theme = "park";
    /// <summary>Ring positions in driving order; the first is where the car starts.</summary>
    public List<Vector3> rings = new();
    public List<PieceData> pieces = new();
    public List<HazardData> hazards = new();
    /// <summary>
    /// When present the level runs against the clock, and the car starts at the timer's spawn, also in a level
    /// with rings (put it at the first ring there, so the car starts inside it).
    /// </summary>
    public TimerData? timer;
    /// <summary>Free-driving and first-run scenes have no ring course: the car starts here.</summary>
    public SpawnData? spawn;
    /// <summary>Seed for the scenery placed beyond the track.</summary>
    public int scenerySeed;
    /// <summary>
    /// Height below which a car has left the level for good and is put back on the course; when absent, some way
    /// below the lowest piece or the ground.
    /// </summary>
    public float? killHeight;
    /// <summary>The run times, seconds, that earn each medal; career levels have them.</summary>
    public MedalTimes? medals;

    /// <summary>The kill height the file gives, or one <see cref="KillMargin"/> below the ground and every piece.</summary>
    public float KillHeight => killHeight ?? Math.Min(0f, pieces.Count == 0 ? 0f : pieces.Min(p => p.position.Y)) - KillMargin;
}

/// <summary>
/// A level's medal targets: gold a little under the autopilot's time with the starter car, bronze a time a
/// newcomer makes, silver between.
/// </summary>
public sealed class MedalTimes
{
    public float gold;
    public float silver;
    public float bronze;
}

/// <summary>A piece of track: a road, ramp, platform, narrow bridge, banked turn, wall or pipe.</summary>
public sealed class PieceData
{
    /// <summary>"road", "ramp", "platform", "bridge", "bank", "wall", "pipe" or "block".</summary>
    public string kind = "road";
    public Vector3 position;
    /// <summary>Euler angles in degrees.</summary>
    public Vector3 rotation;
    /// <summary>Width, height and length in metres.</summary>
    public Vector3 size = new(10, 0.5f, 20);
    /// <summary>A palette entry ("track", "accent", "ground", "rock") or empty for the kind's own.</summary>
    public string color = "";
    /// <summary>Tyre grip as a share of a dry road's (ice below 1); 0 for the world's own.</summary>
    public float grip;
}

/// <summary>A hazard and its values; each kind reads the values it has and ignores the rest.</summary>
public sealed class HazardData
{
    /// <summary>"hammer", "fan", "spinner", "slider", "gate", "trap", "spring" or "ball".</summary>
    public string kind = "";
    public Vector3 position;
    public Vector3 rotation;
    public float? speed;
    /// <summary>Where a hammer's or a fan's turn stands at the start, degrees about its hinge, so neighbours can swing out of step.</summary>
    public float? angle;
    public Vector3? spin;
    public float? delta;
    public float? delay;
    public bool? inverse;
    /// <summary>"horizontalMovement", "verticalMovement" or "backForth".</summary>
    public string? movement;
    /// <summary>The trap's upward push and the spring's sideways one, in force units for one physics step.</summary>
    public float? force;
    public float? launchSpeed;
    public float? compressSpeed;
    public float? frequency;
    public float? thrust;
    /// <summary>A gate's axes: any of "x", "y" and "z", such as "z" (a bar that lifts) or "y" (a bar that swings).</summary>
    public string? axis;
    public float? maxAngle;
    public float? minAngle;
    public bool? reverse;
    /// <summary>A box's size in metres: the slider's block, the trap's box, the spring's volume.</summary>
    public Vector3? size;
    /// <summary>How far across the track the hazard reaches, metres: hammer and fan frames, gate bars, spinner bars.</summary>
    public float? width;
    /// <summary>A ball's radius, metres.</summary>
    public float? radius;
}

/// <summary>The clock of a timed level: its seconds, and where the car starts facing which way.</summary>
public sealed class TimerData
{
    public float seconds = 90;
    public Vector3 spawn;
    public Vector3 facing = Vector3.UnitZ;
}

public sealed class SpawnData
{
    public Vector3 position;
    public Vector3 facing = Vector3.UnitZ;
}

/// <summary>Vectors are written as [x, y, z] in level files.</summary>
public sealed class Vector3ArrayConverter : JsonConverter<Vector3>
{
    public override Vector3 Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options)
    {
        if (reader.TokenType != System.Text.Json.JsonTokenType.StartArray) throw new System.Text.Json.JsonException("a vector must be an array [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != System.Text.Json.JsonTokenType.EndArray)
        {
            if (n >= 3) throw new System.Text.Json.JsonException("a vector has three numbers");
            v[n++] = FiniteSingleConverter.ReadFinite(ref reader);
        }
        if (n != 3) throw new System.Text.Json.JsonException("a vector has three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(System.Text.Json.Utf8JsonWriter writer, Vector3 value, System.Text.Json.JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        writer.WriteNumberValue(MathF.Round(value.X, 3));
        writer.WriteNumberValue(MathF.Round(value.Y, 3));
        writer.WriteNumberValue(MathF.Round(value.Z, 3));
        writer.WriteEndArray();
    }
}

/// <summary>
/// Numbers in level files are finite floats. A number too large for a float reads as infinity, which no check of a
/// hazard's speed or a gate's angle would catch before it reached the physics.
/// </summary>
public sealed class FiniteSingleConverter : JsonConverter<float>
{
    public override float Read(ref System.Text.Json.Utf8JsonReader reader, Type typeToConvert, System.Text.Json.JsonSerializerOptions options) => ReadFinite(ref reader);

    public override void Write(System.Text.Json.Utf8JsonWriter writer, float value, System.Text.Json.JsonSerializerOptions options) => writer.WriteNumberValue(value);

    internal static float ReadFinite(ref System.Text.Json.Utf8JsonReader reader)
    {
        if (reader.TokenType != System.Text.Json.JsonTokenType.Number) throw new System.Text.Json.JsonException($"expected a number, found {reader.TokenType}");
        var f = reader.GetSingle();
        if (!float.IsFinite(f)) throw new System.Text.Json.JsonException("numbers must be finite floats");
        return f;
    }
}
