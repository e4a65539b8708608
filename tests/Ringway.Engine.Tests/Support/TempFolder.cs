/*
 * Gives a test its own randomly named folder and clears it away afterwards, letting a failed
 * removal pass so that it can't fail the test.
 */
namespace Ringway.Engine.Tests;

/// <summary>A fresh folder under the system temp folder, removed again (writable or not) on dispose.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder() => Directory.CreateDirectory(Path);

    /// <summary>
    /// Initialised before the constructor body runs, which creates the folder from it.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "ringway-test-" + Guid.NewGuid().ToString("N")[..12]);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try
        {
            // Restores the owner's rights in case a test took them away, since deleting the
            // contents needs them.
            if (!OperatingSystem.IsWindows()) System.IO.File.SetUnixFileMode(Path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
