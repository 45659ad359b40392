namespace Korv;

/// <summary>
/// One modifier of a design record. The entity builder decides by the exact class of the record
/// whether, and how strongly, it applies: plain records always; the variants below only for a
/// matching rarity or foil level, or scaled by a ship talent, cabin or crew bonus. Plain records
/// travel inside saved spawn entries, under the member ids below.
/// </summary>
public class ModifierSettings
{
    [Zovev.Member(1)] public ModifierTypes ModType = ModifierTypes.None;
    [Zovev.Member(2)] public float Value;
    [Zovev.Member(3)] public ModifierGroups Group = ModifierGroups.None;

    public override string ToString() => $"{GetType().Name}({ModType}={Value}, {Group})";
}

/// <summary>Applies only to an entity whose card rarity equals <see cref="Rarity"/>.</summary>
public class RarityModifierSettings : ModifierSettings
{
    public int Rarity;
}

/// <summary>Applies only to an entity whose foil level equals <see cref="FoilLevel"/>.</summary>
public class FoilModifierSettings : ModifierSettings
{
    public int FoilLevel;
}

/// <summary>Applies while a profile is loaded, its value scaled by the ship talent's bonus (even when that bonus is 0).</summary>
public class TalentModifierSettings : ModifierSettings
{
    public ShipTalentType ShipTalentType;
}

/// <summary>Applies while a profile is loaded and the cabin talent's total bonus is above 0, scaled by it.</summary>
public class CabinModifierSettings : ModifierSettings
{
    public CabinTalentType CabinTalentType;
}

/// <summary>
/// Applies while a profile is loaded and the crew's total bonus for the talent (and custom event id)
/// is above 0, scaled by it. On a crew member's own settings the rarity, foil, counter and per-level
/// fields describe how that crew member's talent value grows; the ship's crew bonus reads them.
/// </summary>
public class CrewMemberModifierSettings : ModifierSettings
{
    public int Rarity;
    public int Foil;
    public int Counter;
    public CrewMemberTalentType CrewMemberTalentType;
    public string? CustomEventId;
    public float ValuePerLevel;
}
