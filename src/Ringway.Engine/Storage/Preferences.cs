using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Ringway.Engine;

/// <summary>
/// The persistent key-value store: integer, float and text values by case-sensitive key, each read with a default.
/// A write is seen by every later read at once. The file is rewritten atomically (temp file, flushed to disk,
/// renamed over the old one) at the end of any frame in which a value changed, on <see cref="Flush"/> and on quit,
/// so a process killed at any moment leaves the old or the new file, never a damaged one.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    const int FormatVersion = 1;
    const long MaxFileBytes = 4 * 1024 * 1024;

    readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    readonly Log _log;
    bool _saveFailing;
    bool _unreadable;

    public Preferences(string folder, Log log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        if (Set(_ints, key, value)) { _floats.Remove(key); _strings.Remove(key); }
    }

    public void SetFloat(string key, float value)
    {
        if (Set(_floats, key, value)) { _ints.Remove(key); _strings.Remove(key); }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (Set(_strings, key, value)) { _ints.Remove(key); _floats.Remove(key); }
    }

    bool Set<T>(Dictionary<string, T> store, string key, T value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (store.TryGetValue(key, out var old) && EqualityComparer<T>.Default.Equals(old, value)) return false;
        store[key] = value;
        IsDirty = true;
        return true;
    }

    /// <summary>Writes the file now if anything changed since the last write.</summary>
    public void SaveIfDirty()
    {
        if (IsDirty) Flush();
    }

    /// <summary>Writes every value to the file at once. A failed write keeps the values in memory and the old file on disk.</summary>
    public bool Flush()
    {
        if (_unreadable)
        {
            // The file on disk holds progress we could not read; writing defaults over it would lose it.
            IsDirty = false;
            return false;
        }
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            var content = new MemoryStream();
            using (var writer = new Utf8JsonWriter(content, new JsonWriterOptions { Indented = true }))
                Write(writer);
            AtomicFile.Write(FilePath, content.GetBuffer().AsSpan(0, (int)content.Length));
            IsDirty = false;
            if (_saveFailing) _log.Info($"Preferences saved to {FilePath} again");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; the values stay in memory and the next change tries again.
            if (!_saveFailing) _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            _saveFailing = true;
            IsDirty = false;
            return false;
        }
    }

    void Write(Utf8JsonWriter w)
    {
        w.WriteStartObject();
        w.WriteNumber("version", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            // Keep non-finite values readable: JSON has no NaN.
            if (float.IsFinite(v)) w.WriteNumber(k, v);
            else w.WriteString(k, v.ToString(CultureInfo.InvariantCulture));
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
        w.WriteEndObject();
        w.WriteEndObject();
    }

    void Load()
    {
        AtomicFile.RemoveStaleTemps(FilePath); // left by processes stopped mid-write; the real file is whole
        string? damage = null;
        byte[] bytes = [];
        try
        {
            if (!File.Exists(FilePath)) return;
            var length = new FileInfo(FilePath).Length;
            if (length > MaxFileBytes) damage = $"it is {length} bytes, more than a preference file can be";
            else bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            _log.Error($"Preferences file {FilePath} cannot be read ({e.Message}); playing from defaults this run and leaving the file as it is");
            return;
        }
        if (damage == null)
        {
            // The bytes are in memory: whatever reading them throws (bad syntax, a repeated key, a value of the
            // wrong kind or size) means the file is damaged, never that the game cannot start.
            try { ReadValues(bytes); }
            catch (Exception e) { damage = e.Message; }
        }
        if (damage == null) return;
        _ints.Clear(); _floats.Clear(); _strings.Clear();
        MoveAside(damage);
    }

    void ReadValues(byte[] bytes)
    {
        // A text editor may put a byte-order mark in front; the progress behind it is whole.
        var json = bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes;
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { MaxDepth = 8 }) as JsonObject
            ?? throw new InvalidDataException("it is not a JSON object");
        var version = root["version"]?.GetValue<int>() ?? throw new InvalidDataException("it has no version");
        if (version != FormatVersion) throw new InvalidDataException($"it has version {version}, this game reads {FormatVersion}");
        foreach (var (k, v) in Section(root, "ints")) _ints[k] = Value("ints", k, v).GetValue<int>();
        foreach (var (k, v) in Section(root, "floats"))
        {
            var f = Value("floats", k, v);
            _floats[k] = f.GetValueKind() == JsonValueKind.String ? float.Parse(f.GetValue<string>(), CultureInfo.InvariantCulture) : f.GetValue<float>();
        }
        foreach (var (k, v) in Section(root, "strings")) _strings[k] = Value("strings", k, v).GetValue<string>();
    }

    static JsonNode Value(string section, string key, JsonNode? value) =>
        value ?? throw new InvalidDataException($"its {section} entry \"{key}\" is null");

    static IEnumerable<KeyValuePair<string, JsonNode?>> Section(JsonObject root, string name) =>
        root[name] switch
        {
            null => [],
            JsonObject o => o,
            _ => throw new InvalidDataException($"its \"{name}\" is not an object"),
        };

    void MoveAside(string reason)
    {
        try
        {
            var aside = MoveToFreeName(FilePath, $"{FilePath}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}");
            _log.Error($"Preferences file {FilePath} is damaged ({reason}); moved it to {aside} and starting from defaults");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Preferences file {FilePath} is damaged ({reason}) and could not be moved aside ({e.Message}); starting from defaults");
        }
    }

    /// <summary>
    /// Moves the file to the first free name of <paramref name="name"/>, then "-2", "-3" and so on: a file moved aside
    /// earlier (in the same second, say) holds a player's progress too and is never replaced.
    /// </summary>
    static string MoveToFreeName(string from, string name)
    {
        for (int n = 1; n <= 1000; n++)
        {
            var to = n == 1 ? name : $"{name}-{n}";
            if (Path.Exists(to)) continue;
            File.Move(from, to, overwrite: false);
            return to;
        }
        throw new IOException($"every name from {name} to {name}-1000 is taken");
    }
}
