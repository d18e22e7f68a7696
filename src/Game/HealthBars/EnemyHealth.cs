/*
 * Damage only lowers a number; the next update picks the matching animation from it.
 */
using System.Numerics;
using Engine.Core;
using Engine.Rendering;

namespace Game.HealthBars;

/// <summary>A simple animated target: "Idle" while it has health, "Death" after.</summary>
public sealed class EnemyHealth : Behaviour
{
    public int Health = 100;
    Animator? anim;
    /// <summary>
    /// Matches neither state, so the first update with an animator plays one.
    /// </summary>
    string playing = "";

    protected override void Start() => anim = GetComponent<Animator>();

    protected override void Update()
    {
        string want = Health > 0 ? "Idle" : "Death";
        if (anim == null || want == playing) return;
        anim.Play(want);
        playing = want;
    }

    /// <summary>
    /// Not clamped: 10 less 25 leaves -15, still "Death".
    /// </summary>
    public void GetDamage(int damage) => Health -= damage;
}
