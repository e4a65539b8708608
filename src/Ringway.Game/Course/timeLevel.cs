using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;
using Ringway.Game.Ui;
using Ringway.Game.State;

namespace Ringway.Game.Course;

/// <summary>
/// A drive against the clock. The scene waits, frozen, behind a welcome pop-up until the player starts; then the
/// clock counts down in whole seconds, turns red for the last ten, and at zero opens the time-up pop-up and pays
/// 5000 coins once. Driving goes on after zero; the pop-up's buttons decide what comes next. In a level with a
/// ring course, zero also ends the run (its rings no longer count), and passing the last ring in time stops the clock.
/// </summary>
public sealed class timeLevel : Behaviour
{
    public const int TimeUpCoins = 5000;
    public const float WarningSeconds = 10f;
    public static readonly Color WarningColor = new(1, 0, 0, 1);

    public SceneObject? welcomePopUp;
    public SceneObject? goToHomePopUp;
    public Text? timerText;
    public SceneObject? timerObject;
    public float levelTime = 90;
    public bool levelStarted;
    public bool levelStatus;
    public SceneObject? canvas_;
    public Button? PauseButton;
    public Vector3 playerPosition;
    public Vector3 playerRotation = Vector3.UnitZ;

    float tempLevelTime;

    protected override void OnStart()
    {
        welcomePopUp?.SetActive(true);
        PauseButton?.Owner.SetActive(false);
        if (timerText != null) timerText.Value = RemainingText(levelTime) + " Secs";
        tempLevelTime = levelTime;
        if (canvas_?.Get<VehicleMenu>() is { } spawner)
        {
            spawner.spawnPoint = playerPosition;
            spawner.spawnRot = playerRotation;
        }
        Time.TimeScale = 0;
    }

    /// <summary>The welcome pop-up's start button, with true.</summary>
    public void isLevelStarted(bool value)
    {
        levelStarted = value;
        welcomePopUp?.SetActive(false);
        timerObject?.SetActive(true);
        Time.TimeScale = 1;
    }

    protected override void OnFrame()
    {
        if (!levelStarted) return;
        levelTime = Math.Clamp(levelTime - Time.DeltaTime, 0f, Math.Max(0f, tempLevelTime));
        if (timerText != null) timerText.Value = RemainingText(levelTime);
        if (levelStatus) return;
        if (levelTime <= 0)
        {
            levelStatus = true;
            goToHomePopUp?.SetActive(true);
            Coins.Add(Prefs, TimeUpCoins);
            Engine.FindFirst<LevelManager>()?.EndRun();
        }
        if (levelTime <= WarningSeconds && timerText != null) timerText.Color = WarningColor;
    }

    /// <summary>The course was won in time: the count stops where it is and its pop-ups close.</summary>
    public void StopClock()
    {
        levelStarted = false;
        welcomePopUp?.SetActive(false);
        goToHomePopUp?.SetActive(false);
    }

    /// <summary>Whole seconds, at least two digits: "07", "10", "120".</summary>
    public static string RemainingText(float seconds) => secondsLabels.For((int)MathF.Round(seconds, MidpointRounding.AwayFromZero));

    // Made once per whole second shown, not once per frame.
    static readonly NumberLabels secondsLabels = new(s => s.ToString("00", CultureInfo.InvariantCulture));
}
