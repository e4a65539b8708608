using Ringway.Engine;

namespace Ringway.Game.Platform;

/// <summary>
/// The player's display settings in the preference store: the window's size, the frame-rate cap, vsync, the
/// frame-rate readout and anti-aliasing. The settings screen writes them; the desktop program applies them when it
/// opens its window.
/// </summary>
public static class DisplayPrefs
{
    public const string WidthKey = "WindowWidth", HeightKey = "WindowHeight";
    public const string FrameCapKey = "FrameRateCap", VSyncKey = "VSync", ReadoutKey = "ShowFrameRate";

    /// <summary>Multisampling: 1 on, 0 off; unset, the window follows its renderer.</summary>
    public const string MsaaKey = "GraphicsMsaa";

    /// <summary>The caps offered, frames per second; 0 is uncapped.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 0];
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>The stored window size; null when none is stored or it is no size a window can have.</summary>
    public static (int Width, int Height)? Size(Preferences prefs)
    {
        int w = prefs.GetInt(WidthKey, 0), h = prefs.GetInt(HeightKey, 0);
        return w >= DisplayLimits.MinWidth && h >= DisplayLimits.MinHeight && w <= DisplayLimits.Max && h <= DisplayLimits.Max ? (w, h) : null;
    }

    public static int FrameCap(Preferences prefs)
    {
        int cap = prefs.GetInt(FrameCapKey, 60);
        return Array.IndexOf(FrameCaps, cap) >= 0 ? cap : 60;
    }

    public static bool VSync(Preferences prefs) => prefs.GetInt(VSyncKey, 1) != 0;
    public static bool Readout(Preferences prefs) => prefs.GetInt(ReadoutKey, 0) != 0;

    /// <summary>The stored anti-aliasing choice; null when the player has made none.</summary>
    public static bool? Msaa(Preferences prefs) => prefs.HasKey(MsaaKey) ? prefs.GetInt(MsaaKey, 0) != 0 : null;

    /// <summary>Shows or hides the frame-rate readout and remembers it.</summary>
    public static void SetReadout(Preferences prefs, IDisplayOptions window, bool on)
    {
        window.ShowFrameRate = on;
        prefs.SetInt(ReadoutKey, on ? 1 : 0);
    }

    public static string NameOfCap(int cap) => cap switch { 0 => "UNCAPPED", 30 => "30 FPS", 60 => "60 FPS", 120 => "120 FPS", _ => cap + " FPS" };
}

/// <summary>The sizes a window may have.</summary>
public static class DisplayLimits
{
    public const int MinWidth = 640, MinHeight = 360, Max = 16384;
}
