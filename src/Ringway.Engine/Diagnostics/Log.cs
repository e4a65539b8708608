using System.Text;

namespace Ringway.Engine;

public enum LogLevel { Info, Error }

public readonly record struct LogLine(LogLevel Level, string Text, DateTime Utc);

/// <summary>
/// The game's debug log: every line to a log file and an in-memory list that tests read. The console stays
/// quiet: it shows errors (on their own writer) and notices, and information lines only when verbose.
/// Safe to call from service threads; lines keep their order. Every line is one line wherever it came from:
/// control characters in it (a remote text's newline or terminal escape) are written as escapes. A line the file
/// cannot take (a full disk) is dropped, not kept waiting, and the first line that reaches the file again is
/// preceded by how many were lost.
/// </summary>
public sealed class Log : IDisposable
{
    readonly object _gate = new();
    readonly List<LogLine> _lines = new();
    readonly TextWriter? _console;
    readonly TextWriter? _errors;
    FileStream? _file;
    int _lost;
    string? _lostBecause;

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
            // Unbuffered: each line goes to the disk in one write or not at all, so a failed write leaves nothing
            // behind to be flushed (and fail again) later, at close least of all.
            _file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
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
        var line = new LogLine(level, Escape(text), DateTime.UtcNow);
        lock (_gate)
        {
            if (_lost > 0 && new LogLine(LogLevel.Error, $"{_lost} log lines could not be written to the log file ({_lostBecause}) and are lost", line.Utc) is var lost && TryWriteFile(lost))
            {
                Keep(lost);
                _lost = 0;
                _lostBecause = null;
            }
            Keep(line);
            if (toConsole) (level == LogLevel.Error ? _errors : _console)?.WriteLine(Formatted(line));
            if (!TryWriteFile(line) && _file != null) _lost++;
        }
    }

    void Keep(LogLine line)
    {
        if (_lines.Count >= MemoryLimit) _lines.RemoveRange(0, MemoryLimit / 4);
        _lines.Add(line);
    }

    static string Formatted(LogLine line) => line.Level == LogLevel.Error ? "[error] " + line.Text : line.Text;

    bool TryWriteFile(LogLine line)
    {
        if (_file == null) return false;
        try
        {
            _file.Write(Encoding.UTF8.GetBytes($"{line.Utc:O} {Formatted(line)}\n"));
            return true;
        }
        catch (IOException e)
        {
            _lostBecause ??= e.Message;
            return false;
        }
    }

    /// <summary>
    /// <paramref name="text"/> as one printable line: control characters (line breaks, terminal escapes), line and
    /// paragraph separators and direction overrides become \n, \r, \t or \uXXXX.
    /// </summary>
    public static string Escape(string text)
    {
        int i = 0;
        while (i < text.Length && !NeedsEscape(text[i])) i++;
        if (i == text.Length) return text;
        var b = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!NeedsEscape(c)) b.Append(c);
            else if (c == '\n') b.Append("\\n");
            else if (c == '\r') b.Append("\\r");
            else if (c == '\t') b.Append("\\t");
            else b.Append("\\u").Append(((int)c).ToString("x4"));
        }
        return b.ToString();
    }

    static bool NeedsEscape(char c) => char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');

    /// <summary>A copy of the lines kept in memory, oldest first.</summary>
    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    public bool Contains(string text) { lock (_gate) return _lines.Exists(l => l.Text == text); }

    public int Count(string text) { lock (_gate) return _lines.Count(l => l.Text == text); }

    public void Dispose()
    {
        lock (_gate)
        {
            // Nothing is buffered, so closing has nothing left to write; a closing that fails all the same loses nothing.
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }
}
