using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringway.Engine;

/// <summary>The values a preference file holds, by kind.</summary>
sealed class PreferenceValues
{
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
    public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
    public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

    public int Count => Ints.Count + Floats.Count + Strings.Count;

    public bool Has(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);
}

/// <summary>
/// The preference file's format: indented JSON, one value a line, by kind, with a checksum over the values, so a
/// file that changed after it was written (a flipped bit in a key or a value) is known to be damaged even where it
/// still parses. Files of version 1, written before the checksum, are read without one.
/// </summary>
static class PreferenceFile
{
    public const int Version = 2;
    const int VersionWithoutChecksum = 1;
    static readonly string[] Sections = ["ints", "floats", "strings"];

    public static byte[] Write(PreferenceValues values)
    {
        var content = new MemoryStream();
        using (var w = new Utf8JsonWriter(content, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteNumber("version", Version);
            w.WriteStartObject("ints");
            foreach (var k in SortedKeys(values.Ints)) w.WriteNumber(k, values.Ints[k]);
            w.WriteEndObject();
            w.WriteStartObject("floats");
            foreach (var k in SortedKeys(values.Floats))
            {
                float v = values.Floats[k];
                // Keep non-finite values readable: JSON has no NaN.
                if (float.IsFinite(v)) w.WriteNumber(k, v);
                else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
            }
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var k in SortedKeys(values.Strings)) w.WriteString(k, values.Strings[k]);
            w.WriteEndObject();
            w.WriteString("checksum", Checksum(values));
            w.WriteEndObject();
        }
        return content.ToArray();
    }

    // Sorting the keys alone compiles next to nothing at a process's first save; sorting the pairs compiled a sort for each kind of value.
    static string[] SortedKeys<T>(Dictionary<string, T> d)
    {
        var keys = new string[d.Count];
        d.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);
        return keys;
    }

    /// <summary>Every value of a whole file; throws with the reason when any part of it is damaged.</summary>
    public static PreferenceValues Read(ReadOnlySpan<byte> bytes)
    {
        // A text editor may put a byte-order mark in front; the progress behind it is whole.
        if (bytes.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        JsonObject root;
        try
        {
            root = JsonNode.Parse(bytes, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
                ?? throw new InvalidDataException("it is not a JSON object");
        }
        catch (Exception e) when (e is JsonException or ArgumentException or InvalidOperationException) { throw new InvalidDataException(e.Message, e); }
        var values = new PreferenceValues();
        try
        {
            var version = root["version"]?.GetValue<int>() ?? throw new InvalidDataException("it has no version");
            if (version is not (Version or VersionWithoutChecksum)) throw new InvalidDataException($"it has version {version}, this game reads {VersionWithoutChecksum} and {Version}");
            foreach (var (k, v) in Section(root, "ints")) values.Ints[k] = Value("ints", k, v).GetValue<int>();
            foreach (var (k, v) in Section(root, "floats")) values.Floats[k] = ReadFloat(Value("floats", k, v));
            foreach (var (k, v) in Section(root, "strings")) values.Strings[k] = Value("strings", k, v).GetValue<string>();
            if (version == Version)
            {
                var stored = root["checksum"]?.GetValue<string>() ?? throw new InvalidDataException("it has no checksum");
                if (stored != Checksum(values)) throw new InvalidDataException("its checksum does not match its values");
            }
        }
        catch (Exception e) when (e is FormatException or ArgumentException or InvalidOperationException) { throw new InvalidDataException(e.Message, e); }
        return values;
    }

    static float ReadFloat(JsonNode f) =>
        f.GetValueKind() == JsonValueKind.String ? float.Parse(f.GetValue<string>(), CultureInfo.InvariantCulture) : f.GetValue<float>();

    static JsonNode Value(string section, string key, JsonNode? value) =>
        value ?? throw new InvalidDataException($"its {section} entry \"{key}\" is null");

    static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => [],
            JsonObject o => o,
            _ => throw new InvalidDataException($"its \"{name}\" is not an object"),
        };

    /// <summary>
    /// Every value that can still be read from a damaged file, line by line as the store writes it; the lines that
    /// held something and could not be read go to <paramref name="lost"/>.
    /// </summary>
    public static PreferenceValues Salvage(byte[] bytes, List<string> lost)
    {
        var values = new PreferenceValues();
        string? section = null;
        foreach (var raw in Encoding.UTF8.GetString(bytes).Split('\n'))
        {
            var line = raw.Trim().TrimStart('\uFEFF');
            if (line is "" or "{" or "}" or "}," || line.StartsWith("\"version\"", StringComparison.Ordinal) || line.StartsWith("\"checksum\"", StringComparison.Ordinal))
            {
                if (line.StartsWith('}')) section = null;
                continue;
            }
            if (Array.Find(Sections, s => line == $"\"{s}\": {{") is { } opened) { section = opened; continue; }
            if (section == null || !TrySalvage(values, section, line)) lost.Add(line);
        }
        return values;
    }

    static bool TrySalvage(PreferenceValues values, string section, string line)
    {
        try
        {
            if (JsonNode.Parse("{" + line.TrimEnd(',') + "}") is not JsonObject { Count: 1 } entry) return false;
            var (key, value) = entry.First();
            if (value == null || values.Has(key)) return false;
            switch (section)
            {
                case "ints": values.Ints[key] = value.GetValue<int>(); break;
                case "floats": values.Floats[key] = ReadFloat(value); break;
                default: values.Strings[key] = value.GetValue<string>(); break;
            }
            return true;
        }
        catch (Exception e) when (e is JsonException or FormatException or ArgumentException or InvalidOperationException) { return false; }
    }

    /// <summary>SHA-256 over every key and value, each length-prefixed so no two sets of values share a text.</summary>
    static string Checksum(PreferenceValues values)
    {
        var text = new StringBuilder();
        void Add(string kind, string key, string value) =>
            text.Append(kind).Append(key.Length).Append(':').Append(key).Append(value.Length).Append(':').Append(value);
        foreach (var k in SortedKeys(values.Ints)) Add("i", k, values.Ints[k].ToString(CultureInfo.InvariantCulture));
        foreach (var k in SortedKeys(values.Floats)) Add("f", k, values.Floats[k].ToString("R", CultureInfo.InvariantCulture));
        foreach (var k in SortedKeys(values.Strings)) Add("s", k, values.Strings[k]);
        return Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(text.ToString())));
    }
}
