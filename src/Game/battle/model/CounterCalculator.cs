namespace Korv;

/// <summary>How well a card, or a whole deck, counters an enemy.</summary>
public enum CounterPowers
{
    No = 0,
    Low = 1,
    NoNorm = 2,
    Norm = 3,
    Strong = 4,
}

/// <summary>
/// Scores how well the tower or spell behind a card (the source) counters an enemy (the target),
/// from nothing but the counter groups of the two entity records: the layers they reach, their pack
/// kinds, immunities, defenses and counter groups. The level preview marks every enemy of a level
/// with the deck's score and, while a card is inspected, with that card's score. No state.
/// </summary>
public static class CounterCalculator
{
    private const EntityGroups BaseLayers = EntityGroups.LayerGroupsBase;
    private const EntityGroups Packs = EntityGroups.PackGroups;

    /// <summary>2 when source and target share a base layer; 1 when a light layer of one matches a base layer of the other; else 0.</summary>
    public static int GetLayersIntersection(EntityGroups target, EntityGroups source)
    {
        if ((source & target & BaseLayers) != 0)
        {
            return 2;
        }
        // A light layer is its base layer's bit three places up.
        long sourceLight = ((long)(source & EntityGroups.LayerGroupsLight)) >> 3;
        long targetLight = ((long)(target & EntityGroups.LayerGroupsLight)) >> 3;
        if ((sourceLight & (long)(target & BaseLayers)) != 0 || (targetLight & (long)(source & BaseLayers)) != 0)
        {
            return 1;
        }
        return 0;
    }

    /// <summary>One card against one enemy: <see cref="CounterPowers.Strong"/>, <see cref="CounterPowers.NoNorm"/> or <see cref="CounterPowers.Norm"/>.</summary>
    public static CounterPowers GetCounterPower(EntityGroups source, EntityGroups target)
    {
        int layers = GetLayersIntersection(target, source);
        int packs = PackScore(source, target, layers);
        int immunity = ImmunityScore(source, target);
        int defense = Has(source, EntityGroups.Service) || (target & EntityGroups.DefenseGroups) == 0
            || (target & EntityGroups.DefenseGroups & ~source) == 0 ? 2 : 1;
        bool sharesCounter = (source & target & EntityGroups.CounterGroups) != 0;
        int counter = (target & EntityGroups.CounterGroups) != 0 && !Has(source, EntityGroups.Service) && !sharesCounter ? 1 : 2;
        if (Has(source, EntityGroups.HardCounter) && sharesCounter)
        {
            return CounterPowers.Strong;
        }
        int least = Math.Min(Math.Min(Math.Min(layers, packs), Math.Min(defense, counter)), immunity);
        return least switch
        {
            2 => CounterPowers.Strong,
            1 => CounterPowers.NoNorm,
            _ => CounterPowers.Norm,
        };
    }

    /// <summary>
    /// A whole deck (in deck order) against one enemy: <see cref="CounterPowers.Norm"/> only when the
    /// deck covers the enemy's counter groups and strongly covers each of its base layers;
    /// otherwise at most <see cref="CounterPowers.Low"/>.
    /// </summary>
    public static CounterPowers GetCounterPower(EntityGroups[] sources, EntityGroups target)
    {
        EntityGroups remaining = target & EntityGroups.CounterGroups;
        foreach (EntityGroups source in sources)
        {
            if (remaining == 0)
            {
                break;
            }
            // Service cards take part in covering the counter groups.
            if (Has(source, EntityGroups.MagicOrImmune) || GetLayersIntersection(target, source) >= 1)
            {
                remaining &= ~(source & EntityGroups.CounterGroups);
            }
        }
        bool uncovered = remaining != 0;

        int best = 0;
        EntityGroups strongLayers = EntityGroups.None;
        EntityGroups plainTarget = target & ~EntityGroups.CounterGroups;
        foreach (EntityGroups source in sources)
        {
            if (Has(source, EntityGroups.Service))
            {
                continue;
            }
            switch (GetCounterPower(source & ~EntityGroups.CounterGroups, plainTarget))
            {
                case CounterPowers.Strong:
                    best = 3;
                    strongLayers |= source & BaseLayers;
                    break;
                case CounterPowers.NoNorm:
                    if (best == 0)
                    {
                        best = 1;
                    }
                    break;
            }
        }
        if (!uncovered && (target & BaseLayers & ~strongLayers) == 0)
        {
            return (CounterPowers)best;
        }
        return best == 3 ? CounterPowers.Low : (CounterPowers)best;
    }

    private static int PackScore(EntityGroups source, EntityGroups target, int layers)
    {
        EntityGroups sourcePacks = source & Packs;
        EntityGroups targetPacks = target & Packs;
        int score;
        if (sourcePacks == (EntityGroups.Single | EntityGroups.Boss) && targetPacks == (EntityGroups.Swarm | EntityGroups.Boss))
        {
            score = 1;
        }
        else
        {
            score = (sourcePacks & targetPacks) != 0 ? 2 : 1;
            if (Has(source, EntityGroups.Single) && targetPacks == EntityGroups.Boss && !Has(source, EntityGroups.Boss))
            {
                score = 0;
            }
        }
        if (layers < 2 && targetPacks != EntityGroups.Boss && Has(source, EntityGroups.Boss) && !Has(source, EntityGroups.Single))
        {
            score = 0;
        }
        return score;
    }

    private static int ImmunityScore(EntityGroups source, EntityGroups target)
    {
        if ((source & target & EntityGroups.ControlOrImmune) == 0 && (source & target & EntityGroups.MagicOrImmune) == 0)
        {
            return 2;
        }
        bool bothMagic = Has(source, EntityGroups.MagicOrImmune) && Has(target, EntityGroups.MagicOrImmune);
        return Has(source, EntityGroups.ControlOrImmune) && Has(source, EntityGroups.DamageAffectControlImmunes) && !bothMagic ? 1 : 0;
    }

    private static bool Has(EntityGroups groups, EntityGroups flag) => (groups & flag) != 0;
}
