/*
 * Works out how runes change the talents of a crew card, both for a fitted card and for previewing
 * a single rune. Everything rests on one private table from rune stat to talents, which is filled
 * once when the class is initialised, only read afterwards, and decides both whether a stat
 * applies and whether its runes multiply or add. For a fitted card, the path runs from the card's
 * base value, through the sum of its runes, to a value rounded for display. For a preview, pairs
 * of talent and stat are checked against the table and each match is returned with what that one
 * rune adds. No method changes the card or the rune settings it is given, so calls can come in any
 * order.
 */
namespace Korv;

/// <summary>One talent change a rune would bring to a crew card: the talent, the rune's stat and what the rune adds.</summary>
public sealed record CrewStatUpdate(CrewMemberTalentType Talent, ModifierTypes Modifier, float Multiplier);

/// <summary>
/// Runes fitted to a crew card raise its talents: which rune stat raises which talent, what one rune adds
/// (a hundredth of its value, or whole upgrade levels) and how the runes' sum meets the talent's own value.
/// </summary>
public static class CrewRunesHelper
{
    /// <summary>The talents each rune stat raises, in this order; no talent stands under two stats.</summary>
    private static readonly (ModifierTypes Modifier, HashSet<CrewMemberTalentType> Talents)[] TalentsUpgradeMap = Build(new Dictionary<ModifierTypes, CrewMemberTalentType[]>
    {
        [ModifierTypes.DamagePercentBonus] =
        [
            CrewMemberTalentType.GunslingerDamage,
            CrewMemberTalentType.FireFoxDamage,
            CrewMemberTalentType.FireLadyDamage,
            CrewMemberTalentType.WendigoDamage,
            CrewMemberTalentType.EntS1Damage,
            CrewMemberTalentType.RiflemanDamage,
            CrewMemberTalentType.WitcherDamage,
            CrewMemberTalentType.LightningMasterDamage,
            CrewMemberTalentType.HeadhunterDamage,
            CrewMemberTalentType.RiflemanS1Damage,
            CrewMemberTalentType.MonsterDamage,
            CrewMemberTalentType.RockmanDamage,
            CrewMemberTalentType.FrogenglutDamage,
            CrewMemberTalentType.MonsterS1Damage,
            CrewMemberTalentType.ArcheresseDamage,
            CrewMemberTalentType.JaegerDamage,
            CrewMemberTalentType.FallenangelDamage,
            CrewMemberTalentType.GunnerDamage,
            CrewMemberTalentType.ManawyrmDamage,
            CrewMemberTalentType.PlaneDamage,
            CrewMemberTalentType.BerserkDamage,
            CrewMemberTalentType.BerserkS1Damage,
            CrewMemberTalentType.StalkerDamage,
            CrewMemberTalentType.PestilenceDamage,
            CrewMemberTalentType.PlagueDoctorS2Damage,
            CrewMemberTalentType.NagaDamage,
            CrewMemberTalentType.DryadDamage,
            CrewMemberTalentType.UnicornDamage,
            CrewMemberTalentType.BardS2Damage,
            CrewMemberTalentType.LightningMasterS1Damage,
            CrewMemberTalentType.ShamanDamage,
            CrewMemberTalentType.InvisibleDamage,
            CrewMemberTalentType.HealerDamage,
            CrewMemberTalentType.AlienMechanicDamage,
            CrewMemberTalentType.AlienOperatorDamage,
            CrewMemberTalentType.AlienDispatcherDamage,
            CrewMemberTalentType.AlienPilotDamage,
            CrewMemberTalentType.PlagueDoctorIncreaseDamage,
            CrewMemberTalentType.RockmanV2Damage,
            CrewMemberTalentType.JaegerV2Damage,
            CrewMemberTalentType.HunterDamage,
            CrewMemberTalentType.FirefoxS4Damage,
            CrewMemberTalentType.FacelessS2Damage,
            CrewMemberTalentType.RockmanS2Damage,
            CrewMemberTalentType.FirefoxS1Damage,
            CrewMemberTalentType.VendettaDamage,
            CrewMemberTalentType.WerewolfS1Damage,
            CrewMemberTalentType.WerewolfS1DamageCastle,
            CrewMemberTalentType.GrenadeurDamage,
            CrewMemberTalentType.GrenadeurDamageCastle,
            CrewMemberTalentType.BardDamage,
            CrewMemberTalentType.BardDamageCastle,
            CrewMemberTalentType.FireMasterDamage,
            CrewMemberTalentType.FireMasterDamageCastle,
            CrewMemberTalentType.TamerDamage,
            CrewMemberTalentType.TamerDamageCastle,
            CrewMemberTalentType.WerewolfS1ADamage,
        ],
        [ModifierTypes.DurationPercentBonus] =
        [
            CrewMemberTalentType.FireLadyDuration,
            CrewMemberTalentType.WendigoDuration,
            CrewMemberTalentType.EntS1Duration,
            CrewMemberTalentType.FluffyDuration,
            CrewMemberTalentType.MarineS4Duration,
            CrewMemberTalentType.MagicgirlDuration,
            CrewMemberTalentType.ChronicleDuration,
            CrewMemberTalentType.ManawyrmS4Duration,
            CrewMemberTalentType.VampireDuration,
            CrewMemberTalentType.VampireS1Duration,
            CrewMemberTalentType.WitchDuration,
            CrewMemberTalentType.BansheeDuration,
            CrewMemberTalentType.WitchS1Duration,
            CrewMemberTalentType.PestilenceDuration,
            CrewMemberTalentType.PlagueDoctorS2Duration,
            CrewMemberTalentType.HealerDuration,
            CrewMemberTalentType.GhostlordV2Duration,
            CrewMemberTalentType.FirefoxS4Duration,
            CrewMemberTalentType.FacelessS2Duration,
            CrewMemberTalentType.FirefoxS1Duration,
            CrewMemberTalentType.GhostlordS2Duration,
            CrewMemberTalentType.VendettaDuration,
            CrewMemberTalentType.AnubisDuration,
            CrewMemberTalentType.AnubisDurationCastle,
            CrewMemberTalentType.WarlordS3Duration,
            CrewMemberTalentType.WarlordS3DurationCastle,
            CrewMemberTalentType.FireMasterDuration,
            CrewMemberTalentType.FireMasterDurationCastle,
        ],
        [ModifierTypes.FireRatePercentBonus] =
        [
            CrewMemberTalentType.LightningMasterFireRate,
            CrewMemberTalentType.HeadhunterFireRate,
            CrewMemberTalentType.RiflemanS1FireRate,
            CrewMemberTalentType.FrogenglutFireRate,
            CrewMemberTalentType.MonsterS1FireRate,
            CrewMemberTalentType.FallenangelFireRate,
            CrewMemberTalentType.PlaneFireRate,
            CrewMemberTalentType.BerserkFirerate,
            CrewMemberTalentType.BerserkS1Firerate,
            CrewMemberTalentType.UnicornFireRate,
            CrewMemberTalentType.BardS2FireRate,
            CrewMemberTalentType.LightningMasterS1FireRate,
            CrewMemberTalentType.ShamanFireRate,
            CrewMemberTalentType.AlienDispatcherFireRate,
            CrewMemberTalentType.AlienPilotFireRate,
            CrewMemberTalentType.JaegerV2FireRate,
            CrewMemberTalentType.RockmanV2FireRate,
            CrewMemberTalentType.RockmanS2FireRate,
            CrewMemberTalentType.HunterFireRate,
            CrewMemberTalentType.GrenadeurFireRate,
            CrewMemberTalentType.GrenadeurFireRateCastle,
            CrewMemberTalentType.BardFireRate,
            CrewMemberTalentType.BardFireRateCastle,
            CrewMemberTalentType.TamerFireRate,
            CrewMemberTalentType.TamerFireRateCastle,
            CrewMemberTalentType.WerewolfS1FireRate,
            CrewMemberTalentType.WerewolfS1FireRateCastle,
            CrewMemberTalentType.WerewolfS1AFireRate,
        ],
        [ModifierTypes.Effectiveness] =
        [
            CrewMemberTalentType.SnowQueenEffectiveness,
            CrewMemberTalentType.MageEffectiveness,
            CrewMemberTalentType.FacelessEffectiveness,
            CrewMemberTalentType.GhostlordEffectiveness,
            CrewMemberTalentType.WitchEffectiveness,
            CrewMemberTalentType.BansheeEffectiveness,
            CrewMemberTalentType.WitchS1Effectiveness,
            CrewMemberTalentType.InventorEffectiveness,
            CrewMemberTalentType.AssassinEffectiveness,
            CrewMemberTalentType.DoctrineEffectiveness,
            CrewMemberTalentType.ReaperEffectiveness,
            CrewMemberTalentType.WitchdoctorIncreaseDamage,
            CrewMemberTalentType.MageS1Effectiveness,
            CrewMemberTalentType.ArtistEffectiveness,
            CrewMemberTalentType.GhostlordV2Effectiveness,
            CrewMemberTalentType.GhostlordS2Effectiveness,
            CrewMemberTalentType.WatercolorEffectiveness,
            CrewMemberTalentType.WatercolorEffectivenessCastle,
            CrewMemberTalentType.AnubisEffectiveness,
            CrewMemberTalentType.AnubisEffectivenessCastle,
            CrewMemberTalentType.ElectraEffectiveness,
            CrewMemberTalentType.TechnaEffectiveness,
        ],
        [ModifierTypes.ToHitChanceBonus] =
        [
            CrewMemberTalentType.VampireS1Chance,
            CrewMemberTalentType.WarlordS3Chance,
            CrewMemberTalentType.WarlordS3ChanceCastle,
            CrewMemberTalentType.PinkGirlChance,
            CrewMemberTalentType.FluffyChance,
            CrewMemberTalentType.MarineS4Chance,
            CrewMemberTalentType.MagicgirlChance,
            CrewMemberTalentType.ChronicleChance,
            CrewMemberTalentType.ManawyrmS4Chance,
            CrewMemberTalentType.VampireChance,
            CrewMemberTalentType.ElectraToHitChanceBonus,
            CrewMemberTalentType.TechnaChance,
        ],
        [ModifierTypes.RangePercentBonus] =
        [
            CrewMemberTalentType.MageRange,
            CrewMemberTalentType.DoctrineRange,
            CrewMemberTalentType.MageS1Range,
            CrewMemberTalentType.ReaperRange,
            CrewMemberTalentType.ArtistRange,
            CrewMemberTalentType.WatercolorRange,
            CrewMemberTalentType.WatercolorRangeCastle,
        ],
        [ModifierTypes.MaxUpgradeLevel] =
        [
            CrewMemberTalentType.EntS1UpgradeLvl,
            CrewMemberTalentType.WendigoUpgradeLvl,
            CrewMemberTalentType.WendigoUpgradeLvlFoil,
            CrewMemberTalentType.RiflemanS1UpgradeLvl,
            CrewMemberTalentType.RiflemanS1UpgradeLvlFoil,
            CrewMemberTalentType.MonsterS1UpgradeLvl,
            CrewMemberTalentType.MonsterS1UpgradeLvlFoil,
            CrewMemberTalentType.ChronicleUpgradeLvl,
            CrewMemberTalentType.ManawyrmS4UpgradeLvl,
            CrewMemberTalentType.ChronicleUpgradeLvlFoil,
            CrewMemberTalentType.VampireS1UpgradeLvl,
            CrewMemberTalentType.VampireS1UpgradeLvlFoil,
            CrewMemberTalentType.WitchS1UpgradeLvl,
            CrewMemberTalentType.WitchS1UpgradeLvlFoil,
            CrewMemberTalentType.ReaperUpgradeLvl,
            CrewMemberTalentType.ReaperUpgradeLvlFoil,
            CrewMemberTalentType.BerserkS1UpgradeLvl,
            CrewMemberTalentType.BerserkS1UpgradeLvlFoil,
            CrewMemberTalentType.PlagueDoctorS2UpgradeLvl,
            CrewMemberTalentType.PlagueDoctorS2UpgradeLvlFoil,
            CrewMemberTalentType.SnowdeerUpgradeLvl,
            CrewMemberTalentType.ShamanUpgradeLvl,
            CrewMemberTalentType.ShamanUpgradeLvlFoil,
            CrewMemberTalentType.WatercolorUpgradeLvl,
            CrewMemberTalentType.WatercolorUpgradeLvlFoil,
            CrewMemberTalentType.WatercolorUpgradeLvlCastle,
            CrewMemberTalentType.WatercolorUpgradeLvlFoilCastle,
            CrewMemberTalentType.VendettaUpgradeLvl,
            CrewMemberTalentType.VendettaUpgradeLvlFoil,
            CrewMemberTalentType.VendettaUpgradeLvlCastle,
            CrewMemberTalentType.VendettaUpgradeLvlFoilCastle,
            CrewMemberTalentType.AnubisUpgradeLvl,
            CrewMemberTalentType.AnubisUpgradeLvlFoil,
            CrewMemberTalentType.AnubisUpgradeLvlCastle,
            CrewMemberTalentType.AnubisUpgradeLvlFoilCastle,
            CrewMemberTalentType.WarlordS3UpgradeLvl,
            CrewMemberTalentType.WarlordS3UpgradeLvlFoil,
            CrewMemberTalentType.WarlordS3UpgradeLvlCastle,
            CrewMemberTalentType.WarlordS3UpgradeLvlFoilCastle,
            CrewMemberTalentType.GrenadeurUpgradeLvl,
            CrewMemberTalentType.GrenadeurUpgradeLvlFoil,
            CrewMemberTalentType.GrenadeurUpgradeLvlCastle,
            CrewMemberTalentType.GrenadeurUpgradeLvlFoilCastle,
            CrewMemberTalentType.BardUpgradeLvl,
            CrewMemberTalentType.BardUpgradeLvlFoil,
            CrewMemberTalentType.BardUpgradeLvlCastle,
            CrewMemberTalentType.BardUpgradeLvlFoilCastle,
            CrewMemberTalentType.FireMasterUpgradeLvl,
            CrewMemberTalentType.FireMasterUpgradeLvlFoil,
            CrewMemberTalentType.FireMasterUpgradeLvlCastle,
            CrewMemberTalentType.FireMasterUpgradeLvlFoilCastle,
            CrewMemberTalentType.TamerUpgradeLvl,
            CrewMemberTalentType.TamerUpgradeLvlFoil,
            CrewMemberTalentType.TamerUpgradeLvlCastle,
            CrewMemberTalentType.TamerUpgradeLvlFoilCastle,
            CrewMemberTalentType.ElectraUpgradeLvlFoil,
            CrewMemberTalentType.ElectraUpgradeLvl,
            CrewMemberTalentType.WerewolfS1UpgradeLvl,
            CrewMemberTalentType.WerewolfS1UpgradeLvlFoil,
            CrewMemberTalentType.WerewolfS1UpgradeLvlCastle,
            CrewMemberTalentType.WerewolfS1UpgradeLvlFoilCastle,
        ],
    });

    /// <summary>
    /// Turns each list into a hash set, so testing a talent costs one hash lookup per row and a
    /// talent listed twice in the same row counts once. The rows come from an indexer initialiser,
    /// where a second entry for the same stat would silently replace the first list instead of
    /// extending it, so new talents belong in the stat's existing list.
    /// </summary>
    private static (ModifierTypes, HashSet<CrewMemberTalentType>)[] Build(Dictionary<ModifierTypes, CrewMemberTalentType[]> rows) =>
        [.. rows.Select(row => (row.Key, row.Value.ToHashSet()))];

    /// <summary>
    /// Both the stat and the talent must match the same row, and a stat without a row gives false.
    /// MageRange with RangePercentBonus is true, while MageRange with DamagePercentBonus is false.
    /// The table decides and not the talent's name: WitchdoctorIncreaseDamage is raised by
    /// Effectiveness, whereas PlagueDoctorIncreaseDamage is raised by DamagePercentBonus.
    /// </summary>
    public static bool CanUpgradeTalent(CrewMemberTalentType talent, ModifierTypes modifier) =>
        TalentsUpgradeMap.Any(row => row.Modifier == modifier && row.Talents.Contains(talent));

    /// <summary>What one rune of the type and rarity adds to the talent: upgrade levels whole, any other stat a hundredth of its value.</summary>
    public static float GetRuneMultiplier(CrewMemberTalentType talent, string? runeCardTypeId, int runeRarity)
    {
        // Zero is the neutral result for both uses of the sum: a multiplied talent is then scaled
        // by 1, and an upgrade-level talent has 0 levels added.
        float sum = 0f;
        // The pattern both tests the looked-up settings for null and names them for the loop
        // below.
        if (SettingsStorage.GetEntitySettingsByCardTypeId(runeCardTypeId) is not { } rune)
        {
            // A rune whose settings are not found contributes nothing, so one unknown card type id
            // leaves the rest of a card's rune sum intact.
            return sum;
        }
        // Only the entries for the given rarity are read, so the same rune card type can add
        // different amounts at different rarities.
        foreach (ModifierSettings entry in rune.GetModifiersForRarity(runeRarity))
        {
            // A rune may carry several stats, and those that do not raise this talent are passed
            // over. Since a talent stands under one stat only, all entries that get through share
            // that stat, and fractions are never mixed with whole levels in one sum.
            if (CanUpgradeTalent(talent, entry.ModType))
            {
                // Entries of the same stat add up: values of 5 and 10 for a damage talent give
                // 0.05 + 0.1 = 0.15, while a MaxUpgradeLevel value of 2 stays 2. The scale has to
                // agree with WithRunes and GetCalculatedResultTalentValue, which read a fraction
                // as a share of the talent's value and a level as a plain addend.
                sum += entry.ModType == ModifierTypes.MaxUpgradeLevel ? entry.Value : entry.Value / 100f;
            }
        }
        // Still 0 when no entry of the rune raises the talent.
        return sum;
    }

    /// <summary>Runes multiply a talent, except the upgrade-level talents, to which they add.</summary>
    public static bool CalculatedByMultiplication(CrewMemberTalentType talent) =>
        !TalentsUpgradeMap.Any(row => row.Modifier == ModifierTypes.MaxUpgradeLevel && row.Talents.Contains(talent));

    /// <summary>A talent value after one rune: whole upgrade levels added, or the value raised by the multiplier.</summary>
    public static float GetCalculatedResultTalentValue(ModifierTypes modifier, float talentValue, float increaseTo) =>
        modifier == ModifierTypes.MaxUpgradeLevel ? MathF.Floor(talentValue + increaseTo) : talentValue * increaseTo + talentValue;

    /// <summary>The rune stat shown for a talent: the first stat whose talents hold it, else none.</summary>
    public static ModifierTypes GetModifierForCrewTalent(CrewMemberTalentType talent)
    {
        // Walks the rows from stat to talents, the reverse of the question CanUpgradeTalent
        // answers, because here the stat is the unknown.
        foreach ((ModifierTypes modifier, HashSet<CrewMemberTalentType> talents) in TalentsUpgradeMap)
        {
            // As no talent is listed under two stats, at most one row can match. Listing a talent
            // twice would make the result depend on the row order.
            if (talents.Contains(talent))
            {
                // For FireLadyDuration, for example, the damage row fails and the next one returns
                // DurationPercentBonus.
                return modifier;
            }
        }
        // Reached for a talent that no rune stat raises. CalculatedByMultiplication still answers
        // true for such a talent, so callers that need to know whether runes apply at all should
        // test for None.
        return ModifierTypes.None;
    }

    /// <summary>The sum of what the card's fitted runes add to the talent.</summary>
    public static float SumOfRunes(ICardInstance card, CrewMemberTalentType talent) =>
        (card.Upgrades.ActiveRunes ?? []).Where(r => r is not null).Sum(r => GetRuneMultiplier(talent, r!.CardTypeId, r.Rarity));

    /// <summary>A talent value with the card's runes: multiplied by one plus their sum, or, for upgrade levels, their sum added.</summary>
    public static float WithRunes(float value, ICardInstance card, CrewMemberTalentType talent, bool addOnlyToPositive)
    {
        // The pattern fails for a null array as well as for an empty one, so both leave here. An
        // array that holds only null slots goes on, but SumOfRunes skips those slots and returns
        // 0, which also leaves the value as it was.
        if (card.Upgrades.ActiveRunes is not { Length: > 0 })
        {
            // The value goes back exactly as it came, without rounding, which is left to Display.
            return value;
        }
        // The runes are summed before they meet the value, so they do not compound: fractions of
        // 0.05 and 0.1 on a value of 20 give 20 * 1.15 = 23, not 20 * 1.05 * 1.1 = 23.1.
        float runes = SumOfRunes(card, talent);
        // The talent alone selects the formula, matching the scale GetRuneMultiplier used for its
        // part of the sum.
        if (CalculatedByMultiplication(talent))
        {
            // The added 1 keeps the talent's own value in the product. A value of 0 stays 0
            // however large the sum is, so addOnlyToPositive has no bearing on this branch.
            return value * (runes + 1f);
        }
        // Addition, unlike multiplication, could give levels to a talent the card lacks, and the
        // flag prevents that. With a value of 0 and runes worth 1, the result is 0 when the flag
        // is set and 1 when it is not; a value of 2 becomes 3 either way.
        return addOnlyToPositive && value <= 0f ? value : value + runes;
    }

    /// <summary>The card's talent value with its runes, for display: the runes count as they do in play (see <see cref="WithRunes"/>).</summary>
    public static float GetCrewBonus(ICardInstance crew, CrewMemberTalentType talent) => Display(crew, talent, withRunes: true);

    /// <summary>The card's talent value without runes, for display.</summary>
    public static float GetCrewBonusWithoutRunes(ICardInstance crew, CrewMemberTalentType talent) => Display(crew, talent, withRunes: false);

    /// <summary>
    /// Shared by both public bonus getters, so the figures with and without runes come from the
    /// same base value and the same rounding and can be compared side by side.
    /// </summary>
    private static float Display(ICardInstance crew, CrewMemberTalentType talent, bool withRunes)
    {
        // Also taken when the card type is null, since a type pattern never matches null; the log
        // call below therefore reads the id with a null-conditional.
        if (crew.CardType is not CrewMemberCardType crewType)
        {
            // A wrong card type is reported as a warning rather than thrown, so the caller still
            // gets a number to show.
            Log.Warning(LogChannels.Resources, "CrewMember has wrong card type. ID: {0}", crew.CardType?.Id);
            // The same 0 can also be a genuine result for a talent, so only the log tells the two
            // cases apart.
            return 0f;
        }
        // Missing settings or modifiers become an empty sequence, and modifiers of other kinds are
        // dropped by OfType before the talent is compared. The query is lazy: it does its
        // filtering only when it is enumerated.
        IEnumerable<CrewMemberModifierSettings> rows = (crewType.EntitySettings?.Modifiers ?? [])
            .OfType<CrewMemberModifierSettings>()
            .Where(m => m.CrewMemberTalentType == talent);
        // The base value depends on the card's own state, namely rarity, foil level, use count and
        // fuse level, and holds no rune share yet.
        float value = ShipManager.GetModifierValue(rows, crew.Upgrades.Rarity, crewType.BaseFoilLevel, crew.Upgrades.UseCount, crew.FuseLevel);
        // Runes are applied to the unrounded value, and the rounding below must stay last. A level
        // value of 1.6 with runes worth 0.5 gives 2.1 and shows 2, whereas flooring first would
        // give 1.5 and show 1.
        if (withRunes)
        {
            // As the bonus that takes effect: runes add nothing to a talent the card does not raise.
            value = WithRunes(value, crew, talent, addOnlyToPositive: true);
        }
        // Multiplied talents keep two decimals, with exact halves going to the even digit, so
        // 0.125 shows as 0.12 and 0.375 as 0.38. Upgrade levels are cut down to whole levels, so
        // 2.9 shows as 2.
        return CalculatedByMultiplication(talent)
            ? (float)Math.Round((double)value, 2, MidpointRounding.ToEven)
            : MathF.Floor(value);
    }

    /// <summary>The talent changes a rune would bring: every talent and rune stat where the stat raises the talent.</summary>
    public static List<CrewStatUpdate> GetModifiersForDisplayUpgrade(HashSet<CrewMemberTalentType> talents, HashSet<ModifierTypes> runeModifiers,
        string? runeCardTypeId, int runeRarity)
    {
        // Stays empty, and is never null, when nothing matches or either set is empty.
        var updates = new List<CrewStatUpdate>();
        // Both inputs are sets, so no pair of talent and stat is visited twice and the list holds
        // no repeated pair.
        foreach (CrewMemberTalentType talent in talents)
        {
            // As each talent has at most one stat in the table, this inner loop adds at most one
            // update per talent.
            foreach (ModifierTypes modifier in runeModifiers)
            {
                // The check uses the stats passed in by the caller, not those read from the rune's
                // settings.
                if (CanUpgradeTalent(talent, modifier))
                {
                    // The amount is looked up from the rune's own settings for its rarity, and the
                    // stat from the caller only labels it. If the rune has no entry for that stat
                    // at this rarity, the update is still listed, with a multiplier of 0.
                    updates.Add(new CrewStatUpdate(talent, modifier, GetRuneMultiplier(talent, runeCardTypeId, runeRarity)));
                }
            }
        }
        // The order follows the enumeration of the two sets, so a caller that needs a fixed order
        // has to sort the list.
        return updates;
    }
}
