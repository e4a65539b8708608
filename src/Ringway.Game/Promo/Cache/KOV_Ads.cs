using Ringway.Engine;

namespace Ringway.Game.Promo.Cache;

/// <summary>
/// The promotion cache file "KOV_SettingsFile.kov" in the data folder: the last complete set of remote data.
/// Writes are atomic (temp file, flushed to disk, renamed over the old one), so a crash leaves the old file or the
/// new one. Nothing here throws: a failed write or an unreadable file is one log line, and the game goes on.
/// </summary>
public static class KOV_Ads
{
    public const string FileName = "KOV_SettingsFile.kov";

    public static string PathIn(string dataFolder) => Path.Combine(dataFolder, FileName);

    /// <summary>Replaces the cache file with <paramref name="data"/>; false, with one log line, when it could not.</summary>
    public static bool SaveKOV_DataFile(KOV_Data data, string dataFolder, Log log)
    {
        if (TrySave(data, dataFolder) is not { } problem) return true;
        log.Info(problem);
        return false;
    }

    /// <summary>Replaces the cache file with <paramref name="data"/>; null, or what went wrong in one sentence.</summary>
    public static string? TrySave(KOV_Data data, string dataFolder)
    {
        var path = PathIn(dataFolder);
        try
        {
            AtomicFile.Write(path, KovCacheFormat.Write(data));
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            return $"Could not write the promotion cache file {path}: {e.Message}";
        }
    }

    /// <summary>
    /// A new tree read from the cache file; null when there is none (no log line) or when it cannot be read,
    /// is damaged or is not ours (one log line; the next complete load replaces it).
    /// </summary>
    public static KOV_Data? GetData(string dataFolder, Log log)
    {
        var path = PathIn(dataFolder);
        if (!File.Exists(path)) return null;
        try
        {
            var length = new FileInfo(path).Length;
            if (length > KovCacheFormat.MaxFileBytes) throw new InvalidDataException($"it is {length} bytes, more than a cache file can be");
            return KovCacheFormat.Read(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            log.Info($"Ignoring the promotion cache file {path}: {e.Message}");
            return null;
        }
    }
}
