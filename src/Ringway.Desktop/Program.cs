/*
 * Turns the command line into one run of the program and its exit code. Help, version, desktop
 * entry and demo recording return before the data folder is touched here. A game run then checks
 * scene and display, prepares and locks the data folder, and builds the engine on it. Prepare
 * fills that engine and names the start scene: the headless path calls it directly, while
 * DesktopHost runs it on another thread. Code 2 means a refused argument, folder or scene, 3 no
 * display, 4 a lock not taken or a window not opened.
 */
using Ringway.Desktop;
using Ringway.Desktop.Showroom;
using Ringway.Engine;
using Ringway.Game.Ads;
using Ringway.Game.Authoring;
using Ringway.Game.Driving;
using Ringway.Game.Promo;
using Ringway.Game.Records;
using Ringway.Game.Scenes;
using Ringway.Game.Track;
using Ringway.Services;
using Ringway.Services.Analytics;

CommandLine options;
try { options = CommandLine.Parse(args); }
catch (CommandLineException e)
{
    Console.Error.WriteLine($"ringway: {e.Message}");
    Console.Error.WriteLine("Try 'ringway --help'.");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.HelpText());
    return 0;
}
if (options.ShowVersion)
{
    Console.WriteLine($"Ringway {GameEngine.BuildVersion}");
    return 0;
}
if (options.InstallDesktopEntry) return DesktopEntry.Install(Console.Out, Console.Error);

if (options.RecordDemos)
{
    using var log = new Log(null, Console.Out);
    var folder = DemoGhosts.FolderFor(AppContext.BaseDirectory);
    int written = DemoGhosts.RecordAll(folder, DemoGhosts.LevelsFor(AppContext.BaseDirectory), log);
    Console.WriteLine($"Recorded {written} of {SceneCatalog.LevelCount} demo ghosts into {folder}");
    // A partial recording counts as failure: one level short of LevelCount gives exit code 1, so a
    // script can tell.
    return written == SceneCatalog.LevelCount ? 0 : 1;
}

// Said before anything starts: the window opens while the scenes are registered, and would flash up for nothing.
if (options.Edit == null && options.Scene is int asked && !StartableScenes().Contains(asked))
{
    Console.Error.WriteLine(NoSuchScene(asked));
    return 2;
}

// Opening a window without a display ends the process inside raylib, so look first.
if (!options.Headless && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
{
    Console.Error.WriteLine("ringway: no display found (neither DISPLAY nor WAYLAND_DISPLAY is set); Ringway needs a graphical desktop to open its window.");
    return 3;
}

using var quit = new QuitSignal();
if (DataFolder.Prepare(options.DataDir, out var folderProblem) is not { } dataFolder)
{
    Console.Error.WriteLine($"ringway: {folderProblem}");
    return 2;
}
// Declared before the engine because using variables are disposed in reverse order: the engine
// goes first, and the lock is held until it is done with the folder.
using var folderLock = DataFolderLock.TryTake(dataFolder, out var lockProblem);
if (folderLock == null)
{
    Console.Error.WriteLine($"ringway: {lockProblem}");
    return 4;
}

using var engine = new GameEngine(new EngineOptions { DataFolder = dataFolder, Platform = options.Platform,
    Console = Console.Out, ErrorConsole = Console.Error, Verbose = options.Verbose });
// Lives outside the try because Prepare assigns it, on a worker thread in a window run, and the
// finally disposes it; it stays null if Prepare fails before that step.
PromoHost? promoHost = null;
try
{
    // In a window the game installs on another thread while the window opens, a tenth of a second and more in the driver.
    return options.Headless
        ? Prepare() is int start ? HeadlessRun.Run(engine, options, start, quit) : 2
        : DesktopHost.Run(engine, options, Prepare, quit);
}
finally { promoHost?.Dispose(); }

// The services, content and scenes; the scene to start with, or null (said on the console) when there is none such.
int? Prepare()
{
    LocalAnalytics.Install(engine, new AnalyticsOptions());
    AdServices.Install(engine);
    engine.Log.Notice($"Ringway {engine.Version} on {engine.Platform}, data in {engine.DataFolder}");
    promoHost = PromoContent.Install(engine, options.PromoUrl, options.Offline);
    GameContent.Install(engine);
    ShowroomScene.Register(engine);
    if (options.Autopilot) engine.Services.Register(new AutopilotRequest());
    if (options.Car is int car) engine.Services.Register(new CarChoice(car));

    int start = options.Scene ?? SceneCatalog.StartScene;
    // Editing wins over a requested scene: start is overwritten here, which is why the early scene
    // check is skipped when Edit is set.
    if (options.Edit is int editLevel)
    {
        var session = new EditSession(editLevel, LevelEditor.FolderFor(editLevel, AppContext.BaseDirectory));
        LevelEditor.Install(engine, session);
        engine.Log.Info($"Editing level {editLevel}; the course is saved to {session.File}");
        start = LevelEditor.BuildIndex;
    }
    // Asks the engine itself, so the default and editor scenes are checked too; null becomes exit
    // code 2 on both paths.
    if (engine.Scenes.IsRegistered(start)) return start;
    Console.Error.WriteLine(NoSuchScene(start));
    return null;
}

// Built from constants of the catalog and showroom, not from the engine's registrations, so it can
// be used before an engine exists.
static int[] StartableScenes() => [.. SceneCatalog.BuildIndices, ShowroomScene.BuildIndex];

static string NoSuchScene(int start) => $"ringway: there is no scene with build index {start} (scenes: {string.Join(", ", StartableScenes())})";
