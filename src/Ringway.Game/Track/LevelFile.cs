/*
 * Turns a level's JSON into LevelData, or refuses it with a LevelFileException that names the file
 * and the problem. Load checks that the file exists and its size, reads the text and hands it to
 * Parse, which deserializes it with the shared Options and then runs Check. Check compares the
 * values with the fixed kind sets and limits and throws at the first problem, so a caller gets
 * either a level that passed these checks or an exception.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Ringway.Game.Track;

/// <summary>A level file that cannot be played, with the file and what is wrong with it.</summary>
public sealed class LevelFileException(string file, string problem) : Exception($"Level file {file}: {problem}")
{
    public string File { get; } = file;
    public string Problem { get; } = problem;
}

/// <summary>Reads and checks level files. A level either loads whole or not at all.</summary>
public static class LevelFile
{
    const long MaxBytes = 1024 * 1024;

    /// <summary>
    /// IncludeFields is needed because LevelData and its parts keep their values in public fields,
    /// which the serializer skips by default. Vectors go through their own converter as [x, y, z].
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        MaxDepth = 16,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        // A null where the format has a text or a list is a damaged file, not an absent value.
        RespectNullableAnnotations = true,
        Converters = { new Vector3ArrayConverter(), new FiniteSingleConverter() },
    };

    /// <summary>
    /// The sets compare text exactly, so "Road" is refused where "road" is accepted. A new kind
    /// must be added here before a file can use it.
    /// </summary>
    static readonly HashSet<string> PieceKinds = ["road", "ramp", "platform", "bridge", "bank", "wall", "pipe", "block"];
    static readonly HashSet<string> HazardKinds = ["hammer", "fan", "spinner", "slider", "gate", "trap", "spring", "ball"];
    static readonly HashSet<string> Themes = ["park", "desert", "dusk", "snow"];

    public static LevelData Load(string path)
    {
        var name = Path.GetFileName(path);
        string text;
        try
        {
            // The length is checked before the read, so an oversized file is refused without being
            // loaded into memory; exactly 1,048,576 bytes still passes. The exceptions thrown here
            // are not IOExceptions, so the catch below lets them through unchanged. That catch
            // also covers a file that disappears between the check and the read.
            var info = new FileInfo(path);
            if (!info.Exists) throw new LevelFileException(name, "the file is missing");
            if (info.Length > MaxBytes) throw new LevelFileException(name, $"the file is {info.Length} bytes, larger than a level can be");
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new LevelFileException(name, $"the file cannot be read ({e.Message})");
        }
        return Parse(name, text);
    }

    public static LevelData Parse(string name, string text)
    {
        LevelData? data;
        try { data = JsonSerializer.Deserialize<LevelData>(text, Options); }
        catch (JsonException e) { throw new LevelFileException(name, $"it is not valid level JSON ({e.Message})"); }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            throw new LevelFileException(name, $"it is not valid level JSON ({e.Message})");
        }
        // JSON consisting of just null is valid and deserializes to null rather than throwing.
        if (data == null) throw new LevelFileException(name, "it holds no level");
        Check(name, data);
        return data;
    }

    // Bounds far beyond any level, well inside what the physics can hold: a number past them is a damaged or hostile
    // file, and it is refused by name here rather than found by the physics later.
    const float MaxDistance = 10_000, MaxSize = 2_000, MaxAngle = 3_600, MaxRate = 100_000, MaxForce = 100_000_000, MaxSeconds = 3_600;

    /// <summary>
    /// The order matters in places: collection counts are checked before the loops over their
    /// items, and each kind before it is used in later messages.
    /// </summary>
    static void Check(string name, LevelData d)
    {
        void Fail(string problem) => throw new LevelFileException(name, problem);
        void Within(string what, float v, float limit)
        {
            // Written as a negated "within" test so that NaN, for which every comparison is false,
            // fails too. The limit itself is allowed: 10000 passes as a distance, 10000.5 does
            // not.
            if (!(Math.Abs(v) <= limit)) Fail($"{what} is {v.ToString(CultureInfo.InvariantCulture)}, outside ±{limit.ToString(CultureInfo.InvariantCulture)}");
        }
        void WithinAll(string what, Vector3 v, float limit)
        {
            Within(what + ".x", v.X, limit);
            Within(what + ".y", v.Y, limit);
            Within(what + ".z", v.Z, limit);
        }
        // A file that leaves the format out reads as 0 and is refused here.
        if (d.format != LevelData.CurrentFormat) Fail($"format {d.format} is not {LevelData.CurrentFormat}, the one this game reads");
        if (!Themes.Contains(d.theme)) Fail($"theme '{d.theme}' is not one of {string.Join(", ", Themes)}");
        if (d.rings.Count == 1) Fail("a ring course needs at least two rings");
        // An empty ring list is fine as long as a spawn or a timer gives the car a place to start.
        if (d.rings.Count == 0 && d.spawn == null && d.timer == null) Fail("it has neither a ring course nor a spawn point");
        if (d.rings.Count > 200 || d.pieces.Count > 2000 || d.hazards.Count > 500) Fail("it has more rings, pieces or hazards than a level can hold");
        // The order is strict: 40, 50, 60 passes, while 50, 50, 60 fails because gold must be
        // below silver.
        if (d.medals is { } m && !(m.gold > 0 && m.gold < m.silver && m.silver < m.bronze))
            Fail($"its medal times must rise from gold to bronze and be positive (gold {m.gold}, silver {m.silver}, bronze {m.bronze})");
        // Bronze is the largest of the three once the order above holds, so bounding it bounds
        // gold and silver as well.
        if (d.medals is { } times) Within("medals.bronze", times.bronze, MaxSeconds);
        for (int i = 0; i < d.rings.Count; i++) WithinAll($"ring {i}", d.rings[i], MaxDistance);
        if (d.spawn is { } spawn) WithinAll("spawn.position", spawn.position, MaxDistance);
        if (d.timer is { } timer)
        {
            if (!(timer.seconds > 0 && timer.seconds <= MaxSeconds)) Fail($"timer.seconds is {timer.seconds.ToString(CultureInfo.InvariantCulture)}, outside 0 to {MaxSeconds}");
            WithinAll("timer.spawn", timer.spawn, MaxDistance);
        }
        for (int i = 0; i < d.pieces.Count; i++)
        {
            // The serializer's null checks do not cover the elements of a list, so a null entry
            // arrives here and must be caught before its fields are read.
            var p = d.pieces[i] ?? throw new LevelFileException(name, $"piece {i} is empty");
            if (!PieceKinds.Contains(p.kind)) Fail($"piece {i} has unknown kind '{p.kind}'");
            if (p.size.X <= 0 || p.size.Y <= 0 || p.size.Z <= 0) Fail($"piece {i} ({p.kind}) has a size that is not positive");
            var what = $"piece {i} ({p.kind})";
            WithinAll(what + " position", p.position, MaxDistance);
            WithinAll(what + " rotation", p.rotation, MaxAngle);
            WithinAll(what + " size", p.size, MaxSize);
            // Both ends are allowed; 0 means the world's own grip, not a frictionless surface.
            if (p.grip is < 0 or > 2) Fail($"piece {i} ({p.kind}) has a grip of {p.grip}, outside 0 to 2");
        }
        for (int i = 0; i < d.hazards.Count; i++)
        {
            var h = d.hazards[i] ?? throw new LevelFileException(name, $"hazard {i} is empty");
            if (!HazardKinds.Contains(h.kind)) Fail($"hazard {i} has unknown kind '{h.kind}'");
            var what = $"hazard {i} ({h.kind})";
            WithinAll(what + " position", h.position, MaxDistance);
            WithinAll(what + " rotation", h.rotation, MaxAngle);
            if (h.size is { } size)
            {
                if (size.X <= 0 || size.Y <= 0 || size.Z <= 0) Fail($"{what} has a size that is not positive");
                WithinAll(what + " size", size, MaxSize);
            }
            if (h.spin is { } spin) WithinAll(what + " spin", spin, MaxAngle);
            // Optional numbers share one table of name, value and limit. A null value is skipped,
            // so an absent field is not an error, and a new optional number needs a row here to be
            // bounded.
            foreach (var (field, value, limit) in new (string, float?, float)[]
                     {
                         ("angle", h.angle, MaxAngle), ("maxAngle", h.maxAngle, MaxAngle), ("minAngle", h.minAngle, MaxAngle),
                         ("delta", h.delta, MaxDistance), ("width", h.width, MaxSize), ("radius", h.radius, MaxSize),
                         ("delay", h.delay, MaxSeconds), ("speed", h.speed, MaxRate), ("force", h.force, MaxForce),
                         ("launchSpeed", h.launchSpeed, MaxRate), ("compressSpeed", h.compressSpeed, MaxRate),
                         ("frequency", h.frequency, MaxRate), ("thrust", h.thrust, MaxForce),
                     })
                if (value is float v) Within($"{what} {field}", v, limit);
        }
    }
}
