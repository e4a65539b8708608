using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Records;

/// <summary>The ghost setting's button: shows "GHOST: ON" or "GHOST: OFF" and flips the stored "Ghosts" value.</summary>
public sealed class GhostToggle : Behaviour
{
    public Text? label;

    protected override void OnEnabled() => Show();

    public void Toggle()
    {
        Prefs.SetInt(GhostStore.SettingKey, GhostStore.Enabled(Prefs) ? 0 : 1);
        Show();
    }

    void Show()
    {
        if (label != null) label.Value = GhostStore.Enabled(Prefs) ? "GHOST: ON" : "GHOST: OFF";
    }
}
