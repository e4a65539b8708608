using Raylib_cs;
using Ringway.Engine;
using Ringway.Game.Platform;

namespace Ringway.Desktop;

/// <summary>The program's window as the game sees it: F11 and the settings panel switch borderless full screen through here.</summary>
sealed class DesktopWindow(Log log) : IDisplayWindow
{
    public bool IsFullscreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (!Raylib.IsWindowReady() || fullscreen == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        log.Info($"Borderless fullscreen {(IsFullscreen ? "on" : "off")}");
    }
}
