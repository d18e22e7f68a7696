namespace Game.Levels;

/// <summary>The missions that name their target, as the level screen's briefing and the level's own briefing say it.</summary>
public static class MissionTargets
{
    /// <summary>The target of a mission (level number from 1), or null when the mission names none.</summary>
    public static string? Of(int levelNumber) => levelNumber == 1 ? "Kill 1 Deer" : null;
}
