using Engine;

namespace Korv;

/// <summary>
/// What a battle's rules and views need of the session that plays it: the player it plays for,
/// the battle's mode, its Lumen, the level art, the battle camera, the asset loader, and the calls
/// by which the battle reports damage, deaths, kills, payments and creeps that got through. The
/// battle session is the one implementation; the battle knows it only through this.
/// </summary>
public interface IBattleSession
{
    /// <summary>The player the battle plays for: the ship bonuses its entities are built with.</summary>
    IBattlePlayer? Player { get; }

    /// <summary>The mode of the battle played.</summary>
    SessionMode Mode { get; }

    /// <summary>The Lumen the battle has to spend.</summary>
    int SessionCurrency { get; }

    /// <summary>True when the battle deck still holds a usable tower that may stand on fly-only tiles.</summary>
    bool HasFlyTowersInDeck { get; }

    /// <summary>The level art instantiated for the battle.</summary>
    MapArt? MapArtInstance { get; }

    /// <summary>The battle camera, when the level art has one.</summary>
    IBattleCamera? BattleCamera { get; }

    /// <summary>The loader the battle's views fetch what the library lacks with, when the game has one.</summary>
    Loader? Loader { get; }

    /// <summary>Raised with the hit points a regeneration gives back.</summary>
    event Action<int>? OnPlayerHPRegen;

    void ReachedDestination(Entity creep);

    void Pay(int price);

    void KillReward(Entity? entity, int reward);

    void DealDamage(Entity target, Entity? source, float result);

    void EntityDead(Entity target, Entity? source);

    void EntityNotification(Entity entity);

    void ResetMagicCooldowns();

    /// <summary>A cinematic has ended: the camera is the player's again (unless a window keeps the 3D cameras off) and the chosen speed is back.</summary>
    void CinematicEnded();
}

/// <summary>What the battle's effects do with the battle camera: find its centre, shake it, switch it off for a cinematic.</summary>
public interface IBattleCamera
{
    /// <summary>The "Center" object at the world origin.</summary>
    Transform? Center { get; }

    /// <summary>Whether the player steers the camera.</summary>
    bool EnabledCamera { get; set; }

    void PlayAnimation(string name);

    void StopAnimation(string name);
}
