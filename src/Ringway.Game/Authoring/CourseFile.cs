using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Ringway.Engine;
using Ringway.Game.Track;

namespace Ringway.Game.Authoring;

/// <summary>
/// Writes a ring course back into its level file. Only the "rings" array changes: every other byte (comments,
/// spacing, key order, the pieces and hazards) stays as the author left it, rings whose position did not change
/// keep their own text, and the file is replaced whole or not at all.
/// </summary>
public static class CourseFile
{
    static readonly byte[] Bom = [0xEF, 0xBB, 0xBF];
    static readonly JsonReaderOptions ReaderOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 16 };

    /// <summary>Saves <paramref name="rings"/> as the course of the level file at <paramref name="path"/>; null when saved, else what went wrong.</summary>
    public static string? Save(string path, IReadOnlyList<Vector3> rings)
    {
        var name = Path.GetFileName(path);
        byte[] old;
        try { old = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return $"{name} cannot be read ({e.Message})"; }

        byte[] updated;
        try { updated = WithRings(old, rings); }
        catch (JsonException e) { return $"{name} is not valid JSON ({e.Message})"; }
        catch (LevelFileException e) { return e.Problem; }
        // The result must still be a level the game plays, or the author would lose the level rather than the edit.
        try { LevelFile.Parse(name, Encoding.UTF8.GetString(updated)); }
        catch (LevelFileException e) { return $"the level would not load any more: {e.Problem}"; }
        return WriteWhole(path, updated);
    }

    /// <summary>The level file's bytes with the root's "rings" array replaced; a file without one cannot take a course.</summary>
    public static byte[] WithRings(byte[] file, IReadOnlyList<Vector3> rings)
    {
        int skip = file.AsSpan().StartsWith(Bom) ? Bom.Length : 0;
        var json = file.AsSpan(skip);
        var (start, end, items) = FindRings(json);
        if (items.Select(i => i.Value).SequenceEqual(rings)) return file; // the same course: not a byte changes
        var text = Encoding.UTF8.GetString(json);
        string newline = text.Contains("\r\n", StringComparison.Ordinal) ? "\r\n" : "\n";
        var array = Format(text, Encoding.UTF8.GetCharCount(json[..start]), Encoding.UTF8.GetString(json[start..end]), items, rings, newline);
        var output = new List<byte>(file.Length + 64);
        output.AddRange(file.AsSpan(0, skip + start).ToArray());
        output.AddRange(Encoding.UTF8.GetBytes(array));
        output.AddRange(json[end..].ToArray());
        return output.ToArray();
    }

    /// <summary>Where the root's last "rings" array starts and ends (the last, as the loader reads it), and each ring's text with its value.</summary>
    static (int Start, int End, List<(Vector3 Value, string Text)> Items) FindRings(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, ReaderOptions);
        int start = -1, end = -1;
        var items = new List<(Vector3, string)>();
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) throw new LevelFileException("level", "it does not hold a level object");
        while (reader.Read())
        {
            if (reader.TokenType == JsonTokenType.EndObject && reader.CurrentDepth == 0) break;
            if (reader.TokenType != JsonTokenType.PropertyName) continue;
            bool isRings = reader.CurrentDepth == 1 && reader.ValueTextEquals("rings"u8);
            reader.Read();
            if (!isRings) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.StartArray) throw new LevelFileException("level", "its \"rings\" is not a list");
            start = (int)reader.TokenStartIndex;
            items.Clear();
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            {
                int from = (int)reader.TokenStartIndex;
                var value = ReadVector(ref reader);
                items.Add((value, Encoding.UTF8.GetString(json[from..((int)reader.TokenStartIndex + 1)])));
            }
            end = (int)reader.TokenStartIndex + 1;
        }
        if (start < 0) throw new LevelFileException("level", "it has no \"rings\" list to hold a course");
        return (start, end, items);
    }

    static Vector3 ReadVector(ref Utf8JsonReader reader)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("a ring must be an array [x, y, z]");
        Span<float> v = stackalloc float[3];
        int n = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            if (n >= 3 || reader.TokenType != JsonTokenType.Number) throw new JsonException("a ring has three numbers");
            v[n++] = reader.GetSingle();
        }
        if (n != 3) throw new JsonException("a ring has three numbers");
        return new Vector3(v[0], v[1], v[2]);
    }

    /// <summary>
    /// The new array, laid out as the old one was: one ring a line at the old rings' indent, the closing bracket
    /// where it stood. A ring at a position the old array already had is written with that ring's own text.
    /// </summary>
    static string Format(string text, int arrayAt, string oldArray, List<(Vector3 Value, string Text)> oldItems, IReadOnlyList<Vector3> rings, string newline)
    {
        if (rings.Count == 0) return "[]";
        int lineStart = text.LastIndexOf('\n', Math.Max(0, arrayAt - 1)) + 1;
        var keyIndent = LeadingSpace(text.AsSpan(lineStart));
        string itemIndent = keyIndent + "  ", closeIndent = keyIndent;
        var inside = oldArray[1..^1];
        int firstLine = inside.IndexOf('\n');
        if (oldItems.Count > 0 && firstLine >= 0 && firstLine < inside.IndexOf('['))
        {
            itemIndent = LeadingSpace(inside.AsSpan(firstLine + 1));
            int lastLine = inside.LastIndexOf('\n');
            if (inside.AsSpan(lastLine + 1).IsWhiteSpace()) closeIndent = inside[(lastLine + 1)..].TrimEnd('\r');
        }
        var known = new Dictionary<Vector3, string>();
        foreach (var (value, itemText) in oldItems) known.TryAdd(value, itemText);

        var sb = new StringBuilder("[");
        for (int i = 0; i < rings.Count; i++)
        {
            sb.Append(newline).Append(itemIndent);
            sb.Append(known.TryGetValue(rings[i], out var same) ? same : Ring(rings[i]));
            if (i < rings.Count - 1) sb.Append(',');
        }
        return sb.Append(newline).Append(closeIndent).Append(']').ToString();
    }

    static string LeadingSpace(ReadOnlySpan<char> line)
    {
        int n = 0;
        while (n < line.Length && (line[n] == ' ' || line[n] == '\t')) n++;
        return line[..n].ToString();
    }

    /// <summary>"[x, y, z]" to the millimetre, as level files are written.</summary>
    static string Ring(Vector3 p) => $"[{Number(p.X)}, {Number(p.Y)}, {Number(p.Z)}]";

    static string Number(float v)
    {
        var d = Math.Round((double)v, 3);
        return (d == 0 ? 0 : d).ToString("0.###", CultureInfo.InvariantCulture);
    }

    /// <summary>Writes beside the file, flushes to disk and renames over it, so a failure leaves the old file whole.</summary>
    static string? WriteWhole(string path, byte[] bytes)
    {
        try
        {
            AtomicFile.Write(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"{Path.GetFileName(path)} could not be written ({e.Message}); the old file is unchanged";
        }
    }
}
