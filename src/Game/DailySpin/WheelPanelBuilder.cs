/*
 * Builds the spin wheel's user interface in code and wires it to a FortuneWheelManager, which then
 * runs the spins, the timer and the payouts. Build reads the current reward settings once, creates
 * the manager on the panel, and hands it each button, text and pop-up it later shows, hides or
 * fills. BuildWheel draws the sectors and adds the matching sector objects, while BuildWinPanels
 * makes the two pop-ups. Drawing and draw share the index k and SectorAngle, so the order of the
 * sector list must stay the same in both.
 */
using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;
using Game.Ads;
using Game.DailyCalendar;
using Game.FrontEnd;

namespace Game.DailySpin;

/// <summary>
/// The spin wheel's panel of the menu: the wheel with its sectors and pointer, the balance and the coin
/// change, the free and paid spin buttons, the countdown to the next free spin, the video spin and the
/// back button, and the two pop-ups of a win (the offer to double it, the doubled confirmation).
/// The panel starts hidden by its scale; the menu's entry sets it to 1.
/// </summary>
public static class WheelPanelBuilder
{
    static readonly Vector2 C = new(0.5f, 0.5f);
    const float WheelSize = 440f;

    static readonly Color[] SectorColors =
    {
        Color.Hex("#D2413A"), Color.Hex("#F2A11A"), Color.Hex("#3FAE4A"), Color.Hex("#2F7FD8"),
        Color.Hex("#8A4FD0"), Color.Hex("#E0662B"), Color.Hex("#1F9E8F"), Color.Hex("#C23B7A"),
    };

    public static FortuneWheelManager Build(Transform canvas, MainMenuUI menu)
    {
        var settings = RewardSettings.Current;
        var (panel, box) = MenuStyle.Modal("SpinPanel", canvas, new Vector2(1120, 620), "DAILY SPIN");
        var b = box.transform;

        // The cost goes into both fields because a video turn sets TurnCost to 0, and the next
        // paid turn restores it from PaidTurnCost. The timer limits must be set before the
        // manager's Start, which computes the next free turn from them.
        var wheel = panel.AddComponent<FortuneWheelManager>(w =>
        {
            w.SpinPanel = panel;
            w.PaidTurnCost = w.TurnCost = settings.TurnCost;
            w.TimerMaxHours = settings.FreeTurnHours;
            w.TimerMaxMinutes = settings.FreeTurnMinutes;
            w.TimerMaxSeconds = settings.FreeTurnSeconds;
        });

        BuildWheel(b, wheel, settings);

        // the right-hand column: balance, spin buttons, countdown, video spin
        const float X = 300f;
        wheel.CurrentCoinsText = MenuStyle.CoinCounter("SpinCoins", b, C, new Vector2(X, 200));
        wheel.DeltaCoinsText = MenuStyle.Label("SpinCoinsDelta", b, "", 40, C, new Vector2(X + 190, 200), new Vector2(160, 56), MenuStyle.Gold, bold: true);
        wheel.DeltaCoinsText.gameObject.SetActive(false);

        wheel.FreeTurnButton = MenuStyle.Button("FreeSpin", b, "FREE SPIN", C, new Vector2(X, 90), new Vector2(330, 96), wheel.TurnWheelButtonClick,
            MenuStyle.Positive, 40);
        // Shares its place and click handler with the free button; the manager shows one of the
        // two each frame, and the handler itself decides whether the turn is free or paid.
        wheel.PaidTurnButton = MenuStyle.Button("PaidSpin", b, "SPIN", C, new Vector2(X, 90), new Vector2(330, 96), wheel.TurnWheelButtonClick,
            MenuStyle.Accent, 40);
        // Fetched before the price label is added under the same button, so the search for a Text
        // cannot find the price instead of the caption.
        var paidCaption = wheel.PaidTurnButton.GetComponentInChildren<Text>()!;
        paidCaption.rectTransform.Stretch(0, 0, 90, 0);
        // Written once here from the same setting as PaidTurnCost; code that changes the cost
        // later must also change this text.
        var price = MenuStyle.Label("PaidSpinPrice", wheel.PaidTurnButton.transform, settings.TurnCost.ToString(System.Globalization.CultureInfo.InvariantCulture),
            28, new Vector2(1f, 0.5f), new Vector2(-70, 0), new Vector2(90, 40), Color.White, bold: true);
        MenuStyle.Deco("PaidSpinCoin", price.transform, MenuStyle.Gold, new Vector2(0f, 0.5f), new Vector2(-18, 0), new Vector2(32, 32), Sprites.Coin);
        wheel.PaidTurnButton.gameObject.SetActive(false);

        var timer = MenuStyle.Group("NextTurnTimer", b);
        var tr = timer.GetComponent<RectTransform>()!;
        tr.anchorMin = tr.anchorMax = C;
        tr.sizeDelta = new Vector2(330, 80);
        tr.anchoredPosition = new Vector2(X, -10);
        MenuStyle.Label("NextTurnTimerCaption", timer.transform, "NEXT FREE SPIN", 20, C, new Vector2(0, 20), new Vector2(330, 30), MenuStyle.TextSoft, bold: true);
        wheel.NextFreeTurnTimerText = MenuStyle.Label("NextFreeTurnTimer", timer.transform, "Ready!", 34, C, new Vector2(0, -16), new Vector2(330, 44),
            Color.White, bold: true);
        wheel.NextTurnTimerWrapper = timer;

        var ad = VideoOffer.Mark(MenuStyle.Button("SpinVideo", b, "WATCH VIDEO TO SPIN", C, new Vector2(X, -110), new Vector2(330, 76), wheel.WatchAdToSpin, MenuStyle.Video, 22));
        ad.GetComponentInChildren<Text>()!.rectTransform.Stretch(40, 0, 0, 0);
        MenuStyle.Deco("SpinVideoPlay", ad.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(34, 0), new Vector2(24, 24), Sprites.ArrowRight);
        // The manager hides this and the back button when a turn button starts a spin, and shows
        // them again when the win is paid.
        wheel.adBtn = ad.gameObject;
        MenuStyle.Label("SpinOdds", b, "Every spin wins coins!", 20, C, new Vector2(X, -190), new Vector2(330, 30), MenuStyle.TextSoft);

        wheel.backBnt = MenuStyle.IconButton("SpinBack", b, "", "X", new Vector2(1f, 1f), new Vector2(-34, -34), 50, wheel.BackSpin, MenuStyle.Danger).gameObject;

        // The pop-ups hang from the panel itself, so scaling the panel to zero hides them along
        // with the wheel.
        BuildWinPanels(panel.transform, wheel);
        panel.transform.localScale = Vector3.Zero;
        return wheel;
    }

    static void BuildWheel(Transform box, FortuneWheelManager wheel, RewardSettings settings)
    {
        var rim = MenuStyle.Deco("WheelRim", box, Color.Hex("#0B1118"), C, new Vector2(-250, -26), new Vector2(WheelSize + 28, WheelSize + 28), Sprites.Circle);
        rim.outline = MenuStyle.Gold;
        // Only this object is turned by the manager. Wedges, labels and hub are its children and
        // turn with it; the rim and the pointer stay still.
        var circle = UiBuild.Rect("Circle", rim.transform, C, Vector2.Zero, new Vector2(WheelSize, WheelSize));
        wheel.Circle = circle.gameObject;

        int n = settings.Sectors.Count;
        float width = 360f / n;
        for (int k = 0; k < n; k++)
        {
            var entry = settings.Sectors[k];
            // sector k sits (k + 1) steps clockwise from the pointer, so turning the wheel by its angle brings it under the pointer
            float centre = FortuneWheelManager.SectorAngle(n, k);
            // Colours repeat after the eighth sector, so k = 8 takes the first one again.
            var wedge = MenuStyle.Deco("Sector" + k, circle.transform, SectorColors[k % SectorColors.Length], C, Vector2.Zero,
                new Vector2(WheelSize, WheelSize), Sprites.Circle);
            Accessibility.PaletteTint.Sector(wedge, k);
            wedge.type = ImageType.Filled;
            wedge.fillMethod = FillMethod.Radial360;
            wedge.fillAmount = 1f / n;
            // a radial fill starts at the bottom and runs clockwise
            wedge.transform.localRotation = TurnZ(180f + width / 2f - centre);

            float rad = centre * MathF.PI / 180f;
            // Sine for x and cosine for y measure the angle clockwise from the top: a centre of 90
            // degrees puts the label to the right of the hub. The text starts empty because the
            // manager's Start writes the sector's RewardValue into it.
            var label = MenuStyle.Label("SectorValue" + k, circle.transform, "", 30, C,
                new Vector2(MathF.Sin(rad), MathF.Cos(rad)) * (WheelSize * 0.34f), new Vector2(140, 40), Color.White, bold: true);
            // Tilted by its own angle, so the text stands upright once the wheel has brought the
            // sector under the pointer.
            label.transform.localRotation = TurnZ(-centre);

            var sector = new FortuneWheelSector { ValueTextObject = label.gameObject, RewardValue = entry.Value, Probability = entry.Weight };
            // The manager invokes this when the wheel stops. The sector variable belongs to this
            // pass of the loop, so each listener pays its own sector's value.
            sector.RewardCallback.AddListener(() => wheel.RewardCoins(sector.RewardValue));
            wheel.Sectors.Add(sector);
        }
        var hub = MenuStyle.Deco("WheelHub", circle.transform, Color.Hex("#1E2A38"), C, Vector2.Zero, new Vector2(90, 90), Sprites.Circle);
        hub.outline = MenuStyle.Gold;
        MenuStyle.Deco("WheelHubCoin", hub.transform, MenuStyle.Gold, C, Vector2.Zero, new Vector2(56, 56), Sprites.Coin);

        // the pointer over the top of the wheel, pointing down into it
        var pointer = MenuStyle.Deco("WheelPointer", rim.transform, Color.White, new Vector2(0.5f, 1f), new Vector2(0, -4), new Vector2(64, 64), Sprites.ArrowRight);
        pointer.transform.localRotation = TurnZ(-90f);
    }

    /// <summary>
    /// Positive degrees turn counter-clockwise, the same sense in which the manager turns the
    /// wheel; -90 makes the right-pointing arrow point down.
    /// </summary>
    static Quaternion TurnZ(float degrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, degrees * (MathF.PI / 180f));

    static void BuildWinPanels(Transform panel, FortuneWheelManager wheel)
    {
        var (offer, box) = MenuStyle.Modal("SpinWinPanel", panel, new Vector2(640, 400), "YOU WON!");
        var b = box.transform;
        MenuStyle.Deco("SpinWinCoin", b, MenuStyle.Gold, C, new Vector2(0, 80), new Vector2(80, 80), Sprites.Coin);
        wheel.amountText = MenuStyle.Label("SpinWinText", b, "", 28, C, new Vector2(0, -14), new Vector2(580, 90), Color.White, bold: true);
        var twice = MenuStyle.Button("SpinDouble", b, "DOUBLE IT", new Vector2(0.5f, 0f), new Vector2(-130, 60), new Vector2(230, 70), wheel.DoubleONAd,
            MenuStyle.Video, 26);
        VideoOffer.Mark(twice);
        twice.GetComponentInChildren<Text>()!.rectTransform.Stretch(30, 0, 0, 0);
        MenuStyle.Deco("SpinDoublePlay", twice.transform, Color.White, new Vector2(0f, 0.5f), new Vector2(30, 0), new Vector2(22, 22), Sprites.ArrowRight);
        // Closes the offer and pays nothing, since the manager has already added the coins by the
        // time it opens this pop-up.
        var collect = MenuStyle.Button("SpinCollect", b, "COLLECT", new Vector2(0.5f, 0f), new Vector2(130, 60), new Vector2(230, 70), () => offer.SetActive(false),
            MenuStyle.Positive, 26);
        collect.cancels = true;
        ButtonRow.On(box, 30f, twice, collect);
        offer.SetActive(false);
        wheel.adPanel = offer;

        var (done, doneBox) = MenuStyle.Modal("SpinDoubledPanel", panel, new Vector2(560, 320), "REWARD DOUBLED");
        MenuStyle.Label("SpinDoubledText", doneBox.transform, "Your win was paid twice!", 28, C, new Vector2(0, 20), new Vector2(520, 60), Color.White, bold: true);
        // Closes both pop-ups: the offer is still open when the doubled confirmation appears, and
        // left open it would offer the same win for doubling again.
        MenuStyle.Button("SpinDoubledOk", doneBox.transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(200, 66), () =>
        {
            done.SetActive(false);
            offer.SetActive(false);
        }, MenuStyle.Positive, 28).cancels = true;
        done.SetActive(false);
        wheel.claimPanel = done;
    }
}
