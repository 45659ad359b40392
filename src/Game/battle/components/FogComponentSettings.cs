using System.Numerics;
using Engine;

namespace Korv;

public class FogComponentSettings : EntityComponentSettings, IWithFilterSettings, IWithAbilitySettings
{
    /// <summary>The entities the cloud's ability reaches.</summary>
    public EntityFilterSettings? FilterSettings { get; set; }

    /// <summary>Seconds between two fog ticks; null: a tick every frame.</summary>
    public ModifierGetter? Cooldown;

    /// <summary>Parts of the first ring; the cloud has 1 + 3 × this many parts.</summary>
    public int PartsCount;

    /// <summary>Cast on every entity inside an active part.</summary>
    public AbilitySettings? AbilitySettings { get; set; }

    /// <summary>The map event started as the battle's fog manager when the battle has none.</summary>
    public string? DefaultManagerEntityName;

    public override EntitySettings[]? GetEntitySettings() =>
        !string.IsNullOrEmpty(DefaultManagerEntityName) && SettingsStorage.GetEntitySettings(DefaultManagerEntityName) is { } manager ? [manager] : null;
}

public class GlobalFogComponentSettings : EntityComponentSettings
{
    public GlobalFogComponent.FogType Type;

    /// <summary>World x of new stream clouds, and the half width of the band of their z.</summary>
    public int FogStartPosition;

    /// <summary>World x the stream clouds move to.</summary>
    public int FogEndPosition;

    /// <summary>Carried by the records; nothing reads it.</summary>
    public int MiniCloudCount;

    /// <summary>A whole-map fog puts a cloud on every (build nodes / this)-th build node.</summary>
    public int FogStep;

    /// <summary>Seconds between two stream clouds.</summary>
    public float Interval;

    /// <summary>The cloud entity (a fog component, and a move component for the streams).</summary>
    public EntitySettings? FogEntitySettings;

    public override EntitySettings[]? GetEntitySettings() => FogEntitySettings is null ? null : [FogEntitySettings];
}
