using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Ringway.Engine;

/// <summary>Hands a link to the system browser or store. Tests record instead of opening.</summary>
public interface ILinkOpener
{
    /// <summary>Hands the link on; calls <paramref name="failed"/>, from any thread, when nothing took it.</summary>
    void Open(Uri link, Action failed);
}

/// <summary>
/// Opens http and https links with the desktop's opener, started without a shell. The opener answers later (it
/// exits with an error when no browser is set up), so a failure is reported when it exits, not at once.
/// </summary>
public sealed class SystemLinkOpener(Log log) : ILinkOpener
{
    public void Open(Uri link, Action failed)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(link.AbsoluteUri);
            var process = new Process { StartInfo = start, EnableRaisingEvents = true };
            process.Exited += (_, _) =>
            {
                // explorer answers 1 even when it opened the link; elsewhere a non-zero code means nothing did.
                if (process.ExitCode != 0 && !OperatingSystem.IsWindows())
                {
                    log.Error($"Could not open {link.AbsoluteUri}: {opener} exited with code {process.ExitCode}");
                    failed();
                }
                process.Dispose();
            };
            process.Start();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open {link.AbsoluteUri}: {e.Message}");
            failed();
        }
    }
}

/// <summary>Keeps the links it was asked to open; with <see cref="Fails"/> it plays a machine where no browser takes them.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened { get { lock (_opened) return _opened.ToArray(); } }
    public bool Fails { get; set; }

    public void Open(Uri link, Action failed)
    {
        lock (_opened) _opened.Add(link);
        if (Fails) failed();
    }
}

/// <param name="post">Runs a call on the game thread (the opener may report from another).</param>
public sealed class Links(ILinkOpener opener, Log log, Action<Action> post)
{
    /// <summary>A link that could not be opened, refused or not taken by any browser, on the game thread: the address asked for.</summary>
    public event Action<string>? Failed;

    /// <summary>Opens a link when it is an absolute http or https address; anything else is refused with a log line.</summary>
    public bool Open(string? url)
    {
        if (!IsWebLink(url, out var uri))
        {
            log.Info($"Refused to open link '{url}': only http and https links are opened");
            Failed?.Invoke(url ?? "");
            return false;
        }
        opener.Open(uri, () => post(() => Failed?.Invoke(uri.AbsoluteUri)));
        return true;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host: the only links ever opened.</summary>
    public static bool IsWebLink([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    public static bool IsWebLink([NotNullWhen(true)] string? url) => IsWebLink(url, out _);
}
