using Ringway.Bench;

// Every speed and memory figure of the game, each beside a reference measured in the same run on the same
// machine, so that the ratios hold on a noisy machine. `--only engine,physics,level,audio,scenes,window,handling` runs some sections (`--handling` the cars' handling table alone);
// `--readme` writes the table into bench/README.md as the last result.
var sections = new[] { "engine", "physics", "level", "audio", "scenes", "window", "handling" };
var only = sections;
bool writeReadme = false;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--only" when i + 1 < args.Length:
            only = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (only.Except(sections).FirstOrDefault() is { } unknown) return Usage($"unknown section '{unknown}'");
            break;
        case "--readme": writeReadme = true; break;
        case "--handling": only = ["handling"]; break;
        case BareWindow.Option: return BareWindow.Run(args[(i + 1)..]);
        case LevelTable.Option: return LevelTable.Print();
        default: return Usage($"unknown option '{args[i]}'");
    }
}

#if DEBUG
Console.Error.WriteLine("ringway-bench: this is a Debug build; figures mean something only from `dotnet run -c Release`.");
#endif

var loadBefore = Machine.LoadAverage();
var report = new Report();
if (only.Contains("engine")) FrameCases.Run(report);
if (only.Contains("physics")) PhysicsBench.Run(report);
if (only.Contains("level"))
{
    LevelBench.Run(report);
    RecordsBench.Run(report);
}
if (only.Contains("audio")) AudioBench.Run(report);
var scenes = only.Contains("scenes") ? SceneBench.Run() : null;
var windows = only.Contains("window") ? WindowBench.Run(report) : null;
if (scenes != null || windows != null) SceneBench.Table(report, scenes, windows?.Fps);
if (only.Contains("handling")) HandlingBench.Run(report);

var misses = report.Misses.ToList();
var verdict = misses.Count == 0 ? "Every goal is met." : $"Goals not met: {string.Join("; ", misses)}.";
var table = report.ToMarkdown(Machine.Describe(windows?.Display, loadBefore)) + Environment.NewLine + verdict + Environment.NewLine;
Console.WriteLine();
Console.WriteLine(table);
// The README keeps a whole run only, so its table never mixes runs.
if (writeReadme && only.Length < sections.Length) Console.Error.WriteLine("ringway-bench: --readme writes only a run of every section; the READMEs were left as they were");
else if (writeReadme) Readme.Write(table);
return 0;

static int Usage(string problem)
{
    Console.Error.WriteLine($"ringway-bench: {problem}");
    Console.Error.WriteLine("Usage: dotnet run -c Release --project bench/Ringway.Bench [-- --only engine,physics,level,audio,scenes,window,handling] [--handling] [--readme]");
    return 2;
}
