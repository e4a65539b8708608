using Ringway.Engine;

namespace Ringway.Game.Ui;

/// <summary>The main menu. <see cref="inst"/> is the live instance, counted as registered only while alive.</summary>
public sealed class MainMenu : Behaviour
{
    public static MainMenu? inst;

    protected override void OnCreate()
    {
        if (!inst.IsAlive()) inst = this;
    }

    /// <summary>The coins for a watched video.</summary>
    public void VideoAdReward()
    {
        Prefs.SetInt("Coins", Prefs.GetInt("Coins", 0) + 5000);
    }
}
