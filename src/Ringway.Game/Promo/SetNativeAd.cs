using System.Collections;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Platform;
using Ringway.Services;

namespace Ringway.Game.Promo;

/// <summary>
/// A promotion panel on a screen: it shows one promoted game's icon and name once the loader has one ready, and
/// takes the player to that game's store page when tapped. Both the display and the tap are reported to the app
/// analytics and to the attribution service, the latter with the name of the screen the panel is on.
/// </summary>
public sealed class SetNativeAd : Behaviour
{
    public const string Campaign = "Native";

    /// <summary>Shown only while an icon is on display.</summary>
    public Transform? adHolder;
    public Image? productIcon;
    public Text? productName;

    /// <summary>The screen this panel is on, as the attribution service is told.</summary>
    [Copied] internal string screenName = "";

    internal KOV_Ads? kov_Ads;
    internal string? productLink;

    AttributionService? _attribution;
    Routine? _polling;

    protected override void OnCreate() => _attribution = Engine.FindService<AttributionService>("attribution");

    /// <summary>
    /// Every enable takes a fresh icon. Without the ads facade (on a first run it appears only once the ad-unit
    /// ids are stored) the panel stays hidden until it is enabled again.
    /// </summary>
    protected override void OnEnabled()
    {
        if (AdsManager.instance.IsAlive()) kov_Ads = AdsManager.instance.kOV_Ads;
        adHolder?.Owner.SetActive(false);
        if (kov_Ads.IsAlive()) Poll();
    }

    // One poller per panel, so a tap while one still waits cannot start a second that takes icons too.
    void Poll()
    {
        StopRoutine(_polling);
        _polling = StartRoutine(IsAdAvailable());
    }

    /// <summary>Takes the next ready icon as soon as there is one, looking again every frame while the panel is up.</summary>
    IEnumerator IsAdAvailable()
    {
        while (SceneObject.ActiveInHierarchy)
        {
            var loader = kov_Ads.IsAlive() ? kov_Ads.KOV_Settings_instance : null;
            if (loader.IsAlive() && loader.GetIconGameAd() is { } ad)
            {
                Show(ad);
                yield break;
            }
            yield return Wait.EndOfFrame;
        }
    }

    void Show(Ad_Details_Loaded ad)
    {
        if (productIcon != null) productIcon.Picture = ad.texture;
        if (productName != null) productName.Value = ad.label;
        productLink = ad.appURL;
        adHolder?.Owner.SetActive(true);
        InitAppAnalytics.LogAppAnalyticsEvent(Campaign, ShownName(), "Show");
        // The impression's key is "custom_param", unlike the clicks' "custom_para".
        _attribution?.RecordImpression(GameId.ID(productLink, Log), Campaign, [new("af_sub1", screenName), new("custom_param", "val2")]);
    }

    /// <summary>For the panel's button: the shown game's store page, then the next icon at once when one is ready.</summary>
    public void OpenLink()
    {
        // The link came from a remote file: only a web link leads anywhere.
        if (!Links.IsWebLink(productLink)) Log.Info($"Refused to open the promoted game's link '{productLink}': only http and https links are opened");
        else if (_attribution != null) _attribution.RecordClickAndOpenStore(GameId.ID(productLink, Log), Campaign, [new("af_sub1", screenName), new("custom_para", Campaign)]);
        else Engine.Links.Open(productLink);
        Poll();
        InitAppAnalytics.LogAppAnalyticsEvent(Campaign, ShownName(), "Click");
    }

    string ShownName() => (productName?.Value ?? "").Replace(" ", "_");
}
