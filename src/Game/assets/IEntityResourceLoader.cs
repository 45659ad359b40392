namespace Korv;

/// <summary>
/// What the battle's spawning asks of its resource manager: load what an entity needs before it is
/// shown, and whether a due wave must still wait for view templates.
/// </summary>
public interface IEntityResourceLoader
{
    /// <summary>Loads the entity's missing templates and then calls back with the settings; at once when nothing is missing.</summary>
    void LoadEntityResources(EntitySettings entitySettings, Action<EntitySettings> callback);

    /// <summary>True while the wave, or a wave before it, still waits for templates.</summary>
    bool WaitingWave(SpawnWaves wave);

    /// <summary>The distinct template names the wave's entities need that are not loaded yet.</summary>
    List<string> GetWaitingWavePrefabs(SpawnWaves wave);
}
