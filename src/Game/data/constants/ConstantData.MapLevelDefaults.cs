namespace Korv;

/// <summary>The default map-level generation parameters of each game mode.</summary>
public static partial class ConstantData
{
    /// <summary>The PvP defaults: nine waves, one major creep type, topology 0 to 3. Writes all 26 numbers and leaves the pools.</summary>
    public static void InitMapLevelParametersForPVP(MapLevelParameters pars)
    {
        pars.StartLumen = 60;
        pars.MinTopologyLevel = 0;
        pars.MaxTopologyLevel = 3;
        pars.MinWavesCount = 9;
        pars.MaxWavesCount = 9;
        pars.MajorWaveChance = 35;
        pars.EventChance = 0;
        pars.MinCreepMinorTypesCount = 4;
        pars.MaxCreepMinorTypesCount = 4;
        pars.MinCreepMajorTypesCount = 1;
        pars.MaxCreepMajorTypesCount = 1;
        pars.OneMoreMajorTypesChance = 0;
        pars.TwoMoreMajorTypesChance = 0;
        pars.CreepBossTypesCount = 0;
        pars.MinTotemsCount = 1;
        pars.MaxTotemsCount = 3;
        pars.ZeroTotemTypeChance = 100;
        pars.OneTotemTypeChance = 0;
        pars.TwoTotemTypesChance = 0;
        pars.ThreeTotemTypesChance = 0;
        pars.MinAnomaliesCount = 1;
        pars.MaxAnomaliesCount = 3;
        pars.ZeroAnomalyTypeChance = 100;
        pars.OneAnomalyTypeChance = 0;
        pars.TwoAnomalyTypesChance = 0;
        pars.ThreeAnomalyTypesChance = 0;
    }

    /// <summary>The raid defaults: five waves, one totem. Writes all 26 numbers and leaves the pools.</summary>
    public static void InitMapLevelParametersForRaid(MapLevelParameters pars)
    {
        pars.StartLumen = 60;
        pars.MinTopologyLevel = 0;
        pars.MaxTopologyLevel = 0;
        pars.MinWavesCount = 5;
        pars.MaxWavesCount = 5;
        pars.MajorWaveChance = 0;
        pars.EventChance = 0;
        pars.MinCreepMinorTypesCount = 3;
        pars.MaxCreepMinorTypesCount = 3;
        pars.MinCreepMajorTypesCount = 0;
        pars.MaxCreepMajorTypesCount = 0;
        pars.OneMoreMajorTypesChance = 0;
        pars.TwoMoreMajorTypesChance = 0;
        pars.CreepBossTypesCount = 0;
        pars.MinTotemsCount = 1;
        pars.MaxTotemsCount = 1;
        pars.ZeroTotemTypeChance = 100;
        pars.OneTotemTypeChance = 0;
        pars.TwoTotemTypesChance = 0;
        pars.ThreeTotemTypesChance = 0;
        pars.MinAnomaliesCount = 2;
        pars.MaxAnomaliesCount = 4;
        pars.ZeroAnomalyTypeChance = 100;
        pars.OneAnomalyTypeChance = 0;
        pars.TwoAnomalyTypesChance = 0;
        pars.ThreeAnomalyTypesChance = 0;
    }

    /// <summary>The endless PvE defaults: five waves, two to four totems. Writes all 26 numbers and leaves the pools.</summary>
    public static void InitMapLevelParametersForEPVE(MapLevelParameters pars)
    {
        pars.StartLumen = 60;
        pars.MinTopologyLevel = 0;
        pars.MaxTopologyLevel = 0;
        pars.MinWavesCount = 5;
        pars.MaxWavesCount = 5;
        pars.MajorWaveChance = 0;
        pars.EventChance = 0;
        pars.MinCreepMinorTypesCount = 3;
        pars.MaxCreepMinorTypesCount = 3;
        pars.MinCreepMajorTypesCount = 0;
        pars.MaxCreepMajorTypesCount = 0;
        pars.OneMoreMajorTypesChance = 0;
        pars.TwoMoreMajorTypesChance = 0;
        pars.CreepBossTypesCount = 0;
        pars.MinTotemsCount = 2;
        pars.MaxTotemsCount = 4;
        pars.ZeroTotemTypeChance = 100;
        pars.OneTotemTypeChance = 0;
        pars.TwoTotemTypesChance = 0;
        pars.ThreeTotemTypesChance = 0;
        pars.MinAnomaliesCount = 2;
        pars.MaxAnomaliesCount = 4;
        pars.ZeroAnomalyTypeChance = 100;
        pars.OneAnomalyTypeChance = 0;
        pars.TwoAnomalyTypesChance = 0;
        pars.ThreeAnomalyTypesChance = 0;
    }

    /// <summary>The replayable PvE defaults, equal to the endless ones. Writes all 26 numbers and leaves the pools.</summary>
    public static void InitMapLevelParametersForRpve(MapLevelParameters pars) => InitMapLevelParametersForEPVE(pars);
}
