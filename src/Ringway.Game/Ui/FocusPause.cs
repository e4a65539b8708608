using Ringway.Engine;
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
    float? _givenBack;

    FocusPause(GameEngine engine) => _engine = engine;

    public static void Install(GameEngine engine) => engine.ApplicationPaused += new FocusPause(engine).OnApplicationPaused;

    void OnApplicationPaused(bool paused)
    {
        var time = _engine.Time;
        if (paused)
        {
            if (time.TimeScale == 0) return;
            if (_engine.FindFirst<MobileInput>() is { pausePanel: not null } controls && _engine.FindFirst<WinPopUp>() == null)
            {
                controls.OpenPausePanel();
                _engine.Log.Info("The game lost focus; paused");
                return;
            }
            _givenBack = time.TimeScale;
            time.TimeScale = 0;
            _engine.Log.Info("The game lost focus; time stopped");
        }
        else if (_givenBack is { } scale)
        {
            // Unless something else set the time going meanwhile (a scene change, a panel's button).
            if (time.TimeScale == 0) time.TimeScale = scale;
            _givenBack = null;
        }
    }
}
