namespace Ringway.Engine;

/// <summary>
/// The persistent key-value store: integer, float and text values by case-sensitive key, each read with a default.
/// A write is seen by every later read at once. The file is rewritten atomically (temp file, flushed to disk,
/// renamed over the old one) at the end of any frame in which a value changed, on <see cref="Flush"/> and on quit,
/// so a process killed at any moment leaves the old or the new file, never a damaged one. The file it replaces is
/// kept beside it as the last good copy, and the file carries a checksum: a file damaged on disk falls back to that
/// copy, and only when both are damaged are the values that can still be read salvaged one by one.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";
    public const string LastGoodSuffix = ".last-good";

    /// <summary>The largest file the store reads, and so the largest it writes.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The longest text a value may hold: far above any setting, far below what would crowd the file.</summary>
    public const int MaxTextLength = 64 * 1024;

    PreferenceValues _values = new();
    readonly Log _log;
    readonly HashSet<string> _refusedKeys = new(StringComparer.Ordinal);
    bool _saveFailing;
    bool _refusing;
    bool _unreadable;

    public Preferences(string folder, Log log)
    {
        _log = log;
        FilePath = Path.Combine(folder, FileName);
        Load();
    }

    public string FilePath { get; }
    public string LastGoodPath => FilePath + LastGoodSuffix;
    public bool IsDirty { get; private set; }

    public int GetInt(string key, int defaultValue = 0) => _values.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public float GetFloat(string key, float defaultValue = 0f) => _values.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    public string GetString(string key, string defaultValue = "") => _values.Strings.TryGetValue(key, out var v) ? v : defaultValue;
    public bool HasKey(string key) => _values.Has(key);

    public void SetInt(string key, int value)
    {
        if (Set(_values.Ints, key, value)) { _values.Floats.Remove(key); _values.Strings.Remove(key); }
    }

    public void SetFloat(string key, float value)
    {
        if (Set(_values.Floats, key, value)) { _values.Ints.Remove(key); _values.Strings.Remove(key); }
    }

    /// <summary>Stores a text; one longer than <see cref="MaxTextLength"/> is refused with one line per key and the key keeps its value.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (value.Length > MaxTextLength)
        {
            if (_refusedKeys.Add(key)) _log.Error($"Preference \"{key}\" not stored: a text of {value.Length} characters is longer than the {MaxTextLength} a preference holds; it keeps its old value");
            return;
        }
        if (Set(_values.Strings, key, value)) { _values.Ints.Remove(key); _values.Floats.Remove(key); }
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

    /// <summary>
    /// Writes every value to the file at once. A failed write keeps the values in memory and the old file on disk;
    /// so does a file that would not load again (too large, say), which is never written.
    /// </summary>
    public bool Flush()
    {
        if (_unreadable)
        {
            // The file on disk holds progress we could not read; writing defaults over it would lose it.
            IsDirty = false;
            return false;
        }
        IsDirty = false;
        if (!TryEncode(out var bytes, out var why))
        {
            if (!_refusing) _log.Error($"Preferences not saved to {FilePath}: {why}; the file keeps what it held");
            _refusing = true;
            return false;
        }
        _refusing = false;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            AtomicFile.Write(FilePath, bytes, keepPreviousAs: LastGoodPath);
            if (_saveFailing) _log.Info($"Preferences saved to {FilePath} again");
            _saveFailing = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // One line per run of failures; the values stay in memory and the next change tries again.
            if (!_saveFailing) _log.Error($"Preferences could not be saved to {FilePath}: {e.Message}");
            _saveFailing = true;
            return false;
        }
    }

    /// <summary>The file's bytes, only when the store would read them back as they are.</summary>
    bool TryEncode(out byte[] bytes, out string why)
    {
        bytes = [];
        try
        {
            bytes = PreferenceFile.Write(_values);
            if (bytes.Length > MaxFileBytes) { why = $"they would make a file of {bytes.Length} bytes, more than the {MaxFileBytes} it can be read back at"; return false; }
            if (PreferenceFile.Read(bytes).Count != _values.Count) { why = "the file would not read back whole"; return false; }
            why = "";
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or InvalidOperationException)
        {
            why = $"the file would not read back ({e.Message})";
            return false;
        }
    }

    /// <summary>What reading one file gave: its values, or why not (damaged, or not readable at all), or nothing there.</summary>
    readonly record struct Attempt(PreferenceValues? Values, byte[] Bytes, string? Damage, string? Unreadable)
    {
        public bool Missing => Values == null && Damage == null && Unreadable == null;
    }

    static Attempt TryRead(string path)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path)) return new Attempt(null, [], null, null);
            // A pipe or a device reports no length; opening one could wait forever, so nothing without a length is opened.
            var length = new FileInfo(path).Length;
            if (length == 0) return new Attempt(null, [], "it is empty or not a regular file", null);
            if (length > MaxFileBytes) return new Attempt(null, [], $"it is {length} bytes, more than a preference file can be", null);
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return new Attempt(null, [], null, e.Message); }
        // The bytes are in memory: whatever reading them throws means the file is damaged, never that the game cannot start.
        try { return new Attempt(PreferenceFile.Read(bytes), bytes, null, null); }
        catch (Exception e) { return new Attempt(null, bytes, e.Message, null); }
    }

    void Load()
    {
        AtomicFile.RemoveStaleTemps(FilePath); // left by processes stopped mid-write; the real file is whole
        var main = TryRead(FilePath);
        if (main.Unreadable != null)
        {
            _unreadable = true;
            _log.Error($"Preferences file {FilePath} cannot be read ({main.Unreadable}); playing from defaults this run and leaving the file as it is");
            return;
        }
        if (main.Values != null) { _values = main.Values; return; }

        var last = TryRead(LastGoodPath);
        if (main.Missing)
        {
            // A player's progress never vanishes by itself: a missing file with a good copy beside it was lost, not reset.
            if (last.Values == null) return;
            Adopt(last.Values);
            _log.Error($"Preferences file {FilePath} is missing; loaded its last good copy {LastGoodPath}");
            return;
        }

        var aside = MoveAside(FilePath);
        if (last.Values != null)
        {
            Adopt(last.Values);
            _log.Error($"Preferences file {FilePath} is damaged ({main.Damage}); {aside} and loaded the last good copy {LastGoodPath}");
            return;
        }

        // Both damaged (or no copy): keep every value either still holds, the newer file's first.
        var lost = new List<string>();
        var salvaged = PreferenceFile.Salvage(main.Bytes, lost);
        var copy = last.Missing ? "there is no last good copy" : $"its last good copy is damaged too ({last.Damage ?? last.Unreadable}); {MoveAside(LastGoodPath)}";
        if (last.Bytes.Length > 0)
        {
            var older = PreferenceFile.Salvage(last.Bytes, []);
            foreach (var (k, v) in older.Ints) if (!salvaged.Has(k)) salvaged.Ints[k] = v;
            foreach (var (k, v) in older.Floats) if (!salvaged.Has(k)) salvaged.Floats[k] = v;
            foreach (var (k, v) in older.Strings) if (!salvaged.Has(k)) salvaged.Strings[k] = v;
        }
        if (salvaged.Count == 0)
        {
            _log.Error($"Preferences file {FilePath} is damaged ({main.Damage}); {aside}, {copy}, and starting from defaults");
            return;
        }
        Adopt(salvaged);
        var what = lost.Count == 0 ? "nothing else was lost" : $"lost {lost.Count} lines: {string.Join(" | ", lost.Take(10).Select(l => l.Length > 80 ? l[..80] + "…" : l))}{(lost.Count > 10 ? " …" : "")}";
        _log.Error($"Preferences file {FilePath} is damaged ({main.Damage}); {aside}, {copy}; kept the {salvaged.Count} values that could still be read, {what}");
    }

    /// <summary>Values that are not what the file on disk holds: the file is rewritten at the end of the first frame.</summary>
    void Adopt(PreferenceValues values)
    {
        _values = values;
        IsDirty = true;
    }

    /// <summary>Moves a damaged file aside and says where, for the load's one log line.</summary>
    string MoveAside(string path)
    {
        try { return $"moved it to {MoveToFreeName(path, $"{path}.damaged-{DateTime.UtcNow:yyyyMMdd-HHmmss}")}"; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"could not move it aside ({e.Message})"; }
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
