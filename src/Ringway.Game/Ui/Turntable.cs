using System.Numerics;
using Ringway.Engine;

namespace Ringway.Game.Ui;

/// <summary>Turns its object slowly about the vertical axis: the garage's display stand. Real time, so it turns while paused too.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 24f;

    protected override void OnFrame() => Transform.RotateSelf(new Vector3(0, degreesPerSecond * Time.UnscaledDeltaTime, 0));
}
