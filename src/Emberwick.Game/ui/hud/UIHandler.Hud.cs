using System.Globalization;
using SystemExtensions;

/// <summary>The HUD: the money, income and level texts, the round-end line, the new-forge button, the free gift
/// and the displays' places.</summary>
public sealed partial class UIHandler
{
    // HUD texts.
    public string moneyText = "";
    public string levelText = "";
    public string moneyPerTimeText = "";

    // Free gift: the badge on the money display, the gift button beside it with the hand pointing at it, and
    // the HUD form that takes the new-forge button's place.
    public UIControl currencyBGGiftAlert = new("currencyBGGiftAlert");
    public UIControl newFreeGiftButton = new("newFreeGiftButton");
    public TappingHand? freeGiftHand;
    public UIControl freeGiftButtonObject = new("freeGiftButtonObject");
    public UIControl freeGiftButton = new("freeGiftButton", shown: true);

    /// <summary>The gift button's text.</summary>
    public string newFreeGiftText
    {
        get => newFreeGiftButton.text;
        set => newFreeGiftButton.text = value;
    }

    /// <summary>The HUD gift button's text.</summary>
    public string freeGiftText
    {
        get => freeGiftButton.text;
        set => freeGiftButton.text = value;
    }

    // Forge-loop HUD: the round-end line and the new-forge button.
    public string roundEndText = "";
    /// <summary>The pulsing widget on the round-end line's drawn text (none without a drawn interface).</summary>
    public PulseText? roundEndTextPulser;
    public UIControl newForgeButton = new("newForgeButton");

    /// <summary>Whether the round-end line pulses.</summary>
    public bool roundEndTextPulse => roundEndTextPulser?.pulse ?? false;

    // HUD layout: the money and stars displays and their places, which upgrade mode moves between (HUD builder sets them).
    public RectTransform? currencyBGRect, currencyBGOrigPos, currencyBGAltPos;
    public RectTransform? starsBGRect, starsBGOrigPos;

    // Income changes the money every frame; the string is made again only once the amount leaves the
    // range of amounts that show the same.
    private double _sameShownFrom = double.NaN, _sameShownTo = double.NaN;
    private CultureInfo? _moneyCulture;
    private string? _moneyMade;
    private bool _moneyShortNames;

    /// <summary>How the money display writes an amount.</summary>
    public static string MoneyLabel(double money) => "<sprite=1>" + money.MakeString(true);

    public void UpdateMoneyText(double money)
    {
        var culture = CultureInfo.CurrentCulture;
        if (money >= _sameShownFrom && money <= _sameShownTo && culture.Equals(_moneyCulture) && _moneyShortNames == DoubleExtensions.shortenToString
            && ReferenceEquals(moneyText, _moneyMade))
            return;
        moneyText = _moneyMade = MoneyLabel(money);
        (_sameShownFrom, _sameShownTo) = SameShown(money);
        _moneyCulture = culture;
        _moneyShortNames = DoubleExtensions.shortenToString;
    }

    /// <summary>
    /// Amounts that certainly show as <paramref name="money"/> does. From 1 up the string rests on the first
    /// seven digits cut to hundredths of the power of a thousand, and below 1000 those hundredths rounded to
    /// a whole number. The cut is worked out in floating point, so a digit right at one is no range and is
    /// left out of the others; the ends are held a hundredth of a digit inside. Below 1 the amount itself.
    /// </summary>
    private static (double from, double to) SameShown(double money)
    {
        if (!double.IsFinite(money)) return (double.NaN, double.NaN);
        if (money < 1) return (money, money);
        DoubleExtensions.Scientific(money, out double mantissa, out int exponent);
        double digits = Math.Round(mantissa * 1e6);
        double step = Math.Pow(10, 4 - (exponent % 3 + 3) % 3);
        double hundredths = Math.Floor(digits / step);
        if (digits == hundredths * step) return (double.NaN, double.NaN);
        double first = hundredths * step + 1, last = (hundredths + 1) * step - 1;
        if (exponent < 3)
        {
            if (hundredths % 100 == 50) return (double.NaN, double.NaN);
            double whole = Math.Round(hundredths / 100, MidpointRounding.ToEven);
            first = Math.Max(1e6, (whole * 100 - 49) * step + 1);
            last = Math.Min(1e7 - 1, (whole * 100 + 50) * step - 1);
        }
        double unit = Math.Pow(10, exponent - 6);
        return ((first - 0.49) * unit, (last + 0.49) * unit);
    }

    public void UpdateLevelText(long level) => levelText = Strings.Format("hud.level", level.ToString("n0", CultureInfo.CurrentCulture));

    public void UpdateMoneyPerTimeText(double moneyPerSec)
    {
        _moneyPerSec = moneyPerSec;
        moneyPerTimeText = Units.PerSecond(moneyPerSec.ToString("n1", CultureInfo.CurrentCulture));
    }

    // The last rate and gift shown, so a change of language can write them again.
    private double? _moneyPerSec;
    private double _giftAmount;

    // Round HUD.

    public void UpdateRoundEndText(string text)
    {
        _roundEndKey = null;
        roundEndText = text;
        if (text.Length == 0) PulseRoundEndText(false);
    }

    /// <summary>Puts the table's text under <paramref name="key"/> on the round-end line; it follows a change of language.</summary>
    public void ShowRoundEndHint(string key)
    {
        _roundEndKey = key;
        roundEndText = Strings.Get(key);
    }

    private string? _roundEndKey;

    public void PulseRoundEndText(bool pulse)
    {
        if (roundEndTextPulser != null) roundEndTextPulser.pulse = pulse;
    }

    /// <summary>Clears what the last cycle left on screen.</summary>
    public void ResetRoundUI()
    {
        _roundEndKey = null;
        roundEndText = "";
        CloseFinishedItemUI();
        CloseShopItemUI();
    }

    // Free gift.

    public void ShowFreeGiftButton(double giftAmount, bool firstTime)
    {
        currencyBGGiftAlert.SetActive(true);
        newFreeGiftButton.SetActive(true);
        if (firstTime) ShowGiftHand();
        _giftAmount = giftAmount;
        newFreeGiftText = GiftText(giftAmount);
        SetGiftListener(newFreeGiftButton, giftAmount);
    }

    /// <summary>The HUD form of the offer: the gift takes the new-forge button's place and the hand always points at it.</summary>
    public void DisplayFreeGiftButton(double giftAmount, bool firstTime)
    {
        if (ShowingRewardVidButton) rewardVideoBoostButton.SetActive(false);
        freeGiftButtonObject.SetActive(true);
        newForgeButton.SetActive(false);
        ShowGiftHand();
        _giftAmount = giftAmount;
        freeGiftText = GiftText(giftAmount);
        SetGiftListener(freeGiftButton, giftAmount);
    }

    public void HideFreeGiftButton()
    {
        currencyBGGiftAlert.SetActive(false);
        newFreeGiftButton.SetActive(false);
        if (freeGiftHand != null)
        {
            freeGiftHand.sceneObject.SetActive(false);
            freeGiftHand.animationType = TappingHand.HandAnimationType.None;
        }
        Prefs.SetInt("TimeSinceLastFreeGift", 0);
    }

    private static string GiftText(double giftAmount) => Strings.Format("hud.gift", giftAmount.MakeString(false));

    /// <summary>The HUD's stored texts in the language now in use.</summary>
    private void RelabelHud()
    {
        if (_moneyPerSec is { } rate) UpdateMoneyPerTimeText(rate);
        if (newFreeGiftText.Length > 0) newFreeGiftText = GiftText(_giftAmount);
        if (freeGiftText.Length > 0) freeGiftText = GiftText(_giftAmount);
        if (_roundEndKey != null) roundEndText = Strings.Get(_roundEndKey);
    }

    private void ShowGiftHand()
    {
        if (freeGiftHand == null) return;
        freeGiftHand.sceneObject.SetActive(true);
        freeGiftHand.animationType = TappingHand.HandAnimationType.Tap;
    }

    // The amount is captured now; a later offer replaces the listener and with it the amount. A claim also
    // takes the listener off: the HUD form stays on screen after the claim and must not pay twice.
    private void SetGiftListener(UIControl button, double giftAmount)
    {
        button.RemoveAllListeners();
        button.AddListener(() =>
        {
            button.RemoveAllListeners();
            Master.instance!.AddMoney(giftAmount);
            Sfx.Play(GameSound.GiftClaimed);
            HideFreeGiftButton();
        });
    }
}
