namespace Korv.UserInterface;

/// <summary>
/// What the infocard's improvement effects (shard assembly, evolve, fuse) leave set while they run:
/// their flags and the stat gains the stat animation shows. Every end of an effect (finished,
/// skipped, its template failed to load, the window closed) clears its flag and the gains, so a
/// later card never shows an earlier card's gains and no flag outlives its effect.
/// </summary>
public sealed class InfocardAnimationState
{
    /// <summary>The shard animation runs.</summary>
    public bool AssembleAnimationPlaying { get; private set; }

    /// <summary>The evolve sequence runs.</summary>
    public bool EvolveAnimationPlaying { get; private set; }

    /// <summary>The fuse sequence runs.</summary>
    public bool FuseAnimationPlaying { get; private set; }

    /// <summary>The stat gains of the last fuse or evolve, for the stat animation.</summary>
    public Dictionary<CardStat, StatData> FuseStatsValues { get; } = [];

    /// <summary>Whether any effect runs; no swipe starts meanwhile.</summary>
    public bool AnyPlaying => AssembleAnimationPlaying || EvolveAnimationPlaying || FuseAnimationPlaying;

    public void StartAssemble() => AssembleAnimationPlaying = true;

    /// <summary>The shard animation ended: its time is over, it was skipped or its template failed to load.</summary>
    public void EndAssemble() => AssembleAnimationPlaying = false;

    public void StartEvolve() => EvolveAnimationPlaying = true;

    /// <summary>The evolve sequence ended: it completed, its template failed to load or the window closed.</summary>
    public void EndEvolve()
    {
        EvolveAnimationPlaying = false;
        FuseStatsValues.Clear();
    }

    public void StartFuse() => FuseAnimationPlaying = true;

    /// <summary>The fuse sequence ended: it completed, it was skipped or the window closed.</summary>
    public void EndFuse()
    {
        FuseAnimationPlaying = false;
        FuseStatsValues.Clear();
    }

    /// <summary>The window was shown again or closed: whatever ran is over.</summary>
    public void EndAll()
    {
        AssembleAnimationPlaying = false;
        EvolveAnimationPlaying = false;
        FuseAnimationPlaying = false;
        FuseStatsValues.Clear();
    }
}
