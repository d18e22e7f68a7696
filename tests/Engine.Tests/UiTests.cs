using System.Numerics;
using Engine.Core;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

public class UiTests
{
    [Fact]
    public void A_control_whose_middle_is_off_the_screen_can_be_neither_pressed_nor_focused()
    {
        using var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        // a window sliding in from above: its button still sits over the top edge of the screen
        var sliding = UiBuild.Button("Double", canvas.transform, "2X", new Vector2(0.5f, 1f), new Vector2(0, 30), new Vector2(200, 40), () => { });
        UiBuild.Button("Home", canvas.transform, "HOME", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => { });
        host.Step();
        Assert.False(host.IsClickable("Double"));
        var ex = Assert.Throws<System.InvalidOperationException>(() => host.Click("Double"));
        Assert.Contains("edge of the screen", ex.Message);
        Assert.True(host.IsClickable("Home"));
        // once it has come in, it is a control like any other
        sliding.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -60);
        host.Step();
        Assert.True(host.IsClickable("Double"));
    }

    [Fact]
    public void ClicksReachTheTopMostControlOnly()
    {
        using var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        int clicks = 0, behind = 0;
        // two buttons in the same place: the one made later is drawn on top and takes the click alone
        UiBuild.Button("Back", canvas.transform, "BACK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => behind++);
        UiBuild.Button("Play", canvas.transform, "PLAY", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => clicks++);
        host.Step();
        host.Click("Play");
        Assert.Equal((1, 0), (clicks, behind));
        Assert.False(host.IsClickable("Back"));

        // A panel drawn later covers the button: the pointer no longer reaches it.
        var cover = UiBuild.Cover("Dialog", canvas.transform, new Color(0, 0, 0, 0.5f));
        Assert.False(host.IsClickable("Play"));
        // Clicking a covered control by name throws and names what lies in the way, so a test
        // cannot pass by pressing something the player could not reach.
        var ex = Assert.Throws<System.InvalidOperationException>(() => host.Click("Play"));
        Assert.Contains("Dialog", ex.Message);
        // The cover has to go first, or it would stop the next click and hide whether the group
        // does.
        cover.gameObject.SetActive(false);

        // A group that is not interactable blocks the click; the handler never runs.
        var group = canvas.gameObject.AddComponent<CanvasGroup>();
        group.interactable = false;
        // The point lies on both buttons. Neither count may change: the group blocks Play, and the
        // click does not fall through to Back.
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal(1, clicks);
        Assert.Equal(0, behind);
    }

    [Fact]
    public void A_dialog_canvas_made_while_the_game_runs_draws_and_takes_clicks_over_lower_canvases()
    {
        using var host = TestRuntime.Host();
        var hud = UiBuild.Canvas("Hud", 1);
        int under = 0, over = 0;
        UiBuild.Button("HudButton", hud.transform, "HUD", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => under++);
        host.Step();
        // made at run time: enabled at once, its order set just after
        var dialog = UiBuild.Canvas("Dialog", 900);
        UiBuild.Button("DialogButton", dialog.transform, "OK", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => over++);
        host.Step();
        // The list runs from the lowest canvas to the highest, so the last entry is the one on
        // top.
        Assert.Same(dialog, host.Runtime.Render.Canvases[^1]);
        host.ClickAt(new Vector2(640, 360));
        Assert.Equal((0, 1), (under, over));

        dialog.sortingOrder = 0; // sent below again
        // Hud has order 1 and the dialog now 0, so the list must be sorted again as soon as it is
        // read, with no Step.
        Assert.Same(hud, host.Runtime.Render.Canvases[^1]);
    }

    [Fact]
    public void APanelScaledToNothingTakesNoClicksAndCoversNothingUntilScaledBack()
    {
        using var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        int home = 0, spin = 0;
        UiBuild.Button("Home", canvas.transform, "HOME", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), () => home++);
        var panel = UiBuild.Cover("Wheel", canvas.transform, new Color(0, 0, 0, 0.7f));
        // Interface offsets count upwards and screen points downwards, so 200 below the middle is
        // 360 + 200 = 560, the height clicked further down.
        UiBuild.Button("Spin", panel.transform, "SPIN", new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(200, 80), () => spin++);
        panel.transform.localScale = Vector3.Zero;
        host.Step();

        // still active, yet neither drawn nor in the pointer's way
        Assert.True(host.IsActive("Spin"));
        Assert.False(host.IsClickable("Spin"));
        // Home sits under the shrunken panel, and this call would throw if the panel still covered
        // it.
        host.Click("Home");
        host.ClickAt(new Vector2(640, 560));
        Assert.Equal((1, 0), (home, spin));

        panel.transform.localScale = Vector3.One;
        Assert.False(host.IsClickable("Home"));
        host.Click("Spin");
        Assert.Equal((1, 1), (home, spin));
    }

    [Fact]
    public void CanvasScalesFromItsReferenceResolution()
    {
        using var host = TestRuntime.Host();
        host.Runtime.App.ScreenWidth = 2560; host.Runtime.App.ScreenHeight = 1440;
        var canvas = UiBuild.Canvas("Canvas");
        var b = UiBuild.Button("Corner", canvas.transform, "", new Vector2(1, 1), new Vector2(-100, -50), new Vector2(200, 100));
        // At twice the reference size the button is 400 by 200 and its centre lies 200 left of and
        // 100 below the top right corner. That puts its left edge at 2560 - 400 and its top at 0.
        var r = b.GetComponent<RectTransform>()!.ScreenRect();
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Assert.Equal(new RectF(2560 - 400, 0, 400, 200), r);
    }

    // the window is resized, or the scaler set otherwise, between two reads: the factor follows each time
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(1280, 1440, 0f, 1f)]
    [InlineData(1280, 1440, 1f, 2f)]
    [InlineData(640, 720, 0.5f, 0.70710677f)]
    public void The_canvas_scale_follows_the_screen_and_the_scaler(int width, int height, float match, float expected)
    {
        using var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        host.Runtime.App.ScreenWidth = 1920; host.Runtime.App.ScreenHeight = 1080;
        _ = canvas.ScaleFactor;   // read once at another size, so a kept factor would be stale
        host.Runtime.App.ScreenWidth = width; host.Runtime.App.ScreenHeight = height;
        scaler.matchWidthOrHeight = match;
        // The match value blends the width and height ratios on a logarithmic scale: 0 takes the
        // width alone, 1 the height alone. For 640 by 720 at 0.5 the ratios are 0.5 and 1, and the
        // result is the square root of 0.5, about 0.7071.
        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // Doubling both sides of the reference halves both ratios, so the factor halves whatever
        // the match value is.
        scaler.referenceResolution = new Vector2(scaler.referenceResolution.X * 2, scaler.referenceResolution.Y * 2);
        Assert.Equal(expected / 2, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void SliderAndToggleFollowThePointer()
    {
        using var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        // Starts at -1, which no slider position here gives, so a handler that never ran cannot
        // look like a reading.
        float seen = -1; bool toggled = false;
        var s = UiBuild.Slider("Sensitivity", canvas.transform, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 40), 0.4f, v => seen = v);
        UiBuild.Toggle("Auto", canvas.transform, "", new Vector2(0.5f, 0.2f), Vector2.Zero, v => toggled = v);
        host.Step();
        // The slider is 400 wide around 640 and so runs from 440 to 840; 740 is 300 / 400 = 0.75
        // of the way.
        host.ClickAt(new Vector2(640 + 100, 360)); // three quarters along
        Assert.Equal(0.75f, seen, 2);
        Assert.Equal(0.75f, s.fillImage!.fillAmount, 2);
        host.Click("Auto");
        Assert.True(toggled);
    }
}
