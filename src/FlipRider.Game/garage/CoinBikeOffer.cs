using FlipRider.Engine;
using FlipRider.Engine.Localization;
using FlipRider.Engine.Ui;

namespace FlipRider.Game.Garage;

/// <summary>
/// The question before the random coin bike is bought: the price and the balance, Yes and No; with too
/// few coins it says how many are missing and offers only Close; after Yes it names the bike won. The
/// question is answered once: a second Yes in the same frame, or a held key, buys nothing more.
/// </summary>
public sealed class CoinBikeOffer : Component
{
    /// <summary>The overlay holding the three views.</summary>
    public GameObject? panel;

    public GameObject? askView;
    public GameObject? shortView;
    public GameObject? wonView;

    public LocalizedText? balanceText;
    public LocalizedText? missingText;

    /// <summary>The bike won: its picture and its name.</summary>
    public Image? wonImage;
    public LocalizedText? wonName;

    /// <summary>Text keys of the bikes' names, by bike index.</summary>
    public List<string> bikeNameKeys = new();

    /// <summary>The question is on screen and not yet answered.</summary>
    public bool isAsking;

    /// <summary>The bike the last Yes won, −1 when none.</summary>
    public int wonBike = -1;

    /// <summary>Opens the question, or the missing coins when the balance does not cover the price.</summary>
    public void Open()
    {
        if (InventoryManager.Instance is not { } garage)
        {
            return;
        }

        var balance = garage.GetCurrency();
        wonBike = -1;
        panel?.SetActive(true);
        wonView?.SetActive(false);
        if (balance >= InventoryManager.CoinBikePrice)
        {
            isAsking = true;
            SetArgument(balanceText, balance);
            askView?.SetActive(true);
            shortView?.SetActive(false);
        }
        else
        {
            ShowShort(balance);
        }
    }

    /// <summary>Buys the bike once per question and names it.</summary>
    public void Yes()
    {
        if (!isAsking || InventoryManager.Instance is not { } garage)
        {
            return;
        }

        isAsking = false;
        garage.UnlockRandomBikeCoins();
        askView?.SetActive(false);
        if (!garage.isBikeSelected)
        {
            // Nothing was sold (no coin bike left, or the balance fell meanwhile).
            ShowShort(garage.GetCurrency());
            return;
        }

        wonBike = garage.currentBike;
        if (wonImage != null && wonBike < garage.bikeSprites.Count)
        {
            wonImage.Sprite = garage.bikeSprites[wonBike];
        }

        if (wonName != null && wonBike < bikeNameKeys.Count)
        {
            wonName.Key = bikeNameKeys[wonBike];
        }

        Audio.AudioManager.Instance?.Play(Audio.SoundList.BikeWon);
        wonView?.SetActive(true);
    }

    /// <summary>No, Close and OK: the overlay goes, the store stays.</summary>
    public void Close()
    {
        isAsking = false;
        panel?.SetActive(false);
    }

    private static void SetArgument(LocalizedText? text, long value)
    {
        if (text != null)
        {
            text.Arguments = [value];
        }
    }

    private void ShowShort(int balance)
    {
        isAsking = false;
        askView?.SetActive(false);
        SetArgument(missingText, (long)InventoryManager.CoinBikePrice - balance);
        shortView?.SetActive(true);
    }
}
