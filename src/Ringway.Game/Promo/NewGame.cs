using Ringway.Engine;
using Ringway.Game.Ads;
using Ringway.Game.Platform;
using Ringway.Services;

namespace Ringway.Game.Promo;

/// <summary>The new-game button: sends the player, through the attribution service, to the store page of the first game this game promotes.</summary>
public sealed class NewGame : Behaviour
{
    AttributionService? _attribution;

    protected override void OnCreate() => _attribution = Engine.FindService<AttributionService>("attribution");

    public void NewGameButton()
    {
        if (!AdsManager.instance.IsAlive()) return;
        var presenter = AdsManager.instance.kOV_Ads;
        var link = presenter.IsAlive() ? presenter.NewGameLink() : "";
        // With no game to offer the click is still recorded, with an empty app id, and opens nothing.
        _attribution?.RecordClickAndOpenStore(GameId.AndroidID(link, Log), SetNativeAd.Campaign,
                                              [new("af_sub1", "MainMenu"), new("custom_para", SetNativeAd.Campaign)], OpenStoreLink);
    }

    /// <summary>Opens a store link the attribution service made for this button.</summary>
    public void OpenStoreLink(string link) => Engine.Links.Open(link);
}
