/*
 * Holds the four fixed palettes a level can be built with and picks one by name.
 * TrackBuilder.Build first calls Apply, which sets the sky, ground and fog, then reads the sun,
 * ambient, track and accent colours straight from the theme. Grip reaches the tyres through the
 * TrackSurface that TrackBuilder adds wherever grip differs from 1.
 */
using Ringway.Engine;
using Ringway.Engine.Rendering;

namespace Ringway.Game.Track;

/// <summary>A level's palette: sky, ground, track, accent and the scenery that stands beyond the track.</summary>
public sealed record Theme(string Name, Color SkyTop, Color SkyHorizon, Color Ground, Color Track, Color TrackLine, Color Accent, Color Rock, Color Foliage, Color Sun, Color Ambient, SceneryKind Scenery)
{
    public static readonly Theme Park = new("park",
        Color.FromHex("3E8CEB"), Color.FromHex("C4E6FA"), Color.FromHex("6DBE55"), Color.FromHex("5B6270"), Color.FromHex("F2F2F2"),
        Color.FromHex("FF8A1F"), Color.FromHex("9AA3AD"), Color.FromHex("3F9A3A"), Color.FromHex("FFF1D2"), Color.FromHex("7D8CA6"), SceneryKind.Trees);

    public static readonly Theme Desert = new("desert",
        Color.FromHex("7FB6E8"), Color.FromHex("F4E3C2"), Color.FromHex("E3C48E"), Color.FromHex("B5553A"), Color.FromHex("F7E6C8"),
        Color.FromHex("1FB5A8"), Color.FromHex("C0643F"), Color.FromHex("7A9A4A"), Color.FromHex("FFE3B0"), Color.FromHex("A08C7A"), SceneryKind.Mesas);

    public static readonly Theme Dusk = new("dusk",
        Color.FromHex("34205E"), Color.FromHex("E27A8F"), Color.FromHex("5C5A66"), Color.FromHex("8E8B95"), Color.FromHex("29E0F0"),
        Color.FromHex("FF3EA5"), Color.FromHex("4A4756"), Color.FromHex("29E0F0"), Color.FromHex("FFC8A8"), Color.FromHex("6A5C8A"), SceneryKind.Towers);

    /// <summary>
    /// SnowGrip has to stay a const: a static readonly field declared below this one would still be
    /// 0 when this initializer runs.
    /// </summary>
    public static readonly Theme Snow = new("snow",
        Color.FromHex("8CC4F0"), Color.FromHex("EAF4FB"), Color.FromHex("F4F8FB"), Color.FromHex("9CC8E6"), Color.FromHex("FFFFFF"),
        Color.FromHex("E53935"), Color.FromHex("B8C4CE"), Color.FromHex("2F6B4F"), Color.FromHex("FFFFFF"), Color.FromHex("9AB0C8"), SceneryKind.Pines) { Grip = SnowGrip };

    /// <summary>Tyre grip on packed snow and ice, as a share of a dry road's.</summary>
    public const float SnowGrip = 0.45f;

    /// <summary>How well tyres hold on this world's track and ground, as a share of a dry road's.</summary>
    public float Grip { get; init; } = 1f;

    /// <summary>
    /// Matching is exact and case-sensitive, so "park", "Snow", null and unknown names all give
    /// Park. Callers share the same instances.
    /// </summary>
    public static Theme Named(string name) => name switch
    {
        "desert" => Desert,
        "dusk" => Dusk,
        "snow" => Snow,
        _ => Park,
    };

    /// <summary>
    /// Sets only the atmosphere; the light's colours are left to the caller, which creates the sun.
    /// </summary>
    public void Apply(Atmosphere atmosphere)
    {
        atmosphere.SkyTop = SkyTop;
        atmosphere.SkyHorizon = SkyHorizon;
        atmosphere.Ground = Ground;
        atmosphere.FogColor = null;
        // Fog distances are the same for all themes.
        atmosphere.FogStart = 90f;
        atmosphere.FogEnd = 520f;
    }
}

public enum SceneryKind { Trees, Mesas, Towers, Pines }
