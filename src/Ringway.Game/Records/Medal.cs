using Ringway.Engine;
using Ringway.Game.Track;

namespace Ringway.Game.Records;

/// <summary>What a run's time earns against its level's three targets.</summary>
public enum Medal { None, Bronze, Silver, Gold }

public static class Medals
{
    /// <summary>The best medal whose target the time meets; none without a time or targets.</summary>
    public static Medal For(float? seconds, MedalTimes? targets)
    {
        if (seconds is not float t || targets == null) return Medal.None;
        if (t <= targets.gold) return Medal.Gold;
        if (t <= targets.silver) return Medal.Silver;
        if (t <= targets.bronze) return Medal.Bronze;
        return Medal.None;
    }

    /// <summary>"gold", "silver", "bronze" or "none", as the headless summary writes it.</summary>
    public static string Key(Medal medal) => medal.ToString().ToLowerInvariant();

    public static Color Colour(Medal medal) => medal switch
    {
        Medal.Gold => Color.FromHex("FFC633"),
        Medal.Silver => Color.FromHex("C9D3E0"),
        Medal.Bronze => Color.FromHex("D9864A"),
        _ => Color.FromHex("55657A"),
    };
}
