using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Physics;

namespace Ringway.Game.Course;

/// <summary>The pass trigger of a ring: counts a pass when this ring is the current one.</summary>
public sealed class PickUp : Behaviour
{
    /// <summary>The flash left where the ring was when it is passed in order.</summary>
    public SceneObject? burst;

    LevelManager? _LevelManager;
    AudioSource? _audio;

    protected override void OnStart()
    {
        _audio = SceneObject.Get<AudioSource>();
        if (Name == "0")
        {
            // The car spawns inside the first ring: it is current from the start, and its pass is silent.
            SceneObject.Tag = "PickUp";
            if (_audio != null) _audio.Mute = true;
        }
        _LevelManager = Engine.FindWithTag("LevelManager")?.Get<LevelManager>();
        if (_LevelManager == null) Log.Error($"Ring {Name} found no LevelManager; its passes will not count");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        bool accepted = _LevelManager != null && !_LevelManager.RunEnded
                        && Name == _LevelManager.collectedRings.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!accepted) { _audio?.Play(); return; }
        // The ring is hidden below, which would cut its own source off: the chime of a pass plays apart from it.
        if (_audio is { Clip: { } chime, Mute: false }) Engine.AudioListener.PlayClipAtPoint(chime, Transform.Position, _audio.Volume);
        var ring = Transform.Root;
        if (burst != null && Name != "0") Instantiate(burst, ring.Position, ring.Rotation);
        _LevelManager!.collectedRings++;
        _LevelManager.IsTaskComplete();
        _LevelManager.NextRing();
        ring.Owner.SetActive(false);
    }
}
