using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Driving;

namespace Ringway.Game.Ui.Settings;

/// <summary>The settings' camera button: each press picks the next view, which every driving scene then starts in.</summary>
public sealed class CameraChoice : Behaviour
{
    public Text? label;

    protected override void OnEnabled() => Show();

    public void Next()
    {
        CameraSwitch.StoreNext(Prefs);
        Show();
    }

    void Show()
    {
        if (label != null) label.Value = "CAMERA: " + CameraSwitch.NameOf(CameraSwitch.Stored(Prefs));
    }
}
