/*
 * Builds the level picker as a tree of UI objects and leaves its behaviour to the components it
 * attaches. Build makes the canvas with its LevelScreen, then calls Tile once per level to fill
 * one grid object that holds both pages. LevelScreen receives that grid and the clicks of the back
 * and page buttons, while each tile carries its own LevelSelection and LevelRecordBadge. The focus
 * scope comes last because it needs the back button and the first tile.
 */
using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Animation;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;
using Ringway.Game.Content;
using Ringway.Game.Promo;
using Ringway.Game.Records;
using Ringway.Game.Ui;
using Ringway.Game.Ui.Kit;
using Ringway.Game.Ui.Navigation;

namespace Ringway.Game.Scenes;

/// <summary>
/// Scene 3, "Level Selection": sixteen level tiles named "1" to "16" on two pages of eight, each with its number
/// and a padlock (its second child) until it unlocks, the page buttons and dots, and the way back.
/// </summary>
public static class LevelSelectionScene
{
    public const string LevelButtonsName = "Level Buttons";
    static readonly Vector2 TileSize = new(200, 176);

    public static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "Level Screen");
        canvas.Add<UiNavigator>();
        canvas.Add<AudioSource>(a => a.Clip = Sounds.Click);
        canvas.Add<MusicCue>(m => m.song = Soundtrack.Menu);
        var screen = canvas.Add<LevelScreen>();
        UiKit.Backdrop(canvas, Palette.SkyTop, Palette.SkyBottom);
        UiKit.Label(canvas, "Level Title", "SELECT LEVEL", 64, Anchors.Top, new Vector2(0, 26), new Vector2(700, 80), pivot: Anchors.Top);

        var back = UiKit.Button(canvas, "Back Button", "BACK", Palette.Slate, Anchors.TopLeft, new Vector2(28, 28), new Vector2(160, 68), 30);
        back.Click.Add(screen, nameof(LevelScreen.BackToMenu));

        var area = UiKit.Node(canvas, "Level Grid", Anchors.Center, new Vector2(0, 30), new Vector2(960, 420));
        var buttons = UiKit.Fill(area, LevelButtonsName);
        buttons.Add<CanvasGroup>();
        // Unscaled time keeps the page turn running when Time.TimeScale is 0, the value a pause
        // sets.
        buttons.Add<Animator>(a => { a.Controller = UiAnimations.PageTurn(160); a.UnscaledTime = true; });
        screen.levelButtons = buttons;
        Button? first = null;
        for (int i = 0; i < SceneCatalog.LevelCount; i++)
        {
            var tile = Tile(buttons, i);
            first ??= tile;
            // Tiles past the first page are built but start hidden, because both pages use the
            // same eight positions: level 9 lies exactly on level 1.
            if (i >= LevelScreen.PageSize) tile.Owner.SetActive(false);
        }

        var previous = UiKit.Button(canvas, "Previous Button", "<", Palette.Panel, Anchors.Center, new Vector2(-566, 30), new Vector2(84, 124), 60);
        previous.Click.Add(screen, nameof(LevelScreen.Previous));
        previous.Keys.Add(Key.GamepadLeftShoulder);
        var next = UiKit.Button(canvas, "Next Button", ">", Palette.Panel, Anchors.Center, new Vector2(566, 30), new Vector2(84, 124), 60);
        next.Click.Add(screen, nameof(LevelScreen.Next));
        next.Keys.Add(Key.GamepadRightShoulder);

        var dots = UiKit.Node(canvas, "Page Dots", Anchors.Bottom, new Vector2(0, -40), new Vector2(80, 24), Anchors.Bottom);
        var dot1 = UiKit.Paint(UiKit.Node(dots, "Page 1 Dot", Anchors.Left, Vector2.Zero, new Vector2(24, 24), Anchors.Left), Color.White, 12, shadow: true);
        var dot2 = UiKit.Paint(UiKit.Node(dots, "Page 2 Dot", Anchors.Right, Vector2.Zero, new Vector2(24, 24), Anchors.Right), Color.White, 12, shadow: true);
        // PageDots takes exactly two dots here, so a LevelCount beyond two pages needs more than a
        // new constant.
        canvas.Add<PageDots>(d => { d.levelButtons = buttons; d.first = dot1; d.second = dot2; d.lit = Palette.Gold; d.dim = Color.White.WithAlpha(0.4f); });

        PromoPanel.Build(canvas, "LevelSelection", Anchors.BottomLeft, new Vector2(28, -20));

        canvas.Add<FocusScope>(s => { s.layer = 0; s.backButton = back; s.firstFocus = first; });
    }

    /// <summary>Level <paramref name="index"/> + 1's tile: locked (not interactable, padlock shown) until its button unlocks it.</summary>
    static Button Tile(SceneObject parent, int index)
    {
        // The slot is the place within a page; it gives column slot % 4 and row slot / 4, with y
        // growing downwards. With pages of eight, index 13 (level 14) has slot 5, so column 1, row
        // 1 and position (-120, 108).
        int slot = index % LevelScreen.PageSize;
        var position = new Vector2(-360 + 240 * (slot % 4), -104 + 212 * (slot / 4));
        var level = (index + 1).ToString(CultureInfo.InvariantCulture);
        var tile = UiKit.Node(parent, level, Anchors.Center, position, TileSize);
        // Four levels in a row share a colour: indices 0 to 3 take theme 0, 4 to 7 the next. The
        // remainder wraps round to the first theme if there are more groups than themes.
        var colour = Palette.LevelThemes[index / 4 % Palette.LevelThemes.Length];
        UiKit.Paint(tile, colour, 34, shadow: true, raycast: true);

        // The number goes in before the padlock, which is what makes the padlock the tile's second
        // child; add further children after both.
        UiKit.Label(tile, "Number", level, 84, Anchors.Center, new Vector2(0, -12), new Vector2(180, 110));
        var padlock = UiKit.Padlock(tile, "Lock", 48, Palette.Gold, Palette.Panel);
        var lockPlace = padlock.Get<RectTransform>()!;
        lockPlace.AnchorMin = lockPlace.AnchorMax = lockPlace.Pivot = Anchors.TopRight;
        lockPlace.AnchoredPosition = new Vector2(-12, 12);
        var caption = UiKit.Label(tile, "Caption", "LEVEL", 22, Anchors.Bottom, new Vector2(0, -14), new Vector2(160, 28), Color.White.WithAlpha(0.85f), pivot: Anchors.Bottom);
        var medal = MedalIcon.Build(tile, "Medal", Anchors.TopLeft, new Vector2(12, 12), 40, Medal.None);
        tile.Add<LevelRecordBadge>(r => { r.level = index + 1; r.caption = caption; r.medal = medal; });

        var button = tile.Add<Button>(b => { b.Interactable = false; b.PressScale = 0.92f; });
        var selection = tile.Add<LevelSelection>();
        button.Click.Add(selection, nameof(LevelSelection.LevelChange));
        return button;
    }
}
