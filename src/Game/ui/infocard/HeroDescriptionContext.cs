/*
 * Turns the numbers of one crew member card into the text that replaces keys in its description.
 * The constructor works out the main talent from the first design row once and keeps the result;
 * Resolve then formats that stored number, or, for a "mod:" key, calculates the named talent
 * afresh at each call. Both paths go through ComputeValue, which merges the design rows with the
 * state of the card. The main value is therefore a snapshot taken at construction, while "mod:"
 * values follow later changes of the card.
 */
using System.Collections.Frozen;
using System.Globalization;
using static Korv.CrewMemberTalentType;

namespace Korv.UserInterface;

/// <summary>
/// A crew member description: the value of its main talent ("value", "value_sum", "value_sum_round")
/// and of any talent named by "mod:", computed from its design rows, its card's fuse level, use
/// count, rarity and foil level, and the runes in its sockets. Keys it does not know disappear.
/// </summary>
public class HeroDescriptionContext : Context
{
    // The hero talent bonus factor; crew members have no efficiency bonus, so the bonus is 0.
    private const float HeroTalentBonusFactor = 0f;

    /// <summary>
    /// Read only by the "mod:" branch of Resolve. The main talent's VALUE_KEY case keeps its own,
    /// shorter list of floored talents, so a talent added here does not change how that key is
    /// shown.
    /// </summary>
    private static readonly FrozenSet<CrewMemberTalentType> WholeNumberTalents = FrozenSet.ToFrozenSet<CrewMemberTalentType>(
    [
        AddFarmPointEasy, AddFarmPointNormal, AddFarmPointHard, SnowdeerUpgradeLvl, WendigoUpgradeLvl, WendigoUpgradeLvlFoil,
        EntS1UpgradeLvl, RiflemanS1UpgradeLvl, RiflemanS1UpgradeLvlFoil, MonsterS1UpgradeLvl, MonsterS1UpgradeLvlFoil,
        ElectraUpgradeLvl, ElectraUpgradeLvlFoil, ManawyrmS4UpgradeLvl, ChronicleUpgradeLvl, ChronicleUpgradeLvlFoil,
        VampireS1UpgradeLvl, VampireS1UpgradeLvlFoil, WarlordS3UpgradeLvlCastle, WarlordS3UpgradeLvlFoilCastle,
        WarlordS3UpgradeLvl, WarlordS3UpgradeLvlFoil, WitchS1UpgradeLvl, WitchS1UpgradeLvlFoil, ReaperUpgradeLvl,
        ReaperUpgradeLvlFoil, BerserkS1UpgradeLvl, BerserkS1UpgradeLvlFoil, PlagueDoctorS2UpgradeLvl,
        PlagueDoctorS2UpgradeLvlFoil, ShamanUpgradeLvl, ShamanUpgradeLvlFoil, FireMasterUpgradeLvl, FireMasterUpgradeLvlFoil,
        FireMasterUpgradeLvlCastle, FireMasterUpgradeLvlFoilCastle, GrenadeurUpgradeLvl, GrenadeurUpgradeLvlFoil,
        GrenadeurUpgradeLvlCastle, GrenadeurUpgradeLvlFoilCastle, TamerUpgradeLvl, TamerUpgradeLvlFoil, TamerUpgradeLvlCastle,
        TamerUpgradeLvlFoilCastle, AnubisUpgradeLvl, AnubisUpgradeLvlFoil, AnubisUpgradeLvlCastle, AnubisUpgradeLvlFoilCastle,
        WatercolorUpgradeLvl, WatercolorUpgradeLvlFoil, WatercolorUpgradeLvlCastle, WatercolorUpgradeLvlFoilCastle,
        BardUpgradeLvl, BardUpgradeLvlFoil, BardUpgradeLvlCastle, BardUpgradeLvlFoilCastle, WerewolfS1UpgradeLvl,
        WerewolfS1UpgradeLvlFoil, WerewolfS1UpgradeLvlCastle, WerewolfS1UpgradeLvlFoilCastle,
    ]);

    private readonly CrewMemberTalentType _talentType = CrewMemberTalentType.None;
    /// <summary>
    /// Overwritten by each "mod:" key that names a known talent, so it holds the last one asked
    /// for, even when the card has no row for it.
    /// </summary>
    private CrewMemberTalentType _extendedTalentType = CrewMemberTalentType.None;
    /// <summary>
    /// Unscaled and unrounded; Resolve does the scaling and rounding for each key. Stays 0 when the
    /// constructor returns early.
    /// </summary>
    private readonly float _value;
    private float _extendedValue;
    private readonly int _efficiency;
    private readonly ICardInstance _card;
    /// <summary>
    /// Null for a card whose type is not a crew member; Resolve then leaves every key untouched.
    /// </summary>
    private readonly EntitySettings? _settings;

    public HeroDescriptionContext(ICardInstance card, int heroEfficiencyLevel)
    {
        // The card and the settings must be set before ComputeValue runs, because it reads both
        // and takes the settings and their rows as not null.
        _card = card;
        _efficiency = heroEfficiencyLevel;
        _settings = card.CardType is CrewMemberCardType crewType ? crewType.EntitySettings : null;
        if (_settings is null)
        {
            return;
        }
        ModifierSettings[]? rows = _settings.Modifiers;
        if (rows is not { Length: > 0 })
        {
            Log.Error(LogChannels.Client, "Modifiers not defined for crew member: {0}", card.CardType?.Id);
            return;
        }
        // Row 0 supplies the main talent. If it has another type, the talent stays None and the
        // value 0, yet Resolve still answers keys because the row list is not empty.
        if (rows[0] is not CrewMemberModifierSettings first)
        {
            Log.Error(LogChannels.Client, "1st Modifier must have CrewMember type: {0}", card.CardType?.Id);
            return;
        }
        _talentType = first.CrewMemberTalentType;
        _value = ComputeValue(first);
    }

    /// <summary>The green increase of the main talent: its value times the bonus factor.</summary>
    public float GetHeroTalentBonusValue() => _value * HeroTalentBonusFactor;

    public static bool IsDefinedInsensetive(Type enumType, string name) => EntityContextBase.IsDefinedInsensetive(enumType, name);

    public override void Resolve(string key, ref string value, ref bool result)
    {
        // A key already resolved elsewhere is kept, and without design rows the key stays
        // unresolved.
        if (result || _settings?.Modifiers is not { Length: > 0 })
        {
            return;
        }
        if (key.StartsWith("mod:", StringComparison.Ordinal))
        {
            string name = key["mod:".Length..];
            // The lookup by name ignores case and yields the exact member name for Enum.Parse. It
            // also turns away numeric text such as "5", which Enum.Parse alone would accept.
            string? member = Enum.GetNames<CrewMemberTalentType>().FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
            if (member is null)
            {
                Log.Warning(LogChannels.Localization, "CrewMember talent type {0} for localization was not found.", name);
                return;
            }
            _extendedTalentType = Enum.Parse<CrewMemberTalentType>(member);
            // The first row of the talent is its base, wherever it stands in the list. With no
            // such row the method returns with value and result unchanged.
            CrewMemberModifierSettings? baseRow = _settings.Modifiers.OfType<CrewMemberModifierSettings>()
                .FirstOrDefault(m => m.CrewMemberTalentType == _extendedTalentType);
            if (baseRow is null)
            {
                return;
            }
            _extendedValue = ComputeValue(baseRow);
            // Whole-number talents are cut down, not rounded: 2.9 shows as 2, while another talent
            // shows up to two decimals, 2.9.
            value = WholeNumberTalents.Contains(_extendedTalentType)
                ? Contexts.Format("{0}", MathF.Floor(_extendedValue))
                : Contexts.Format("{0:0.##}", _extendedValue);
            result = true;
            return;
        }
        float bonus = GetHeroTalentBonusValue();
        switch (key)
        {
            case Contexts.VALUE_KEY:
                // DecreaseUnlockPrice is stored as a fraction and shown as a percentage: 0.15
                // becomes 15.
                value = _talentType switch
                {
                    DecreaseUnlockPrice => Contexts.Format("{0:0.##}", _value * 100f),
                    AddFarmPointEasy or AddFarmPointNormal or AddFarmPointHard or DestroyNegativeAnomaly or AddPositiveAnomaly or SnowdeerUpgradeLvl =>
                        Contexts.Format("{0}", MathF.Floor(_value)),
                    _ => Contexts.Format("{0:0.##}", _value),
                };
                break;
            case Contexts.VALUE_INCREASE_KEY:
                string increase = _talentType == DecreaseUnlockPrice ? Contexts.Format("{0}", bonus * 100f) : Contexts.Format("{0:0.##}", bonus);
                value = string.Format(CultureInfo.InvariantCulture, Contexts.GREEN_COLOR_TEMPLATE, increase);
                break;
            case Contexts.VALUE_SUM_KEY:
            case Contexts.VALUE_SUM_KEY_ROUND:
                float basePart = _talentType switch
                {
                    DecreaseUnlockPrice => _value * 100f,
                    DestroyNegativeAnomaly or AddPositiveAnomaly => MathF.Floor(_value),
                    _ => _value,
                };
                // Rounded to two decimals to match the increase shown on its own. With the bonus
                // factor at 0 this part is 0, so the sum equals the base part.
                float bonusPart = _talentType == DecreaseUnlockPrice ? bonus * 100f : MathF.Round(bonus * 100f) / 100f;
                float sum = basePart + bonusPart;
                // The rounded key sends halves to the even number: 2.5 gives 2 and 3.5 gives 4.
                value = key == Contexts.VALUE_SUM_KEY
                    ? sum.ToString(CultureInfo.InvariantCulture)
                    : MathF.Round(sum, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
                break;
            default:
                // A key a crew text does not know disappears from it.
                value = string.Empty;
                break;
        }
        // Reached by the default case too, so an unknown key counts as resolved with empty text.
        result = true;
    }

    // The talent value of a base row: base (or the rarity value), fuse part, counter bonus and foil
    // percent from the later rows of the same talent, then the runes in the card's sockets.
    private float ComputeValue(CrewMemberModifierSettings baseRow)
    {
        CrewMemberTalentType talent = baseRow.CrewMemberTalentType;
        ModifierSettings[] rows = _settings!.Modifiers!;
        int fuseLevel = _card.FuseLevel;
        float basePart = baseRow.Value;
        // Level 1 is the base, so only levels above it add: 2 per level at fuse level 4 gives 6. A
        // zero or negative step adds nothing.
        float fusePart = baseRow.ValuePerLevel > 0f && fuseLevel > 1 ? baseRow.ValuePerLevel * (fuseLevel - 1) : 0f;
        // With one row there can be no counter, rarity or foil rows, so base plus fuse goes
        // straight to the runes.
        if (rows.Length == 1)
        {
            return CrewRunesHelper.WithRunes(basePart + fusePart, _card, talent, addOnlyToPositive: true);
        }
        float counterBonus = 0f;
        float rarityValue = 0f;
        bool rarityApplies = false;
        float foilPercent = 0f;
        int foilLevel = _card.CardType?.BaseFoilLevel ?? 0;
        // Matching rows assign rather than add, so the last one whose threshold is met wins. Rows
        // of one kind must therefore stand in rising order of threshold for the highest to count.
        for (int i = 1; i < rows.Length; i++)
        {
            if (rows[i] is not CrewMemberModifierSettings row || row.CrewMemberTalentType != talent)
            {
                continue;
            }
            // A row counts as one kind only, tested in the order counter, rarity, foil; a row with
            // both a counter and a rarity is treated as a counter row, even when its counter is
            // not reached.
            if (row.Counter > 0)
            {
                if (_card.Upgrades.UseCount >= row.Counter)
                {
                    counterBonus = row.Value;
                }
            }
            else if (row.Rarity > 0)
            {
                if (_card.Upgrades.Rarity >= row.Rarity)
                {
                    rarityValue = row.Value;
                    // A separate flag, so that a rarity value of 0 still replaces the base.
                    rarityApplies = true;
                }
            }
            else if (row.Foil > 0 && foilLevel >= row.Foil)
            {
                foilPercent = row.Value;
            }
        }
        // Foil scales the whole total, and rarity replaces the base but not the fuse part. Base
        // 10, fuse part 4, rarity value 15, counter bonus 5 and foil 10 give 1.1 × (4 + 0 + 15 +
        // 5) = 26.4 before runes.
        float value = (1f + foilPercent / 100f) * (fusePart + (rarityApplies ? 0f : basePart) + rarityValue + counterBonus);
        // The runes count as in play.
        return CrewRunesHelper.WithRunes(value, _card, talent, addOnlyToPositive: true);
    }
}
