using System.Globalization;

namespace Ringway.Game.Records;

/// <summary>How run times read on screen: minutes, seconds and hundredths, "1:05.42".</summary>
public static class RunTime
{
    /// <summary>A time as whole hundredths, the unit runs are timed and compared in.</summary>
    public static int Hundredths(float seconds) => (int)MathF.Round(seconds * 100f, MidpointRounding.AwayFromZero);

    public static string Format(float seconds)
    {
        int h = Hundredths(Math.Max(0f, seconds));
        return Whole(h / 100) + Fraction(h % 100);
    }

    /// <summary>"0:42" for 42 seconds: the part before the point.</summary>
    public static string Whole(int seconds) =>
        (seconds / 60).ToString(CultureInfo.InvariantCulture) + ":" + (seconds % 60).ToString("00", CultureInfo.InvariantCulture);

    /// <summary>".07" for seven hundredths.</summary>
    public static string Fraction(int hundredths) => "." + hundredths.ToString("00", CultureInfo.InvariantCulture);
}
