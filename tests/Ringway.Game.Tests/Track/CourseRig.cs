using Ringway.Engine;
using Ringway.Game.Content;
using Ringway.Game.Track;
using Ringway.Vehicles;

namespace Ringway.Game.Tests.Track;

/// <summary>The game's driving scenes and cars on a headless engine, optionally with the autopilot.</summary>
internal static class CourseRig
{
    /// <summary>Build index of the timed test level (Fixtures/timed.json): a wide road and a 90-second clock, no rings.</summary>
    public const int TimedScene = 30;
    /// <summary>Build index of the hazard test course (Fixtures/hazards.json): a hammer, a fan, a slider, a spinner and a trap down one straight.</summary>
    public const int HazardScene = 31;
    /// <summary>Build index of the spring test (Fixtures/spring.json): a wide road with one spring box across it at 40 m.</summary>
    public const int SpringScene = 32;

    public static HeadlessHost Host(bool autopilot = false, Action<GameEngine>? extra = null,
        RuntimePlatform platform = RuntimePlatform.Desktop, float frameTime = 1f / 60f) => new(engine =>
    {
        PlayerCars.Register(engine.Resources);
        LevelScenes.Register(engine);
        engine.Scenes.Register(TimedScene, "Clock Test", scene => LevelScenes.Build(scene, LevelFile.Load(Fixture("timed.json"))));
        engine.Scenes.Register(HazardScene, "Hazard Test", scene => LevelScenes.Build(scene, LevelFile.Load(Fixture("hazards.json"))));
        engine.Scenes.Register(SpringScene, "Spring Test", scene => LevelScenes.Build(scene, LevelFile.Load(Fixture("spring.json"))));
        if (autopilot) engine.Services.Register(new AutopilotRequest());
        extra?.Invoke(engine);
    }, platform: platform, frameTime: frameTime);

    public static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Track", "Fixtures", name);

    /// <summary>Loads a driving scene and steps until its car exists and has run its first step.</summary>
    public static VehicleController LoadCar(this HeadlessHost host, int buildIndex)
    {
        host.LoadScene(buildIndex);
        host.Step(2);
        return host.Engine.FindWithTag(CarBuilder.PlayerTag)?.Get<VehicleController>()
               ?? throw new InvalidOperationException($"Scene {buildIndex} made no car");
    }

    public static T Car<T>(this HeadlessHost host) where T : class =>
        host.Engine.FindWithTag(CarBuilder.PlayerTag)?.Get<T>() ?? throw new InvalidOperationException($"The car has no {typeof(T).Name}");
}
