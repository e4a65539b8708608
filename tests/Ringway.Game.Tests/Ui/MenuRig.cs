using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Ads;
using Ringway.Game.Driving;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;
using Ringway.Services.Ads;

namespace Ringway.Game.Tests.Ui;

/// <summary>
/// The real game's screens, headless, with light stand-ins for the driving scenes (1, 4 and 5 to 20) unless a test
/// asks for the real ones: the shared pause and win screens, and nothing to drive. Widgets are pressed by name,
/// as a finger would.
/// </summary>
sealed class MenuRig : IDisposable
{
    /// <param name="realScenes">Driving scenes to keep as the game builds them, not stand-ins.</param>
    public MenuRig(Action<Preferences>? prefs = null, string? dataFolder = null, Action<GameEngine>? install = null, params int[] realScenes)
    {
        Host = new HeadlessHost(engine =>
        {
            GameContent.Install(engine);
            foreach (var index in engine.Scenes.BuildIndices.ToList())
                if ((index == SceneCatalog.FirstRun || index >= SceneCatalog.FreeDriving) && !realScenes.Contains(index))
                    engine.Scenes.Register(index, "Stand-in " + index, StandIn);
            install?.Invoke(engine);
        }, dataFolder);
        prefs?.Invoke(Host.Prefs);
    }

    static void StandIn(Scene scene)
    {
        MobileInput? controls = null;
        var ui = DrivingUi.Build(scene, canvas => controls = canvas.Add<MobileInput>());
        controls!.pausePanel = ui.PausePanel;
    }

    public HeadlessHost Host { get; }
    public Preferences Prefs => Host.Prefs;
    public Log Log => Host.Log;
    public int SceneIndex => Host.Engine.Scenes.ActiveBuildIndex;
    public float TimeScale => Host.Engine.Time.TimeScale;

    public void Load(int buildIndex) => Host.LoadScene(buildIndex);

    /// <summary>Presses a widget once the pop-ups around it have finished coming in: a card still growing would slide out from under the finger.</summary>
    public void Press(string widget)
    {
        var target = Host.Get(widget);
        Host.Step(); // a pop-up shown this frame starts its animation on the next
        Host.StepUntil(() => Settled(target), 120, $"the animations around '{widget}' to finish");
        Host.Press(widget);
    }

    /// <summary>Steps until the scene of that build index is the active one; a load through the loading screen takes two frames.</summary>
    public void WaitForScene(int buildIndex, int maxFrames = 30) =>
        Host.StepUntil(() => SceneIndex == buildIndex, maxFrames, $"scene {buildIndex} to load (now {SceneIndex})");

    static bool Settled(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
            if (t.Owner.Get<Animator>() is { CurrentState: { } state } a && !a.IsFinished && a.Controller?.Find(state) is { Loop: false }) return false;
        return true;
    }

    public bool Shown(string name) => Host.Find(name) != null;

    /// <summary>An object of the active scene, or one kept across scenes, by name, active or not.</summary>
    public SceneObject Object(string name) =>
        Host.Scene!.Objects.Concat(Host.Engine.KeptObjects).FirstOrDefault(o => o.Name == name) ?? throw new InvalidOperationException($"No object '{name}' in {Host.Scene} or kept across scenes");

    public T Component<T>(string name) where T : class => Object(name).Get<T>() ?? throw new InvalidOperationException($"'{name}' has no {typeof(T).Name}");

    public string TextOf(string name) => Component<Text>(name).Value;

    public bool Interactable(string name) => Component<Selectable>(name).IsInteractable;

    /// <summary>Whether <paramref name="action"/> played the click; the clicks of earlier presses have died away first.</summary>
    public bool Clicks(Action action)
    {
        Host.StepUntil(() => !Host.Engine.AudioListener.IsPlaying(Sounds.Click), 30, "earlier clicks to end");
        action();
        return Host.Engine.AudioListener.IsPlaying(Sounds.Click);
    }

    /// <summary>The local ad service with quick loads, and the ad keys the promotion presenter would have stored.</summary>
    public static void InstallAds(GameEngine engine, AdMediationOptions? options = null)
    {
        AdServices.Install(engine, new AdSettings { Service = options ?? QuickAds });
        engine.Prefs.SetString("AndriodInterstitial", "interstitial-unit");
        engine.Prefs.SetString("AndroidRewarded", "rewarded-unit");
    }

    public static readonly AdMediationOptions QuickAds = new()
    {
        InitializationSeconds = 0.2f,
        Interstitial = new AdLoadOptions { LoadSeconds = 0.2f },
        Rewarded = new AdLoadOptions { LoadSeconds = 0.2f },
        RewardedVideoSeconds = 0.5f,
        Seed = 1,
    };

    /// <summary>Passes the splash with consent given and switches the ads-manager object on, as the promotion presenter does.</summary>
    public void StartAdsThroughSplash()
    {
        Prefs.SetInt("ConsentPopUp", 2);
        Load(SceneCatalog.Splash);
        Object(SplashScene.AdsManagerName).SetActive(true);
    }

    public int InterstitialAsks => Log.Count("Checking whether the interstitial is ready");

    public void Dispose() => Host.Dispose();
}
