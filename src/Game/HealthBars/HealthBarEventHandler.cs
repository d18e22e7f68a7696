/*
 * Polls the bar's health in each Update, compares it with lastHealth and takes at most one branch,
 * death first. Subscribers must attach after Awake, which empties the events. Start sets the
 * baseline; without a HealthBar, Update does nothing.
 */
using System;
using Engine.Core;

namespace Game.HealthBars;

/// <summary>Turns the health of a <see cref="HealthBar"/> on the same object into events.</summary>
public sealed class HealthBarEventHandler : Behaviour
{
    public event Action? OnHealthDecrease, OnDeath, OnHealthIncrease, OnHalthChange, OnHealthRestored;

    HealthBar? healthBar;
    float curHealth, lastHealth;
    bool isDead;
    int hitsCount;

    public int HitsCount => hitsCount;

    protected override void Awake()
    {
        OnHealthDecrease = OnDeath = OnHealthIncrease = OnHalthChange = OnHealthRestored = null;
    }

    protected override void Start()
    {
        healthBar = GetComponent<HealthBar>();
        lastHealth = healthBar?.GetDefaultHealth() ?? 0f;
    }

    protected override void Update()
    {
        if (healthBar == null) return;
        curHealth = healthBar.GetCurrentHealth();
        if (curHealth <= 0f && !isDead)
        {
            // lastHealth is left alone here, so a drop from 20 that stays at 0 raises OnDeath now
            // and OnHealthDecrease in the next Update.
            OnDeath?.Invoke();
            isDead = true;
        }
        else if (curHealth != 0f && curHealth > lastHealth)
        {
            OnHealthIncrease?.Invoke();
            OnHalthChange?.Invoke();
            isDead = false;
            lastHealth = curHealth;
        }
        else if (curHealth < lastHealth)
        {
            OnHealthDecrease?.Invoke();
            OnHalthChange?.Invoke();
            lastHealth = curHealth;
            hitsCount++;
        }
        else if (curHealth == healthBar.GetDefaultHealth() && hitsCount >= 1)
        {
            // Needs an Update without change: with default 100, readings 100, 80, 100, 100 raise
            // decrease, increase, then this.
            OnHealthRestored?.Invoke();
            hitsCount = 0;
        }
    }

    public void ResetHitsCount() => hitsCount = 0;
}
