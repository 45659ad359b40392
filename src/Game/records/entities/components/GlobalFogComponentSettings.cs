namespace Korv;

/// <summary>How a map-wide fog brings its clouds.</summary>
public enum GlobalFogType
{
    WholeMap = 0,
    SomeClouds = 1,
    CloudsWithDirection = 2,
    CloudsWithTarget = 3,
}

/// <summary>The record of a map-wide fog: how it brings its clouds, where and how often.</summary>
public class GlobalFogComponentSettings : EntityComponentSettings
{
    public GlobalFogType Type;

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
