using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui.Settings;

/// <summary>
/// One of the volume sliders of the settings screen: the master volume (no <see cref="kind"/>) or the volume of one
/// kind of sound. A change is stored and heard at once; the label beside it shows the percentage.
/// </summary>
public sealed class VolumeSlider : Behaviour
{
    public SoundKind? kind;
    public Slider? slider;
    public Text? percent;

    AudioMix Volumes => Engine.AudioListener.Volumes;

    protected override void OnCreate() => slider?.Changed.Add(Set);

    // Shown afresh each time the page opens, so it is right from the first frame it is seen.
    protected override void OnEnabled()
    {
        slider?.SetValueWithoutNotify(kind is { } k ? Volumes[k] : Volumes.Master);
        ShowPercent();
    }

    void Set(float value)
    {
        if (kind is { } k) Volumes[k] = value;
        else Volumes.Master = value;
        ShowPercent();
    }

    void ShowPercent()
    {
        if (percent != null && slider != null) percent.Value = MathF.Round(slider.Value * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
