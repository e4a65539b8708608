/*
 * Creates a randomly named folder under the system's temporary path, fills it with text files
 * through Write, and deletes the whole tree on Dispose.
 */
namespace Ringway.Services.Tests;

/// <summary>A folder of its own for one test, removed afterwards.</summary>
sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringway-services-" + Guid.NewGuid().ToString("N")[..12]);
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string Write(string relative, string text)
    {
        var full = System.IO.Path.Combine(Path, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return full;
    }

    public void Dispose()
    {
        // Clean-up is best effort: a file still in use leaves the folder behind without failing
        // the test.
        try { Directory.Delete(Path, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
