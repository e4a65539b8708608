using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.State;
using Ringway.Services.Ads;

namespace Ringway.Game.Ui;

/// <summary>
/// A scene's music: when the scene starts it asks for its song (the music cross-fades from the last scene's, or
/// carries on when both share it) and applies the stored sound setting to the listener, so "Sound" 0 silences the
/// music from the first frame. While an ad is on screen the music sinks nearly away, and under the pause panel it
/// plays on quietly.
/// </summary>
public sealed class MusicCue : Behaviour
{
    public const float UnderAd = 0.1f;
    public const float UnderPause = 0.35f;

    public Song? song;
    /// <summary>The scene's pause panel, if it has one: the music ducks while it is open.</summary>
    public SceneObject? pausePanel;

    IAdMediation? _ads;

    protected override void OnStart()
    {
        _ads = Engine.Services.Get<IAdMediation>();
        Engine.AudioListener.Volume = Prefs.GetInt(Constant.SoundVolume, 1) == 1 ? 1f : 0f;
        Engine.AudioListener.Music.Play(song);
        Duck();
    }

    protected override void OnFrame() => Duck();

    protected override void OnDisabled() => Engine.AudioListener.Music.Duck = 1f;

    void Duck() => Engine.AudioListener.Music.Duck =
        _ads?.Showing != null ? UnderAd
        : pausePanel != null && pausePanel.ActiveInHierarchy ? UnderPause
        : 1f;
}
