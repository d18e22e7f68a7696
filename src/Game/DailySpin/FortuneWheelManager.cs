using System;
using System.Collections;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Prefs;
using Engine.UI;
using Game.Ads;
using Game.FrontEnd;
using Game.Shared;
using Game.WeaponStore;

namespace Game.DailySpin;

/// <summary>
/// The menu's spin wheel: weighted sectors worth coins, a free turn when the timer has run out (the
/// device's local clock, kept through "LastFreeTurnTimeTicks"), otherwise a paid turn, or one bought with a
/// video. A spin lasts four seconds of game time, five full turns plus the drawn sector's angle, and pays
/// that sector; a second video doubles the win. The panel is never deactivated: it is shown and hidden by
/// its scale, so the wheel lives as long as the menu.
/// </summary>
public class FortuneWheelManager : Behaviour
{
    public static FortuneWheelManager? instance { get => Registry.Get<FortuneWheelManager>(); set => Registry.Set(value); }
    public const string LAST_FREE_TURN_TIME_NAME = "LastFreeTurnTimeTicks";
    public const float SpinSeconds = 4f;
    public const int FullTurnsDegrees = 5 * 360;

    public List<FortuneWheelSector> Sectors = new();
    /// <summary>The rotating wheel; its rotation about the view axis is the wheel angle.</summary>
    public GameObject? Circle;
    public int TurnCost = 500;
    /// <summary>What a paid turn costs; <see cref="TurnCost"/> is set back to it before each one (a video turn sets 0).</summary>
    public int PaidTurnCost = 500;
    public bool IsPaidTurnEnabled = true, IsFreeTurnEnabled = true;
    public int TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds = 10;

    int _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds;
    DateTime _nextFreeTurnTime;
    bool _isFreeTurnAvailable;
    bool _isStarted;
    float _startAngle, _finalAngle, _currentLerpRotationTime;
    float _wheelAngle;
    FortuneWheelSector? _finalSector;

    public int addedCoins;
    public Button? PaidTurnButton, FreeTurnButton;
    public GameObject? adBtn, backBnt;
    public Text? DeltaCoinsText, CurrentCoinsText;
    public GameObject? NextTurnTimerWrapper;
    public Text? NextFreeTurnTimerText;
    public GameObject? SpinPanel;
    public Text? amountText;
    public GameObject? adPanel, claimPanel;

    public bool IsSpinning => _isStarted;
    public bool IsFreeTurnAvailable => _isFreeTurnAvailable;
    public float FinalAngle => _finalAngle;
    public float WheelAngle => _wheelAngle;
    public DateTime NextFreeTurnTime => _nextFreeTurnTime;
    public (int hours, int minutes, int seconds) TimerRemaining => (_timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds);
    public FortuneWheelSector? FinalSector => _finalSector;

    BalanceText balance;
    long shownTimer = -1;

    static readonly WaitForSeconds DeltaShowTime = new(1f);
    const float CoinsRollSeconds = 0.5f;

    static AdsManager? Ads => FrontEndServices.Ads;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        ShowBalance();
        foreach (var s in Sectors)
        {
            var t = s.ValueTextObject?.GetComponent<Text>();
            if (t != null) t.text = s.RewardValue.ToString(CultureInfo.InvariantCulture);
        }
        if (!IsFreeTurnEnabled)
        {
            NextTurnTimerWrapper?.SetActive(false);
            return;
        }
        SetNextFreeTime();
        // nothing ever writes another value, so every menu starts with a free turn
        if (!PlayerPrefs.HasKey(Keys.DailyOn) || PlayerPrefs.GetInt(Keys.DailyOn) == 1)
        {
            _isFreeTurnAvailable = true;
            _nextFreeTurnTime = DateTime.MinValue;
            PlayerPrefs.SetInt(Keys.DailyOn, 1);
        }
        if (!PlayerPrefs.HasKey(LAST_FREE_TURN_TIME_NAME))
            PlayerPrefs.SetString(LAST_FREE_TURN_TIME_NAME, Time.Now.Ticks.ToString(CultureInfo.InvariantCulture));
    }

    // ---- the draw ----

    /// <summary>Sector k's angle with n sectors: (k + 1) times 360 / n in whole degrees.</summary>
    public static int SectorAngle(int sectorCount, int k) => (k + 1) * (360 / sectorCount);

    /// <summary>The draws r can take with a total weight of W: 1 up to W, both included, so every
    /// sector wins exactly as many of them as it has weight.</summary>
    public static (int minInclusive, int maxExclusive) DrawRange(int totalWeight) => (1, totalWeight + 1);

    /// <summary>The sector a draw of r picks: the first whose running weight reaches r, else sector 0.</summary>
    public static int PickSector(IReadOnlyList<FortuneWheelSector> sectors, int r)
    {
        int sum = 0;
        for (int i = 0; i < sectors.Count; i++)
        {
            sum += sectors[i].Probability;
            if (r <= sum) return i;
        }
        return 0;
    }

    /// <summary>The ease-in-out of a spin: 0 at the start, 1 at the end, flat at both.</summary>
    public static float Smootherstep(float p) => Math.Clamp(p * p * p * (10f + p * (6f * p - 15f)), 0f, 1f);

    // ---- turns ----

    public void TurnWheelButtonClick()
    {
        if (_isFreeTurnAvailable)
        {
            HideTurnExtras();
            TurnWheel(true);
        }
        else if (IsPaidTurnEnabled)
        {
            TurnCost = PaidTurnCost;
            if (PlayerPrefs.GetInt(Keys.Gold) >= TurnCost)
            {
                TurnWheel(false);
                HideTurnExtras();
            }
        }
    }

    void HideTurnExtras()
    {
        adBtn?.SetActive(false);
        backBnt?.SetActive(false);
        PaidTurnButton?.gameObject.SetActive(false);
    }

    public void TurnWheel(bool isFree)
    {
        _currentLerpRotationTime = 0f;
        int n = Sectors.Count;
        if (n == 0) return;
        int total = 0;
        for (int i = 0; i < n; i++) total += Sectors[i].Probability;
        var (lo, hi) = DrawRange(total);
        int r = Rand.Range(lo, hi);
        int drawn = PickSector(Sectors, r);
        _finalSector = Sectors[drawn];
        _isStarted = true;
        _finalAngle = FullTurnsDegrees + SectorAngle(n, drawn);

        Game.Services.PlayEvents.WheelTurned(isFree ? "free" : TurnCost > 0 ? "coins" : "video", isFree ? 0 : TurnCost);
        if (isFree)
        {
            PlayerPrefs.SetString(LAST_FREE_TURN_TIME_NAME, Time.Now.Ticks.ToString(CultureInfo.InvariantCulture));
            SetNextFreeTime();
            return;
        }
        FrontEndServices.AddCoins(-TurnCost, "wheel");
        if (DeltaCoinsText != null)
        {
            DeltaCoinsText.text = string.Format(CultureInfo.InvariantCulture, "-{0}", TurnCost);
            DeltaCoinsText.gameObject.SetActive(true);
        }
        StartCoroutine(HideCoinsDelta());
        StartCoroutine(UpdateCoinsAmount());
    }

    /// <summary>A turn that costs nothing (bound in the scene).</summary>
    public void SpinWheel()
    {
        TurnCost = 0;
        TurnWheel(false);
    }

    /// <summary>A turn bought with a rewarded video; the video watched to its end spins the wheel.</summary>
    public void WatchAdToSpin()
    {
        AdsManager.rewardType = 19;
        Ads?.ShowRewardedAd();
    }

    // ---- the win ----

    public void RewardCoins(int awardCoins)
    {
        adBtn?.SetActive(true);
        backBnt?.SetActive(true);
        PaidTurnButton?.gameObject.SetActive(true);
        addedCoins = awardCoins;
        Claim();
        Debug.Log("Here");
        if (DeltaCoinsText != null)
        {
            DeltaCoinsText.text = string.Format(CultureInfo.InvariantCulture, "+{0}", awardCoins);
            DeltaCoinsText.gameObject.SetActive(true);
        }
        StartCoroutine(UpdateCoinsAmount());
    }

    public void Claim()
    {
        if (amountText != null)
            amountText.text = "You Got " + addedCoins.ToString(CultureInfo.InvariantCulture) + " Coins Watch ad to Double your Reward!";
        adPanel?.SetActive(true);
        FrontEndServices.AddCoins(addedCoins, "wheel");
        GameSounds.PlayCoins(addedCoins);
    }

    /// <summary>The offer to double the last win for a rewarded video.</summary>
    public void DoubleONAd()
    {
        AdsManager.rewardType = 21;
        Ads?.ShowRewardedAd();
    }

    /// <summary>The video that doubles the win was watched: the win is paid once more.</summary>
    public void Doubled()
    {
        claimPanel?.SetActive(true);
        FrontEndServices.AddCoins(addedCoins, "video");
        GameSounds.PlayCoins(addedCoins);
        MainMenuUI.instance?.updateCoin();
    }

    public void BackSpin()
    {
        if (SpinPanel != null) SpinPanel.transform.localScale = Vector3.Zero;
        var ads = Ads;
        if (ads != null) ads.StartCoroutine(ads.ShowInterstitial_withTimer(1));
    }

    /// <summary>Forgets the last free turn (bound in the scene).</summary>
    public void ResetTimer() => PlayerPrefs.DeleteKey(LAST_FREE_TURN_TIME_NAME);

    // ---- the free-turn timer ----

    public void SetNextFreeTime()
    {
        _timerRemainingHours = TimerMaxHours;
        _timerRemainingMinutes = TimerMaxMinutes;
        _timerRemainingSeconds = TimerMaxSeconds;
        var interval = new TimeSpan(TimerMaxHours, TimerMaxMinutes, TimerMaxSeconds);
        var now = Time.Now;
        bool readable = TryLastFreeTurn(interval, out long ticks);
        if (!readable) ticks = now.Ticks;
        _nextFreeTurnTime = new DateTime(ticks) + interval;
        _isFreeTurnAvailable = false;
        if (readable || !PlayerPrefs.HasKey(LAST_FREE_TURN_TIME_NAME)) return;
        // a stored time that is no time at all counts as none: a free turn now, and the clock starts again
        PlayerPrefs.DeleteKey(LAST_FREE_TURN_TIME_NAME);
        _isFreeTurnAvailable = true;
        _nextFreeTurnTime = DateTime.MinValue;
    }

    /// <summary>The stored time of the last free turn, when it is a tick count the interval can be added to.</summary>
    static bool TryLastFreeTurn(TimeSpan interval, out long ticks)
    {
        ticks = 0;
        if (!PlayerPrefs.HasKey(LAST_FREE_TURN_TIME_NAME)) return false;
        string s = PlayerPrefs.GetString(LAST_FREE_TURN_TIME_NAME);
        if (long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out ticks)
            && ticks >= DateTime.MinValue.Ticks && ticks <= DateTime.MaxValue.Ticks - interval.Ticks) return true;
        Debug.LogWarning($"FortuneWheelManager: \"{LAST_FREE_TURN_TIME_NAME}\" holds '{s}', which is not a tick count; treated as absent (a free turn now)");
        return false;
    }

    void UpdateFreeTurnTimer()
    {
        if (_isFreeTurnAvailable) return;
        var remaining = _nextFreeTurnTime - Time.Now;
        if (remaining > TimeSpan.Zero)
        {
            // the whole wait counts: an interval over a day shows its hours past 24 ("24:59:59"), and the
            // last part of a second still waits
            long shown = (long)remaining.TotalSeconds;
            _timerRemainingHours = (int)Math.Min(shown / 3600, int.MaxValue);
            _timerRemainingMinutes = (int)(shown / 60 % 60);
            _timerRemainingSeconds = (int)(shown % 60);
            // the text changes once a second, not every frame
            if (shown != shownTimer && NextFreeTurnTimerText != null)
                NextFreeTurnTimerText.text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}",
                    _timerRemainingHours, _timerRemainingMinutes, _timerRemainingSeconds);
            shownTimer = shown;
            _isFreeTurnAvailable = false;
        }
        else
        {
            _timerRemainingHours = _timerRemainingMinutes = _timerRemainingSeconds = 0;
            if (NextFreeTurnTimerText != null) NextFreeTurnTimerText.text = "Ready!";
            shownTimer = -1;
            _isFreeTurnAvailable = true;
        }
    }

    // ---- every frame ----

    protected override void Update()
    {
        ShowTurnButtons();
        if (IsFreeTurnEnabled) UpdateFreeTurnTimer();
        ShowBalance();
        if (!_isStarted) return;

        _currentLerpRotationTime += Time.deltaTime;
        if (_currentLerpRotationTime > SpinSeconds || _wheelAngle == _finalAngle)
        {
            _currentLerpRotationTime = SpinSeconds;
            _isStarted = false;
            _startAngle = _finalAngle % 360f;
            SetWheelAngle(_startAngle); // at rest on the drawn sector: the next spin starts from here
            _finalSector?.RewardCallback.Invoke();
            StartCoroutine(HideCoinsDelta());
            return;
        }
        float s = Smootherstep(_currentLerpRotationTime / SpinSeconds);
        SetWheelAngle(_startAngle + (_finalAngle - _startAngle) * s);
    }

    void SetWheelAngle(float angle)
    {
        _wheelAngle = angle;
        if (Circle != null) Circle.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * (MathF.PI / 180f));
    }

    void ShowTurnButtons()
    {
        if (_isFreeTurnAvailable)
        {
            Show(FreeTurnButton, PaidTurnButton);
            SetEnabled(FreeTurnButton, true);
        }
        else if (IsPaidTurnEnabled)
        {
            Show(PaidTurnButton, FreeTurnButton);
            SetEnabled(PaidTurnButton, !_isStarted);
        }
        else
        {
            Show(FreeTurnButton, PaidTurnButton);
            SetEnabled(FreeTurnButton, false);
        }
    }

    static void Show(Button? shown, Button? hidden)
    {
        shown?.gameObject.SetActive(true);
        hidden?.gameObject.SetActive(false);
    }

    /// <summary>An enabled turn button is clickable at full opacity; a disabled one is not, at half.</summary>
    static void SetEnabled(Button? b, bool on)
    {
        if (b == null) return;
        b.interactable = on;
        if (b.targetGraphic is { } g) g.color = new Color(g.color.r, g.color.g, g.color.b, on ? 1f : 0.5f);
    }

    /// <summary>The balance on the wheel follows the coins, whoever changed them (a purchase while the wheel was away).</summary>
    void ShowBalance() => balance.Show(CurrentCoinsText, PlayerPrefs.GetInt(Keys.Gold));

    // ---- the coin texts ----

    IEnumerator HideCoinsDelta()
    {
        yield return DeltaShowTime;
        DeltaCoinsText?.gameObject.SetActive(false);
    }

    IEnumerator UpdateCoinsAmount()
    {
        float elapsed = 0f;
        while (elapsed < CoinsRollSeconds)
        {
            ShowBalance();
            elapsed += Time.deltaTime;
            yield return null;
        }
        MainMenuUI.instance?.updateCoin();
        ShowBalance();
    }
}
