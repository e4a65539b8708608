using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Plays the engine's mix through the sound card as one stereo stream, refilled from the main loop. Without a
/// sound device the game runs silent: one line on the console, and nothing else changes.
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    const int Rate = 44100, BufferFrames = 2048;
    readonly GameEngine _engine;
    readonly float[] _buffer = new float[BufferFrames * 2];
    readonly AudioStream _stream;
    readonly bool _ready;

    public DesktopAudio(GameEngine engine)
    {
        _engine = engine;
        Raylib.SetTraceLogLevel(TraceLogLevel.Error); // no sound card is normal; the one line below says so
        AlsaErrors.Silence();
        Raylib.InitAudioDevice();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (!Raylib.IsAudioDeviceReady())
        {
            engine.Log.Notice("No sound device found; the game runs silent");
            return;
        }
        Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
        _stream = Raylib.LoadAudioStream(Rate, 32, 2);
        Raylib.PlayAudioStream(_stream);
        _ready = true;
    }

    /// <summary>Refills whichever halves of the stream's buffer the card has finished with.</summary>
    public void Pump()
    {
        if (!_ready) return;
        for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
        {
            _engine.AudioListener.Mix(_buffer, Rate);
            fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
        }
    }

    public void Dispose()
    {
        if (_ready) Raylib.UnloadAudioStream(_stream);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
