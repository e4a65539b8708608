using Ringway.Engine;

namespace Ringway.Vehicles;

/// <summary>
/// How well tyres hold on a piece of track, as a share of a dry road's grip: ice and packed snow hold less.
/// Sits on the object carrying the piece's collider; ground without one grips like a dry road. A grip of 0 marks a
/// wall: wheels do not stand on it at all.
/// </summary>
public sealed class TrackSurface : Behaviour
{
    public float Grip = 1f;
}
