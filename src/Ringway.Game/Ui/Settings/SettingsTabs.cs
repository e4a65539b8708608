using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Ui.Settings;

/// <summary>
/// The tabs of the settings screen: one page shows at a time, its tab lit. A click or Enter on a tab opens its
/// page; the gamepad's shoulders step to the tab before or after while the screen is open.
/// </summary>
public sealed class SettingsTabs : Behaviour
{
    public static readonly Key[] PreviousKeys = [Key.GamepadLeftShoulder];
    public static readonly Key[] NextKeys = [Key.GamepadRightShoulder];

    public List<Button> tabs = new();
    public List<SceneObject> pages = new();
    /// <summary>The controls page's prompt: while it waits for a key, the shoulders are keys to bind, not tabs.</summary>
    public KeyCapture? capture;

    public int Current { get; private set; }

    protected override void OnEnabled() => Show(Current);

    /// <summary>Opens the page of tab <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        if (pages.Count == 0 || capture?.Listening != null) return;
        Current = Math.Clamp(index, 0, pages.Count - 1);
        Log.Info($"Settings: {pages[Current].Name}");
        for (int i = 0; i < pages.Count; i++) pages[i].SetActive(i == Current);
        for (int i = 0; i < tabs.Count; i++)
            if (tabs[i].Owner.Get<Image>() is { } face) face.Color = i == Current ? Palette.Orange : Palette.Slate;
    }

    protected override void OnFrame()
    {
        if (pages.Count == 0 || capture?.Listening != null) return;
        if (Pressed(PreviousKeys)) Show((Current + pages.Count - 1) % pages.Count);
        else if (Pressed(NextKeys)) Show((Current + 1) % pages.Count);
    }

    bool Pressed(Key[] keys)
    {
        foreach (var k in keys) if (Input.WasPressed(k)) return true;
        return false;
    }
}
