namespace Korv;

/// <summary>The named nodes of an entity view.</summary>
public enum ViewTransforms
{
    None = 0,
    Main = 1,
    Model = 2,
    Body = 3,
    Shooter = 4,
    Icons = 5,
    Health = 6,
    Lumen = 7,
    FlyBuff = 8,
}

/// <summary>What an entity asks its view to play.</summary>
public enum PlayTypes
{
    None = 0,
    PlayShoot = 1,
    PlayCast = 2,
    PlayDo = 3,
    PlaySpawn = 4,
    PlayDead = 5,
    PlayAltShoot = 6,
}

/// <summary>The tints of status conditions, in increasing priority.</summary>
public enum FxColor
{
    None = 0,
    Invisible = 1,
    Burning = 2,
    Bleeding = 3,
    Frozen = 4,
    Poisoning = 5,
    Night = 6,
}

/// <summary>How an effect follows the view node it is spawned on.</summary>
public enum FxStickTypes
{
    None = 0,
    StickRotationIdentity = 1,
    StickRotationParent = 2,
    RotationParent = 3,
}

/// <summary>
/// The effect names of one view template by occasion, built by the settings registry and shared
/// read-only by every view of the template (apart from its own cache of all names). Every list and
/// name may be absent; absent and empty names play nothing.
/// </summary>
public class EntityViewFxs
{
    public string[]? OnCinematicFxs;
    public string[]? OnSpawnFxs;
    public string[]? OnDeadFxs;
    public string? ResurectableDeadFx;
    public string? ShooterFx;
    public string? AltShooterFx;
    public string[]? OnShootFxs;
    public string[]? OnShootScaleFxs;
    public string[]? OnAltShootFxs;
    public string[]? OnCastFxs;
    public string[]? OnTargetHitFxs;
    public string[]? OnDoFxs;
    public string[]? OnSplashFxs;

    /// <summary>Replacements of the status effects, per modifier type.</summary>
    public (ModifierTypes ModifierType, string FxName)[]? OverrideFx;

    private List<string>? _allPrefabs;

    /// <summary>Every effect name of the record for preloading, in a fixed order with repeats; collected once.</summary>
    public List<string> GetAllPrefabs()
    {
        if (_allPrefabs is not null)
        {
            return _allPrefabs;
        }
        var all = new List<string>();
        void One(string? name)
        {
            if (!string.IsNullOrEmpty(name)) all.Add(name);
        }
        void Many(string[]? names)
        {
            if (names is null) return;
            foreach (string n in names) One(n);
        }
        One(ShooterFx);
        One(AltShooterFx);
        if (OverrideFx is not null)
        {
            foreach ((ModifierTypes _, string fx) in OverrideFx) One(fx);
        }
        Many(OnCinematicFxs);
        Many(OnSpawnFxs);
        Many(OnDeadFxs);
        One(ResurectableDeadFx);
        Many(OnShootFxs);
        Many(OnShootScaleFxs);
        Many(OnAltShootFxs);
        Many(OnCastFxs);
        Many(OnTargetHitFxs);
        Many(OnDoFxs);
        Many(OnSplashFxs);
        _allPrefabs = all;
        return all;
    }
}
