namespace Korv;

/// <summary>One entry of an evolve recipe: evolving needs <see cref="NeedCount"/> essences of the type and quality.</summary>
public sealed class EvolveRecipe(EssenceTypes type, int quality, int needCount)
{
    public EssenceTypes Type { get; set; } = type;
    public int Quality { get; set; } = quality;
    public int NeedCount { get; set; } = needCount;
}
