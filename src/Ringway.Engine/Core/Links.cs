using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;

namespace Ringway.Engine;

/// <summary>Hands a link to the system browser or store. Tests record instead of opening.</summary>
public interface ILinkOpener
{
    void Open(Uri link);
}

/// <summary>Opens http and https links with the desktop's opener, started without a shell.</summary>
public sealed class SystemLinkOpener(Log log) : ILinkOpener
{
    public void Open(Uri link)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.ArgumentList.Add(link.AbsoluteUri);
            using var _ = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Error($"Could not open {link.AbsoluteUri}: {e.Message}");
        }
    }
}

/// <summary>Keeps the links it was asked to open.</summary>
public sealed class RecordingLinkOpener : ILinkOpener
{
    readonly List<Uri> _opened = new();
    public IReadOnlyList<Uri> Opened { get { lock (_opened) return _opened.ToArray(); } }
    public void Open(Uri link) { lock (_opened) _opened.Add(link); }
}

public sealed class Links(ILinkOpener opener, Log log)
{
    /// <summary>Opens a link when it is an absolute http or https address; anything else is refused with a log line.</summary>
    public bool Open(string? url)
    {
        if (!IsWebLink(url, out var uri))
        {
            log.Info($"Refused to open link '{url}': only http and https links are opened");
            return false;
        }
        opener.Open(uri);
        return true;
    }

    /// <summary>Whether <paramref name="url"/> is an absolute http or https address with a host: the only links ever opened.</summary>
    public static bool IsWebLink([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? uri) =>
        Uri.TryCreate(url, UriKind.Absolute, out uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && !string.IsNullOrEmpty(uri.Host);

    public static bool IsWebLink([NotNullWhen(true)] string? url) => IsWebLink(url, out _);
}
