using Ringway.Engine.Audio;
using Ringway.Vehicles;

namespace Ringway.Game.Driving;

/// <summary>
/// How a car's engine sounds, from what the car is: more power means more cylinders (a higher, smoother note
/// over the same revs), a rugged body gets a lumpy, rough engine, a hatch a buzzy bright one, a sports car a
/// crisp one.
/// </summary>
public readonly record struct EngineCharacter(int Cylinders, float Roughness, float Brightness)
{
    public static EngineCharacter For(VehicleSettings car)
    {
        int cylinders = car.PowerKw switch
        {
            <= 160f => 4,
            <= 240f => 6,
            <= 320f => 8,
            _ => 12,
        };
        float power = Math.Clamp((car.PowerKw - 150f) / 230f, 0f, 1f);
        return car.Style switch
        {
            BodyStyle.Rugged => new(cylinders + 2, 0.75f, 0.3f),
            BodyStyle.Hatch => new(cylinders, 0.25f, 0.75f),
            BodyStyle.Sport => new(cylinders, 0.3f - 0.15f * power, 0.55f + 0.35f * power),
            _ => new(cylinders, 0.4f, 0.4f),
        };
    }

    public void Apply(EngineSynth synth)
    {
        synth.Cylinders = Cylinders;
        synth.Roughness = Roughness;
        synth.Brightness = Brightness;
    }
}
