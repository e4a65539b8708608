using System.Runtime.InteropServices;

namespace Ringway.Desktop;

/// <summary>
/// SIGTERM (a desktop session logging out, a service manager, kill) and Ctrl+C ask the game to quit: the window or
/// the headless run finishes its frame and ends as a normal exit does, saving on the way out. Taken before the game
/// starts, so a signal that comes while it is still starting is not met by the default, which ends the process at
/// once with nothing saved.
/// </summary>
sealed class QuitSignal : IDisposable
{
    readonly PosixSignalRegistration _term, _interrupt;
    volatile bool _requested;

    public QuitSignal()
    {
        _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Handle);
        _interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Handle);
    }

    /// <summary>Whether a quit signal has come; set from the runtime's signal thread.</summary>
    public bool Requested => _requested;

    void Handle(PosixSignalContext context)
    {
        context.Cancel = true;
        _requested = true;
    }

    public void Dispose()
    {
        _term.Dispose();
        _interrupt.Dispose();
    }
}
