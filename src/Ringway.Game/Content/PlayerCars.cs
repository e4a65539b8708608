using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Driving;
using Ringway.Vehicles;

namespace Ringway.Game.Content;

/// <summary>
/// The player's cars, in garage order (the index is the one stored under "CarSelected"), each with the values that
/// make it drive differently. Their templates are the named resources "PlayerCars/" + name.
/// </summary>
public static class PlayerCars
{
    /// <summary>Root tag that barrier gates open for; the car is also tagged "Car", which the rest of the game looks for.</summary>
    public const string GateTag = "Player";

    public static IReadOnlyList<VehicleSettings> All { get; } =
    [
        // The starter: forgiving and rear-driven, 0-60 in about five seconds and near 110 mph flat out.
        new() { Name = "Rookie", Mass = 1250, PowerKw = 150, TopSpeedMph = 110, Grip = 1.2f, BodyColour = Color.FromHex("FF8A1F") },
        // Light and nimble: quick off the line for its power, rear-driven like the starter.
        new() { Name = "Comet", Mass = 1050, PowerKw = 175, TopSpeedMph = 116, Grip = 1.28f, BoostAcceleration = 6, BodyColour = Color.FromHex("2E8FE8"), Style = BodyStyle.Hatch },
        // Heavy, soft and four-wheel driven: slow to turn, but it digs in everywhere, snow included.
        new() { Name = "Bulldog", Mass = 1650, PowerKw = 250, TopSpeedMph = 125, Grip = 1.2f, Drive = DriveLayout.AllWheels, SuspensionFrequency = 1.5f, BodyColour = Color.FromHex("34B95A"), Style = BodyStyle.Rugged },
        // A light rear-driven sports car: quick and tail-happy under the hand brake.
        new() { Name = "Viper", Mass = 1200, PowerKw = 270, TopSpeedMph = 135, Grip = 1.45f, BoostAcceleration = 7, BoostDuration = 3.5f, BodyColour = Color.FromHex("E53935"), Style = BodyStyle.Sport },
        // Four-wheel drive through a stepless transmission: never a gear change, always in its power.
        new() { Name = "Phantom", Mass = 1350, PowerKw = 290, TopSpeedMph = 145, Grip = 1.5f, Drive = DriveLayout.AllWheels, Transmission = TransmissionKind.Continuous, BodyColour = Color.FromHex("8A5CF6"), Style = BodyStyle.Sport },
        // The top of the garage: the most power, four-wheel drive and six gears, the longest boost.
        new() { Name = "Thunder", Mass = 1400, PowerKw = 420, TopSpeedMph = 160, Grip = 1.6f, Drive = DriveLayout.AllWheels, Gears = 6, BoostAcceleration = 8, BoostDuration = 4, BoostRefillTime = 7, BodyColour = Color.FromHex("FFC633"), Style = BodyStyle.Sport },
    ];

    public static IReadOnlyList<string> Names { get; } = All.Select(c => c.Name).ToArray();

    /// <summary>The garage index of the car named so, or -1.</summary>
    public static int IndexOf(string name)
    {
        for (int i = 0; i < Names.Count; i++) if (Names[i] == name) return i;
        return -1;
    }

    /// <summary>Registers every car's template under "PlayerCars/" + name.</summary>
    public static void Register(Resources resources)
    {
        foreach (var settings in All) resources.Register(Driving.VehicleMenu.CarResourcePrefix + settings.Name, Build(settings));
    }

    /// <summary>
    /// A car template: the vehicle package's car with the game's own parts on it. The on-screen controls are the
    /// one way into the car (the keyboard and gamepad press them), so the package's keyboard driver starts off;
    /// the platform set-up turns it on in the editor only.
    /// </summary>
    public static SceneObject Build(VehicleSettings settings)
    {
        var car = CarBuilder.Build(settings);
        car.AddTag(GateTag);
        car.Get<KeyboardDriver>()!.Enabled = false;
        car.Add<MobileInputGet>();
        car.Add<CarSound>(s =>
        {
            s.tirescreech = Source(car, "Tyre Screech", Sounds.TyreScreech, loop: true);
            s.wheelsnd = Source(car, "Wheels", null, loop: true);
            s.crashsnd = Source(car, "Crash", Sounds.Crash, loop: false);
            s.boostsnd = Source(car, "Boost", Sounds.Boost, loop: false);
            s.glassbreaksnd = Source(car, "Breaking Glass", Sounds.BreakingGlass, loop: false);
            s.engine = Source(car, "Engine", null, loop: true, SoundKind.Engine);
        });
        // The engine, the road and the wind are made as they play, from this car's own engine character.
        car.Add<CarSoundPlayer>(p =>
        {
            p.character = EngineCharacter.For(settings);
            p.wind = Source(car, "Wind", null, loop: true);
            p.landing = Source(car, "Landing", Sounds.Landing, loop: false);
        });
        return car;
    }

    static SceneObject Source(SceneObject car, string name, AudioClip? clip, bool loop, SoundKind kind = SoundKind.Effects)
    {
        var obj = new SceneObject(name + " Sound");
        obj.Transform.SetParent(car.Transform, keepWorld: false);
        obj.Add<AudioSource>(a => { a.Clip = clip; a.Loop = loop; a.Kind = kind; });
        return obj;
    }
}
