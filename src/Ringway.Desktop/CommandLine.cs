using System.Globalization;
using Ringway.Engine;
using Ringway.Game.Autopilot;
using Ringway.Game.Content;
using Ringway.Game.Platform;
using Ringway.Game.Track;

namespace Ringway.Desktop;

/// <summary>The program's options. Unknown or malformed options are an error, so a typo never passes silently.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public RuntimePlatform Platform { get; private set; } = RuntimePlatform.Desktop;
    public bool Help { get; private set; }
    public bool ShowVersion { get; private set; }
    public bool InstallDesktopEntry { get; private set; }

    /// <summary>The scene to start in; null for the game's own start (the splash).</summary>
    public int? Scene { get; private set; }

    /// <summary>Stop after this many frames; null to run until the window closes.</summary>
    public int? Frames { get; private set; }

    /// <summary>Save the window's picture at this frame (1 = the first drawn) to <see cref="CapturePath"/>, then exit.</summary>
    public int? CaptureFrame { get; private set; }
    public string? CapturePath { get; private set; }

    /// <summary>Run without a window, at a fixed frame time, as fast as the machine goes.</summary>
    public bool Headless { get; private set; }

    /// <summary>Let the autopilot drive in driving scenes.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>Open this career level in the level editor.</summary>
    public int? Edit { get; private set; }

    /// <summary>The promotion host to download from; null for the bundled files served on the loopback address.</summary>
    public string? PromoUrl { get; private set; }

    /// <summary>No promotion host at all: the game runs on what an earlier run cached.</summary>
    public bool Offline { get; private set; }

    /// <summary>The window's size for this run, from --window; null for the stored one.</summary>
    public (int Width, int Height)? WindowSize { get; private set; }

    /// <summary>No vsync and no frame cap, and every frame steps 1/60 s of game time, so a benchmark sees the same play at any frame rate.</summary>
    public bool Uncapped { get; private set; }

    /// <summary>The game's information lines on the console too; by default they go to the log file only.</summary>
    public bool Verbose { get; private set; }

    /// <summary>Drive this garage car (0 = the first) in this run, leaving the stored choice alone.</summary>
    public int? Car { get; private set; }

    /// <summary>Record the autopilot's demo ghost of every career level into the game's content, then exit.</summary>
    public bool RecordDemos { get; private set; }

    public static readonly (string Option, string Text)[] Options =
    [
        ("--data-dir DIR", "keep preferences, caches and logs in DIR (else $RINGWAY_DATA_DIR, else the system's data folder, on Linux ~/.local/share/ringway); one running game per folder"),
        ("--platform NAME", "run as desktop (default), android, ios or editor"),
        ("--scene N", "start in the scene with build index N"),
        ("--frames N", "quit after N frames"),
        ("--capture FRAME PATH", "save the window's picture at frame FRAME (1 is the first) to PATH as PNG, then quit"),
        ("--headless", "run without a window at a fixed 60 frames per second of game time; prints a JSON summary at exit"),
        ("--autopilot", "let the autopilot drive the car through the rings"),
        ("--car N", "drive garage car N (0 to 5, in garage order) in this run; the car chosen in the garage stays chosen"),
        ("--edit N", "edit career level N's ring course (1 to 16) and save it into its level file"),
        ("--promo-url URL", "download the promotion files from the host at URL (default: the bundled files, served on 127.0.0.1)"),
        ("--offline", "download no promotion files; use what an earlier run cached"),
        ("--window WIDTHxHEIGHT", "open the window at that size for this run (the settings' size is kept for the next)"),
        ("--uncapped", "for benchmarks: draw as fast as the machine can (no vsync, no 60 fps cap), each frame stepping 1/60 s of game time"),
        ("--verbose", "print the game's log lines on the console too (they always go to ringway.log in the data folder)"),
        ("--record-demos", "drive every career level with the autopilot and the starter car and save the runs as the shipped demo ghosts"),
        ("--version", "print the version and quit"),
        ("--install-desktop-entry", "add Ringway and its icon to your desktop's launcher (under ~/.local/share) and quit"),
        ("--help", "show this help"),
    ];

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var cl = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string Value() => i + 1 < args.Count ? args[++i] : throw new CommandLineException($"{a} needs a value");
            switch (a)
            {
                case "--help" or "-h": cl.Help = true; break;
                case "--version": cl.ShowVersion = true; break;
                case "--install-desktop-entry": cl.InstallDesktopEntry = true; break;
                case "--data-dir": cl.DataDir = Value(); break;
                case "--platform":
                    var name = Value();
                    if (!RuntimePlatforms.TryParse(name, out var p)) throw new CommandLineException($"unknown platform '{name}' (desktop, android, ios, editor)");
                    cl.Platform = p;
                    break;
                case "--scene": cl.Scene = ParseInt(a, Value(), min: 0); break;
                case "--frames": cl.Frames = ParseInt(a, Value(), min: 1); break;
                case "--capture":
                    cl.CaptureFrame = ParseInt(a, Value(), min: 1);
                    cl.CapturePath = i + 1 < args.Count ? args[++i] : throw new CommandLineException("--capture needs a frame and a path");
                    break;
                case "--headless": cl.Headless = true; break;
                case "--autopilot": cl.Autopilot = true; break;
                case "--car":
                    cl.Car = ParseInt(a, Value(), min: 0);
                    if (cl.Car >= PlayerCars.All.Count) throw new CommandLineException($"--car needs a garage car from 0 to {PlayerCars.All.Count - 1}, not {cl.Car}");
                    break;
                case "--edit":
                    cl.Edit = ParseInt(a, Value(), min: 1);
                    if (cl.Edit > LevelLibrary.CareerLevels) throw new CommandLineException($"--edit needs a career level from 1 to {LevelLibrary.CareerLevels}, not {cl.Edit}");
                    break;
                case "--promo-url":
                    var url = Value();
                    if (!Links.IsWebLink(url)) throw new CommandLineException($"--promo-url needs an http or https address, not '{url}'");
                    cl.PromoUrl = url;
                    break;
                case "--offline": cl.Offline = true; break;
                case "--uncapped": cl.Uncapped = true; break;
                case "--window": cl.WindowSize = ParseSize(a, Value()); break;
                case "--record-demos": cl.RecordDemos = true; break;
                case "--verbose": cl.Verbose = true; break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        if (cl.Offline && cl.PromoUrl != null) throw new CommandLineException("--offline and --promo-url cannot be used together");
        if (cl.Edit != null && cl.Headless) throw new CommandLineException("--edit needs the window; it cannot run with --headless");
        if (cl.Edit != null && cl.Scene != null) throw new CommandLineException("--edit opens the editor's own scene; leave out --scene");
        return cl;
    }

    static (int, int) ParseSize(string option, string text)
    {
        var parts = text.Split('x', 'X', '×');
        if (parts.Length != 2 || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            throw new CommandLineException($"{option} needs a size such as 1280x720, not '{text}'");
        if (w < DisplayLimits.MinWidth || h < DisplayLimits.MinHeight || w > DisplayLimits.Max || h > DisplayLimits.Max)
            throw new CommandLineException($"{option} needs a size from {DisplayLimits.MinWidth}x{DisplayLimits.MinHeight} to {DisplayLimits.Max}x{DisplayLimits.Max}, not {w}x{h}");
        return (w, h);
    }

    internal static int ParseInt(string option, string text, int min = int.MinValue)
    {
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v)) throw new CommandLineException($"{option} needs a whole number, not '{text}'");
        if (v < min) throw new CommandLineException($"{option} needs a number of at least {min}, not {v}");
        return v;
    }

    public static string HelpText()
    {
        var lines = new List<string> { "Ringway: a stunt-driving game.", "", "Usage: ringway [options]", "", "Options:" };
        foreach (var (o, t) in Options) lines.Add($"  {o,-24} {t}");
        lines.Add("");
        lines.Add("Keys:");
        foreach (var (k, t) in DesktopInput.KeyMap) lines.Add($"  {k,-24} {t}");
        lines.Add("");
        lines.Add("Driving keys (they hold the on-screen controls):");
        foreach (var (k, t) in Ringway.Game.Driving.DrivingControls.KeyMap) lines.Add($"  {k,-32} {t}");
        lines.Add("");
        lines.Add("Level editor keys (--edit):");
        foreach (var (k, t) in Ringway.Game.Authoring.CourseEditor.Keys) lines.Add($"  {k,-24} {t}");
        return string.Join(Environment.NewLine, lines);
    }
}

public sealed class CommandLineException(string message) : Exception(message);
