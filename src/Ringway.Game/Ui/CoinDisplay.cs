using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>
/// Keeps a coin counter on the balance stored under "Coins", whatever changed it (a rate reward, a video
/// reward, a purchase): the shown number never lags behind what the player has.
/// </summary>
public sealed class CoinDisplay : Behaviour
{
    public Text? text;
    int _shown = int.MinValue;

    static readonly NumberLabels Labels = new(coins => coins.ToString(CultureInfo.InvariantCulture));

    protected override void OnLateFrame()
    {
        if (text == null) return;
        int coins = Prefs.GetInt("Coins", 0);
        if (coins == _shown) return;
        _shown = coins;
        text.Value = Labels.For(coins);
    }
}
