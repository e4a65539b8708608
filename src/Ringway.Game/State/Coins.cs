using Ringway.Engine;

namespace Ringway.Game.State;

/// <summary>
/// The player's coin balance, kept under "Coins". Every payment is a read, an addition and a write of the whole
/// value; a balance past the largest integer stays there rather than wrapping round to a debt.
/// </summary>
public static class Coins
{
    public const string Key = "Coins";

    public static void Add(Preferences prefs, int amount) =>
        prefs.SetInt(Key, (int)Math.Clamp((long)prefs.GetInt(Key, 0) + amount, int.MinValue, int.MaxValue));
}
