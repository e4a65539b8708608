using System.Text.Json;
using Ringway.Engine;

namespace Ringway.Services;

/// <summary>
/// Our attribution service for cross-promotion: every click and impression becomes one JSON line in
/// "attribution.jsonl" in the data folder (time, event, app id, campaign, parameters in the order given),
/// and a click takes the player to the promoted app's store page. A file that cannot be written costs one log
/// line per run of failures; the player still reaches the store.
/// </summary>
public sealed class AttributionService
{
    public const string FileName = "attribution.jsonl";

    readonly Log _log;
    readonly Action<string> _openLink;
    readonly Func<string, string> _storeLinkFor;
    readonly object _gate = new();
    bool _writeFailing;

    /// <param name="openLink">Opens a store link in the system browser or store.</param>
    /// <param name="storeLinkFor">The store page link for an app id.</param>
    public AttributionService(string dataFolder, Log log, Action<string> openLink, Func<string, string> storeLinkFor)
    {
        FilePath = Path.Combine(dataFolder, FileName);
        _log = log;
        _openLink = openLink;
        _storeLinkFor = storeLinkFor;
    }

    public string FilePath { get; }

    /// <summary>
    /// Records a click and opens the app's store page; when <paramref name="handBack"/> is given, the store link
    /// goes to it instead, for the asking component to open. A click without an app id is recorded and opens nothing.
    /// </summary>
    public void RecordClickAndOpenStore(string appId, string campaign, IEnumerable<KeyValuePair<string, string>> parameters, Action<string>? handBack = null)
    {
        Append("click", appId, campaign, parameters);
        if (string.IsNullOrEmpty(appId))
        {
            _log.Info($"Promotion click in campaign {campaign} has no app id; no store page to open");
            return;
        }
        var link = _storeLinkFor(appId);
        if (handBack != null) handBack(link);
        else _openLink(link);
    }

    public void RecordImpression(string appId, string campaign, IEnumerable<KeyValuePair<string, string>> parameters) =>
        Append("impression", appId, campaign, parameters);

    void Append(string kind, string appId, string campaign, IEnumerable<KeyValuePair<string, string>> parameters)
    {
        using var line = new MemoryStream();
        using (var w = new Utf8JsonWriter(line))
        {
            w.WriteStartObject();
            w.WriteString("time", DateTime.UtcNow);
            w.WriteString("event", kind);
            w.WriteString("appId", appId);
            w.WriteString("campaign", campaign);
            w.WriteStartObject("parameters");
            foreach (var (key, value) in parameters) w.WriteString(key, value);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        line.WriteByte((byte)'\n');

        lock (_gate)
        {
            try
            {
                using (var file = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read))
                    file.Write(line.GetBuffer(), 0, (int)line.Length);
                if (_writeFailing) _log.Info($"Attribution events are written to {FilePath} again");
                _writeFailing = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_writeFailing) _log.Error($"Attribution events could not be written to {FilePath}: {e.Message}");
                _writeFailing = true;
            }
        }
    }
}
