using Engine.Core;

namespace Game.Ads;

/// <summary>
/// Marks an offer that pays only for watching a video. With the ads turned off (the --no-ads switch or the
/// settings' "noAds") no video can be had, so the offer never shows, however the screen tries to show it.
/// </summary>
public sealed class VideoOffer : Behaviour
{
    /// <summary>True when this run of the game serves no videos at all.</summary>
    public static bool VideosOff(Runtime rt) => AdsSetup.For(rt)?.NoAds == true;

    protected override void OnEnable()
    {
        if (VideosOff(runtime)) gameObject.SetActive(false);
    }

    /// <summary>Marks the control (or panel) as an offer that needs a video.</summary>
    public static T Mark<T>(T offer) where T : Component
    {
        Mark(offer.gameObject);
        return offer;
    }

    public static void Mark(GameObject? offer)
    {
        if (offer != null && offer.GetComponent<VideoOffer>() == null) offer.AddComponent<VideoOffer>();
    }
}
