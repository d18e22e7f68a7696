using Engine.Prefs;

namespace Game.LevelPlay;

/// <summary>What a fight tells the player, each of which the settings can turn off.</summary>
public enum Feedback { HitMarkers, DamageDirection, KillLine, EnemyDirection, BriefingTarget }

/// <summary>
/// The on/off settings of the fight's feedback, kept in the preference store (on unless turned off). The rows of
/// the settings' FEEDBACK screen are this table: a new setting of the kind is one more row here.
/// </summary>
public static class FeedbackSettings
{
    public static readonly (Feedback what, string key, string caption)[] Rows =
    {
        (Feedback.HitMarkers, "FeedbackHitMarkers", "HIT MARKERS"),
        (Feedback.DamageDirection, "FeedbackDamageDirection", "DAMAGE DIRECTION"),
        (Feedback.KillLine, "FeedbackKillLine", "KILL LINE"),
        (Feedback.EnemyDirection, "FeedbackEnemyDirection", "ENEMY DIRECTION ON THE MAP"),
        (Feedback.BriefingTarget, "FeedbackBriefingTarget", "TARGET IN THE BRIEFING"),
    };

    public static string Key(Feedback f) => Rows[(int)f].key;

    public static bool On(Feedback f) => PlayerPrefs.GetInt(Key(f), 1) != 0;

    public static void Set(Feedback f, bool on) => PlayerPrefs.SetInt(Key(f), on ? 1 : 0);
}
