namespace Ringway.Game.Platform;

/// <summary>
/// What the settings screen's Display tab changes in the game's window, where there is one (the desktop program
/// registers its window as this): the size, the frame-rate cap, vsync and the frame-rate readout, each at once, and
/// anti-aliasing, which the window can only take when it is made.
/// </summary>
public interface IDisplayOptions
{
    (int Width, int Height) Size { get; }

    /// <summary>Common window sizes that fit the screen, smallest first.</summary>
    IReadOnlyList<(int Width, int Height)> Sizes { get; }

    void SetSize(int width, int height);

    /// <summary>Frames per second at most; 0 for no cap.</summary>
    void SetFrameCap(int framesPerSecond);

    void SetVSync(bool on);

    /// <summary>The frames per second and frame time in a corner of the window (F3).</summary>
    bool ShowFrameRate { get; set; }

    /// <summary>Whether this window was made with multisampling (anti-aliasing), as chosen or as its renderer suits.</summary>
    bool Multisampling { get; }
}
