namespace Ringway.Engine;

/// <summary>
/// One game per data folder: a lock file held open, exclusively, while the game runs. Two copies on one folder would
/// each save their own coins over the other's; the second copy finds the lock taken and does not start. The
/// operating system lets go of the lock when the process ends, however it ends, so a crash leaves no stale lock.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "ringway.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>The lock on <paramref name="folder"/>, or null with the reason when another process holds it or it cannot be made.</summary>
    public static DataFolderLock? TryTake(string folder, out string reason)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            file.SetLength(0);
            file.Write(System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n"));
            file.Flush();
            reason = "";
            return new DataFolderLock(file);
        }
        catch (IOException e) when (IsSharingViolation(e))
        {
            reason = $"the data folder {folder} is in use by another copy of Ringway; close that one first, or give this one a folder of its own with --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            reason = $"the data folder {folder} cannot be locked for this game ({e.Message})";
            return null;
        }
    }

    // The runtime reports a lock held elsewhere as a sharing violation (EWOULDBLOCK from the lock call).
    static bool IsSharingViolation(IOException e) => e.HResult == unchecked((int)0x80070020) || e.Message.Contains("being used by another process", StringComparison.Ordinal);

    public void Dispose() => _file.Dispose();
}
