using System.Collections;
using System.Collections.Generic;
using Engine.Core;
using Engine.Prefs;
using Engine.Rendering;
using Engine.UI;
using Game.FrontEnd;
using Game.Shared;

namespace Game.Rating;

/// <summary>
/// The star popup of the menu and level scenes: one to three stars (and four) thank the player, five
/// send them to the store's page of the game.
/// </summary>
public sealed class RateUs : Behaviour
{
    /// <summary>The star images, index 0 first; the popup uses as many as it is given.</summary>
    public List<GameObject> star = new();
    /// <summary>The thank-you / rate button, with an image and a button.</summary>
    public GameObject? thanks;
    public Material? BtnBlink;

    /// <summary>Star index from which the store opens (the fifth star).</summary>
    public const int StoreFrom = 4;

    protected override void OnEnable()
    {
        for (int i = 0; i < star.Count; i++) StartCoroutine(ShowStar(i));
        thanks?.SetActive(false);
    }

    protected override void OnDisable()
    {
        if (SceneManager.GetActiveScene().buildIndex == 1) FrontEndServices.Ads?.HideLargeBanner();
    }

    IEnumerator ShowStar(int i)
    {
        yield return Wait.RealSeconds(0f);
        if (i < star.Count) star[i].SetActive(true);
    }

    public void Rate(int index)
    {
        // a star that does not exist on this popup is not a rating
        if (index < 0 || index >= star.Count) return;
        PlayerPrefs.SetInt(Keys.Star, index);
        foreach (var s in star) s.SetActive(false);
        for (int i = 0; i <= index; i++) StartCoroutine(ShowStar(i));
        if (thanks != null) { thanks.SetActive(false); thanks.SetActive(true); }
        if (index < StoreFrom)
        {
            Thanks(false);
            StartCoroutine(CloseSoon());
        }
        else
        {
            Thanks(true);
            StoreLinks.Open(StoreLinks.AppDetails());
            gameObject.SetActive(false);
        }
    }

    public void rateLessStar()
    {
        thanks?.SetActive(true);
        Thanks(false);
        StartCoroutine(CloseSoon());
    }

    public void rateNow()
    {
        FrontEndServices.Analytics?.RateUs();
        StoreLinks.Open(StoreLinks.AppDetails());
        gameObject.SetActive(false);
    }

    /// <summary>Black and still for a thank-you; white, blinking and live for the store button.</summary>
    void Thanks(bool toStore)
    {
        if (thanks == null) return;
        var img = thanks.GetComponent<Image>();
        if (img != null) img.color = toStore ? new Color(1, 1, 1, 1) : new Color(0, 0, 0, 1);
        var caption = thanks.GetComponentInChildren<Text>();
        if (caption != null) caption.color = toStore ? Color.Hex("#1E2A38") : Color.White;
        var blink = thanks.GetComponent<Blink>();
        if (blink != null) blink.material = toStore ? BtnBlink : null;
        if (toStore)
        {
            var b = thanks.GetComponent<Button>();
            if (b != null) b.interactable = true;
        }
    }

    IEnumerator CloseSoon()
    {
        yield return Wait.RealSeconds(2f);
        gameObject.SetActive(false);
        if (SceneManager.GetActiveScene().buildIndex == 2) FrontEndServices.Ads?.ShowLargeBanner(2);
    }
}

/// <summary>Makes an image blink while it has a blink material; the material's "speed" sets the pace.</summary>
public sealed class Blink : Behaviour
{
    public Material? material;
    public Image? image;
    float t;

    protected override void Update()
    {
        if (image == null || material == null) return;
        float speed = material.GetFloat("speed");
        t += Time.unscaledDeltaTime * (speed > 0 ? speed : 4f);
        float k = 0.75f + 0.25f * System.MathF.Sin(t);
        image.color = new Color(k, k, k * 0.9f + 0.1f, 1f);
    }
}
