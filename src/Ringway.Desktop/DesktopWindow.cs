using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Ringway.Desktop.Rendering;
using Ringway.Engine;
using Ringway.Game.Platform;

namespace Ringway.Desktop;

/// <summary>
/// The program's window as the game sees it: F11 and the settings switch borderless full screen through here, and
/// the settings' Display tab sets the size, the frame-rate cap, vsync and the F3 frame-rate readout, and reads
/// whether the window was made with multisampling.
/// </summary>
sealed class DesktopWindow(Log log, bool multisampling) : IDisplayWindow, IDisplayOptions
{
    static readonly (int Width, int Height)[] CommonSizes = [(960, 540), (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440), (3840, 2160)];

    readonly Stopwatch _sinceReadout = Stopwatch.StartNew();
    int _framesCounted;
    string _readout = "";

    public bool IsFullscreen => Raylib.IsWindowReady() && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public void SetFullscreen(bool fullscreen)
    {
        if (!Raylib.IsWindowReady() || fullscreen == IsFullscreen) return;
        Raylib.ToggleBorderlessWindowed();
        log.Info($"Borderless fullscreen {(IsFullscreen ? "on" : "off")}");
    }

    public (int Width, int Height) Size => (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

    public IReadOnlyList<(int Width, int Height)> Sizes
    {
        get
        {
            int monitor = Raylib.GetCurrentMonitor();
            int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
            // A monitor the window system cannot measure offers the sizes up to full HD.
            if (w <= 0 || h <= 0) (w, h) = (1920, 1080);
            var fit = CommonSizes.Where(s => s.Width <= w && s.Height <= h).ToList();
            return fit.Count > 0 ? fit : [CommonSizes[0]];
        }
    }

    public void SetSize(int width, int height)
    {
        if (!Raylib.IsWindowReady()) return;
        SetFullscreen(false);
        Raylib.SetWindowSize(Math.Max(width, DisplayLimits.MinWidth), Math.Max(height, DisplayLimits.MinHeight));
        log.Info($"Window size set to {width}×{height}");
    }

    public void SetFrameCap(int framesPerSecond)
    {
        Raylib.SetTargetFPS(Math.Max(0, framesPerSecond));
        log.Info(framesPerSecond > 0 ? $"Frame rate capped at {framesPerSecond} fps" : "Frame rate uncapped");
    }

    public void SetVSync(bool on)
    {
        if (!Raylib.IsWindowReady()) return;
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        log.Info($"Vsync {(on ? "on" : "off")}");
    }

    public bool ShowFrameRate { get; set; }

    public bool Multisampling => multisampling;

    /// <summary>Once a frame after the widgets: the readout, refreshed twice a second from the frames drawn meanwhile.</summary>
    public void DrawReadout(WidgetRenderer widgets)
    {
        _framesCounted++;
        double seconds = _sinceReadout.Elapsed.TotalSeconds;
        if (seconds >= 0.5)
        {
            double fps = _framesCounted / seconds;
            // Made only while shown: a hidden readout costs no string twice a second.
            _readout = ShowFrameRate ? string.Create(CultureInfo.InvariantCulture, $"{fps:0} FPS  {1000 / fps:0.0} MS") : "";
            _framesCounted = 0;
            _sinceReadout.Restart();
        }
        if (!ShowFrameRate || _readout.Length == 0) return;
        widgets.DrawReadout(_readout, new Vector2(8, 6), 20);
    }
}
