using System;
using System.Globalization;
using Engine.Prefs;
using Engine.UI;
using Game.FrontEnd;
using Game.LevelPlay;

namespace Game.Ads;

/// <summary>One row of the reward table: a purpose a rewarded video is shown for, and what it pays once the
/// video was watched to its end.</summary>
/// <param name="Purpose">The number the offer sets in <see cref="AdsManager.rewardType"/>.</param>
/// <param name="Pays">What the player gets, in a maintainer's words.</param>
internal sealed record RewardRow(int Purpose, string Pays)
{
    /// <summary>Coins paid into the purse.</summary>
    public int Coins { get; init; }

    /// <summary>The videos to watch before it pays, and the texts that show the count; without one it pays at once.</summary>
    public VideoCounter? Counter { get; init; }

    /// <summary>The popup's text once it pays.</summary>
    public string? PaidText { get; init; }

    /// <summary>What it unlocks beside the coins, before the popup.</summary>
    public Action<MainMenuUI>? Unlock { get; init; }

    /// <summary>The menu checks its offers again once it paid: an unlock hides the offers it made needless.</summary>
    public bool RechecksOffers { get; init; }

    /// <summary>After the popup: the screen that shows what was unlocked catches up.</summary>
    public Action<MainMenuUI>? Then { get; init; }

    /// <summary>How the row pays when it is not the menu's counted reward: a screen's own reward (the level, the
    /// wheel, the calendar) pays on that screen, and a screen not loaded changes nothing.</summary>
    public Action<RewardRow, MainMenuUI?, GameplayControl?>? Perform { get; init; }
}

/// <summary>Videos counted toward a reward. A saved count lives in the save under its key, reads "n / goal" and
/// stays at its goal; a session count lives on the menu, reads "n/goal" and starts again once paid.</summary>
internal sealed class VideoCounter
{
    public int Goal { get; }
    readonly string? key;
    readonly Func<MainMenuUI, int>? get;
    readonly Action<MainMenuUI, int>? set;
    readonly Func<MainMenuUI, Text?[]> texts;

    VideoCounter(int goal, string? key, Func<MainMenuUI, int>? get, Action<MainMenuUI, int>? set, Func<MainMenuUI, Text?[]> texts)
    {
        Goal = goal;
        this.key = key;
        this.get = get;
        this.set = set;
        this.texts = texts;
    }

    public static VideoCounter Saved(string key, int goal, Func<MainMenuUI, Text?[]> texts) => new(goal, key, null, null, texts);

    /// <summary>A count on the menu; without <paramref name="get"/> nothing is kept (one video pays).</summary>
    public static VideoCounter Session(int goal, Func<MainMenuUI, Text?> text, Func<MainMenuUI, int>? get = null, Action<MainMenuUI, int>? set = null) =>
        new(goal, null, get, set, m => new[] { text(m) });

    /// <summary>One more video watched: the new count.</summary>
    public int Add(MainMenuUI? menu)
    {
        if (key != null)
        {
            int saved = PlayerPrefs.GetInt(key) + 1;
            PlayerPrefs.SetInt(key, saved);
            return saved;
        }
        int n = (menu != null && get != null ? get(menu) : 0) + 1;
        if (menu != null) set?.Invoke(menu, n);
        return n;
    }

    public string Text(int n) => key != null
        ? n.ToString(CultureInfo.InvariantCulture) + " / " + Goal.ToString(CultureInfo.InvariantCulture)
        : n.ToString(CultureInfo.InvariantCulture) + "/" + Goal.ToString(CultureInfo.InvariantCulture);

    public void Show(MainMenuUI menu, int n)
    {
        foreach (var t in texts(menu))
            if (t != null) t.text = Text(n);
    }

    /// <summary>Once paid: a session count starts again from 0; a saved one stays.</summary>
    public void Reset(MainMenuUI menu)
    {
        if (key != null) return;
        set?.Invoke(menu, 0);
        Show(menu, 0);
    }
}
