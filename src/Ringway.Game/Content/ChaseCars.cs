using Ringway.Engine;
using Ringway.Vehicles;

namespace Ringway.Game.Content;

/// <summary>
/// The two cars that free driving can send after the player: a quick patrol car that keeps up, and a heavy
/// wrecker that rams. Each drives itself (<see cref="FollowDriver"/>) once its target is set.
/// </summary>
public static class ChaseCars
{
    public static readonly VehicleSettings Patrol = new()
    {
        Name = "Patrol", Mass = 1300, PowerKw = 200, TopSpeedMph = 120, Grip = 1.3f, Drive = DriveLayout.AllWheels,
        BodyColour = Color.FromHex("1E3F8C"),
    };

    public static readonly VehicleSettings Wrecker = new()
    {
        Name = "Wrecker", Mass = 2400, PowerKw = 320, TopSpeedMph = 105, Grip = 1.4f, Drive = DriveLayout.AllWheels,
        SuspensionFrequency = 1.4f, BodyColour = Color.FromHex("3A3F47"),
    };

    public static SceneObject BuildPatrol() => CarBuilder.BuildChaser(Patrol);
    public static SceneObject BuildWrecker() => CarBuilder.BuildChaser(Wrecker);
}
