namespace Ringway.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text, DateTime Utc);

/// <summary>
/// The game's debug log: every line to a log file and an in-memory list that tests read. The console stays
/// quiet: it shows errors (on their own writer) and notices, and information lines only when verbose.
/// Safe to call from service threads; lines keep their order.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    readonly List<LogLine> _lines = new();
    readonly TextWriter? _console;
    readonly TextWriter? _errors;
    StreamWriter? _file;
    bool _fileFailed;

    /// <summary>Most lines kept in memory; the file keeps everything.</summary>
    public int MemoryLimit { get; init; } = 20_000;

    /// <summary>Information lines reach the console too, not only the file.</summary>
    public bool Verbose { get; init; }

    /// <param name="errors">Where error lines go on the console; the console itself when null.</param>
    public Log(string? filePath = null, TextWriter? console = null, TextWriter? errors = null)
    {
        _console = console;
        _errors = errors ?? console;
        if (filePath != null) OpenFile(filePath);
    }

    void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _fileFailed = true;
            Write(LogLevel.Error, $"Log file {path} cannot be written ({e.Message}); logging to the console only");
        }
    }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>An information line the console shows even when quiet, such as the one line at start.</summary>
    public void Notice(string text) => Write(LogLevel.Info, text, toConsole: true);

    public void Write(LogLevel level, string text) => Write(level, text, toConsole: Verbose || level == LogLevel.Error);

    void Write(LogLevel level, string text, bool toConsole)
    {
        var line = new LogLine(level, text, DateTime.UtcNow);
        lock (_gate)
        {
            if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 4);
            _lines.Add(line);
            var formatted = level == LogLevel.Error ? "[error] " + text : text;
            if (toConsole) (level == LogLevel.Error ? _errors : _console)?.WriteLine(formatted);
            if (_file != null && !_fileFailed)
            {
                try { _file.WriteLine($"{line.Utc:O} {formatted}"); }
                catch (IOException) { _fileFailed = true; }
            }
        }
    }

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string text) { lock (_gate) return _lines.Exists(l => l.Text == text); }

    public int Count(string text) { lock (_gate) return _lines.Count(l => l.Text == text); }

    public void Dispose()
    {
        lock (_gate) { _file?.Dispose(); _file = null; }
    }
}
