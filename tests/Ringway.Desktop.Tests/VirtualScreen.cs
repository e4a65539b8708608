using System.Diagnostics;

namespace Ringway.Desktop.Tests;

/// <summary>
/// The X display the window tests open their windows on: a virtual screen of their own, of a known size, when Xvfb
/// is installed, so a test sees the same screen whatever the caller's is, and windows of parallel runs never meet;
/// else the caller's display. Started once for the test run and stopped when it ends.
/// </summary>
static class VirtualScreen
{
    public const int Width = 1920, Height = 1080;

    static readonly Lazy<string?> Own = new(Start);

    /// <summary>Why no window test can run here, or null when one can.</summary>
    public static string? Unavailable =>
        GameProcess.OnPath("Xvfb") || Caller != null ? null
        : "no display to open a window on: DISPLAY and WAYLAND_DISPLAY are unset and Xvfb is not installed (apt-get install xvfb)";

    /// <summary>Why an X tool cannot work on the window here, or null when it can.</summary>
    public static string? Missing(string tool, string package, string purpose) =>
        !GameProcess.OnPath(tool) ? $"{tool} is not installed (apt-get install {package}); {purpose}"
        : !GameProcess.OnPath("Xvfb") && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) ? $"{tool} needs an X display, and this session has only Wayland and no Xvfb"
        : null;

    /// <summary>The environment that points a program at the display: DISPLAY for X, or the caller's Wayland session.</summary>
    public static void Apply(ProcessStartInfo info)
    {
        if (Own.Value is { } display)
        {
            info.Environment["DISPLAY"] = display;
            info.Environment.Remove("WAYLAND_DISPLAY");
        }
    }

    static string? Caller =>
        Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x ? x
        : Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } w ? w : null;

    /// <summary>Starts Xvfb on a free display number (it picks one and writes it to the given descriptor).</summary>
    static string? Start()
    {
        if (!GameProcess.OnPath("Xvfb")) return null;
        var info = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{Width}x{Height}x24", "-nolisten", "tcp" }) info.ArgumentList.Add(a);
        var xvfb = Process.Start(info)!;
        var errors = xvfb.StandardError.ReadToEndAsync();
        var number = xvfb.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(15)) || number.Result is not { Length: > 0 } n)
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit();
            throw new InvalidOperationException($"Xvfb did not start: {errors.Result}");
        }
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            if (!xvfb.HasExited) xvfb.Kill();
            xvfb.WaitForExit(5000);
        };
        return ":" + n.Trim();
    }
}
