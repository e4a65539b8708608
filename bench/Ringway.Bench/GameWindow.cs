using Ringway.Desktop;
using Ringway.Engine;

namespace Ringway.Bench;

/// <summary>
/// The game's own window loop and renderer in a window of another size, run as a child process of the bench:
/// `--game-window 1920x1080` followed by the game's options. The game is installed as the headless level bench
/// installs it, so the frames are the same play.
/// </summary>
static class GameWindow
{
    public const string Option = "--game-window";

    public static int Run(string[] args)
    {
        var size = args.Length > 0 ? args[0].Split('x') : [];
        if (size.Length != 2 || !int.TryParse(size[0], out var width) || !int.TryParse(size[1], out var height))
        {
            Console.Error.WriteLine($"ringway-bench: {Option} takes WIDTHxHEIGHT and then the game's options");
            return 2;
        }
        var options = Ringway.Desktop.CommandLine.Parse(args[1..]);
        using var engine = new GameEngine(new EngineOptions
        {
            DataFolder = options.DataDir ?? Path.Combine(Path.GetTempPath(), "ringway-bench-data-" + Guid.NewGuid().ToString("N")[..10]),
            Platform = options.Platform, Console = Console.Out, Verbose = true,
        });
        LevelBench.Install(engine, options.Autopilot);
        return DesktopHost.Run(engine, options, options.Scene ?? 0, width, height);
    }
}
