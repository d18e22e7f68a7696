using System;
using System.Collections.Generic;
using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform.DailyRewards;

/// <summary>
/// The daily-rewards kit's own screen: a row of day cards (claimed, due, locked), the status line with
/// the countdown to the next reward, the claim and close buttons, and the reward panel a claim opens.
/// A game adds its own parts by deriving from it (<see cref="OnRefreshed"/> runs after every refresh).
/// </summary>
public class DailyRewardsCalendar : Behaviour
{
    public const string ClaimableText = "You can claim your reward!";

    public DailyRewards? dailyRewards;
    /// <summary>The whole screen; hidden and shown as one.</summary>
    public GameObject? canvas;
    public GameObject? panelReward;
    public Text? textReward;
    public Image? imageReward;
    public Button? buttonClaim;
    public Button? buttonClose;
    /// <summary>The status line: claimable now, or the countdown to the next reward.</summary>
    public Text? textInfo;
    /// <summary>The strip that holds the day cards, and the window it scrolls in.</summary>
    public RectTransform? content, viewport;
    public readonly List<DayCard> cards = new();

    /// <summary>One day of the strip.</summary>
    public sealed class DayCard
    {
        public Image background = null!;
        public Text day = null!, amount = null!, state = null!;
        public Image picture = null!, claimedMark = null!, lockMark = null!;
    }

    public enum DayLook { Claimed, Due, Locked }

    static readonly Color CardClaimed = Color.Hex("#26452BE6"), CardDue = Color.Hex("#3A3116F2"), CardLocked = Color.Hex("#1A222DE6");
    static readonly Color DueOutline = Color.Hex("#FFD34A"), Soft = Color.Hex("#C9D3DE");

    int shownSeconds = -1;

    protected override void Awake()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize += OnKitClaimed;
        dailyRewards.onStateChanged += Refresh;
    }

    protected override void OnDestroy()
    {
        if (dailyRewards == null) return;
        dailyRewards.onClaimPrize -= OnKitClaimed;
        dailyRewards.onStateChanged -= Refresh;
    }

    void OnKitClaimed(int day) => Refresh();

    /// <summary>The look of a day, from the kit's state.</summary>
    public static DayLook LookOf(int day, int dueDay, bool canClaim)
    {
        // the days before the due one were claimed this week; a new week (or a missed day) starts at day 1
        if (day < dueDay) return DayLook.Claimed;
        return day == dueDay && canClaim ? DayLook.Due : DayLook.Locked;
    }

    /// <summary>Redraws the cards, the status line and the claim button from the kit's state.</summary>
    public void Refresh()
    {
        var kit = dailyRewards;
        if (kit == null) return;
        kit.CheckRewards();
        for (int i = 0; i < cards.Count; i++)
        {
            int day = i + 1;
            var c = cards[i];
            var r = day <= kit.rewards.Count ? kit.rewards[i] : null;
            c.day.text = "DAY " + day.ToString(CultureInfo.InvariantCulture);
            c.amount.text = r == null ? "" : r.reward >= 1 ? r.reward.ToString("N0", CultureInfo.InvariantCulture) : r.unit;
            if (r != null) c.picture.sprite = r.sprite;
            var look = LookOf(day, kit.dueDay, kit.CanClaim);
            c.background.color = look switch { DayLook.Claimed => CardClaimed, DayLook.Due => CardDue, _ => CardLocked };
            c.background.outline = look == DayLook.Due ? DueOutline : new Color(1, 1, 1, 0.15f);
            c.claimedMark.gameObject.SetActive(look == DayLook.Claimed);
            c.lockMark.gameObject.SetActive(look == DayLook.Locked);
            c.picture.color = look == DayLook.Locked ? new Color(1, 1, 1, 0.35f) : Color.White;
            c.state.text = look switch { DayLook.Claimed => "CLAIMED", DayLook.Due => "TODAY", _ => day == kit.dueDay ? "NEXT" : "" };
            c.state.color = look == DayLook.Due ? DueOutline : Soft;
        }
        if (buttonClaim != null) buttonClaim.interactable = kit.CanClaim;
        shownSeconds = -1;
        UpdateInfo();
        OnRefreshed();
    }

    /// <summary>Runs after each refresh; the game's additions go here.</summary>
    protected virtual void OnRefreshed() { }

    /// <summary>Scrolls the strip so the due day sits in the middle of its window, as far as the strip allows.</summary>
    public void SnapToReward()
    {
        var kit = dailyRewards;
        if (kit == null || content == null || viewport == null || cards.Count == 0) return;
        int i = Math.Clamp(kit.dueDay - 1, 0, cards.Count - 1);
        var card = cards[i].background.rectTransform;
        float stripWidth = content.sizeDelta.X, windowWidth = viewport.CanvasRect().width;
        float slack = MathF.Max(0f, (stripWidth - windowWidth) / 2f);
        content.anchoredPosition = new Vector2(Math.Clamp(-card.anchoredPosition.X, -slack, slack), content.anchoredPosition.Y);
    }

    public void OnClaimClick() => dailyRewards?.ClaimPrize();

    public void OnCloseClick() => canvas?.SetActive(false);

    public void OnCloseRewardClick() => panelReward?.SetActive(false);

    protected override void Update()
    {
        if (canvas != null && canvas.activeInHierarchy) UpdateInfo();
    }

    void UpdateInfo()
    {
        var kit = dailyRewards;
        if (textInfo == null || kit == null) return;
        if (!kit.isInitialized) { textInfo.text = ""; return; }
        if (kit.CanClaim)
        {
            if (shownSeconds != 0) textInfo.text = ClaimableText;
            shownSeconds = 0;
            return;
        }
        var left = kit.TimeToNext;
        int seconds = (int)Math.Ceiling(left.TotalSeconds);
        if (seconds == shownSeconds) return;
        shownSeconds = seconds;
        textInfo.text = "Come back in " + Countdown(left) + " for your next reward";
    }

    /// <summary>Hours (all of them), minutes and seconds, rounded up to the second.</summary>
    public static string Countdown(TimeSpan left)
    {
        long s = Math.Max(0L, (long)Math.Ceiling(left.TotalSeconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 3600:00}:{s / 60 % 60:00}:{s % 60:00}");
    }

    // ---- the screen's layout ----

    /// <summary>Builds the kit's screen under a canvas and binds it to a kit; <typeparamref name="T"/> is the
    /// game's screen. The screen starts hidden.</summary>
    public static T Build<T>(Transform parent, DailyRewards kit, string title = "DAILY REWARDS") where T : DailyRewardsCalendar, new()
    {
        // the screen's behaviour sits on a holder that stays active, so it hears the kit while the screen is closed
        var holder = UiBuild.Fill("DailyRewardsScreen", parent);
        var root = UiBuild.Cover("DailyRewardsCanvas", holder.transform, Color.Hex("#000000B0"));
        var box = UiBuild.Panel("DailyRewardsBox", root.transform, Color.Hex("#1E2A38"), Mid, new Vector2(0, 10), new Vector2(1140, 560));
        box.outline = new Color(1, 1, 1, 0.22f);
        var head = UiBuild.Panel("DailyRewardsHead", box.transform, Color.Hex("#F2A11A"), new Vector2(0.5f, 1f), new Vector2(0, -34), new Vector2(1140, 68));
        head.raycastTarget = false;
        UiBuild.Label("DailyRewardsTitle", head.transform, title, 36, Mid, Vector2.Zero, new Vector2(900, 60), Color.White, bold: true);

        var window = UiBuild.Rect("DailyRewardsDays", box.transform, Mid, new Vector2(0, 40), new Vector2(1080, 250));
        var strip = UiBuild.Rect("DailyRewardsStrip", window.transform, Mid, Vector2.Zero, new Vector2(7 * CardStep, 250));

        var screen = holder.gameObject.AddComponent<T>(s =>
        {
            s.dailyRewards = kit;
            s.canvas = root.gameObject;
            s.viewport = window;
            s.content = strip;
        });
        for (int i = 0; i < 7; i++) screen.cards.Add(Card(strip.transform, i));

        screen.textInfo = UiBuild.Label("DailyRewardsInfo", box.transform, "", 26, new Vector2(0.5f, 0f), new Vector2(0, 150), new Vector2(1000, 40), Soft);
        screen.buttonClaim = UiBuild.Button("DailyRewardsClaim", box.transform, "CLAIM", new Vector2(0.5f, 0f), new Vector2(0, 74), new Vector2(260, 74),
            screen.OnClaimClick, Color.Hex("#3FAE4A"), 34);
        screen.buttonClose = UiBuild.Button("DailyRewardsClose", box.transform, "X", new Vector2(1f, 1f), new Vector2(-34, -34), new Vector2(50, 50),
            screen.OnCloseClick, Color.Hex("#D2413A"), 22);
        ((Image)screen.buttonClose.targetGraphic!).sprite = "circle";
        screen.buttonClose.cancels = true;

        var (panel, reward) = RewardPanel(root.transform, screen);
        screen.panelReward = panel.gameObject;
        screen.textReward = reward.text;
        screen.imageReward = reward.picture;
        panel.gameObject.SetActive(false);
        root.gameObject.SetActive(false);
        return screen;
    }

    static readonly Vector2 Mid = new(0.5f, 0.5f);
    const float CardStep = 152f;

    static DayCard Card(Transform strip, int i)
    {
        var bg = UiBuild.Panel("DailyRewardsDay" + (i + 1), strip, CardLocked, Mid, new Vector2((i - 3) * CardStep, 0), new Vector2(140, 236));
        bg.raycastTarget = false;
        var t = bg.transform;
        var c = new DayCard
        {
            background = bg,
            day = UiBuild.Label("DailyRewardsDay" + (i + 1) + "Name", t, "", 22, new Vector2(0.5f, 1f), new Vector2(0, -24), new Vector2(130, 30), Color.White, bold: true),
            picture = UiBuild.Panel("DailyRewardsDay" + (i + 1) + "Picture", t, Color.White, Mid, new Vector2(0, 18), new Vector2(70, 70), "coin"),
            amount = UiBuild.Label("DailyRewardsDay" + (i + 1) + "Amount", t, "", 26, Mid, new Vector2(0, -40), new Vector2(130, 34), Color.Hex("#FFD34A"), bold: true),
            state = UiBuild.Label("DailyRewardsDay" + (i + 1) + "State", t, "", 18, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(130, 26), Soft, bold: true),
        };
        c.picture.raycastTarget = false;
        c.claimedMark = UiBuild.Panel("DailyRewardsDay" + (i + 1) + "Claimed", t, Color.Hex("#3FAE4A"), new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(34, 34), "check");
        c.lockMark = UiBuild.Panel("DailyRewardsDay" + (i + 1) + "Locked", t, Color.Hex("#8C96A3"), new Vector2(1f, 1f), new Vector2(-22, -22), new Vector2(30, 30), "lock");
        c.claimedMark.raycastTarget = c.lockMark.raycastTarget = false;
        return c;
    }

    static (Image panel, (Text text, Image picture) reward) RewardPanel(Transform root, DailyRewardsCalendar screen)
    {
        var cover = UiBuild.Cover("DailyRewardsRewardPanel", root, Color.Hex("#000000A0"));
        var box = UiBuild.Panel("DailyRewardsRewardBox", cover.transform, Color.Hex("#1E2A38"), Mid, Vector2.Zero, new Vector2(620, 420));
        box.outline = new Color(1f, 0.83f, 0.3f, 0.6f);
        var picture = UiBuild.Panel("DailyRewardsRewardPicture", box.transform, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -90), new Vector2(110, 110), "coin");
        picture.raycastTarget = false;
        var text = UiBuild.Label("DailyRewardsRewardText", box.transform, "", 34, Mid, new Vector2(0, 20), new Vector2(580, 60), Color.White, bold: true);
        UiBuild.Button("DailyRewardsRewardOk", box.transform, "OK", new Vector2(0.5f, 0f), new Vector2(-140, 64), new Vector2(200, 70),
            screen.OnCloseRewardClick, Color.Hex("#48566A"), 30).cancels = true;
        return (cover, (text, picture));
    }
}
