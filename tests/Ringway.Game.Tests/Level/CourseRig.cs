using Ringway.Engine;
using Ringway.Game.Content;
using Ringway.Game.Level;

namespace Ringway.Game.Tests.Level;

/// <summary>The game's driving scenes and cars on a headless engine, optionally with the autopilot.</summary>
internal static class CourseRig
{
    public static HeadlessHost Host(bool autopilot = false, Action<GameEngine>? extra = null) => new(engine =>
    {
        PlayerCars.Register(engine.Resources);
        LevelScenes.Register(engine);
        if (autopilot) engine.Services.Register(new AutopilotRequest());
        extra?.Invoke(engine);
    });
}
