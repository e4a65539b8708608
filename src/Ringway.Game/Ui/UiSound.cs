using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Audio;

namespace Ringway.Game.Ui;

/// <summary>
/// Button clicks. A click is played at the listener rather than from its source, so it runs to its end when the
/// button's panel closes or its scene is replaced in the same moment.
/// </summary>
static class UiSound
{
    /// <summary>Plays the clip of a screen's click source, at that source's volume.</summary>
    public static void Click(AudioSource? source)
    {
        if (source is not { Clip: { } clip } || !source.IsActiveAndEnabled) return;
        Play(source.Engine, clip, source.Volume);
    }

    public static void Play(GameEngine engine, AudioClip clip, float volume = 1f)
    {
        var at = engine.Graphics.MainCamera?.Transform.Position ?? Vector3.Zero;
        engine.AudioListener.PlayClipAtPoint(clip, at, volume);
    }
}
