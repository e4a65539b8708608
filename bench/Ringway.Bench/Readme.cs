/*
 * Replaces the text between a pair of markers in two markdown files with the newest table. Write
 * finds the files through RepositoryRoot, which climbs from the running program's folder, so the
 * working directory does not matter.
 */
namespace Ringway.Bench;

/// <summary>Keeps the last table in bench/README.md and in the performance section of the README, between their markers.</summary>
static class Readme
{
    static readonly (string File, string Start, string End)[] Places =
    [
        (Path.Combine("bench", "README.md"), "<!-- last run -->", "<!-- end of last run -->"),
        ("README.md", "<!-- performance -->", "<!-- end of performance -->"),
    ];

    public static void Write(string table)
    {
        var root = RepositoryRoot();
        foreach (var (file, start, end) in Places)
        {
            var path = Path.Combine(root, file);
            var text = File.ReadAllText(path);
            int from = text.IndexOf(start, StringComparison.Ordinal), to = text.IndexOf(end, StringComparison.Ordinal);
            // IndexOf gives −1 for a missing marker, so a lost end marker also lands here, as −1
            // is below any found start.
            if (from < 0 || to < from)
            {
                Console.Error.WriteLine($"ringway-bench: {path} has no '{start}' … '{end}' markers; the table was not written there");
                continue;
            }
            // Both markers stay in the text, so the next run can find them again, and trimming the
            // table keeps blank lines from piling up.
            File.WriteAllText(path, text[..(from + start.Length)] + "\n\n" + table.TrimEnd() + "\n\n" + text[to..]);
            Console.WriteLine($"Wrote the table to {path}");
        }
    }

    /// <summary>The folder holding Ringway.slnx, above the bench's output folder.</summary>
    public static string RepositoryRoot()
    {
        var dir = AppContext.BaseDirectory;
        // At the top of the drive GetDirectoryName returns null, which ends the climb with the
        // exception.
        while (!File.Exists(Path.Combine(dir, "Ringway.slnx")))
            dir = Path.GetDirectoryName(dir.TrimEnd(Path.DirectorySeparatorChar)) ?? throw new InvalidOperationException("the repository root (Ringway.slnx) was not found above " + AppContext.BaseDirectory);
        return dir;
    }
}
