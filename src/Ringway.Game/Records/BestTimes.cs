using System.Globalization;
using Ringway.Engine;

namespace Ringway.Game.Records;

/// <summary>
/// The player's best time per career level, in the preferences beside the date it was driven: "BestTime" + level
/// (float seconds) and "BestDate" + level (text, yyyy-MM-dd). A best is only ever replaced by a faster run.
/// </summary>
public static class BestTimes
{
    public static string TimeKey(int level) => "BestTime" + level.ToString(CultureInfo.InvariantCulture);
    public static string DateKey(int level) => "BestDate" + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The stored best, or null when the level has none (or a value no run could have made).</summary>
    public static float? Get(Preferences prefs, int level)
    {
        float t = prefs.GetFloat(TimeKey(level), -1f);
        return float.IsFinite(t) && t > 0 ? t : null;
    }

    public static string Date(Preferences prefs, int level) => prefs.GetString(DateKey(level), "");

    /// <summary>Stores the time when it beats the best to the hundredth; says whether it did.</summary>
    public static bool Offer(Preferences prefs, int level, float seconds, DateTime when)
    {
        if (Get(prefs, level) is float best && RunTime.Hundredths(seconds) >= RunTime.Hundredths(best)) return false;
        prefs.SetFloat(TimeKey(level), RunTime.Hundredths(seconds) / 100f);
        prefs.SetString(DateKey(level), when.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        return true;
    }
}
