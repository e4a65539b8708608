using System.Security.Cryptography;

namespace Ringway.Services.Analytics;

/// <summary>The result of the app-analytics dependency check; only <see cref="Available"/> (0) lets the service run.</summary>
public enum DependencyStatus { Available = 0, Missing, Disabled, Invalid, PermissionDenied, Updating, UpdateRequired, Other }

public sealed class TokenReceivedEventArgs(string token) : EventArgs
{
    /// <summary>The push registration token: a device secret, never to be logged.</summary>
    public string Token { get; } = token;
}

public sealed record PushMessage(string From, string Body = "");

public sealed class MessageReceivedEventArgs(PushMessage message) : EventArgs
{
    public PushMessage Message { get; } = message;
}

/// <summary>An app-analytics and push-messaging service.</summary>
public interface IAppAnalytics
{
    /// <summary>Checks and fixes what the service depends on. The task completes off the game thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void LogEvent(string name, string parameterName, string parameterValue);

    /// <summary>Subscribing registers for push messages; the registration token arrives on a worker thread.</summary>
    event EventHandler<TokenReceivedEventArgs>? TokenReceived;

    /// <summary>Raised on a worker thread when a push message arrives.</summary>
    event EventHandler<MessageReceivedEventArgs>? MessageReceived;
}

/// <summary>
/// The local app-analytics and push service: it records every call (never the token), answers the dependency
/// check with a set result after a set delay, and hands out one registration token per run.
/// </summary>
public sealed class LocalAppAnalytics : IAppAnalytics
{
    readonly object _gate = new();
    readonly DependencyStatus _checkResult;
    readonly TimeSpan _checkDelay;
    readonly TimeProvider _clock;
    readonly string _token = Convert.ToHexString(RandomNumberGenerator.GetBytes(32));
    EventHandler<TokenReceivedEventArgs>? _tokenReceived;
    EventHandler<MessageReceivedEventArgs>? _messageReceived;

    public LocalAppAnalytics(ServiceRecord record, DependencyStatus checkResult, TimeSpan checkDelay, TimeProvider clock)
    {
        Record = record;
        _checkResult = checkResult;
        _checkDelay = checkDelay;
        _clock = clock;
    }

    public ServiceRecord Record { get; }

    /// <summary>True while anyone listens for push messages.</summary>
    public bool IsPushRegistered { get { lock (_gate) return _tokenReceived != null || _messageReceived != null; } }

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Record.Write("CheckAndFixDependencies");
        return Task.Delay(_checkDelay, _clock).ContinueWith(_ =>
        {
            Record.Write("DependencyCheckFinished", json => json.WriteString("status", _checkResult.ToString()));
            return _checkResult;
        }, TaskScheduler.Default);
    }

    public void LogEvent(string name, string parameterName, string parameterValue) => Record.Write("LogEvent", json =>
    {
        json.WriteString("name", name);
        ServiceRecord.WriteParameters(json, [new(parameterName, parameterValue)]);
    });

    public event EventHandler<TokenReceivedEventArgs>? TokenReceived
    {
        add
        {
            if (value == null) return;
            lock (_gate) _tokenReceived += value;
            Record.Write("RegisterForPush");
            Task.Run(() =>
            {
                Record.Write("TokenIssued");
                value(this, new TokenReceivedEventArgs(_token));
            });
        }
        remove { lock (_gate) _tokenReceived -= value; }
    }

    public event EventHandler<MessageReceivedEventArgs>? MessageReceived
    {
        add { lock (_gate) _messageReceived += value; }
        remove { lock (_gate) _messageReceived -= value; }
    }

    /// <summary>A push message arrives from the push server: it reaches the app only while someone listens.</summary>
    public void ReceiveMessage(PushMessage message)
    {
        EventHandler<MessageReceivedEventArgs>? handlers;
        lock (_gate) handlers = _messageReceived;
        Record.Write("MessageArrived", json =>
        {
            json.WriteString("from", message.From);
            json.WriteBoolean("delivered", handlers != null);
        });
        handlers?.Invoke(this, new MessageReceivedEventArgs(message));
    }
}
