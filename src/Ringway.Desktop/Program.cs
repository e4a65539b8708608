using Ringway.Desktop;
using Ringway.Engine;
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

using var engine = new GameEngine(new EngineOptions { DataFolder = DataFolder.Resolve(options.DataDir), Platform = options.Platform, Console = Console.Out });
LocalAnalytics.Install(engine, new AnalyticsOptions());
engine.Log.Info($"Ringway {engine.Version} on {engine.Platform}, data in {engine.DataFolder}");
return 0;
