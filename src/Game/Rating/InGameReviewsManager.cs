/*
 * Runs the platform's review flow as a coroutine: ShowInAPPReview starts it, it asks the service
 * for a review info, then launches the flow with that info. The running flag allows one flow at a
 * time, and the current manager is found through the Registry.
 */
using System.Collections;
using Engine.Core;
using Platform.Review;

namespace Game.Rating;

/// <summary>Asks the review service for its review flow when the menu's review button is pressed.</summary>
public sealed class InGameReviewsManager : Behaviour
{
    public static InGameReviewsManager? instance { get => Registry.Get<InGameReviewsManager>(); set => Registry.Set(value); }

    ReviewManager? _reviewManager;
    ReviewInfo? _playReviewInfo;
    bool running;

    protected override void Awake() => instance = this;
    /// <summary>
    /// Clears the entry only if it is still this object, so a manager registered later keeps its
    /// place.
    /// </summary>
    protected override void OnDestroy() { if (instance == this) instance = null; }
    protected override void Start() => _reviewManager ??= new ReviewManager(runtime);

    /// <summary>
    /// Creates the service on first use, so it works even before Start.
    /// </summary>
    public ReviewManager Service => _reviewManager ??= new ReviewManager(runtime);

    public void ShowInAPPReview()
    {
        // a second tap while the flow runs would only be refused by the service
        if (running) return;
        StartCoroutine(RequestInAppPurchase());
    }

    IEnumerator RequestInAppPurchase()
    {
        running = true;
        // The finally also covers the early exit on an error, so the button works again
        // afterwards.
        try
        {
            var request = Service.RequestReviewFlow();
            yield return request.Wait();
            if (request.Error != ReviewErrorCode.NoError || request.Result == null)
            {
                Debug.Log("review flow not available: " + request.Error);
                yield break;
            }
            _playReviewInfo = request.Result;
            var launch = Service.LaunchReviewFlow(_playReviewInfo);
            yield return launch.Wait();
            _playReviewInfo = null;
        }
        finally { running = false; }
    }
}
