using System;
using System.Globalization;
using System.Threading.Tasks;
using Engine.Core;
using Game.Shared;
using Platform.RemoteConfig;

namespace Game.Ads;

/// <summary>
/// The holder of the twenty remote values that steer the ads: strings named like their keys, compared as
/// whole strings, each read by the ad manager at the moment of a decision (the empty string has a meaning per
/// key). It fetches when it is created if the device has a network, and again whenever the ad manager's
/// watchdog asks; a fetch that fails leaves every value as it was.
/// </summary>
public partial class FireBaseRemoteConfig : Behaviour
{
    public static FireBaseRemoteConfig? instance { get => Registry.Get<FireBaseRemoteConfig>(); set => Registry.Set(value); }

    public string adDelay = "", openAd = "", OnNextAd = "", Rwd2xPanel = "", maxAdmobAd = "", bannerAd = "", RectBanner = "",
        WinLose = "", levelWiseAd = "", levelWiseOpenAd = "", AppSwitch = "", resetTimer = "", removead = "", unlockall = "",
        mainrestart = "", interNetwork = "", rewardNetwork = "", openAdNetwork = "", smllBnrNetwork = "", rectBnrNetwork = "";

    /// <summary>The twenty keys, in the order of the fields.</summary>
    public static readonly string[] Keys =
    {
        "adDelay", "openAd", "OnNextAd", "Rwd2xPanel", "maxAdmobAd", "bannerAd", "RectBanner", "WinLose", "levelWiseAd",
        "levelWiseOpenAd", "AppSwitch", "resetTimer", "removead", "unlockall", "mainrestart", "interNetwork", "rewardNetwork",
        "openAdNetwork", "smllBnrNetwork", "rectBnrNetwork",
    };

    /// <summary>The twelve values the fetch writes to the log, in this order.</summary>
    static readonly string[] Logged =
        { "adDelay", "openAd", "OnNextAd", "Rwd2xPanel", "maxAdmobAd", "bannerAd", "RectBanner", "WinLose", "levelWiseAd", "AppSwitch", "resetTimer", "mainrestart" };

    /// <summary>Successful fetches applied so far (the inspector shows it).</summary>
    public int Applied { get; private set; }

    protected override void Awake()
    {
        instance = this;
        if (Application.internetReachability != NetworkReachability.NotReachable) CheckRemoteConfigValues();
    }

    public Task CheckRemoteConfigValues()
    {
        Debug.Log("Fetching data...");
        var fetch = RemoteConfigService.DefaultInstance.FetchAsync(TimeSpan.Zero);
        fetch.ContinueWithOnMainThread(FetchComplete);
        return fetch;
    }

    void FetchComplete(Task fetchTask)
    {
        if (!fetchTask.IsCompleted)
        {
            Debug.LogError("Retrieval hasn't finished.");
            return;
        }
        var service = RemoteConfigService.DefaultInstance;
        var info = service.Info;
        if (info.LastFetchStatus != LastFetchStatus.Success)
        {
            Debug.LogError(string.Format(CultureInfo.InvariantCulture, "{0} was unsuccessful\n{1}: {2}", "FetchComplete", "LastFetchStatus", info.LastFetchStatus));
            // which file or address, and what was wrong with it: the defaults stay in force
            if (info.FailureReason.Length > 0) Debug.Log("remote config: " + info.FailureReason);
            return;
        }
        service.ActivateAsync().ContinueWithOnMainThread(_ =>
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready for use. Last fetch time {0}.", info.FetchTime));
            // all twenty in one main-thread step, never piecemeal
            foreach (var key in Keys) Set(key, service.GetValue(key).StringValue);
            Applied++;
            foreach (var key in Logged) Debug.Log(key + ": " + Get(key));
            foreach (var pair in service.AllValues)
            {
                Debug.Log("Key :" + pair.Key);
                Debug.Log("Value: " + pair.Value.StringValue);
            }
        });
    }

    /// <summary>The value of a key by name (the inspector and the settings use it).</summary>
    public string Get(string key) => key switch
    {
        "adDelay" => adDelay,
        "openAd" => openAd,
        "OnNextAd" => OnNextAd,
        "Rwd2xPanel" => Rwd2xPanel,
        "maxAdmobAd" => maxAdmobAd,
        "bannerAd" => bannerAd,
        "RectBanner" => RectBanner,
        "WinLose" => WinLose,
        "levelWiseAd" => levelWiseAd,
        "levelWiseOpenAd" => levelWiseOpenAd,
        "AppSwitch" => AppSwitch,
        "resetTimer" => resetTimer,
        "removead" => removead,
        "unlockall" => unlockall,
        "mainrestart" => mainrestart,
        "interNetwork" => interNetwork,
        "rewardNetwork" => rewardNetwork,
        "openAdNetwork" => openAdNetwork,
        "smllBnrNetwork" => smllBnrNetwork,
        "rectBnrNetwork" => rectBnrNetwork,
        _ => throw new ArgumentException($"no remote value named '{key}'", nameof(key)),
    };

    public void Set(string key, string value)
    {
        value ??= "";
        switch (key)
        {
            case "adDelay": adDelay = value; break;
            case "openAd": openAd = value; break;
            case "OnNextAd": OnNextAd = value; break;
            case "Rwd2xPanel": Rwd2xPanel = value; break;
            case "maxAdmobAd": maxAdmobAd = value; break;
            case "bannerAd": bannerAd = value; break;
            case "RectBanner": RectBanner = value; break;
            case "WinLose": WinLose = value; break;
            case "levelWiseAd": levelWiseAd = value; break;
            case "levelWiseOpenAd": levelWiseOpenAd = value; break;
            case "AppSwitch": AppSwitch = value; break;
            case "resetTimer": resetTimer = value; break;
            case "removead": removead = value; break;
            case "unlockall": unlockall = value; break;
            case "mainrestart": mainrestart = value; break;
            case "interNetwork": interNetwork = value; break;
            case "rewardNetwork": rewardNetwork = value; break;
            case "openAdNetwork": openAdNetwork = value; break;
            case "smllBnrNetwork": smllBnrNetwork = value; break;
            case "rectBnrNetwork": rectBnrNetwork = value; break;
            default: throw new ArgumentException($"no remote value named '{key}'", nameof(key));
        }
    }

    // ---- how the readers read a value ----

    /// <summary>Seconds: empty is 5; a value that is not a number reads as empty.</summary>
    public static float Seconds(string value) =>
        value.Length > 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && float.IsFinite(s) ? s : 5f;

    /// <summary>A whole number: empty counts as <paramref name="empty"/>; a value that is not a number reads as empty.</summary>
    public static int Integer(string value, int empty) =>
        value.Length > 0 && int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : empty;

    /// <summary>A network selector that picks the ad network this game has: "2" or empty.</summary>
    public static bool OurNetwork(string value) => value == "2" || value.Length == 0;
}
