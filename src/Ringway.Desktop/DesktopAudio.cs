using Raylib_cs;
using Ringway.Engine;

namespace Ringway.Desktop;

/// <summary>
/// Plays the engine's mix through the sound card as one stereo stream, refilled by a thread of its own so the
/// engine's synthesis and music never cost the game's frame. Without a sound device the game runs silent: one
/// line on the console, and nothing else changes.
/// </summary>
sealed unsafe class DesktopAudio : IDisposable
{
    const int Rate = 44100, BufferFrames = 2048;
    readonly GameEngine _engine;
    readonly float[] _buffer = new float[BufferFrames * 2];
    readonly AudioStream _stream;
    readonly bool _ready;
    readonly Thread? _mixer;
    volatile bool _stopping;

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
        _mixer = new Thread(Run) { IsBackground = true, Name = "Ringway audio", Priority = ThreadPriority.AboveNormal };
        _mixer.Start();
    }

    /// <summary>Refills whichever halves of the stream's buffer the card has finished with, checking every couple of milliseconds.</summary>
    void Run()
    {
        while (!_stopping)
        {
            bool filled = false;
            for (int guard = 0; guard < 2 && Raylib.IsAudioStreamProcessed(_stream); guard++)
            {
                _engine.AudioListener.Mix(_buffer, Rate);
                fixed (float* data = _buffer) Raylib.UpdateAudioStream(_stream, data, BufferFrames);
                filled = true;
            }
            if (!filled) Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        _stopping = true;
        _mixer?.Join();
        if (_ready) Raylib.UnloadAudioStream(_stream);
        if (Raylib.IsAudioDeviceReady()) Raylib.CloseAudioDevice();
    }
}
