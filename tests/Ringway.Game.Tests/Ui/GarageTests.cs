/*
 * Exercises the main menu's garage: browsing, buying, choosing a car and the offer of a video to a
 * player short of coins. Each test seeds the preferences, loads the menu and presses its buttons,
 * then compares what is stored with what is shown. Ownership is kept as Car0, Car1 and so on with
 * the value 1, and CarSelected holds the index of the car to drive. The car on show and the chosen
 * car can differ, since showing a locked one leaves the choice alone.
 */
using Ringway.Game.Content;
using Ringway.Game.Scenes;
using Ringway.Game.Ui;

namespace Ringway.Game.Tests.Ui;

public class GarageTests
{
    static int Price(int car) => CarCatalog.Cars[car].Price;

    /// <summary>
    /// The menu names each model's object after its car, so renaming a car in the catalogue needs
    /// the object to follow.
    /// </summary>
    static bool ModelShown(MenuRig game, int car) => game.Object(CarCatalog.Cars[car].Name).ActiveSelf;

    [Fact]
    public void A_fresh_install_owns_the_free_first_car_and_can_play_with_it()
    {
        using var game = new MenuRig();
        game.Load(SceneCatalog.MainMenu);
        Assert.Equal(0, Price(0));
        // Car 0 must be stored as owned after the menu loads, though nothing was bought.
        Assert.Equal(1, game.Prefs.GetInt("Car0"));
        Assert.Equal(0, game.Prefs.GetInt("CarSelected"));
        Assert.Equal(CarSelection.OwnedText, game.TextOf("Car Price"));
        Assert.Equal(CarCatalog.Cars[0].Name, game.TextOf("Car Name"));
        Assert.True(game.Interactable("Play Button"));
        Assert.False(game.Interactable("Left Arrow"));
        Assert.True(game.Interactable("Right Arrow"));
        Assert.False(game.Shown("Lock Screen"));
        Assert.Single(CarCatalog.Cars, c => game.Object(c.Name).ActiveSelf);
    }

    [Fact]
    public void Browsing_shows_one_car_at_a_time_and_a_locked_car_never_becomes_the_choice()
    {
        // Cars 1 and 3 are left locked on either side of the owned car 2, so browsing either way
        // meets a locked one.
        using var game = new MenuRig(p => { p.SetInt("Car2", 1); p.SetInt("CarSelected", 2); });
        game.Load(SceneCatalog.MainMenu);
        Assert.True(ModelShown(game, 2));
        Assert.Contains("Value Of Car Selected Is : 2", game.Log.Lines.Select(l => l.Text));

        game.Press("Right Arrow");
        Assert.True(ModelShown(game, 3));
        Assert.False(ModelShown(game, 2));
        Assert.Equal(Price(3).ToString(), game.TextOf("Car Price"));
        Assert.True(game.Shown("Lock Screen"));
        Assert.Equal(2, game.Prefs.GetInt("CarSelected"));

        // Two presses go from car 3 past the owned car 2 to the locked car 1, so the choice must
        // still be 2.
        game.Press("Left Arrow");
        game.Press("Left Arrow");
        Assert.True(ModelShown(game, 1));
        Assert.Equal(2, game.Prefs.GetInt("CarSelected"));
        game.Press("Left Arrow");
        // Car 0 is owned, so merely showing it makes it the choice; no button confirms it.
        Assert.Equal(0, game.Prefs.GetInt("CarSelected"));
        Assert.False(game.Interactable("Left Arrow"));

        // The loop has more turns than there are cars, and the check inside stops pressing once
        // the arrow is disabled, so the last car is reached whatever the catalogue's length.
        for (int i = 0; i < CarCatalog.Cars.Count + 2; i++)
            if (game.Interactable("Right Arrow")) game.Press("Right Arrow");
        Assert.True(ModelShown(game, CarCatalog.Cars.Count - 1));
        Assert.False(game.Interactable("Right Arrow"));
        Assert.Single(CarCatalog.Cars, c => game.Object(c.Name).ActiveSelf);
        Assert.Equal(2, game.Prefs.GetInt("CarSelected")); // the last owned car passed on the way
    }

    /// <summary>
    /// The rows give exactly the price, one coin less and 250 more. They pin the comparison: having
    /// just the price is enough and leaves a balance of 0.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(-1, false)]
    [InlineData(250, true)]
    public void A_car_is_bought_with_at_least_its_price_becomes_the_choice_and_the_counter_follows(int coinsOverPrice, bool buys)
    {
        int price = Price(1);
        using var game = new MenuRig(p => p.SetInt("Coins", price + coinsOverPrice));
        game.Load(SceneCatalog.MainMenu);
        game.Press("Right Arrow");
        // Short of the price the buy button is dimmed but still answers, to say what is missing.
        Assert.Equal(buys ? 1f : 0.55f, game.Component<Ringway.Engine.Ui.CanvasGroup>("Buy Button").Alpha);
        game.Press("Buy Button");
        game.Host.Step();

        // A purchase takes the price and leaves only the surplus; a refused one leaves the balance
        // untouched.
        Assert.Equal(buys ? coinsOverPrice : price + coinsOverPrice, game.Prefs.GetInt("Coins"));
        Assert.Equal(buys ? 1 : 0, game.Prefs.GetInt("Car1"));
        Assert.Equal(game.Prefs.GetInt("Coins").ToString(), game.TextOf("Coins Text"));
        Assert.Equal(buys ? CarSelection.OwnedText : price.ToString(), game.TextOf("Car Price"));
        Assert.Equal(!buys, game.Shown("Lock Screen"));
        Assert.Equal(buys ? 1 : 0, game.Prefs.GetInt("CarSelected"));
        // One coin short also checks the singular wording, and a successful purchase must leave no
        // notice.
        Assert.Equal(buys ? null : "You need 1 more coin for this car", ScreenNotice.Shown(game.Host.Engine));
        Assert.False(game.Shown("Garage Video Button")); // no video is ready here
    }

    [Fact]
    public void A_car_just_bought_is_the_car_created_in_the_next_level()
    {
        int price = Price(2);
        using var game = new MenuRig(p => p.SetInt("Coins", price), realScenes: SceneCatalog.LevelScene(1));
        game.Load(SceneCatalog.MainMenu);
        game.Press("Right Arrow");
        game.Press("Right Arrow");
        game.Press("Buy Button");
        game.Load(SceneCatalog.LevelScene(1));
        // The car is not there right after the load, so the scene is stepped before newVehicle is
        // read.
        game.Host.Step(2);
        Assert.Equal(CarCatalog.Cars[2].Name, Ringway.Game.Driving.VehicleMenu.newVehicle!.Name);
    }

    [Fact]
    public void Play_with_a_locked_car_on_show_goes_with_the_car_last_chosen_and_says_so()
    {
        using var game = new MenuRig(p => { p.SetInt("Car1", 1); p.SetInt("CarSelected", 1); });
        game.Load(SceneCatalog.MainMenu);
        // Moves from the owned car 1 to the locked car 2, so the car on show is no longer the
        // chosen one.
        game.Press("Right Arrow");
        Assert.True(game.Shown("Lock Screen"));
        game.Press("Play Button");
        Assert.True(game.Shown("Mode Panel"));
        Assert.Equal($"This car is locked: you drive the {CarCatalog.Cars[1].Name}", ScreenNotice.Shown(game.Host.Engine));
        Assert.Equal(1, game.Prefs.GetInt("CarSelected"));
    }

    [Fact]
    public void Short_of_coins_with_a_video_ready_the_garage_offers_it()
    {
        using var game = new MenuRig(install: e => MenuRig.InstallAds(e));
        game.StartAdsThroughSplash();
        game.Load(SceneCatalog.MainMenu);
        // The rewarded video loads over several frames; until it is ready the garage would name
        // only the missing coins.
        game.Host.StepUntil(() => game.Component<Ringway.Engine.Ui.CanvasGroup>("Video Button").Interactable, 60 * 10, "a rewarded video to load");
        game.Press("Right Arrow");
        game.Press("Buy Button");
        // The player has no coins, so the shortfall is the whole price, written with thousands
        // separators in the invariant culture to match on machines with other settings.
        Assert.Equal($"You need {Price(1).ToString("n0", System.Globalization.CultureInfo.InvariantCulture)} more coins: watch a video for +5,000", ScreenNotice.Shown(game.Host.Engine));
        game.Press("Garage Video Button");
        // The offer goes away as soon as it is taken, before the reward arrives, so it cannot be
        // pressed twice for one video.
        Assert.False(game.Shown("Garage Video Button"));
        game.Host.StepUntil(() => game.Prefs.GetInt("Coins") == MainMenu.VideoReward, 60 * 5, "the watched video to pay");
        Assert.Equal("5000", game.TextOf("Coins Text"));
    }

    [Fact]
    public void An_owned_car_is_never_paid_for_twice()
    {
        using var game = new MenuRig(p => { p.SetInt("Coins", 100_000); p.SetInt("Car1", 1); p.SetInt("CarSelected", 1); });
        game.Load(SceneCatalog.MainMenu);
        // The handler is called directly rather than through the button, so the refusal must come
        // from the handler itself and not from a hidden or disabled button.
        game.Component<CarSelection>(MainMenuScene.MenuObjectName).BuyButtonPressed();
        Assert.Equal(100_000, game.Prefs.GetInt("Coins"));
    }
}
