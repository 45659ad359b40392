namespace Korv;

/// <summary>Creep classes of the level generator.</summary>
public enum EntityGenerationGroups
{
    None = 0,
    Minor = 1,
    Major = 2,
    BossMinor = 3,
    BossMajor = 4,
}

/// <summary>How the level generator may use an entity; read only by the generator.</summary>
public class EntityGenerationSettings
{
    public int MinWaveIndex;
    public int Swarm;
    public int MaxCount;
    public EntityGenerationGroups Group;
    public int BeforLastWave;
    public float HpsCoef;
    public int MinCountInWave;
    public int MaxCountInWave;
    public int IncCountInWave;
    public float MinTimeDistance;
    public float MaxTimeDistance;
    public bool NeedPathName;
    public int DpsLumen;
    public int Periodicity;
    public float DifficaltyInc;
    public bool SpawnNearPath;

    public bool IsBoss => Group is EntityGenerationGroups.BossMinor or EntityGenerationGroups.BossMajor;
}

/// <summary>Lumen carrier behaviour of a creep.</summary>
public class CarrierSettings
{
    /// <summary>Seconds a dropped Lumen piece stays where it fell before it heads back to the mine.</summary>
    public float StopTimeAfterDropLumen;
}
