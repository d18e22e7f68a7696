using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using Xunit;

namespace Engine.Tests;

public class PadNavigationTests
{
    /// <summary>A 3 x 3 keypad of buttons named by row and column ("B11" in the middle), the middle one the
    /// largest, a disabled one and a covered one that the focus must skip.</summary>
    static (HeadlessHost host, int[] clicks) Keypad()
    {
        var host = TestRuntime.Host();
        var canvas = UiBuild.Canvas("Canvas");
        var clicks = new int[9];
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                int i = r * 3 + c;
                var size = i == 4 ? new Vector2(160, 100) : new Vector2(120, 80);
                // y up in the layout: row 0 is the top row
                var b = UiBuild.Button($"B{r}{c}", canvas.transform, "", new Vector2(0.5f, 0.5f), new Vector2((c - 1) * 200, (1 - r) * 150), size, () => clicks[i]++);
                if (i == 2) b.interactable = false;
            }
        // a panel over the bottom-left button
        UiBuild.Cover("Cover", UiBuild.Rect("CoverHolder", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(-200, -150), new Vector2(140, 100)).transform, Color.Black);
        host.Step();
        return (host, clicks);
    }

    // a tap and a frame with the button up, so two taps in a row are two presses
    static void Tap(HeadlessHost host, KeyCode key) { host.Tap(key); host.Step(2); }

    [Theory]
    [InlineData(new[] { KeyCode.GamepadDPadDown }, "B11")]                                          // the first press picks the largest
    [InlineData(new[] { KeyCode.GamepadA }, "B11")]                                                 // so does A, without clicking
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadUp }, "B01")]
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadLeft }, "B10")]
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadUp, KeyCode.GamepadDPadRight }, "B12")] // B02 is disabled: the next one that way
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadLeft, KeyCode.GamepadDPadDown }, "B21")] // B20 is covered
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadDown, KeyCode.GamepadDPadRight }, "B22")]
    [InlineData(new[] { KeyCode.GamepadA, KeyCode.GamepadDPadUp, KeyCode.GamepadDPadUp }, "B01")]   // the edge holds the focus
    public void TheDPadMovesTheFocusToTheNearestReachableControlThatWay(KeyCode[] presses, string focused)
    {
        var (host, clicks) = Keypad();
        using (host)
        {
            foreach (var k in presses) Tap(host, k);
            Assert.Equal(focused, host.Runtime.Events.Focused?.name);
            Assert.All(clicks, n => Assert.Equal(0, n));
            Tap(host, KeyCode.GamepadA);
            // A presses the picked one, and only it
            int picked = (focused[1] - '0') * 3 + (focused[2] - '0');
            for (int i = 0; i < clicks.Length; i++) Assert.Equal(i == picked ? 1 : 0, clicks[i]);
        }
    }

    [Fact]
    public void BPressesTheReachableBackButtonAndAClickOfTheMouseDropsTheFocus()
    {
        var (host, clicks) = Keypad();
        using (host)
        {
            int back = 0;
            var b = UiBuild.Button("Close", host.Runtime.Render.Canvases[0].transform, "X", new Vector2(1f, 1f), new Vector2(-40, -40), new Vector2(50, 50), () => back++);
            Tap(host, KeyCode.GamepadB);
            Assert.Equal(0, back); // not marked as a back button
            b.cancels = true;
            Tap(host, KeyCode.GamepadB);
            Assert.Equal(1, back);

            Tap(host, KeyCode.GamepadA);
            Assert.NotNull(host.Runtime.Events.Focused);
            host.ClickAt(new Vector2(5, 5));
            Assert.Null(host.Runtime.Events.Focused);
        }
    }
}
