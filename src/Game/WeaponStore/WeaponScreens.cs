using System.Numerics;
using Engine.Audio;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;

namespace Game.WeaponStore;

/// <summary>
/// The menu's weapon store and mission briefing with their shared notice, and the level screen's button
/// into the briefing. The flow: level screen, briefing of the next mission, then the loading panel; from
/// the briefing the store opens on either tab and comes back to it.
/// </summary>
public static class WeaponScreens
{
    public static MissionController Build(Transform canvas, MainMenuUI menu, Camera cam, GameObject levelScreen)
    {
        WeaponCatalogue.Warm();
        var (noticeRoot, box) = MenuStyle.Modal("CatalogueNotice", canvas, new Vector2(820, 400), "WEAPONS");
        var notice = noticeRoot.AddComponent<CatalogueNotice>();
        MenuStyle.Label("CatalogueNoticeText", box.transform, CatalogueNotice.Message, 28, new Vector2(0.5f, 0.5f), new Vector2(0, 84),
            new Vector2(780, 50), Color.White);
        notice.detail = MenuStyle.Label("CatalogueNoticeDetail", box.transform, "", 18, new Vector2(0.5f, 0.5f), new Vector2(0, -6),
            new Vector2(780, 130), new Color(1f, 1f, 1f, 0.8f));
        MenuStyle.Button("CatalogueNoticeOk", box.transform, "OK", new Vector2(0.5f, 0f), new Vector2(0, 56), new Vector2(180, 64), notice.Close,
            MenuStyle.Positive, 28).cancels = true;
        noticeRoot.SetActive(false);

        // both screens click through the camera's own audio source
        if (cam.GetComponent<AudioSource>() == null) cam.gameObject.AddComponent<AudioSource>();
        var store = WeaponStoreBuilder.Build(canvas, menu, cam, notice);
        var briefing = MissionBriefingBuilder.Build(canvas, menu, notice);
        store.backMain = menu.MainPanel1;
        store.frontMain = menu.MainPanel2;
        store.missionSelection = briefing.gameObject;
        briefing.weaponStore = store.gameObject;
        briefing.levelPanel = levelScreen;
        // the notice stays above both screens
        noticeRoot.transform.SetAsLastSibling();

        var levels = levelScreen.GetComponent<levelSelectionController>();
        var holder = MenuStyle.Group("BriefingEntry", levelScreen.transform);
        var opener = holder.AddComponent<BriefingButton>();
        // the pick of the mission on the list plays the click
        var b = MenuStyle.Button("BriefingButton", holder.transform, "BRIEFING", new Vector2(1f, 0f), new Vector2(-420, 70), new Vector2(250, 80),
            opener.Open, MenuStyle.Video, 26);
        b.GetComponentInChildren<Text>(true)!.rectTransform.Stretch(0, 30, 0, 0);
        opener.caption = MenuStyle.Label("BriefingButtonMission", b.transform, "", 18, new Vector2(0.5f, 0f), new Vector2(0, 22), new Vector2(220, 26),
            Color.White);
        opener.button = b.gameObject;
        opener.briefing = briefing;
        opener.levels = levels;
        // a locked level's video offer draws above the screen's other controls, beside them
        levelScreen.transform.Find("UnlockNextLevelOffer")?.SetAsLastSibling();
        return briefing;
    }

    /// <summary>The briefing starts the mission through the menu's loading panel, which carries the level loader.</summary>
    public static void UseLoadingPanel(MissionController briefing, GameObject loadingPanel)
    {
        briefing.loadingPanel = loadingPanel;
        briefing.LoadingCont = loadingPanel;
    }
}
