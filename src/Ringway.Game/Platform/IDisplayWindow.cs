namespace Ringway.Game.Platform;

/// <summary>
/// The game's window, where there is one: the desktop program registers its window in the engine's service
/// registry as this, and the settings panel offers full screen only when it finds it.
/// </summary>
public interface IDisplayWindow
{
    bool IsFullscreen { get; }

    /// <summary>Switches between a borderless full-screen window and the normal window.</summary>
    void SetFullscreen(bool fullscreen);
}
