using System.Collections;
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

/// <summary>The share button. On the desktop there is no share sheet: the link goes to the clipboard and a
/// short notice says so.</summary>
public class ShareNetwork : Behaviour
{
    public const string NoticeText = "Link copied";

    public string link = "";
    public string subject = "";
    /// <summary>The notice; made under the button's canvas the first time when the scene has none.</summary>
    public GameObject? notice;

    static readonly WaitForSecondsRealtime NoticeTime = new(1.5f);
    Coroutine? hiding;

    public void shareText()
    {
        Application.systemCopyBuffer = link;
        notice ??= MakeNotice();
        if (notice == null) { Debug.Log(NoticeText); return; }
        notice.SetActive(true);
        StopCoroutine(hiding);
        hiding = StartCoroutine(HideNotice());
    }

    IEnumerator HideNotice()
    {
        yield return NoticeTime; // real time: the win panel holds game time
        if (notice != null) notice.SetActive(false);
    }

    GameObject? MakeNotice()
    {
        var canvas = GetComponentInParent<Canvas>();
        if (canvas == null) return null;
        var panel = UiBuild.Panel("ShareNotice", canvas.transform, new Color(0.08f, 0.08f, 0.1f, 0.92f),
            new Vector2(0.5f, 0.12f), Vector2.Zero, new Vector2(320, 60));
        panel.raycastTarget = false;
        UiBuild.Label("ShareNoticeText", panel.transform, NoticeText, 26, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
        return panel.gameObject;
    }
}
