using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>The main menu. <see cref="inst"/> is the live instance, counted as registered only while alive.</summary>
public sealed class MainMenu : Behaviour
{
    public static MainMenu? inst;

    /// <summary>Shows the coin balance.</summary>
    public Text? coinsText;

    protected override void OnCreate()
    {
        if (!inst.IsAlive()) inst = this;
    }

    public void UpdateCoins()
    {
        if (coinsText != null) coinsText.Value = Prefs.GetInt("Coins", 0).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The coins for a watched video.</summary>
    public void VideoAdReward()
    {
        Prefs.SetInt("Coins", Prefs.GetInt("Coins", 0) + 5000);
        UpdateCoins();
    }
}
