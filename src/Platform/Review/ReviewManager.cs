using System;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Platform.Review;

public enum ReviewErrorCode { NoError, NoNetwork, FlowAlreadyShowing, TicketAlreadyUsed }

public enum ReviewOutcome { Rated, Dismissed }

/// <summary>An answer of the review service that arrives later; routines wait on <see cref="Wait"/>.</summary>
public sealed class ReviewOperation<T>
{
    public bool IsDone { get; private set; }
    public ReviewErrorCode Error { get; private set; }
    public T? Result { get; private set; }

    internal void Complete(T? result, ReviewErrorCode error = ReviewErrorCode.NoError)
    {
        if (IsDone) return;
        Result = result;
        Error = error;
        IsDone = true;
    }

    public WaitUntil Wait() => new(() => IsDone);
}

/// <summary>A ticket for one review flow; it can be launched once.</summary>
public sealed class ReviewInfo
{
    internal bool Spent;
}

/// <summary>
/// The desktop stand-in of the in-app review service. A request answers at the end of the frame; the flow
/// is a dialog of our own over the game, in which the player picks one to five stars and sends them, or
/// closes it. What the player did is kept here and logged; the game is never told.
/// </summary>
public sealed class ReviewManager
{
    readonly Runtime rt;
    ReviewDialog? showing;

    public ReviewManager(Runtime rt) => this.rt = rt;

    /// <summary>Stars sent in the last flow of this run, or null when the player closed it.</summary>
    public int? LastRating { get; private set; }
    public bool IsShowing => showing != null && !showing.gameObject.IsDestroyed;

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var op = new ReviewOperation<ReviewInfo>();
        rt.Post(() =>
        {
            if (rt.App.Reachability == NetworkReachability.NotReachable) op.Complete(null, ReviewErrorCode.NoNetwork);
            else if (IsShowing) op.Complete(null, ReviewErrorCode.FlowAlreadyShowing);
            else op.Complete(new ReviewInfo());
        });
        return op;
    }

    public ReviewOperation<ReviewOutcome> LaunchReviewFlow(ReviewInfo info)
    {
        var op = new ReviewOperation<ReviewOutcome>();
        if (info.Spent) { op.Complete(ReviewOutcome.Dismissed, ReviewErrorCode.TicketAlreadyUsed); return op; }
        if (IsShowing) { op.Complete(ReviewOutcome.Dismissed, ReviewErrorCode.FlowAlreadyShowing); return op; }
        info.Spent = true;
        rt.MakeCurrent();
        showing = ReviewDialog.Build(rt, stars =>
        {
            LastRating = stars;
            rt.Log.Info(stars is int s ? $"review stand-in: the player sent {s} star(s)" : "review stand-in: the player closed the review");
            showing = null;
            op.Complete(stars != null ? ReviewOutcome.Rated : ReviewOutcome.Dismissed);
        });
        return op;
    }
}

/// <summary>The review dialog: five stars, send, not now. Closing the scene under it counts as not now.</summary>
public sealed class ReviewDialog : Behaviour
{
    public Button[] stars = Array.Empty<Button>();
    public Button? send;
    int chosen;
    Action<int?>? done;

    static readonly Color Off = new(0.45f, 0.48f, 0.52f);
    static readonly Color On = new(1f, 0.83f, 0.25f);

    internal static ReviewDialog Build(Runtime rt, Action<int?> done)
    {
        var (canvas, box) = DialogFrame.Build("ReviewCanvas", "Review", 900, new Vector2(560, 330));
        DialogFrame.Line("ReviewTitle", box, "Enjoying " + rt.App.ProductName + "?", 30, -46, new Vector2(520, 44), DialogFrame.Dark, bold: true);
        DialogFrame.Line("ReviewSubtitle", box, "Click a star to rate it.", 22, -88, new Vector2(520, 34), DialogFrame.Soft);
        var d = canvas.gameObject.AddComponent<ReviewDialog>(x => x.done = done);
        d.stars = new Button[5];
        for (int i = 0; i < 5; i++)
        {
            int n = i + 1;
            var b = UiBuild.Button("ReviewStar" + n, box.transform, "", new Vector2(0.5f, 0.5f), new Vector2((i - 2) * 84, 8),
                new Vector2(70, 70), () => d.Choose(n), Off);
            ((Image)b.targetGraphic!).sprite = "star";
            ((Image)b.targetGraphic!).outline = Color.Clear;
            d.stars[i] = b;
        }
        UiBuild.Button("ReviewNotNow", box.transform, "NOT NOW", new Vector2(0.5f, 0f), new Vector2(-120, 56), new Vector2(200, 60),
            d.NotNow, new Color(0.55f, 0.58f, 0.63f), 24).cancels = true;
        d.send = UiBuild.Button("ReviewSubmit", box.transform, "SUBMIT", new Vector2(0.5f, 0f), new Vector2(120, 56), new Vector2(200, 60),
            d.Send, new Color(0.16f, 0.55f, 0.9f), 24);
        d.send.interactable = false;
        return d;
    }

    public void Choose(int n)
    {
        chosen = Math.Clamp(n, 1, stars.Length);
        for (int i = 0; i < stars.Length; i++) stars[i].targetGraphic!.color = i < chosen ? On : Off;
        if (send != null) send.interactable = true;
    }

    public void Send() { if (chosen > 0) Finish(chosen); }
    public void NotNow() => Finish(null);

    void Finish(int? rating)
    {
        Answer(rating);
        Destroy(gameObject);
    }

    void Answer(int? rating)
    {
        var d = done;
        done = null;
        d?.Invoke(rating);
    }

    protected override void OnDestroy() => Answer(null);
}
