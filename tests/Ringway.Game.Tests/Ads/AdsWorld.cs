using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Ui;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ads;

/// <summary>
/// A headless game with the ads-manager object (tagged "admob": controller, facade, reward manager) in scene 0,
/// a main menu beside it, the real local ad service, and an empty scene 1 to move to.
/// </summary>
sealed class AdsWorld : IDisposable
{
    public const string InterstitialId = "interstitial-unit";
    public const string RewardedId = "rewarded-unit";
    public static readonly string[] TestDevices = ["0123456789ABCDEF0123456789ABCDEF", "FEDCBA9876543210FEDCBA9876543210"];

    public AdsWorld(AdMediationOptions? options = null, Action<Preferences>? prefs = null, Action<Scene>? addToScene = null, bool mainMenu = true, bool withService = true)
    {
        Host = new HeadlessHost();
        if (withService)
            Service = AdServices.Install(Host.Engine, new AdSettings
            {
                TestDeviceIds = TestDevices,
                Service = (options ?? Fast) with { Seed = 3 },
            });
        Host.Prefs.SetString("AndriodInterstitial", InterstitialId);
        Host.Prefs.SetString("AndroidRewarded", RewardedId);
        prefs?.Invoke(Host.Prefs);
        Host.Engine.Scenes.Register(0, "Ads", scene =>
        {
            var ads = scene.Create("Ads Manager");
            ads.Tag = "admob";
            var controller = ads.Add<AdsMediationScript>();
            ads.Add<AdsManager>(m => m.admobscript = controller);
            ads.Add<AdRewardManager>();
            ads.Add<AdScreen>();
            if (mainMenu)
            {
                var menu = scene.Create("Main Menu");
                menu.Add<Canvas>();
                var coins = scene.Create("Coins", menu.Transform);
                coins.Add<RectTransform>().Place(Anchors.TopRight, new Vector2(-120, 40), new Vector2(200, 50));
                var text = coins.Add<Text>();
                menu.Add<MainMenu>(m => m.coinsText = text);
            }
            addToScene?.Invoke(scene);
        });
        Host.Engine.Scenes.Register(1, "Elsewhere", _ => { });
        Host.LoadScene(0);
    }

    /// <summary>Quick loads and a short video, so a test watches a whole one in a couple of seconds.</summary>
    public static readonly AdMediationOptions Fast = new()
    {
        InitializationSeconds = 0.5f,
        Interstitial = new AdLoadOptions { LoadSeconds = 1f },
        Rewarded = new AdLoadOptions { LoadSeconds = 1f },
        RewardedVideoSeconds = 2f,
        RewardAmount = 1,
        RewardType = "coins",
    };

    public HeadlessHost Host { get; }
    public LocalAdMediation Service { get; } = null!;
    public AdsMediationScript Controller => AdsManager.instance!.admobscript!;

    public IEnumerable<AdLoadRecord> LoadsOf<T>() => Service.Loads.Where(l => l.Ad is T);

    public void StepUntilInitialised() => Host.StepUntil(() => Service.IsInitialized, 120, "the ad service to finish initialising");

    /// <summary>Initialised, then both ads requested at the first check and loaded.</summary>
    public void StepUntilBothLoaded()
    {
        StepUntilInitialised();
        Host.StepUntil(() => Controller.HasSRewardedVideo() && Controller.InterstitialLoaded(), 60 * 8, "both ads to be loaded");
    }

    public int Coins => Host.Prefs.GetInt("Coins", 0);

    public void Dispose() => Host.Dispose();
}
