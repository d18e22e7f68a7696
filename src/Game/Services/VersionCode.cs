using System;
using System.Globalization;
using Engine.Core;
using Engine.Prefs;
using Game.Rating;
using Game.Shared;
using Platform.Analytics;

namespace Game.Services;

/// <summary>
/// Reports the player's progress: a start event per launch, first-time steps into the first level,
/// level starts and wins, and menu actions. Every event name carries the version as a number.
/// </summary>
public sealed class VersionCode : Behaviour
{
    public static VersionCode? instance { get => Registry.Get<VersionCode>(); set => Registry.Set(value); }
    /// <summary>The analytics backend; the scene builder may swap it (tests do).</summary>
    public IAnalytics? analytics;
    public float _CurrentVersionCode;
    /// <summary>
    /// Stays "0" until Start replaces it, so an event sent earlier ends in "_V0".
    /// </summary>
    string v = "0";

    const string Open = "<color=#00B5FF><b>";
    const string Close = "</b></color>";

    protected override void Awake() => instance = this;
    /// <summary>
    /// The check keeps a component destroyed late from clearing a newer one that has since
    /// registered itself.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        analytics ??= new JsonLinesAnalytics(runtime);
        analytics.Initialize();
        _CurrentVersionCode = VersionNumber(Application.version);
        v = _CurrentVersionCode.ToString(CultureInfo.InvariantCulture);
        Debug.Log("Application.version: " + v);
        int count = PlayerPrefs.GetInt(Keys.PlayCount) + 1;
        PlayerPrefs.SetInt(Keys.PlayCount, count);
        Splash(count);
        Game.Services.PlayEvents.Session(count);
    }

    /// <summary>The version read as a decimal number times ten ("1.2" → 12, "1.25" → 12.5). A version with
    /// more parts keeps the first two ("1.0.7" → 10); one that does not read as a number gives 0.</summary>
    public static float VersionNumber(string version)
    {
        var parts = (version ?? "").Trim().Split('.');
        string head = parts.Length >= 2 ? parts[0] + "." + parts[1] : parts[0];
        // Only digits and a decimal point pass, so "1.2b" gives 0 while "7" gives 70. Decimal
        // arithmetic makes the multiplication by ten exact.
        if (!decimal.TryParse(head, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var d)) return 0f;
        return (float)(d * 10m);
    }

    public string Version => v;

    /// <summary>
    /// The event and its log line may label the number differently: at version 1.2,
    /// ClassicLevelStart(3) sends "GameStart_V12" with "Level_3" but logs "GameStart_V12Count_3".
    /// </summary>
    void Progression(ProgressionStatus status, string name, string prefix, string logPrefix, int number)
    {
        Analytics().ProgressionEvent(status, name + v, prefix + number.ToString(CultureInfo.InvariantCulture));
        Debug.Log(Open + name + v + logPrefix + number.ToString(CultureInfo.InvariantCulture) + Close);
    }

    void Design(string name)
    {
        Analytics().DesignEvent(name + v);
        Debug.Log(Open + name + v + Close);
    }

    /// <summary>
    /// The mark is saved without the version, so an update does not send the event again.
    /// </summary>
    void Once(string mark, string name)
    {
        if (PlayerPrefs.GetInt(mark) != 0) return;
        PlayerPrefs.SetInt(mark, 1);
        Design(name);
    }

    /// <summary>An event of the game's own (the studio's report reads them); no log line, they come often.</summary>
    public void GameEvent(string name, params ReadOnlySpan<EventValue> values) => Analytics().GameEvent(name, values);

    /// <summary>
    /// Covers events raised before Start has chosen a backend.
    /// </summary>
    IAnalytics Analytics()
    {
        if (analytics == null) { analytics = new JsonLinesAnalytics(runtime); analytics.Initialize(); }
        return analytics;
    }

    public void Splash(int count) => Progression(ProgressionStatus.Complete, "Splash_V", "count_", "count_", count);
    /// <summary>
    /// The first argument is a saved preference key: renaming it would make existing players send
    /// the event once more.
    /// </summary>
    public void MainMenu() => Once("MainScreen", "MainMenu_V");
    public void PlayClick() => Once("playClicked", "playClicked_V");
    public void SelectClick() => Once("SelectClicked", "SelectClicked_V");
    public void ModeClick() => Once("modeClicked", "modeClicked_V");
    public void LevelClick() => Once("levelClicked", "levelClicked_V");
    public void GamePlayStart() => Once("GamePlayStart", "GamePlayStart_V");
    public void ClassicLevelStart(int p_value) => Progression(ProgressionStatus.Start, "GameStart_V", "Level_", "Count_", p_value);
    public void TimeLevelStart(int p_value) => Progression(ProgressionStatus.Start, "GameStartTime_V", "Level_", "Count_", p_value);
    public void ClassicLevelEnd(int p_value) => Progression(ProgressionStatus.Complete, "GameEnd_V", "Level_", "Count_", p_value);
    public void TimeLevelEnd(int p_value) => Progression(ProgressionStatus.Complete, "GameEndTime_V", "Level_", "Count_", p_value);
    public void Endless()
    {
        int count = PlayerPrefs.GetInt(Keys.EndlessCount) + 1;
        PlayerPrefs.SetInt(Keys.EndlessCount, count);
        Splash(count);
        Progression(ProgressionStatus.Complete, "Endless_V", "Count_", "Count_", count);
    }
    public void Restart() => Design("Restart_V");
    public void Home() => Design("Home_V");
    public void Pause() => Design("Pause_V");
    public void Setting() => Design("Setting_V");
    public void Store() => Design("Store_V");
    public void Exit() => Design("Exit_V");
    public void RateUs() => Design("RateUs_V");
}
