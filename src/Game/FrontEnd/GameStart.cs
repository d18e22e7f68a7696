using System.Collections;
using Engine.Core;
using Engine.Prefs;
using Game.Shared;

namespace Game.FrontEnd;

/// <summary>The start scene's controller: frame pacing, the one-time starting purse, two waits, then the menu.</summary>
public sealed class GameStart : Behaviour
{
    public static GameStart? instance { get => Registry.Get<GameStart>(); set => Registry.Set(value); }
    public const string _GOLD_PP = Keys.Gold;

    /// <summary>First wait before the menu, in seconds of game time.</summary>
    public float waitTime = 1.5f;
    /// <summary>Second wait: the time the consent flow is given.</summary>
    public float gdprLoadingTime = 1.5f;

    public const int StartingCoins = 500;

    protected override void Awake() => instance = this;
    protected override void OnDestroy() { if (instance == this) instance = null; }

    protected override void Start()
    {
        QualitySettings.vSyncCount = 0;
        Application.targetFrameRate = 60;
        PlayerPrefs.SetInt(Keys.FirstStart, 1);
        if (PlayerPrefs.GetInt(Keys.StartReward) != -1) OnCollectOneTime();
        StartCoroutine(waitFrame());
    }

    /// <summary>Grants the starting purse once: the balance is set to the purse (a write, not an addition).</summary>
    public void OnCollectOneTime()
    {
        PlayerPrefs.SetInt(Keys.StartReward, -1);
        PlayerPrefs.SetInt(_GOLD_PP, StartingCoins);
        Game.Services.PlayEvents.CoinsMoved(StartingCoins, "start", StartingCoins);
        PlayerPrefs.SetInt(Keys.Level, 1);
    }

    IEnumerator waitFrame()
    {
        yield return Wait.Seconds(waitTime);
        yield return Wait.Seconds(gdprLoadingTime);
        SceneManager.LoadScene(1);
    }
}
