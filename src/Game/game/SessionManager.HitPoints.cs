using System.Globalization;

namespace Korv;

/// <summary>
/// The player's hit points in a battle: creeps that reach the finish take them. The battle's end at
/// zero hit points is the game-over step of the session, which is not part of this file.
/// </summary>
public partial class SessionManager
{
    /// <summary>The battle's progress record: its hit points, currency and results.</summary>
    public SessionProgress Progress { get; set; } = new();

    public int PlayerHP => Progress.PlayerHp;

    /// <summary>Raised with the new hit points after every change.</summary>
    public event Action<int>? OnPlayerHPChange;

    /// <summary>Sets the player's hit points, never below 0.</summary>
    public void SetHP(int hp)
    {
        Progress.PlayerHp = Math.Max(hp, 0);
        OnPlayerHPChange?.Invoke(Progress.PlayerHp);
    }

    /// <summary>
    /// A creep reached the finish: it takes its maximum player damage, or its plain player damage in a
    /// battle with a Lumen mine unless it is a real boss.
    /// </summary>
    public void ReachedDestination(Entity creep)
    {
        ArgumentNullException.ThrowIfNull(creep);
        bool withMine = SpawnManager.Instance?.WithLumenMine ?? false;
        EntityModifiers stats = creep.Modifiers;
        int damage = (int)(!withMine || stats.Flags.IsRealBoss() ? stats.MaxPlayerDamage : stats.PlayerDamage);
        if (CombatLogger.Enabled)
        {
            CombatLogger.Put("PlayerDamage", creep, null, "player damage = " + damage.ToString(CultureInfo.InvariantCulture));
        }
        if (damage < 1 || Progress.PlayerHp < 1)
        {
            return;
        }
        SetHP(Progress.PlayerHp - damage);
    }
}
