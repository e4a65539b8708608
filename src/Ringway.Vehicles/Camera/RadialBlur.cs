using System.Numerics;
using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// A radial blur over what the camera on this object sees, drawn by the window host: samples are smeared
/// towards <see cref="Center"/> over a share of the distance given by <see cref="Intensity"/>.
/// </summary>
public sealed class RadialBlur : Component
{
    /// <summary>0 draws no blur; 0.1 smears each pixel over a tenth of its distance to the centre.</summary>
    public float Intensity;

    /// <summary>Centre of the blur in screen fractions from the top left.</summary>
    public Vector2 Center = new(0.5f, 0.5f);

    /// <summary>Samples taken along each smear; more is smoother and slower.</summary>
    public int Samples = 10;

    public bool IsVisible => Intensity > 0f && Samples > 1;
}
