using System.Collections;
using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Rendering;
using Ringway.Game.Ads;
using Ringway.Game.Analytics;
using Ringway.Game.Driving;
using Ringway.Services.Analytics;
using Ringway.Game.State;

namespace Ringway.Game.Course;

/// <summary>
/// The ring course of a career level: lays the rings out, puts the car at the start facing the second ring,
/// counts passes in order and completes the level (analytics, an interstitial, the unlock, then after five
/// seconds of game time the win panel and the coins).
/// </summary>
public sealed class LevelManager : Behaviour
{
    /// <summary>The current ring's colour.</summary>
    public static readonly Color CurrentRingColor = new(0.48235294f, 1.0f, 0.5176471f, 1.0f);

    public const int CompletionCoins = 2000;
    public const float WinPanelDelay = 5f;

    public SceneObject? ring;
    public List<Vector3> ringPosition = new();
    public List<SceneObject?> ringsobject = new();
    public int collectedRings;
    SceneObject? winPopUp;

    /// <summary>Raised once, when the last ring is passed.</summary>
    public event Action? Completed;

    /// <summary>True once the run has ended without a win (a timed level's clock ran out): passes no longer count.</summary>
    public bool RunEnded { get; private set; }

    public void EndRun() => RunEnded = true;

    /// <summary>True once the win panel has opened and the level's coins are paid.</summary>
    public bool Rewarded { get; private set; }

    protected override void OnCreate()
    {
        winPopUp = Engine.Find("LevelComplete PopUp");
        if (winPopUp == null) Log.Error("LevelManager: this level has no \"LevelComplete PopUp\"; the win panel cannot open");
        ringsobject = new List<SceneObject?>(new SceneObject?[ringPosition.Count]);
        collectedRings = 0;
        if (ring == null || ringPosition.Count < 2)
        {
            Log.Error("LevelManager: a ring course needs a ring template and at least two positions");
            return;
        }
        CreateRings();
        ring.Transform.LookAt(ringPosition[1], Vector3.UnitY);

        var spawner = Engine.FindFirst<VehicleMenu>();
        if (spawner != null)
        {
            spawner.spawnPoint = ringPosition[0];
            spawner.spawnRot = ringPosition[1] - ringPosition[0];
        }
        else Log.Error("LevelManager: this level has no VehicleMenu to place the car");

        var level = LevelText();
        InitAppAnalytics.LogAppAnalyticsEvent("LevelPlaying", "EventlevelStart", level);
        AnalyticsManager.LogProgressionEvents(ProgressionStatus.Start, level);
        SocialAnalytics.LogEvent("LevelStarted", level);
    }

    void CreateRings()
    {
        var p = ringPosition;
        int n = p.Count;
        for (int i = 0; i < n; i++)
        {
            var copy = Engine.Instantiate(ring!);
            ringsobject[i] = copy;
            if (copy.Transform.ChildCount > 0) copy.Transform.GetChild(0).Owner.Name = i.ToString(CultureInfo.InvariantCulture);
            copy.Transform.RotateSelf(new Vector3(-90, 0, -90));
            copy.Transform.Position = p[i];
            if (i >= 1) FaceHorizontally(ringsobject[i - 1]!, new Vector3(p[i].X, p[i - 1].Y, p[i].Z));
            if (i == n - 1) FaceHorizontally(copy, new Vector3(p[i - 1].X, p[i].Y, p[i - 1].Z));
        }
    }

    /// <summary>
    /// Faces a ring towards a point at its own height. When the point is straight above or below (two rings that
    /// differ only in height) there is no horizontal direction, so the ring keeps the facing it had.
    /// </summary>
    static void FaceHorizontally(SceneObject ringCopy, Vector3 point) => ringCopy.Transform.LookAt(point, Vector3.UnitY);

    string LevelText() => Prefs.GetInt("LevelComplete", 1).ToString(CultureInfo.InvariantCulture);

    public void IsTaskComplete()
    {
        if (collectedRings != ringPosition.Count) return;
        Engine.FindWithTag("Arrow")?.SetActive(false);
        LevelComplete();
    }

    public void NextRing()
    {
        if (collectedRings >= ringsobject.Count) return;
        var current = ringsobject[collectedRings];
        if (current == null) return;
        if (current.Transform.ChildCount > 0 && current.Transform.GetChild(0).Owner.Get<MeshRenderer>() is { } renderer)
            renderer.Color = CurrentRingColor;
        current.Tag = "PickUp";
    }

    void LevelComplete()
    {
        var level = LevelText();
        InitAppAnalytics.LogAppAnalyticsEvent("LevelEnded", "EventLevelCompleted", level);
        AnalyticsManager.LogProgressionEvents(ProgressionStatus.Complete, level);
        SocialAnalytics.LogEvent("LevelCompleted", level);
        SocialAnalytics.LogAchieveLevelEvent(level);
        ShowInterstitial();
        var stored = Prefs.GetInt("LevelComplete", 1);
        var reached = Scenes.ActiveBuildIndex - 3;
        if (reached >= stored) Prefs.SetInt("LevelComplete", reached);
        // A won level's clock stops here, so it cannot run out under the win panel and pay a second time.
        Engine.FindFirst<timeLevel>()?.StopClock();
        Completed?.Invoke();
        StartRoutine(Delay(WinPanelDelay));
    }

    public void ShowInterstitial()
    {
        if (!AdsManager.instance.IsAlive()) { Log.Info("Adsmanager is Null"); return; }
        AdsManager.instance!.ShowInterstitial();
    }

    IEnumerator Delay(float time_)
    {
        while (time_ > 0)
        {
            time_ -= Time.DeltaTime;
            yield return Wait.EndOfFrame;
        }
        LevelSelection();
    }

    void LevelSelection()
    {
        if (winPopUp != null && winPopUp.Transform.ChildCount > 0) winPopUp.Transform.GetChild(0).Owner.SetActive(true);
        Coins.Add(Prefs, CompletionCoins);
        Rewarded = true;
    }
}
