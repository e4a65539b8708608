/*
 * Plays the rate prompt of the main menu through a headless game and checks what each answer
 * leaves behind. Menu starts every case that needs the real menu: it seeds the preferences, loads
 * the scene and insists that the prompt is up. Answers are pressed by button name, and the results
 * are read from the stored preferences, the opened links, the panel and the coin text. Loading the
 * main menu again within a case stands for the next menu start, since the same preferences carry
 * over. The last case builds the panel alone in a scene of its own.
 */
using System.Text.Json;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;

namespace Ringway.Game.Tests.Ui;

public class RateUsTests
{
    const string StoreLink = "https://store.example.com/apps/ringway";

    /// <summary>
    /// The preferences are set in the rig's callback, before the scene loads, so the menu already
    /// sees them when it starts. The caller owns the rig and must dispose it.
    /// </summary>
    static MenuRig Menu(int coins = 0)
    {
        var game = new MenuRig(p => { p.SetString("RateURL", StoreLink); p.SetInt("Coins", coins); });
        game.Load(SceneCatalog.MainMenu);
        Assert.True(game.Shown("Rate Panel"));
        return game;
    }

    /// <summary>
    /// True when the press itself made the click sound. The wait comes first because a click still
    /// playing from an earlier press would make the result true for a silent button.
    /// </summary>
    static bool AnswerClicks(MenuRig game, string button)
    {
        game.Host.StepUntil(() => !game.Host.Engine.AudioListener.IsPlaying(Sounds.Click), 30, "earlier clicks to end");
        game.Press(button);
        return game.Host.Engine.AudioListener.IsPlaying(Sounds.Click);
    }

    [Theory]
    [InlineData("Rate Yes Button", 0)]
    [InlineData("Rate Reward Button", RateUsManager.RateReward)]
    public void Going_to_rate_opens_the_store_link_and_ends_the_prompt_for_good(string answer, int reward)
    {
        using var game = Menu(coins: 300);
        Assert.True(AnswerClicks(game, answer));
        Assert.Equal([StoreLink], game.Host.Links.Opened.Select(u => u.AbsoluteUri));
        Assert.Equal(0, game.Prefs.GetInt("RatePopUp"));
        // Starting from 300 shows that the reward is added to the balance and does not replace it;
        // the plain yes answer must leave exactly 300.
        Assert.Equal(300 + reward, game.Prefs.GetInt("Coins"));
        Assert.False(game.Shown("Rate Panel"));
        // The counter follows the new balance at once; the next menu start shows no prompt.
        game.Host.Step();
        Assert.Equal((300 + reward).ToString(), game.TextOf("Coins Text"));
        game.Load(SceneCatalog.MainMenu);
        Assert.False(game.Shown("Rate Panel"));
        Assert.Equal((300 + reward).ToString(), game.TextOf("Coins Text"));
    }

    [Fact]
    public void The_reward_is_paid_once_even_when_the_rate_button_opens_the_prompt_again()
    {
        using var game = Menu();
        game.Press("Rate Reward Button");
        game.Press("Rate Button");
        Assert.True(game.Shown("Rate Panel"));
        game.Press("Rate Reward Button");
        // The balance began at 0, so a second payment would show here as twice the reward.
        Assert.Equal(RateUsManager.RateReward, game.Prefs.GetInt("Coins"));
    }

    [Fact]
    public void Later_three_times_over_three_menu_starts_counts_to_4_and_the_prompt_keeps_coming_back()
    {
        using var game = Menu();
        for (int i = 0; i < 3; i++)
        {
            Assert.True(game.Shown("Rate Panel"));
            Assert.True(AnswerClicks(game, "Rate Later Button"));
            Assert.False(game.Shown("Rate Panel"));
            game.Load(SceneCatalog.MainMenu);
        }
        // Three answers leave 4, not 3, which fits a count that starts at 1 and goes 2, 3, 4.
        Assert.Equal(4, game.Prefs.GetInt("RatePopUp"));
        Assert.True(game.Shown("Rate Panel"));
        Assert.Empty(game.Host.Links.Opened);
    }

    [Fact]
    public void Never_closes_the_prompt_for_good_and_is_on_disk_at_once()
    {
        using var game = Menu();
        Assert.True(AnswerClicks(game, "Rate Never Button"));
        Assert.False(game.Shown("Rate Panel"));
        Assert.Empty(game.Host.Links.Opened);
        // Reads the file itself, with no flush by the test, because the preferences in memory
        // would show the values even if they had not been saved.
        using (var file = JsonDocument.Parse(File.ReadAllText(game.Prefs.FilePath)))
        {
            var ints = file.RootElement.GetProperty("ints");
            Assert.Equal(0, ints.GetProperty("RatePopUp").GetInt32());
            Assert.Equal(-1, ints.GetProperty("NUMOFLEVELPLAYED").GetInt32());
        }
        game.Load(SceneCatalog.MainMenu);
        Assert.False(game.Shown("Rate Panel"));
    }

    [Fact]
    public void With_RatePopUp_0_the_prompt_hides_itself_at_creation_whatever_the_menu_does()
    {
        // A scene holding just the panel leaves no menu code that could hide it, so the component
        // must do so itself.
        using var game = new MenuRig(p => p.SetInt("RatePopUp", 0), install: e =>
            e.Scenes.Register(90, "Just the prompt", scene =>
            {
                var panel = scene.Create("Rate Panel");
                panel.Add<RateUsManager>();
            }));
        game.Load(90);
        Assert.False(game.Shown("Rate Panel"));
    }
}
