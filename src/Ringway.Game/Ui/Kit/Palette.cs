using Ringway.Engine;

namespace Ringway.Game.Ui.Kit;

/// <summary>The screens' colours: strong, toy-like fills on a deep blue-grey, white text.</summary>
public static class Palette
{
    public static readonly Color Play = Color.FromHex("2FC862");
    public static readonly Color Orange = Color.FromHex("FF9A1F");
    public static readonly Color Blue = Color.FromHex("2E8FE8");
    public static readonly Color Purple = Color.FromHex("8A5CF6");
    public static readonly Color Red = Color.FromHex("F2484B");
    public static readonly Color Teal = Color.FromHex("17B8A6");
    public static readonly Color Gold = Color.FromHex("FFC633");
    public static readonly Color GoldDark = Color.FromHex("D99A12");
    public static readonly Color Slate = Color.FromHex("55657A");

    /// <summary>Cards and bars.</summary>
    public static readonly Color Panel = Color.FromHex("1B2636");
    public static readonly Color PanelLight = Color.FromHex("2A3A52");
    /// <summary>The dim laid over the screen behind a pop-up.</summary>
    public static readonly Color Overlay = Color.FromHex("0A0F18B8");
    public static readonly Color Text = Color.White;
    public static readonly Color TextSoft = Color.FromHex("B8C6D9");
    public static readonly Color Focus = Color.FromHex("FFE45C");

    /// <summary>Background gradients of the menu screens, top to bottom.</summary>
    public static readonly Color SkyTop = Color.FromHex("2B5FD9");
    public static readonly Color SkyBottom = Color.FromHex("7FC4FF");

    /// <summary>Level tiles by theme: park, desert, dusk rooftops, snow (four levels each).</summary>
    public static readonly Color[] LevelThemes =
    [
        Color.FromHex("34B95A"),
        Color.FromHex("E8892B"),
        Color.FromHex("B04FD6"),
        Color.FromHex("3AA7E0"),
    ];
}
