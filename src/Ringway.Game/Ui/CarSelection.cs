using System.Globalization;
using Ringway.Engine;
using Ringway.Engine.Audio;
using Ringway.Engine.Ui;

namespace Ringway.Game.Ui;

/// <summary>
/// The garage: browse the cars' display models one at a time, buy locked ones with coins, and choose the car
/// driven in every level. Ownership is "Car" + index (1 = owned); an owned car becomes the choice
/// ("CarSelected") as soon as it is shown, a locked one never does. Sits on the main menu's object, which
/// refreshes its coin display on the message "UpdateCoins".
/// </summary>
public sealed class CarSelection : Behaviour
{
    public const string OwnedText = "Owned";

    public List<SceneObject?> Vehicles_ = new();
    public Text? carPrice;
    public List<int> carPrices = new();
    public Button? buy_Btn;
    public Button? playButton;
    public Button? leftButton, rightButton;
    public Image? lockScreen;
    /// <summary>The rewarded video offered when the coins do not reach a car's price (shown only while a video is ready).</summary>
    public SceneObject? videoOffer;

    int carSelected;
    int lastCar;
    AudioSource? _audio;

    /// <summary>The car on show.</summary>
    public int ShownCar => carSelected;

    protected override void OnStart()
    {
        _audio = SceneObject.Get<AudioSource>();
        lastCar = Prefs.GetInt("CarSelected", 0);
        SelectCarButton(Prefs.GetInt("CarSelected", 0));
    }

    public void SelectCarButton(int car_)
    {
        int count = Vehicles_.Count;
        carSelected = Math.Clamp(carSelected + car_, 0, Math.Max(0, count - 1));
        Log.Info("Value Of Car Selected Is : " + carSelected.ToString(CultureInfo.InvariantCulture));
        videoOffer?.SetActive(false);
        if (leftButton != null) leftButton.Interactable = carSelected != 0;
        if (rightButton != null) rightButton.Interactable = carSelected != count - 1;
        ModelAt(lastCar)?.SetActive(false);
        ModelAt(carSelected)?.SetActive(true);
        Click();
        if (Owned(carSelected))
        {
            PurchasedCar();
            Prefs.SetInt("CarSelected", carSelected);
        }
        else
        {
            CanPurchase(carSelected);
            if (carPrice != null) carPrice.Value = PriceOf(carSelected).ToString(CultureInfo.InvariantCulture);
            lockScreen?.Owner.SetActive(true);
        }
        lastCar = carSelected;
    }

    public void BuyButtonPressed()
    {
        int price = PriceOf(carSelected);
        int coins = Prefs.GetInt("Coins", 0);
        // A car already owned is never paid for twice, whatever state the buy button was left in.
        if (coins >= price && !Owned(carSelected))
        {
            Click();
            Prefs.SetInt("Coins", coins - price);
            Prefs.SetInt(OwnedKey(carSelected), 1);
            PurchasedCar();
            lastCar = carSelected;
            // The car just bought is the one the player means to drive.
            Prefs.SetInt("CarSelected", carSelected);
            videoOffer?.SetActive(false);
        }
        else if (!Owned(carSelected) && price != int.MaxValue) NotEnoughCoins(price - coins);
        SceneObject.SendMessage("UpdateCoins");
    }

    void NotEnoughCoins(int missing)
    {
        bool video = SceneObject.Get<MainMenu>()?.isRewardedAdAvailble() ?? false;
        var need = missing.ToString("n0", CultureInfo.InvariantCulture) + (missing == 1 ? " more coin" : " more coins");
        var reward = MainMenu.VideoReward.ToString("n0", CultureInfo.InvariantCulture);
        ScreenNotice.Show(Engine, video ? $"You need {need}: watch a video for +{reward}" : $"You need {need} for this car");
        videoOffer?.SetActive(video);
    }

    /// <summary>
    /// The play button: with an owned car on show, play; with a locked one, play with the car last chosen (and say
    /// so); with no car owned at all, say why not.
    /// </summary>
    public void Play()
    {
        var menu = SceneObject.Get<MainMenu>();
        if (!Owned(carSelected))
        {
            int chosen = Prefs.GetInt("CarSelected", 0);
            if (!Owned(chosen))
            {
                ScreenNotice.Show(Engine, "Buy this car first: you have no car to drive yet");
                return;
            }
            ScreenNotice.Show(Engine, $"This car is locked: you drive the {ModelAt(chosen)?.Name ?? "car you chose"}");
        }
        menu?.Play();
    }

    public static string OwnedKey(int car) => "Car" + car.ToString(CultureInfo.InvariantCulture);

    bool Owned(int car) => Prefs.GetInt(OwnedKey(car), 0) == 1;

    // A price list shorter than the car list would be a scene fault; such a car is never for sale.
    int PriceOf(int car) => car >= 0 && car < carPrices.Count ? carPrices[car] : int.MaxValue;

    SceneObject? ModelAt(int car) => car >= 0 && car < Vehicles_.Count ? Vehicles_[car] : null;

    void PurchasedCar()
    {
        lockScreen?.Owner.SetActive(false);
        if (carPrice != null) carPrice.Value = OwnedText;
    }

    // The buy button stays pressable when the coins fall short, so a press can say how many more are needed;
    // it is dimmed then, so the price still reads as out of reach.
    void CanPurchase(int car_)
    {
        if (buy_Btn?.Owner.Get<CanvasGroup>() is { } look) look.Alpha = Prefs.GetInt("Coins", 0) >= PriceOf(car_) ? 1f : 0.55f;
    }

    void Click() => UiSound.Click(_audio);
}
