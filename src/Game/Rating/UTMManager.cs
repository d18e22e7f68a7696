using Engine.Core;
using Game.FrontEnd;
using Game.Shared;

namespace Game.Rating;

/// <summary>The cross-promotion panel of the home screen: shown once per run, sends players to our other games.</summary>
public sealed class UTMManager : Behaviour
{
    public bool isShowOnce = true;
    public GameObject? CrossPromotionPanel;
    /// <summary>The panel was shown in this run of the game.</summary>
    public static bool hasShown { get => Registry.State<SharedSelections>().promotionShown; set => Registry.State<SharedSelections>().promotionShown = value; }

    protected override void Start()
    {
        CrossPromotionPanel?.SetActive(false);
        if (isShowOnce && hasShown) return;
        if (isShowOnce) hasShown = true;
        // never over an ad or another panel, nor straight after an ad: it waits for a quiet home visit
        if (OverlayQueue.Instance is { } queue) queue.ShowOnQuietHomeVisit(CrossPromotionPanel);
        else CrossPromotionPanel?.SetActive(true);
    }

    public void UTM(string CossPromoPackageName)
    {
        if (string.IsNullOrWhiteSpace(CossPromoPackageName)) { Debug.LogWarning("cross-promotion button without an app id"); return; }
        StoreLinks.Open(StoreLinks.CrossPromotion(CossPromoPackageName.Trim()));
    }

    public void CloseUTMCrossPromotion() => CrossPromotionPanel?.SetActive(false);
}

/// <summary>Opens the fixed link set on a cross-promotion control.</summary>
public sealed class UTMCrossPromotionManager : Behaviour
{
    public string url = "";

    public void OpenLinkUTM(string url) => StoreLinks.Open(url);
    public void OpenLinkUTM() => OpenLinkUTM(url);
}
