namespace Korv;

/// <summary>Which cards a rune may go into. The numbers are stored and sent.</summary>
[Flags]
public enum UseCategories
{
    None = 0,
    ForTower = 1,
    ForMagic = 2,
    ForBoss = 4,
    Upgrade = 8,
    UniversalContext = 16,
    ForCrew = 32,
}

/// <summary>The kind of a rune. The numbers are stored and sent.</summary>
[Flags]
public enum RuneType
{
    None = 0,
    Single = 1,
    Double = 2,
    Triple = 4,
    EventDouble = 8,
    EventTriple = 16,
    EventLocked = 32,
}

/// <summary>The rune sockets of a card.</summary>
public enum RuneSlots
{
    Slot1 = 0,
    Slot2 = 1,
    Slot3 = 2,
    Slot4 = 3,
    Slot5 = 4,
    Slot6 = 5,
    Slot7 = 6,
}

/// <summary>The glyph that picks a rune's icon.</summary>
public enum RuneGlyphType
{
    Undefined, HP, Damage, Range, FireRate, Effectiveness, Duration, Chance, MoveSpeed, Upgrade,
    Accuracy, Resistance, UseCooldown, AirOccupier, EffectDuration, HpAura, MagicDuration, ResistanceAura, UndergroundOccupier, Universal,
    DamageHP, UpgradeAirOccupier, UniversalRange, UpgradeUndergroundOccupier, DamageAirOccupier, DamageChance, DamageDuration, UniversalChance, UniversalDuration, RangeHP,
    RangeDuration, UniversalUnderground, FireRateTaunt, FireRateEffectiveness, RangeEffectiveness, RangeTaunt, FireRateRange, DamageEffectiveness, UniversalHP, UniversalEffectiveness,
    DamageFireRate, UniversalFireRate, UniversalDamage, DamageFireRateUniversal, DamageLiveTime, UniversalLiveTime, CooldownDuration, CooldownEffectiveness, CooldownRange, UpgradeDamage,
    UpgradeCooldown, DamageCooldown, UpgradeDamageCooldown, RangeLiveTime, UpgradeEffectiveness, UpgradeLiveTime, Halloween, NewYear, ChinaNewYear, SpaceDay,
    Summer, Castle, ChanceDuration, ChanceFireRate, EffectivenessDuration, DamageDurationUpgrade, DamageFireRateUpgrade, ChanceDurationUpgrade, ChanceFireRateUpgrade, EffectivenessDurationUpgrade,
    EffectivenessRangeUpgrade,
}
