using Ringway.Engine;

namespace Ringway.Reliability.Tests;

/// <summary>
/// Makes the writes of one data-folder file fail as they do in a read-only or a full folder. The game writes every
/// file to a temp copy beside it first, and tests run as root, where permissions stop no write, so the fault sits
/// where the temp copy goes: a folder there fails the write as a read-only folder does; a link to /dev/full gives
/// the real "no space left on device" of a full disk.
/// </summary>
public sealed class WriteFault : IDisposable
{
    public enum Kind { ReadOnly, Full }

    readonly string _temp;
    readonly Kind _kind;

    public WriteFault(string file, Kind kind)
    {
        if (kind == Kind.Full && !File.Exists("/dev/full")) throw new PlatformNotSupportedException("a full disk is simulated with /dev/full");
        _temp = AtomicFile.TempPathFor(file);
        _kind = kind;
        Renew();
    }

    /// <summary>A failed writer removes its temp file, and with it the link to /dev/full; a full disk stays full.</summary>
    public void Renew()
    {
        if (_kind == Kind.ReadOnly) Directory.CreateDirectory(_temp);
        else if (!Path.Exists(_temp)) File.CreateSymbolicLink(_temp, "/dev/full");
    }

    public void Dispose()
    {
        if (Directory.Exists(_temp)) Directory.Delete(_temp);
        else File.Delete(_temp);
    }
}
