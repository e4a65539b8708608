namespace Ringway.Engine.Audio;

/// <summary>
/// A sound made while it plays rather than read from a clip: the engine's note, wind, a song. The mixer calls
/// <see cref="Render"/> on its own thread; the game sets a generator's targets on the game thread once a frame,
/// and the generator glides to them sample by sample, so no change of a target clicks.
/// </summary>
public abstract class SoundGenerator
{
    /// <summary>
    /// Adds <paramref name="frames"/> frames of interleaved stereo into <paramref name="stereo"/>, which the mixer
    /// hands over cleared (so a generator may run effects over it). Must not allocate; its sample loops are marked
    /// <see cref="System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization"/>, as the mixer's are.
    /// </summary>
    public abstract void Render(Span<float> stereo, int frames, int sampleRate);

    /// <summary>A one-pole glide factor: the share of the way to a target covered per sample for a time constant.</summary>
    protected static float Glide(float seconds, int sampleRate) => 1f - MathF.Exp(-1f / (MathF.Max(1e-4f, seconds) * sampleRate));

    /// <summary>
    /// A glide all but arrived at zero, as zero. Left alone it would creep on through denormal numbers, where it
    /// sticks short of zero and every sum it enters costs many times a normal one; far below anything heard, its
    /// sound is the same.
    /// </summary>
    protected static float Settled(float x) => MathF.Abs(x) < 1e-30f ? 0f : x;
}
