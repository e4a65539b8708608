using Ringway.Engine;

namespace Ringway.Game.Platform;

/// <summary>Moves its object's tree out of the scene at creation, so it lives for the rest of the run.</summary>
public sealed class KeepAcrossScenes : Behaviour
{
    protected override void OnCreate() => Engine.KeepAcrossScenes(SceneObject);
}
