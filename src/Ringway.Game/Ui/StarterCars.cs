using Ringway.Engine;

namespace Ringway.Game.Ui;

/// <summary>Gives the player the garage's free cars, so a fresh install has a car to drive without a purchase.</summary>
public sealed class StarterCars : Behaviour
{
    /// <summary>Indices of the cars owned from the first start.</summary>
    public List<int> cars = new();

    // At creation, before the garage's first frame reads ownership.
    protected override void OnCreate()
    {
        foreach (var car in cars)
            if (Prefs.GetInt(CarSelection.OwnedKey(car), 0) != 1) Prefs.SetInt(CarSelection.OwnedKey(car), 1);
    }
}
