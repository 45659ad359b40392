namespace Korv;

/// <summary>
/// The timing of an entity's life: seconds in each state; a negative duration means the state does
/// not end by time. Also a build placeholder keeps it (see <see cref="IPlaceholderComponentSettings"/>).
/// </summary>
public class StateSwitcherSettings : EntityComponentSettings, IPlaceholderComponentSettings
{
    /// <summary>When the alive time runs out the entity dies (true) or despawns (false).</summary>
    public bool DeadAfterAlive;

    public float CinematicDuration;
    public float SpawnDuration;

    /// <summary>Seconds alive when <see cref="LiveTime"/> is not set.</summary>
    public float AliveDuration;

    public float DeadDuration;
    public float DespawnDuration;

    /// <summary>Seconds alive, read again on every update.</summary>
    public ModifierGetter? LiveTime;

    /// <summary>Seconds dead for an entity that dies fast.</summary>
    public float? DeadAnimationDuration;
}
