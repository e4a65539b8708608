using System.Numerics;

namespace Ringway.Engine.Rendering;

/// <summary>A scene's sky and fog: the sky fades from the horizon colour up to the zenith colour, and distant objects fade into the fog colour.</summary>
public sealed class Atmosphere
{
    public Color SkyTop { get; set; } = Color.FromBytes(62, 140, 235);
    public Color SkyHorizon { get; set; } = Color.FromBytes(190, 225, 250);

    /// <summary>The colour below the horizon, seen past the edge of the world.</summary>
    public Color Ground { get; set; } = Color.FromBytes(150, 190, 140);

    /// <summary>Null for the horizon colour, so fogged objects melt into the sky.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Distances in metres where fog begins and where it hides everything.</summary>
    public float FogStart { get; set; } = 60f;
    public float FogEnd { get; set; } = 400f;

    public Color EffectiveFogColor => FogColor ?? SkyHorizon;

    /// <summary>
    /// How far the fog has hidden everything: at least a metre past its start, so the fade never turns into a cliff.
    /// A surface wholly beyond it is drawn in the fog colour alone.
    /// </summary>
    public float HiddenBeyond => MathF.Max(FogStart + 1, FogEnd);

    /// <summary>
    /// True when the fog hides all of a sphere seen from <paramref name="eye"/>: its nearest point is past
    /// <see cref="HiddenBeyond"/>, and the fog is the horizon's colour, so what it paints melts into the sky. A fog
    /// of its own colour leaves a silhouette, which is not hidden.
    /// </summary>
    public bool Hides(Vector3 eye, Vector3 centre, float radius) =>
        EffectiveFogColor == SkyHorizon && Vector3.Distance(centre, eye) - radius >= HiddenBeyond;
}
