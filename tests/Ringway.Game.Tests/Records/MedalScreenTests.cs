/*
 * Checks that stored best times reach the menus as medals, captions and totals. Times are written
 * straight to the preferences before the rig starts, so no level has to be driven; the level
 * screen is read first and the main menu's counters after it, both from the same data.
 */
using Ringway.Engine.Ui;
using Ringway.Game.Records;
using Ringway.Game.Scenes;
using Ringway.Game.Tests.Ui;
using Ringway.Game.Track;

namespace Ringway.Game.Tests.Records;

public class MedalScreenTests
{
    [Fact]
    public void The_level_screen_shows_each_levels_medal_and_best_and_the_main_menu_counts_the_medals()
    {
        // Silver is taken from the level file, so retuned targets do not break the test as long as
        // gold stays more than half a second below silver.
        var levelTwo = LevelLibrary.Load(SceneCatalog.LevelScene(2)).medals!;
        using var rig = new MenuRig(prefs =>
        {
            prefs.SetInt("LevelComplete", 5);
            prefs.SetFloat(BestTimes.TimeKey(1), 20f);   // gold on level 1 (gold 32)
            prefs.SetFloat(BestTimes.TimeKey(2), levelTwo.silver - 0.5f); // silver on level 2
            prefs.SetFloat(BestTimes.TimeKey(3), 500f);  // finished, no medal
            prefs.SetFloat(BestTimes.TimeKey(4), 20f);   // gold
        });
        rig.Load(SceneCatalog.LevelSelection);
        rig.Host.Step();
        string Caption(int level) => rig.Host.Get(level.ToString()).Transform.Find("Caption")!.Owner.Get<Text>()!.Value;
        AssertMedal(rig, 1, Medal.Gold);
        AssertMedal(rig, 2, Medal.Silver);
        AssertMedal(rig, 3, null);
        // Level 5 has no stored time, so it keeps the plain caption and shows no medal.
        AssertMedal(rig, 5, null);
        Assert.Equal("0:20.00", Caption(1));
        // 500 s is 8 minutes and 20 seconds.
        Assert.Equal("8:20.00", Caption(3));
        Assert.Equal("LEVEL", Caption(5));

        rig.Load(SceneCatalog.MainMenu);
        rig.Host.Step();
        // Levels 1 and 4 make the two golds; level 3 was finished too slowly to count anywhere.
        Assert.Equal("2", rig.Host.Get("Gold Count").Get<Text>()!.Value);
        Assert.Equal("1", rig.Host.Get("Silver Count").Get<Text>()!.Value);
        Assert.Equal("0", rig.Host.Get("Bronze Count").Get<Text>()!.Value);
    }

    /// <summary>
    /// Passing null for the medal means the icon must exist but be inactive; otherwise its first
    /// child carries the medal's colour.
    /// </summary>
    static void AssertMedal(MenuRig rig, int level, Medal? medal)
    {
        var icon = rig.Host.Get(level.ToString()).Transform.Find("Medal")!.Owner;
        Assert.Equal(medal != null, icon.ActiveSelf);
        if (medal is Medal m) Assert.Equal(Medals.Colour(m), icon.Transform.GetChild(0).Owner.Get<Image>()!.Color);
    }
}
