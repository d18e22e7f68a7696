using System.Collections;
using Engine.Core;
using Engine.Rendering;

namespace Game.LevelPlay;

/// <summary>A short loading animation that plays on real time (the game may be held) and then hides itself.</summary>
public class AutoKillThis : Behaviour
{
    public const float Duration = 2f;
    Animator? childAnimator;
    float animationTime;

    protected override void OnEnable()
    {
        childAnimator = GetComponentInChildren<Animator>();
        if (childAnimator != null)
        {
            childAnimator.speed = 0f;
            childAnimator.Play("loading", 0, 0f);
        }
        StartCoroutine(Play());
    }

    IEnumerator Play()
    {
        animationTime = 0f;
        while (animationTime < Duration)
        {
            // a clip without length cannot be advanced by it; leave the pose as it is
            if (childAnimator != null && childAnimator.clipLength > 0f)
                childAnimator.normalizedTime += Time.unscaledDeltaTime / childAnimator.clipLength;
            yield return null;
            animationTime += Time.unscaledDeltaTime;
        }
        gameObject.SetActive(false);
    }
}
