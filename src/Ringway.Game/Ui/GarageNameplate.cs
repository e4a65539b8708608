using Ringway.Engine;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>Shows the name of the car on the garage's stand: the display model that is active is named after its car.</summary>
public sealed class GarageNameplate : Behaviour
{
    public CarSelection? garage;
    public Text? label;

    protected override void OnLateFrame()
    {
        if (garage == null || label == null) return;
        foreach (var model in garage.Vehicles_)
            if (model != null && model.ActiveSelf) { label.Value = model.Name; return; }
    }
}
