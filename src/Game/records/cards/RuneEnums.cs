/*
 * Classifies rune cards with two single-choice enums, for socket and glyph, and two flag sets, for
 * fit and stat make-up. The card types hold them as properties, so a design row that leaves one
 * unset gets its zero member.
 */
namespace Korv;

/// <summary>The socket a rune card goes into.</summary>
public enum RuneSlots
{
    /// <summary>
    /// Values run one below the names, so Slot7 is 6; zero is a real socket here, not an unset
    /// marker.
    /// </summary>
    Slot1 = 0,
    Slot2 = 1,
    Slot3 = 2,
    Slot4 = 3,
    Slot5 = 4,
    Slot6 = 5,
    Slot7 = 6,
}

/// <summary>Which cards a rune fits.</summary>
[Flags]
public enum UseCategories
{
    None = 0,
    /// <summary>
    /// Each member owns one bit, so ForTower | ForMagic is 3; a new member needs the next free bit,
    /// 64.
    /// </summary>
    ForTower = 1,
    ForMagic = 2,
    ForBoss = 4,
    Upgrade = 8,
    UniversalContext = 16,
    ForCrew = 32,
}

/// <summary>How many stats a rune raises, and whether it comes from an event.</summary>
[Flags]
public enum RuneType
{
    None = 0,
    Single = 1,
    Double = 2,
    Triple = 4,
    /// <summary>
    /// Shares no bit with Double (8 &amp; 2 is 0), so testing for Double alone does not match this
    /// value.
    /// </summary>
    EventDouble = 8,
    EventTriple = 16,
    EventLocked = 32,
}

/// <summary>The glyph a rune card shows; the numbers are stored.</summary>
public enum RuneGlyphType
{
    /// <summary>
    /// Plain numbers, not flags: DamageHP is 20, whereas Damage | HP gives 3, which is Range.
    /// </summary>
    Undefined = 0, HP = 1, Damage = 2, Range = 3, FireRate = 4, Effectiveness = 5, Duration = 6, Chance = 7, MoveSpeed = 8,
    Upgrade = 9, Accuracy = 10, Resistance = 11, UseCooldown = 12, AirOccupier = 13, EffectDuration = 14, HpAura = 15,
    MagicDuration = 16, ResistanceAura = 17, UndergroundOccupier = 18, Universal = 19, DamageHP = 20, UpgradeAirOccupier = 21,
    UniversalRange = 22, UpgradeUndergroundOccupier = 23, DamageAirOccupier = 24, DamageChance = 25, DamageDuration = 26,
    UniversalChance = 27, UniversalDuration = 28, RangeHP = 29, RangeDuration = 30, UniversalUnderground = 31, FireRateTaunt = 32,
    FireRateEffectiveness = 33, RangeEffectiveness = 34, RangeTaunt = 35, FireRateRange = 36, DamageEffectiveness = 37,
    UniversalHP = 38, UniversalEffectiveness = 39, DamageFireRate = 40, UniversalFireRate = 41, UniversalDamage = 42,
    DamageFireRateUniversal = 43, DamageLiveTime = 44, UniversalLiveTime = 45, CooldownDuration = 46, CooldownEffectiveness = 47,
    CooldownRange = 48, UpgradeDamage = 49, UpgradeCooldown = 50, DamageCooldown = 51, UpgradeDamageCooldown = 52,
    RangeLiveTime = 53, UpgradeEffectiveness = 54, UpgradeLiveTime = 55, Halloween = 56, NewYear = 57, ChinaNewYear = 58,
    SpaceDay = 59, Summer = 60, Castle = 61, ChanceDuration = 62, ChanceFireRate = 63, EffectivenessDuration = 64,
    DamageDurationUpgrade = 65, DamageFireRateUpgrade = 66, ChanceDurationUpgrade = 67, ChanceFireRateUpgrade = 68,
    /// <summary>
    /// Values run without gaps to 70, so a new glyph can take 71 without shifting stored ones.
    /// </summary>
    EffectivenessDurationUpgrade = 69, EffectivenessRangeUpgrade = 70,
}
