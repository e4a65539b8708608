using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>Lights a choice button while the stored text setting is its value (the steering mode chosen), greys it otherwise.</summary>
public sealed class ChoiceMark : Behaviour
{
    public string key = "";
    public string value = "";
    public string defaultValue = "";
    public Image? face;
    public Color chosen = Color.White;
    public Color other = Color.Grey;

    public bool IsChosen => Prefs.GetString(key, defaultValue) == value;

    protected override void OnLateFrame()
    {
        if (face != null) face.Color = IsChosen ? chosen : other;
    }
}
