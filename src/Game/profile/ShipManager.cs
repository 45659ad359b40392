namespace Korv;

/// <summary>The saved state of one ship talent.</summary>
public sealed class ShipTalentState
{
    [Zovev.Member(1)] public bool Boost;
    [Zovev.Member(2)] public DateTime BoostStartTime;
    [Zovev.Member(3)] public int Level;
    [Zovev.Member(4)] public DateTime CraftEndTime;

    /// <summary>True when no craft is running.</summary>
    [Zovev.Member(5)] public bool CraftComplete = true;
}

/// <summary>The saved ship record of a profile.</summary>
public sealed class PlayerProfileShipTalentsData
{
    /// <summary>One entry per talent that has been read or changed.</summary>
    [Zovev.Member(0)] public Dictionary<ShipTalentType, ShipTalentState> TalentState = [];
}

/// <summary>
/// The player's ship: ship talent levels and the crew serving in its cabins, and the bonuses they
/// give. It keeps no state of its own beyond the ship record and the crew it is given. This holds
/// the bonus queries that the battle reads (talent bonuses, cabin bonuses, crew bonuses); crafting
/// talents, the cabin operations, crew runes and castle-only crew talents come with the ship work.
/// </summary>
public sealed class ShipManager
{
    private readonly PlayerProfileShipTalentsData _shipData;
    private readonly Func<IReadOnlyList<ICardInstance>> _crewInCabins;

    /// <param name="shipData">The saved ship record.</param>
    /// <param name="crewInCabins">The crew cards serving in the ship's cabins, in the collection's order.</param>
    public ShipManager(PlayerProfileShipTalentsData shipData, Func<IReadOnlyList<ICardInstance>> crewInCabins)
    {
        _shipData = shipData;
        _crewInCabins = crewInCabins;
    }

    /// <summary>The talent's state; a talent never touched gets a new idle state at level 0, stored first.</summary>
    public ShipTalentState GetTalentState(ShipTalentType talentType)
    {
        if (!_shipData.TalentState.TryGetValue(talentType, out ShipTalentState? state))
        {
            state = new ShipTalentState();
            _shipData.TalentState[talentType] = state;
        }
        return state;
    }

    public int GetTalentLevel(ShipTalentType type) => GetTalentState(type).Level;

    /// <summary>The bonus of the ship talent at its current level.</summary>
    public float GetTalentBonus(ShipTalentType type) => ConstantData.GetShipTalentBonus(type, GetTalentLevel(type));

    /// <summary>The cabin talent's base value raised by the combo bonus in percent.</summary>
    public float GetTotalCabinBonus(CabinTalentType talent)
    {
        float @base = ConstantData.GetCabinTalentBaseValue(talent);
        return @base + @base * GetTalentBonus(ShipTalentType.ComboBonus) * 0.01f;
    }

    /// <summary>The crew cards serving in the cabins.</summary>
    public IReadOnlyList<ICardInstance> GetCrew() => _crewInCabins();

    /// <summary>The custom event's crew value for <see cref="CrewMemberTalentType.CustomEvent"/>, else the talent's crew bonus.</summary>
    public float GetTotalCrewBonus(CrewMemberTalentType talent, string? customEventId) =>
        talent == CrewMemberTalentType.CustomEvent ? GetCrewCustomEventValue(customEventId) : GetTotalCrewBonus(talent);

    /// <summary>The sum, over the crew in the cabins, of each card's value of the talent.</summary>
    public float GetTotalCrewBonus(CrewMemberTalentType talent) =>
        SumOverCrew(m => m.CrewMemberTalentType == talent);

    /// <summary>The sum, over the crew in the cabins, of each card's value of one custom event.</summary>
    public float GetCrewCustomEventValue(string? eventId) =>
        SumOverCrew(m => m.CrewMemberTalentType == CrewMemberTalentType.CustomEvent && m.CustomEventId == eventId);

    /// <summary>
    /// The value of one crew talent of one card from its talent rows (in stored order): the first row
    /// gives the base and its growth per fuse level above 1; the last row reached of each kind counts
    /// (use count, rarity, foil); a rarity row replaces the base; a foil row adds percent.
    /// </summary>
    public static float GetModifierValue(IEnumerable<CrewMemberModifierSettings> modifiers, int rarity, int foillevel, int counter, int level)
    {
        bool first = true;
        float @base = 0f;
        float perLevel = 0f;
        float countValue = 0f;
        float rarityValue = 0f;
        float foilPercent = 0f;
        bool rarityOverride = false;
        foreach (CrewMemberModifierSettings m in modifiers)
        {
            if (first)
            {
                @base = m.Value;
                perLevel = level > 1 && m.ValuePerLevel > 0f ? m.ValuePerLevel * (level - 1) : 0f;
                first = false;
            }
            if (m.Counter > 1)
            {
                if (counter >= m.Counter)
                {
                    countValue = m.Value;
                }
            }
            else if (m.Rarity > 1)
            {
                if (rarity >= m.Rarity)
                {
                    rarityValue = m.Value;
                    rarityOverride = true;
                }
            }
            else if (m.Foil > 0 && foillevel >= m.Foil)
            {
                foilPercent = m.Value;
            }
        }
        return (1f + foilPercent / 100f) * ((rarityOverride ? 0f : @base) + countValue + rarityValue + perLevel);
    }

    private float SumOverCrew(Func<CrewMemberModifierSettings, bool> rowTest)
    {
        float sum = 0f;
        foreach (ICardInstance card in _crewInCabins())
        {
            if (card.CardType is not CrewMemberCardType crewType)
            {
                Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", card.CardType?.Id);
                continue;
            }
            IEnumerable<CrewMemberModifierSettings> rows = (crewType.EntitySettings?.Modifiers ?? [])
                .OfType<CrewMemberModifierSettings>()
                .Where(rowTest);
            sum += GetModifierValue(rows, card.Upgrades.Rarity, crewType.BaseFoilLevel, card.Upgrades.UseCount, card.FuseLevel);
        }
        return sum;
    }
}
