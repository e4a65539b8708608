namespace Ringway.Engine.Audio;

/// <summary>
/// Plays one song at a time at the music volume and cross-fades to the next; it belongs to the listener, so a song
/// carries on across scene loads. Asking for the song already playing changes nothing, so two menus that share
/// a song do not restart it. <see cref="Duck"/> lowers the music (under an ad or a pause) without stopping it.
/// Fades run on real time: they go on while the game is paused.
/// </summary>
public sealed class MusicPlayer
{
    const float DuckRate = 3f;
    readonly AudioListener _listener;
    AudioVoice? _current, _leaving;
    float _fadeSeconds = 1.5f, _duck = 1f, _in, _out;

    internal MusicPlayer(AudioListener listener) => _listener = listener;

    /// <summary>The song playing or fading in; null when the music is stopped or fading out.</summary>
    public Song? Current { get; private set; }

    /// <summary>The share of its volume the music is heard at, 0 … 1; it glides there in about a third of a second.</summary>
    public float Duck { get; set; } = 1f;

    /// <summary>The ducking heard now, on its way to <see cref="Duck"/>.</summary>
    public float DuckLevel => _duck;

    /// <summary>Fades the playing song out over <paramref name="fadeSeconds"/> while <paramref name="song"/> fades in from its start; null fades to silence.</summary>
    public void Play(Song? song, float fadeSeconds = 1.5f)
    {
        if (song == Current) return;
        _fadeSeconds = MathF.Max(0.01f, fadeSeconds);
        if (_leaving != null) _listener.Remove(_leaving);
        _leaving = _current;
        _out = _in;
        _in = 0f;
        Current = song;
        _current = song == null ? null : _listener.Start(new AudioVoice(new Sequencer(song), null, SoundKind.Music, song.Volume) { Fade = 0f });
    }

    public void Stop(float fadeSeconds = 1.5f) => Play(null, fadeSeconds);

    internal void Advance(float dt)
    {
        float duck = Math.Clamp(float.IsFinite(Duck) ? Duck : 1f, 0f, 1f);
        _duck += (duck - _duck) * Math.Min(1f, DuckRate * dt);
        float step = dt / _fadeSeconds;
        _in = Math.Min(1f, _in + step);
        _out = Math.Max(0f, _out - step);
        if (_current != null) _current.Fade = _in * _duck;
        if (_leaving != null)
        {
            _leaving.Fade = _out * _duck;
            if (_out <= 0f)
            {
                _listener.Remove(_leaving);
                _leaving = null;
            }
        }
    }
}
