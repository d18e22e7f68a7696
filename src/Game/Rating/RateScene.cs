using System.Collections;
using System.Collections.Generic;
using Engine.Core;
using Engine.Prefs;
using Game.FrontEnd;
using Game.Shared;

namespace Game.Rating;

/// <summary>
/// The star screen: up to three stars thank the player; four or five mark the game rated and send the
/// player to the store a second later. Sits on an object that stays active when the panel closes.
/// </summary>
public sealed class RateScene : Behaviour
{
    public List<GameObject> stars = new();
    public GameObject? later, thanks, rateUS;

    /// <summary>Shows the panel with no star chosen yet.</summary>
    public void Open()
    {
        foreach (var s in stars) s.SetActive(false);
        later?.SetActive(true);
        thanks?.SetActive(false);
        rateUS?.SetActive(true);
    }

    public void OnStar1() => Low(1);
    public void OnStar2() => Low(2);
    public void OnStar3() => Low(3);
    public void OnStar4() => High(4);
    public void OnStar5() => High(5);

    public void OnLater() => rateUS?.SetActive(false);

    void ShowStars(int n)
    {
        for (int i = 0; i < stars.Count; i++) stars[i].SetActive(i < n);
    }

    void Low(int n)
    {
        ShowStars(n);
        later?.SetActive(false);
        thanks?.SetActive(true);
        StartCoroutine(CloseSoon());
    }

    void High(int n)
    {
        ShowStars(n);
        StartCoroutine(OpenStoreSoon());
        PlayerPrefs.SetInt(Keys.Rated, 1);
        rateUS?.SetActive(false);
    }

    IEnumerator CloseSoon()
    {
        yield return Wait.Seconds(1f);
        rateUS?.SetActive(false);
    }

    IEnumerator OpenStoreSoon()
    {
        yield return Wait.Seconds(1f);
        StoreLinks.Open(StoreLinks.AppDetails());
    }
}
