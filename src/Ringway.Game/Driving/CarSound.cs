using Ringway.Engine;
using Ringway.Engine.Audio;

namespace Ringway.Game.Driving;

/// <summary>The car's six sound sources, muted or unmuted by the stored sound setting ("Sound": 1 on, 0 off).</summary>
public sealed class CarSound : Behaviour
{
    public SceneObject? tirescreech, wheelsnd, crashsnd, boostsnd, glassbreaksnd, engine;

    protected override void OnStart()
    {
        if (Prefs.GetInt("Sound", 1) == 1) SoundON();
        else SoundOff();
    }

    public void SoundON()
    {
        Log.Info("SoundON");
        SetMute(false);
    }

    public void SoundOff()
    {
        Log.Info("SoundOff");
        SetMute(true);
    }

    void SetMute(bool mute)
    {
        foreach (var source in Sources())
            if (source != null) source.Mute = mute;
    }

    /// <summary>The six sources in their order: screech, wheels, crash, boost, glass, engine.</summary>
    public IEnumerable<AudioSource?> Sources()
    {
        yield return tirescreech?.Get<AudioSource>();
        yield return wheelsnd?.Get<AudioSource>();
        yield return crashsnd?.Get<AudioSource>();
        yield return boostsnd?.Get<AudioSource>();
        yield return glassbreaksnd?.Get<AudioSource>();
        yield return engine?.Get<AudioSource>();
    }
}
