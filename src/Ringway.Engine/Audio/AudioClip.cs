namespace Ringway.Engine.Audio;

/// <summary>A mono sound as PCM samples (−1 … 1) at a sample rate. Clips are shared and never changed once made.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int sampleRate)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }
    public float[] Samples { get; }
    public int SampleRate { get; }

    /// <summary>Seconds at a pitch of 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    public override string ToString() => $"AudioClip '{Name}' ({Length:0.00} s)";
}
