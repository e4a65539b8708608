using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Tells the game when the player leaves the window (another window took focus, or it was minimised) and comes
/// back, as a phone tells a game it went to the background: the engine's application pause.
/// </summary>
sealed class WindowFocus(GameEngine engine)
{
    // A desktop without a window manager may never give the window focus at all; only a focus once held and
    // then lost counts as leaving.
    bool _hadFocus, _away;

    public void Poll()
    {
        bool focused = Raylib.IsWindowFocused();
        _hadFocus |= focused;
        bool away = Raylib.IsWindowMinimized() || (_hadFocus && !focused);
        if (away == _away) return;
        _away = away;
        engine.Log.Info(away ? "Window lost focus" : "Window has focus again");
        engine.SetApplicationPaused(away);
    }
}
