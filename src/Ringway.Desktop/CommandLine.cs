using System.Globalization;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>The program's options. Unknown or malformed options are an error, so a typo never passes silently.</summary>
public sealed class CommandLine
{
    public string? DataDir { get; private set; }
    public RuntimePlatform Platform { get; private set; } = RuntimePlatform.Desktop;
    public bool Help { get; private set; }

    public static readonly (string Option, string Text)[] Options =
    [
        ("--data-dir DIR", "keep preferences, caches and logs in DIR (else $RINGWAY_DATA_DIR, else ~/.local/share/ringway)"),
        ("--platform NAME", "run as desktop (default), android, ios or editor"),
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
                case "--data-dir": cl.DataDir = Value(); break;
                case "--platform":
                    var name = Value();
                    if (!RuntimePlatforms.TryParse(name, out var p)) throw new CommandLineException($"unknown platform '{name}' (desktop, android, ios, editor)");
                    cl.Platform = p;
                    break;
                default: throw new CommandLineException($"unknown option '{a}'");
            }
        }
        return cl;
    }

    internal static int ParseInt(string option, string text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new CommandLineException($"{option} needs a whole number, not '{text}'");

    public static string HelpText()
    {
        var lines = new List<string> { "Ringway: a stunt-driving game.", "", "Usage: ringway [options]", "", "Options:" };
        foreach (var (o, t) in Options) lines.Add($"  {o,-18} {t}");
        return string.Join(Environment.NewLine, lines);
    }
}

public sealed class CommandLineException(string message) : Exception(message);
