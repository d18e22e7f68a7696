namespace Game.HealthBars;

/// <summary>Transparency of a health bar by state. Fade speeds are alpha per frame; 0 or less sets at once.</summary>
public sealed class AlphaSettings
{
    public float defaultAlpha = 0.7f;
    public float defaultFadeSpeed = 0.1f;
    public float fullAplpha = 1f;
    public float fullFadeSpeed = 0.1f;
    public float nullAlpha;
    public float nullFadeSpeed = 0.1f;
    public OnHit onHit = new();
}

/// <summary>How a bar flashes when the health changes.</summary>
public sealed class OnHit
{
    public float fadeSpeed = 0.1f;
    public float onHitAlpha = 1f;
    /// <summary>Seconds the bar stays at <see cref="onHitAlpha"/>.</summary>
    public float duration = 1f;
}

public enum HealthInfoAlignment { top = 0, center = 1, bottom = 2 }
