using Ringway.Engine;
using Ringway.Game.Course;
using Ringway.Game.Driving;

namespace Ringway.Game.Ui;

/// <summary>
/// Stops the game while the application is paused (on the desktop: the window lost focus or was minimised), so the
/// car never drives on unseen. While driving it opens the pause panel, which the player closes on return; elsewhere
/// it only stops the time scale and gives it back on return. A game already stopped (paused, or behind a timed
/// level's start pop-up) is left as it is.
/// </summary>
public sealed class FocusPause
{
    readonly GameEngine _engine;
    float? _held;
    bool _byPanel;
    Scene? _scene;

    FocusPause(GameEngine engine) => _engine = engine;

    public static void Install(GameEngine engine) => engine.ApplicationPaused += new FocusPause(engine).OnApplicationPaused;

    void OnApplicationPaused(bool paused)
    {
        if (paused) Pause();
        else Resume();
    }

    void Pause()
    {
        var time = _engine.Time;
        if (time.TimeScale == 0) return;
        _held = time.TimeScale;
        _scene = _engine.ActiveScene;
        _byPanel = _engine.FindFirst<MobileInput>() is { pausePanel: not null } && _engine.FindFirst<WinPopUp>() == null;
        if (_byPanel) _engine.FindFirst<MobileInput>()!.OpenPausePanel();
        else time.TimeScale = 0;
        _engine.Log.Info(_byPanel ? "The game lost focus; paused" : "The game lost focus; time stopped");
    }

    void Resume()
    {
        if (_held is not { } scale) return;
        _held = null;
        var time = _engine.Time;
        if (time.TimeScale != 0) return; // something set it going meanwhile
        // The pause panel stays for the player to close. A scene that came in meanwhile (a load finishing, a
        // restart) inherited the stop; it gets its time back unless it stands still by itself.
        bool sameScene = _engine.ActiveScene == _scene;
        if (sameScene ? !_byPanel : !StandsStill()) time.TimeScale = scale;
    }

    bool StandsStill() => _engine.FindFirst<PausePanel>() != null || _engine.FindFirst<timeLevel>() is { levelStarted: false };
}
