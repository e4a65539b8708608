using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Platform;

namespace Ringway.Game.Ui.Settings;

public enum DisplaySetting { WindowSize, FrameCap, VSync, FrameRate, AntiAliasing }

/// <summary>
/// One row of the Display tab: a press steps the window size or the frame-rate cap to the next choice, or switches
/// vsync or the frame-rate readout, stores it and applies it to the window at once. Anti-aliasing is fixed when the
/// window is made, so its row shows what the window has now and, once changed, what the next start brings. Where
/// the game has no window (<see cref="IDisplayOptions"/>) the row hides itself.
/// </summary>
public sealed class DisplayOption : Behaviour
{
    public DisplaySetting setting;
    public Text? label;

    IDisplayOptions? _window;
    (int, int) _sizeShown;
    string _sizeText = "";

    protected override void OnCreate()
    {
        _window = Engine.Services.Get<IDisplayOptions>();
        if (_window == null) SceneObject.SetActive(false);
    }

    public void Change()
    {
        if (_window == null) return;
        switch (setting)
        {
            case DisplaySetting.WindowSize:
                var sizes = _window.Sizes;
                var now = _window.Size;
                // The next larger common size, round to the smallest: a window dragged to any size steps on from there.
                var next = sizes.FirstOrDefault(s => s.Width * s.Height > now.Width * now.Height, sizes[0]);
                _window.SetSize(next.Width, next.Height);
                Prefs.SetInt(DisplayPrefs.WidthKey, next.Width);
                Prefs.SetInt(DisplayPrefs.HeightKey, next.Height);
                break;
            case DisplaySetting.FrameCap:
                var caps = DisplayPrefs.FrameCaps;
                int cap = caps[(Array.IndexOf(caps, DisplayPrefs.FrameCap(Prefs)) + 1) % caps.Length];
                Prefs.SetInt(DisplayPrefs.FrameCapKey, cap);
                _window.SetFrameCap(cap);
                break;
            case DisplaySetting.VSync:
                bool vsync = !DisplayPrefs.VSync(Prefs);
                Prefs.SetInt(DisplayPrefs.VSyncKey, vsync ? 1 : 0);
                _window.SetVSync(vsync);
                break;
            case DisplaySetting.FrameRate:
                DisplayPrefs.SetReadout(Prefs, _window, !_window.ShowFrameRate);
                break;
            case DisplaySetting.AntiAliasing:
                bool msaa = !NextStartMsaa();
                Prefs.SetInt(DisplayPrefs.MsaaKey, msaa ? 1 : 0);
                Engine.Log.Info($"Anti-aliasing {(msaa ? "on" : "off")} from the next start");
                break;
        }
    }

    protected override void OnEnabled() => Show();

    // The window can change under the row (F3, a drag of its edge), so the label follows it every frame.
    protected override void OnLateFrame() => Show();

    void Show()
    {
        if (label == null || _window == null) return;
        string text = setting switch
        {
            DisplaySetting.WindowSize => SizeText(_window.Size),
            DisplaySetting.FrameCap => DisplayPrefs.NameOfCap(DisplayPrefs.FrameCap(Prefs)),
            DisplaySetting.VSync => DisplayPrefs.VSync(Prefs) ? "ON" : "OFF",
            DisplaySetting.FrameRate => _window.ShowFrameRate ? "SHOWN (F3)" : "HIDDEN (F3)",
            _ => AntiAliasingText(_window.Multisampling, NextStartMsaa()),
        };
        if (label.Value != text) label.Value = text;
    }

    static string AntiAliasingText(bool now, bool next) => (now, next) switch
    {
        (true, true) => "ON",
        (false, false) => "OFF",
        (false, true) => "ON AT NEXT START",
        (true, false) => "OFF AT NEXT START",
    };

    // Without a choice of the player's the next window is made as this one was.
    bool NextStartMsaa() => DisplayPrefs.Msaa(Prefs) ?? _window!.Multisampling;

    string SizeText((int Width, int Height) size)
    {
        if (size != _sizeShown || _sizeText.Length == 0) (_sizeShown, _sizeText) = (size, $"{size.Width} × {size.Height}");
        return _sizeText;
    }
}
