/*
 * Clicks through the front end's rating, store-link, cross-promotion, review and settings controls
 * on a headless host, then checks the stored preferences, the active panels and the list of links
 * the app was asked to open. The rating tests start from Menu, which hands back a host on the home
 * menu with the cross-promotion already closed. Clicks find objects by name, and Step or Advance
 * must follow where the game reacts a frame or a delay later. OpenedLinks grows through a run, so
 * the order of the clicks decides the expected order of the links.
 */
using System.Linq;
using Game.FrontEnd;
using Game.Rating;
using Game.Shared;
using Xunit;
using Engine.Audio;
using Engine.Core;
using Engine.UI;

namespace Game.Tests;

public class RatingAndLinkTests
{
    // an id with characters a query must not carry raw
    static readonly FrontEndSettings Odd = new() { AppId = "studio.sf&x=1 beta", StoreHost = "https://play.example.com/", DeveloperId = "Strike Force/Studio" };
    /// <summary>
    /// Odd's id after escaping: &amp; becomes %26, = becomes %3D and the space %20, while the dots
    /// stay. The host's closing slash is not doubled before "store".
    /// </summary>
    const string OddDetails = "https://play.example.com/store/apps/details?id=studio.sf%26x%3D1%20beta";

    /// <summary>
    /// Null settings go straight on to FrontEndHost. The promotion can only be closed once the menu
    /// is up, so ToMenu comes first. The caller owns the returned host and disposes it.
    /// </summary>
    static FrontEndHost Menu(FrontEndSettings? settings = null)
    {
        var f = new FrontEndHost(seed: FrontEndHost.Returning(), settings: settings);
        f.ToMenu();
        f.ClosePromotionIfShown();
        return f;
    }

    [Theory]
    [InlineData(4, false)] // four stars: a thank-you, then the popup closes by itself
    [InlineData(5, true)]  // five stars: the store, at once
    public void FourStarsOnThePopupThankFiveOpenTheStoreWithAnEscapedId(int stars, bool store)
    {
        using var f = Menu(Odd);
        f.Host.Click("RateButton");
        f.Host.Step();
        Assert.True(f.Host.IsActive("RateStarOn5"));
        f.Host.Click("RateStar" + stars);
        // The preference counts stars from zero: four stars store 3, five store 4.
        Assert.Equal(stars - 1, f.Pref(Keys.Star));
        if (store)
        {
            Assert.Equal(new[] { OddDetails }, f.Rt.App.OpenedLinks);
            Assert.False(f.Host.IsActive("RatePopup"));
            return;
        }
        Assert.Empty(f.Rt.App.OpenedLinks);
        Assert.True(f.Host.IsActive("RateThanks") && f.Host.IsActive("RateStarOn4") && !f.Host.IsActive("RateStarOn5"));
        // The two advances bracket the closing: the popup still stands after 1.9 seconds and must
        // be gone by 2.1.
        f.Host.Advance(1.9f);
        Assert.True(f.Host.IsActive("RatePopup"));
        f.Host.Advance(0.2f);
        Assert.False(f.Host.IsActive("RatePopup"));
        Assert.Empty(f.Rt.App.OpenedLinks);
    }

    [Fact]
    public void TheStarScreenMarksTheGameRatedAndOpensTheStoreASecondLater()
    {
        using var f = Menu();
        f.Host.Click("SettingsButton");
        f.Host.Click("SettingsRate");
        f.Host.Click("RateScreenStar4");
        // The rated mark and the closed screen are immediate. Only the link waits, so the list is
        // still empty here and filled after 1.05 seconds.
        Assert.Equal(1, f.Pref(Keys.Rated));
        Assert.False(f.Host.IsActive("RateScreen"));
        Assert.Empty(f.Rt.App.OpenedLinks);
        f.Host.Advance(1.05f);
        Assert.Equal(new[] { StoreLinks.AppDetails() }, f.Rt.App.OpenedLinks);
    }

    [Fact]
    public void OutsideLinksAreBuiltFromTheSettingsEscapedAndOnlyWebAddressesOpen()
    {
        using var f = Menu(Odd);
        f.Host.Click("MoreGamesButton");
        Assert.Empty(f.Rt.App.OpenedLinks); // after a short real-time delay, so the click is heard
        f.Host.Advance(0.2f);
        f.Host.Click("ExitButton");
        f.Host.Click("QuitRate");
        var utm = f.Find<UTMManager>("CrossPromo");
        // The referrer is escaped as one value, "utm_source=" and this game's own id together, so
        // even its first = turns into %3D.
        utm.UTM("studio.other app");
        var site = f.Find<UTMCrossPromotionManager>("StudioSiteLink");
        // Neither of these two addresses may reach the list. The exact comparison below would fail
        // on an extra entry.
        site.OpenLinkUTM("javascript:alert(1)");
        site.OpenLinkUTM("file:///etc/passwd");
        site.OpenLinkUTM("https://studio.example/news?a=1");
        Assert.Equal(new[]
        {
            "https://play.example.com/store/apps/developer?id=Strike%20Force%2FStudio",
            OddDetails,
            "https://play.example.com/store/apps/details?id=studio.other%20app&referrer=utm_source%3Dstudio.sf%26x%3D1%20beta",
            "https://studio.example/news?a=1",
        }, f.Rt.App.OpenedLinks);
    }

    [Fact]
    public void TheCrossPromotionPanelShowsOncePerRunOfTheGame()
    {
        // Both hosts share this folder. The second gets no seed and starts from what the first
        // stored, so the panel's return shows that "already shown" lasts for a run and is not kept
        // on disk.
        string dir = FrontEndHost.NewDataDir();
        using (var f = new FrontEndHost(dir, FrontEndHost.Returning()))
        {
            f.ToMenu();
            Assert.True(f.Host.IsActive("CrossPromotionPanel"));
            f.Host.Click("PromoGet0");
            Assert.Equal(StoreLinks.CrossPromotion(FrontEndSettings.Current.CrossPromotion[0].AppId), f.Rt.App.OpenedLinks.Single());
            Assert.EndsWith("&referrer=utm_source%3Dstudio.strikeforce.commando", f.Rt.App.OpenedLinks.Single());
            f.Host.Click("PromoClose");
            // Loading the menu scene again within the same run must not bring the panel back.
            SceneManager.LoadScene(1);
            f.WaitForScene(1);
            Assert.False(f.Host.IsActive("CrossPromotionPanel"));
        }
        using var again = new FrontEndHost(dir);
        again.ToMenu();
        Assert.True(again.Host.IsActive("CrossPromotionPanel"));
    }

    [Fact]
    public void TheReviewStandInLetsThePlayerRateOrDismissAndIsNotOfferedOffline()
    {
        using var f = Menu();
        var reviews = f.Find<InGameReviewsManager>("InGameReviews");
        f.Host.Click("SettingsButton");
        f.Host.Click("SettingsReview");
        f.Host.Step(2);
        // Submitting is blocked until a star has been picked.
        Assert.False(f.Host.IsClickable("ReviewSubmit"));
        f.Host.Click("ReviewStar4");
        f.Host.Click("ReviewSubmit");
        f.Host.Step();
        Assert.False(f.Host.IsActive("ReviewCanvas"));
        Assert.Equal(4, reviews.Service.LastRating);

        f.Host.Click("SettingsReview");
        f.Host.Step(2);
        f.Host.Click("ReviewNotNow");
        f.Host.Step();
        // A dismissal clears the rating: the 4 from the first round must not remain.
        Assert.Null(reviews.Service.LastRating);
        Assert.True(f.Host.IsClickable("SettingsReview")); // the game goes on under it

        // The same click that opened the review twice above must now open nothing, even after
        // three steps.
        f.Rt.App.Reachability = NetworkReachability.NotReachable;
        f.Host.Click("SettingsReview");
        f.Host.Step(3);
        Assert.False(f.Host.IsActive("ReviewCanvas"));
    }
}

public class SettingsTests
{
    [Fact]
    public void SoundMusicFireModeAndSensitivityFollowTheControls()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("SettingsButton");
        Assert.Equal(1f, AudioListener.volume);
        // The button shown names the current state: clicking SoundOn mutes and puts SoundOff in
        // its place, and clicking that restores full volume.
        f.Host.Click("SoundOn");
        Assert.Equal(0, f.Pref(Keys.Sound));
        Assert.Equal(0f, AudioListener.volume);
        Assert.True(f.Host.IsActive("SoundOff") && !f.Host.IsActive("SoundOn"));
        f.Host.Click("SoundOff");
        Assert.Equal(1f, AudioListener.volume);

        var auto = f.Find<Toggle>("AutoFire");
        var manual = f.Find<Toggle>("ManualFire");
        // The two toggles exclude each other, and the stored mode is 1 for automatic fire and 2
        // for manual.
        Assert.True(auto.isOn && !manual.isOn);
        f.Host.Click("ManualFire");
        Assert.Equal(2, f.Pref(Keys.FireMode));
        Assert.True(!auto.isOn && manual.isOn);
        f.Host.Click("ManualFire"); // clicking the chosen one again keeps it chosen
        Assert.Equal(2, f.Pref(Keys.FireMode));
        Assert.True(manual.isOn && !auto.isOn);
        f.Host.Click("AutoFire");
        Assert.Equal(1, f.Pref(Keys.FireMode));

        var slider = f.Find<Slider>("SensitivitySlider");
        Assert.Equal(0.4f, slider.value);
        // A click on the slider's right edge, at the middle of its height, must give the top
        // value, 1, and store it.
        var r = slider.GetComponent<RectTransform>()!.ScreenRect();
        f.Host.ClickAt(new System.Numerics.Vector2(r.x + r.width, r.center.Y));
        Assert.Equal(1f, f.Rt.Prefs.GetFloat(Keys.MouseSensitivity));
    }
}

public class LinkDialogTests
{
    [Fact]
    public void Without_a_browser_the_menus_links_show_their_address_with_a_copy_button()
    {
        using var f = new FrontEndHost(seed: FrontEndHost.Returning());
        // a desktop with nothing to open addresses with, as the window host sees it
        f.Rt.App.LinkOpener = url => Platform.Links.LinkDialog.Show(f.Rt, url);
        f.ToMenu();
        f.ClosePromotionIfShown();
        f.Host.Click("MoreGamesButton");
        f.Host.Advance(0.3f); // the button's short delay before the page opens
        Assert.True(f.Host.IsActive(Platform.Links.LinkDialog.Name));
        // The address is recorded in OpenedLinks even though the opener only shows a dialog, so
        // the last entry is what the dialog must display and copy.
        string address = f.Rt.App.OpenedLinks[^1];
        Assert.Contains("/store/apps/developer", address);
        Assert.Equal(address, f.Host.TextOf("LinkDialogAddress"));

        f.Host.Click("LinkDialogCopy");
        Assert.Equal(address, f.Rt.App.ClipboardText);
        Assert.Equal("Copied. Paste it into your browser.", f.Host.TextOf("LinkDialogStatus"));
        f.Host.Click("LinkDialogClose");
        f.Host.Step();
        Assert.False(f.Host.IsActive(Platform.Links.LinkDialog.Name));
        // The menu button takes clicks again, so the closed dialog leaves nothing lying over it.
        Assert.True(f.Host.IsClickable("MoreGamesButton"));
    }
}
