using Ringway.Engine;

namespace Ringway.Vehicles;

public enum SteeringPreset
{
    /// <summary>Front wheels steer.</summary>
    Normal = 0,
    /// <summary>Rear wheels steer against the fronts: the car pivots tightly and the tail steps out.</summary>
    Skid = 1,
    /// <summary>Rear wheels steer with the fronts, as far: the car moves sideways like a crab.</summary>
    Crab = 2,
}

/// <summary>Chooses how the car's rear wheels follow the steering.</summary>
public sealed class SteeringPresets : Behaviour
{
    public SteeringPreset Preset = SteeringPreset.Normal;
    /// <summary>Share of the front steering angle the rear wheels take, turned the other way, in the skid preset.</summary>
    public float SkidRearShare = 0.8f;

    /// <summary>The preset as its number: 0 normal, 1 skid, 2 crab.</summary>
    public int CurrentPreset => (int)Preset;

    public void SetPreset(int preset) => Preset = (SteeringPreset)Math.Clamp(preset, 0, 2);

    public void NextPreset() => SetPreset((CurrentPreset + 1) % 3);

    /// <summary>Rear steering angle as a signed share of the front angle.</summary>
    public float RearSteerShare => Preset switch
    {
        SteeringPreset.Skid => -SkidRearShare,
        SteeringPreset.Crab => 1f,
        _ => 0f,
    };
}
