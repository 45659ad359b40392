namespace Korv;

/// <summary>
/// The effect names of one view template, built by the settings registry and shared read-only by
/// every view of that template; every list may be absent.
/// </summary>
public sealed class EntityViewFxs
{
    public List<string>? OnCinematicFxs;
    public List<string>? OnSpawnFxs;
    public List<string>? OnDeadFxs;

    /// <summary>Also played on death, unless the entity dies for good.</summary>
    public string? ResurectableDeadFx;

    /// <summary>The lasting muzzle effect of a shot.</summary>
    public string? ShooterFx;

    public string? AltShooterFx;
    public List<string>? OnShootFxs;

    /// <summary>Played at each shot, scaled with the range stat.</summary>
    public List<string>? OnShootScaleFxs;

    public List<string>? OnAltShootFxs;
    public List<string>? OnCastFxs;
    public List<string>? OnTargetHitFxs;
    public List<string>? OnDoFxs;
    public List<string>? OnSplashFxs;

    /// <summary>Replacements for the effects shown for stats.</summary>
    public List<(ModifierTypes ModifierType, string FxName)>? OverrideFx;
}
