using System.Globalization;
using System.Text;

namespace Ringway.Bench;

/// <summary>One line of the table: a figure of ours beside its reference from the same run, and the goal it is held to.</summary>
sealed record Row(string Figure, string Ours, string Reference, string Ratio, string Goal, bool? Met)
{
    public static string Micros(double value) => value.ToString(value < 10 ? "0.00" : "0.0", CultureInfo.InvariantCulture) + " µs";
    public static string Millis(double value) => value.ToString(value < 10 ? "0.00" : "0", CultureInfo.InvariantCulture) + " ms";
    public static string Bytes(double value) => value.ToString(value is > 0 and < 1 ? "0.###" : "0.#", CultureInfo.InvariantCulture) + " B";
    public static string Times(double value) => value.ToString(value < 10 ? "0.00" : "0", CultureInfo.InvariantCulture) + "×";
    public static string Number(double value, string format = "0") => value.ToString(format, CultureInfo.InvariantCulture);
}

/// <summary>The rows of a run, grouped under headings, printed as one markdown table.</summary>
sealed class Report
{
    readonly List<(string Heading, List<Row> Rows)> _sections = new();
    readonly List<string> _tables = new();
    readonly List<string> _misses = new();

    public void Section(string heading) => _sections.Add((heading, new List<Row>()));

    public void Add(Row row)
    {
        if (_sections.Count == 0) Section("");
        _sections[^1].Rows.Add(row);
        var beside = row.Reference.Length == 0 ? "" : row.Ratio.Length == 0 ? $" (reference {row.Reference})" : $" (reference {row.Reference}, {row.Ratio})";
        Console.WriteLine($"  {row.Figure}: {row.Ours}{beside}");
    }

    public IEnumerable<Row> Rows => _sections.SelectMany(s => s.Rows);

    /// <summary>Every goal not met: the rows' and those of the extra tables.</summary>
    public IEnumerable<string> Misses => Rows.Where(r => r.Met == false).Select(r => r.Figure).Concat(_misses);

    /// <summary>A table of its own under the main one, for figures laid out per scene; <paramref name="misses"/> are its goals not met.</summary>
    public void Table(string heading, IReadOnlyList<string> columns, IEnumerable<IReadOnlyList<string>> rows, IEnumerable<string> misses)
    {
        var text = new StringBuilder();
        text.AppendLine($"**{heading}**").AppendLine();
        text.AppendLine("| " + string.Join(" | ", columns) + " |");
        text.AppendLine("|---|" + string.Concat(Enumerable.Repeat("---:|", columns.Count - 1)));
        foreach (var row in rows) text.AppendLine("| " + string.Join(" | ", row) + " |");
        _tables.Add(text.ToString());
        _misses.AddRange(misses);
        Console.WriteLine(text);
    }

    public string ToMarkdown(string machine)
    {
        var text = new StringBuilder();
        text.AppendLine(machine).AppendLine();
        text.AppendLine("| Figure | Ringway | Reference | Ratio | Goal | Met |");
        text.AppendLine("|---|---:|---:|---:|---|:---:|");
        foreach (var (heading, rows) in _sections)
        {
            if (rows.Count == 0) continue;
            if (heading.Length > 0) text.AppendLine($"| **{heading}** | | | | | |");
            foreach (var r in rows)
                text.AppendLine($"| {r.Figure} | {r.Ours} | {r.Reference} | {r.Ratio} | {r.Goal} | {(r.Met switch { true => "yes", false => "**no**", null => "" })} |");
        }
        foreach (var table in _tables) text.AppendLine().Append(table);
        return text.ToString();
    }
}
