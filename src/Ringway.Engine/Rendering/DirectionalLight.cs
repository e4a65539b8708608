namespace Ringway.Engine.Rendering;

/// <summary>The sun: light along its object's forward direction, plus the soft ambient light of the sky.</summary>
public sealed class DirectionalLight : Component
{
    [field: Copied] public Color Color { get; set; } = Color.FromBytes(255, 244, 214);
    [field: Copied] public float Intensity { get; set; } = 0.8f;

    /// <summary>Light that reaches every surface, so shaded sides stay readable.</summary>
    [field: Copied] public Color Ambient { get; set; } = Color.FromBytes(110, 120, 140);

    protected internal override void OnEnabled() => Engine.Graphics.Register(this);
    protected internal override void OnDisabled() => EngineOrNull?.Graphics.Unregister(this);
}
