using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui.Settings;

/// <summary>
/// A slider of the settings screen over one stored value (a volume, the dead zone): it shows the value each time
/// its page opens, and a change is stored and takes effect at once; the label beside it shows the percentage.
/// </summary>
public sealed class SettingSlider : Behaviour
{
    public Slider? slider;
    public Text? percent;
    public Func<float>? read;
    public Action<float>? write;

    protected override void OnCreate() => slider?.Changed.Add(Set);

    protected override void OnEnabled()
    {
        if (read != null) slider?.SetValueWithoutNotify(read());
        ShowPercent();
    }

    void Set(float value)
    {
        write?.Invoke(value);
        ShowPercent();
    }

    void ShowPercent()
    {
        if (percent != null && slider != null) percent.Value = MathF.Round(slider.Value * 100).ToString(CultureInfo.InvariantCulture) + "%";
    }
}
