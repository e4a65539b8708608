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
            if (playButton != null) playButton.Interactable = false;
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
            if (playButton != null) playButton.Interactable = true;
        }
        SceneObject.SendMessage("UpdateCoins");
    }

    public static string OwnedKey(int car) => "Car" + car.ToString(CultureInfo.InvariantCulture);

    bool Owned(int car) => Prefs.GetInt(OwnedKey(car), 0) == 1;

    // A price list shorter than the car list would be a scene fault; such a car is never for sale.
    int PriceOf(int car) => car >= 0 && car < carPrices.Count ? carPrices[car] : int.MaxValue;

    SceneObject? ModelAt(int car) => car >= 0 && car < Vehicles_.Count ? Vehicles_[car] : null;

    void PurchasedCar()
    {
        lockScreen?.Owner.SetActive(false);
        if (playButton != null) playButton.Interactable = true;
        if (carPrice != null) carPrice.Value = OwnedText;
    }

    void CanPurchase(int car_)
    {
        if (buy_Btn != null) buy_Btn.Interactable = Prefs.GetInt("Coins", 0) >= PriceOf(car_);
    }

    void Click() => UiSound.Click(_audio);
}
