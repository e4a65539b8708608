using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Platform;

namespace Ringway.Game.Ui;

/// <summary>
/// The settings panel's full-screen switch. It works through the window the desktop program registers
/// (<see cref="IDisplayWindow"/>); where there is no window to switch, the button hides itself.
/// </summary>
public sealed class FullscreenToggle : Behaviour
{
    public Text? label;

    IDisplayWindow? _window;

    protected override void OnCreate()
    {
        _window = Engine.Services.Get<IDisplayWindow>();
        if (_window == null) SceneObject.SetActive(false);
    }

    public void Toggle()
    {
        if (_window == null) return;
        _window.SetFullscreen(!_window.IsFullscreen);
    }

    protected override void OnLateFrame()
    {
        if (label != null && _window != null) label.Value = _window.IsFullscreen ? "FULL SCREEN: ON" : "FULL SCREEN: OFF";
    }
}
