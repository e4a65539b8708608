namespace Ringway.Bench;

/// <summary>Keeps the last table in bench/README.md, between its two markers.</summary>
static class Readme
{
    const string Start = "<!-- last run -->";
    const string End = "<!-- end of last run -->";

    public static void Write(string table)
    {
        var root = RepositoryRoot();
        var path = Path.Combine(root, "bench", "README.md");
        var text = File.ReadAllText(path);
        int from = text.IndexOf(Start, StringComparison.Ordinal), to = text.IndexOf(End, StringComparison.Ordinal);
        if (from < 0 || to < from)
        {
            Console.Error.WriteLine($"ringway-bench: {path} has no '{Start}' … '{End}' markers; the table was not written");
            return;
        }
        File.WriteAllText(path, text[..(from + Start.Length)] + "\n\n" + table.TrimEnd() + "\n\n" + text[to..]);
        Console.WriteLine($"Wrote the table to {path}");
    }

    /// <summary>The folder holding Ringway.slnx, above the bench's output folder.</summary>
    public static string RepositoryRoot()
    {
        var dir = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(dir, "Ringway.slnx")))
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("the repository root (Ringway.slnx) was not found above " + AppContext.BaseDirectory);
        return dir;
    }
}
