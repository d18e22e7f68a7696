namespace Kits.Enemies;

/// <summary>Something that wants to hear that the character it sits on died (a health bar).</summary>
public interface IDeathNotice
{
    void OnDeath();
}
