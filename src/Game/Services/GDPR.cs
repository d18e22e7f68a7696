using Engine.Core;
using Game.Ads;
using Platform.Consent;

namespace Game.Services;

/// <summary>
/// The consent step of start-up: asks whether this player must give consent, shows the form when so, and only
/// then lets the ad manager start the ad network. Every error counts as "no consent needed". A player who closes
/// the form without consent plays this run without ads and is asked again at the next start.
/// </summary>
public sealed class GDPR : Behaviour
{
    public static GDPR? instance { get => Registry.Get<GDPR>(); set => Registry.Set(value); }
    public ConsentForm? _consentForm;
    /// <summary>The hashed identifier of the studio's test device (debug builds of the flow only).</summary>
    public string testDeviceHashedId = "";

    UserConsent? consent;
    public UserConsent Consent => consent ??= new UserConsent(runtime);

    protected override void Awake() => instance = this;

    protected override void Start() => CreateGdprMessage();

    public void CreateGdprMessage()
    {
        var debug = new ConsentDebugSettings { DebugGeography = DebugGeography.EEA };
        debug.TestDeviceHashedIds.Add(testDeviceHashedId);
        var request = new ConsentRequestParameters { TagForUnderAgeOfConsent = false, ConsentDebugSettings = debug };
        Consent.Update(request, OnConsentInfoUpdated);
    }

    void OnConsentInfoUpdated(FormError? error)
    {
        if (error != null) { StartAds(error); return; }
        if (Consent.IsConsentFormAvailable()) LoadConsentForm();
        else StartAds();
    }

    void LoadConsentForm() => Consent.LoadForm((form, error) =>
    {
        if (error != null) { StartAds(error); return; }
        _consentForm = form;
        if (Consent.ConsentStatus == ConsentStatus.Required) _consentForm!.Show(OnFormDismissed);
        else StartAds();
    });

    void OnFormDismissed(FormError? error)
    {
        if (error != null) { StartAds(error); return; }
        if (Consent.ConsentStatus == ConsentStatus.Obtained) StartAds();
        // any other answer: no ads in this run
    }

    /// <summary>Every path but a refusal ends here; the 2 s wait before the network starts runs on this object.</summary>
    void StartAds(FormError? error = null)
    {
        Time.timeScale = 1f;
        if (AdsManager.Instance is { } ads) StartCoroutine(ads.Initailize_Ad());
        if (error != null) Debug.LogError("consent: " + error.Message);
    }
}
