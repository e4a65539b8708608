/*
 * Shows the player's medals in the menus, on single level tiles and as totals. MedalIcon makes the
 * two-part disc and can recolour it later. Both behaviours ask LevelMedals.For in OnStart, which
 * weighs the stored best time against the level's targets, so their public fields must be set
 * before then. A field left null is skipped.
 */
using System.Globalization;
using System.Numerics;
using Ringway.Engine;
using Ringway.Engine.Ui;
using Ringway.Game.Scenes;
using Ringway.Game.Ui.Kit;

namespace Ringway.Game.Records;

/// <summary>A medal drawn as a disc in its colour with a darker rim; grey for none.</summary>
public static class MedalIcon
{
    public static Image Build(SceneObject parent, string name, Vector2 anchor, Vector2 position, float size, Medal medal)
    {
        var rim = UiKit.Panel(parent, name, anchor, position, new Vector2(size), Medals.Colour(medal).Scaled(0.75f), size / 2, shadow: true);
        UiKit.Paint(UiKit.Fill(rim.Owner, "Face", size * 0.12f), Medals.Colour(medal), size / 2);
        // The rim is returned as the handle to the whole disc, and Paint finds the face through
        // it.
        return rim;
    }

    public static void Paint(Image rim, Medal medal)
    {
        rim.Color = Medals.Colour(medal).Scaled(0.75f);
        // The face is found by position, so it must stay the rim's first child; otherwise only the
        // rim changes colour.
        if (rim.Transform.ChildCount > 0 && rim.Transform.GetChild(0).Owner.Get<Image>() is { } face) face.Color = Medals.Colour(medal);
    }
}

/// <summary>A level tile's record: its medal in the corner and its best time in place of the caption, once it has one.</summary>
public sealed class LevelRecordBadge : Behaviour
{
    public int level;
    public Text? caption;
    public Image? medal;

    protected override void OnStart()
    {
        var best = BestTimes.Get(Prefs, level);
        if (best is float b && caption != null) caption.Value = RunTime.Format(b);
        var won = LevelMedals.For(Engine, level);
        if (medal == null) return;
        // A best time slower than bronze still replaces the caption, but the disc stays hidden.
        medal.Owner.SetActive(won != Medal.None);
        MedalIcon.Paint(medal, won);
    }
}

/// <summary>The main menu's medal count: how many levels have earned gold, silver and bronze.</summary>
public sealed class MedalTotal : Behaviour
{
    public Text? gold, silver, bronze;

    public static MedalTotal Build(SceneObject parent, Vector2 anchor, Vector2 position)
    {
        var pill = UiKit.Node(parent, "Medal Total", anchor, position, new Vector2(269, 52), anchor);
        UiKit.Paint(pill, Palette.Panel, 26, shadow: true);
        var total = pill.Add<MedalTotal>();
        // Slots are 86 units apart: discs at 12, 98 and 184, counts at 52, 138 and 224, within the
        // pill's 269.
        Text Count(Medal medal, int slot)
        {
            MedalIcon.Build(pill, medal + " Medal", Anchors.Left, new Vector2(12 + slot * 86, 0), 36, medal);
            return UiKit.Label(pill, medal + " Count", "0", 28, Anchors.Left, new Vector2(52 + slot * 86, 0), new Vector2(40, 40), alignment: TextAlignment.Left);
        }
        total.gold = Count(Medal.Gold, 0);
        total.silver = Count(Medal.Silver, 1);
        total.bronze = Count(Medal.Bronze, 2);
        return total;
    }

    protected override void OnStart()
    {
        int g = 0, s = 0, b = 0;
        // Each level counts once, for its best medal only: a gold adds nothing to silver or
        // bronze. Levels without a time or readable targets come back as None and are not counted.
        for (int level = 1; level <= SceneCatalog.LevelCount; level++)
            switch (LevelMedals.For(Engine, level))
            {
                case Medal.Gold: g++; break;
                case Medal.Silver: s++; break;
                case Medal.Bronze: b++; break;
            }
        if (gold != null) gold.Value = g.ToString(CultureInfo.InvariantCulture);
        if (silver != null) silver.Value = s.ToString(CultureInfo.InvariantCulture);
        if (bronze != null) bronze.Value = b.ToString(CultureInfo.InvariantCulture);
    }
}
