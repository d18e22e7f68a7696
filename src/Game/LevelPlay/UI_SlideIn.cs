/*
 * Eases a panel from about a screen away to its laid-out place. Awake records that place as the
 * target, OpenWindow, run on enable, displaces the panel along one axis, and Update closes the gap
 * frame by frame. Without a RectTransform nothing moves.
 */
using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Game.LevelPlay;

public enum SlideType { FromBottom = 0, FromTop = 1, FromLeft = 2, FromRight = 3 }

/// <summary>A panel that slides in from an edge when it shows; a fixed share of the way per frame,
/// so it also slides while game time is held.</summary>
public class UI_SlideIn : Behaviour
{
    public SlideType slideType;
    public float smooth = 0.2f;
    RectTransform? rectObject;
    /// <summary>
    /// anchoredPosition is the target; startingPosition is where the panel is now, rewritten every
    /// Update.
    /// </summary>
    Vector2 anchoredPosition, startingPosition, tempPosition;

    protected override void Awake()
    {
        rectObject = GetComponent<RectTransform>();
        if (rectObject == null) return;
        anchoredPosition = rectObject.anchoredPosition;
        startingPosition = anchoredPosition;
    }

    protected override void OnEnable() => OpenWindow();

    public void OpenWindow()
    {
        if (rectObject == null) return;
        float w = Screen.width, h = Screen.height;
        switch (slideType)
        {
            // With h 1080, a Y of 100 becomes -1180.
            case SlideType.FromBottom: startingPosition.Y = -h - startingPosition.Y; break;
            case SlideType.FromTop: startingPosition.Y += h; break;
            case SlideType.FromLeft: startingPosition.X = -w - startingPosition.X; break;
            case SlideType.FromRight: startingPosition.X += w; break;
        }
        rectObject.anchoredPosition = startingPosition;
    }

    /// <summary>
    /// Moves only the target; Update carries a vertically sliding panel there.
    /// </summary>
    public void CloseWindow() => anchoredPosition.Y = 1.25f * Screen.height;

    protected override void Update()
    {
        if (rectObject == null) return;
        float t = Mathf.Clamp01(smooth);
        // Smoothstep of a constant, so a fixed share of the remaining gap: 0.2 gives 0.12 - 0.016
        // = 0.104 per frame; 0 never moves, 1 arrives at once.
        float s = 3f * t * t - 2f * t * t * t;
        tempPosition = startingPosition;
        if (slideType is SlideType.FromBottom or SlideType.FromTop)
            tempPosition.Y = anchoredPosition.Y * s + startingPosition.Y * (1f - s);
        else
            tempPosition.X = anchoredPosition.X * s + startingPosition.X * (1f - s);
        startingPosition = tempPosition;
        rectObject.anchoredPosition = startingPosition;
    }
}
