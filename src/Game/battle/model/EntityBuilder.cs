using System.Globalization;
using Engine;

namespace Korv;

/// <summary>
/// Turns design records into battle objects: an entity with its view, stats, abilities and
/// components from its settings or from a card, projectiles, and the stand-alone stats of a card,
/// a wave creep or a boss aura for infocards, previews and the battle HUD. It also holds the rules by
/// which a modifier record becomes a modifier (rarity, foil, crew, cabin and ship talent variants)
/// and by which a rune adds to a card's stats. It keeps no state; what it builds belongs to the
/// caller, which starts entities and registers them with the entity manager itself.
/// </summary>
public static class EntityBuilder
{
    // ----- entities -----

    /// <summary>The general build; the entity is not started.</summary>
    public static Entity Build(EntitySettings settings, int rarity, int foilLevel, Entity? source, EntityModifiers? altSourceEntityModifiers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        EntityView view = CreateView(settings);
        view.SceneObject.SetActive(false);
        var stats = new EntityModifiers(settings.Flags, rarity, foilLevel, settings.FuseSettings);
        var entity = new Entity(settings.Key ?? "", view, stats, settings)
        {
            ActiveModes = settings.ActiveModes,
            Source = source,
        };
        entity.Name = CreateEntityName(entity);
        view.SceneObject.Name = entity.Name;
        ApplyModifiers(stats, settings, rarity, foilLevel, altSourceEntityModifiers ?? source?.Modifiers);
        foreach (AbilitySettings abilitySettings in settings.Abilities ?? [])
        {
            // Abilities an entity is built with have the entity as caster and the id 0.
            entity.AddAbility(Ability.Create(abilitySettings, entity));
        }
        foreach (EntityComponentSettings componentSettings in settings.Components ?? [])
        {
            if (componentSettings.Exists)
            {
                entity.AddComponent(componentSettings.Create());
            }
        }
        return entity;
    }

    /// <summary>Builds with the source's rarity and foil level (−1 without a source), then adds the extra modifiers.</summary>
    public static Entity Build(EntitySettings settings, ModifierSettings[]? additionalModifiers, Entity? source)
    {
        int rarity = source?.Modifiers.Rarity ?? -1;
        int foilLevel = source?.Modifiers.FoilLevel ?? -1;
        Entity entity = Build(settings, rarity, foilLevel, source, null);
        foreach (ModifierSettings modifier in additionalModifiers ?? [])
        {
            AddModifier(entity.Modifiers, modifier, rarity, foilLevel, ModifierTypes.None);
        }
        return entity;
    }

    /// <summary>Builds a card's entity at the card's rarity and foil level, with its fuse level and runes.</summary>
    public static Entity Build(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (card.CardType is not EntityCardType cardType || cardType.EntitySettings is not { } settings)
        {
            throw new InvalidOperationException("Instance of card " + card.CardType?.Id + "passed to Build");
        }
        Entity entity = Build(settings, card.Upgrades.Rarity, cardType.BaseFoilLevel, null, null);
        entity.Modifiers.Add(ModifierTypes.FuseLevel, card.FuseLevel, ModifierGroups.None);
        foreach (ActiveRune? rune in card.Upgrades.ActiveRunes ?? [])
        {
            if (rune is not null)
            {
                AddRune(entity, rune.CardTypeId, rune.Rarity);
            }
        }
        return entity;
    }

    /// <summary>Whether the card's type builds an entity: an entity card type with its entity record.</summary>
    public static bool BuildsEntity(ICardInstance card) =>
        card?.CardType is EntityCardType { EntitySettings: not null };

    /// <summary>
    /// The battle's form of <see cref="Build(ICardInstance)"/>: a card whose type is unknown, builds no
    /// entity or has lost its entity record is logged as an error and builds nothing (null), so the
    /// caller skips it rather than stopping the battle.
    /// </summary>
    public static Entity? TryBuild(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (!BuildsEntity(card))
        {
            Log.Error(LogChannels.Session, "Instance of card {0} builds no entity; it is skipped", card.CardType?.Id ?? card.UniqueId);
            return null;
        }
        return Build(card);
    }

    /// <summary>The entity's key (or its view's name when it has none), its id, and its source's name in brackets: fire_tower_57(wave_spawner_3).</summary>
    public static string CreateEntityName(Entity entity)
    {
        string baseName = string.IsNullOrEmpty(entity.Key) ? entity.View.SceneObject.Name : entity.Key;
        string name = baseName + "_" + entity.Id.ToString(CultureInfo.InvariantCulture);
        return entity.Source is { } source ? name + "(" + source.Name + ")" : name;
    }

    // ----- stand-alone stats -----

    /// <summary>Stats only: the modifiers copied from the source stats and the record's own modifiers.</summary>
    public static EntityModifiers BuildEntityModifiers(EntitySettings settings, int rarity, int foilLevel, EntityModifiers? source)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var stats = new EntityModifiers(settings.Flags, rarity, foilLevel, settings.FuseSettings);
        ApplyModifiers(stats, settings, rarity, foilLevel, source);
        return stats;
    }

    /// <summary>The stats of a card at the given upgrades; a fuse level of 0 adds no fuse modifier.</summary>
    public static EntityModifiers BuildEntityModifiers(string cardTypeId, int fuseLevel, int rarity, int foilLevel, ActiveRune?[]? activeRunes)
    {
        EntitySettings settings = SettingsStorage.GetEntitySettingsByCardTypeId(cardTypeId)
            ?? throw new InvalidOperationException("Card type " + cardTypeId + " builds no entity");
        EntityModifiers stats = BuildEntityModifiers(settings, rarity, foilLevel, null);
        if (fuseLevel > 0)
        {
            stats.Add(ModifierTypes.FuseLevel, fuseLevel, ModifierGroups.None);
        }
        foreach (ActiveRune? rune in activeRunes ?? [])
        {
            if (rune is not null)
            {
                AddRune(stats, rune.CardTypeId, rune.Rarity);
            }
        }
        return stats;
    }

    /// <summary>
    /// The stats of a deck card; null, with the error logged, for a card whose type builds no entity
    /// (the catalogue may name an entity record it lacks): such a card takes no part in the battle.
    /// </summary>
    public static EntityModifiers? DeckCardStats(ICardInstance card)
    {
        if (card.CardType is not { } type || SettingsStorage.GetEntitySettingsByCardTypeId(type.Id) is null)
        {
            Log.Error(LogChannels.Session, "Deck card {0} builds no entity; it takes no part in the battle", card.CardType?.Id ?? card.UniqueId);
            return null;
        }
        return BuildEntityModifiers(card);
    }

    /// <summary>The stats of an owned card.</summary>
    public static EntityModifiers BuildEntityModifiers(ICardInstance card)
    {
        CardType cardType = card.CardType ?? throw new InvalidOperationException("Card " + card.UniqueId + " has no card type");
        return BuildEntityModifiers(cardType.Id, card.FuseLevel, card.Upgrades.Rarity, cardType.BaseFoilLevel, card.Upgrades.ActiveRunes);
    }

    /// <summary>The stats of a wave creep for previews; the additional modifiers apply at foil level 0.</summary>
    public static EntityModifiers BuildWaveEntityModifiers(int fuseLevel, EntitySettings settings, ModifierSettings[]? additionalModifiers)
    {
        EntityModifiers stats = BuildEntityModifiers(settings, -1, -1, null);
        if (fuseLevel > 0)
        {
            stats.Add(ModifierTypes.FuseLevel, fuseLevel, ModifierGroups.None);
        }
        foreach (ModifierSettings modifier in additionalModifiers ?? [])
        {
            AddModifier(stats, modifier, -1, 0, ModifierTypes.None);
        }
        return stats;
    }

    /// <summary>The stats of an entity spawned from a source, for previews; the additional modifiers apply at foil level 0.</summary>
    public static EntityModifiers BuildWaveEntityModifiers(EntitySettings settings, ModifierSettings[]? additionalModifiers, EntityModifiers? source)
    {
        int rarity = source?.Rarity ?? -1;
        EntityModifiers stats = BuildEntityModifiers(settings, rarity, -1, source);
        foreach (ModifierSettings modifier in additionalModifiers ?? [])
        {
            AddModifier(stats, modifier, rarity, 0, ModifierTypes.None);
        }
        return stats;
    }

    /// <summary>The stat changes of an upgrade: per stat whose value differs, the current and the new value.</summary>
    public static (ModifierTypes Type, float Value, float OtherValue)[] GetCardDiff(string cardTypeId,
        int currentFuseLevel, int currentRarity, int currentFoil, ActiveRune?[]? currentRunes,
        int newFuseLevel, int newRarity, int newFoil, ActiveRune?[]? newRunes)
    {
        EntityModifiers current = BuildEntityModifiers(cardTypeId, currentFuseLevel, currentRarity, currentFoil, currentRunes);
        EntityModifiers next = BuildEntityModifiers(cardTypeId, newFuseLevel, newRarity, newFoil, newRunes);
        return current.GetModifiersDifference(next, false);
    }

    // ----- boss auras -----

    /// <summary>A boss aura's effect on one entity's stats for previews: its fuse level. The boss record and runes take no part.</summary>
    public static void ApplayBossAura(EntitySettings? bossSettings, int fuseLevel, ActiveRune?[]? activeRunes, EntityModifiers targetEntityModifiers) =>
        targetEntityModifiers.Add(ModifierTypes.FuseLevel, fuseLevel, ModifierGroups.None);

    /// <summary>What a boss aura changes, measured on reference stats of hit points 1 and damage 1 that fuse scaling affects.</summary>
    public static (ModifierTypes Type, float Value, float OtherValue)[] TestApplayBossAuraDiff(string bossCardId, int fuseLevel, ActiveRune?[]? runes)
    {
        var reference = new EntityModifiers(EntityFlags.LevelAuraTarget, -1, -1, new FuseSettings { FuseMaxHpKind = 1, FuseDamageKind = 1 });
        reference.Add(ModifierTypes.MaxHP, 1f, ModifierGroups.None);
        reference.Add(ModifierTypes.Damage, 1f, ModifierGroups.None);
        EntityModifiers withAura = reference.Clone();
        ApplayBossAura(SettingsStorage.GetEntitySettingsByCardTypeId(bossCardId), fuseLevel, runes, withAura);
        return reference.GetModifiersDifference(withAura, false);
    }

    public static (ModifierTypes Type, float Value, float OtherValue)[] TestApplayBossAuraDiff(ICardInstance bossCard) =>
        TestApplayBossAuraDiff(
            (bossCard.CardType ?? throw new InvalidOperationException("Card " + bossCard.UniqueId + " has no card type")).Id,
            bossCard.FuseLevel, bossCard.Upgrades.ActiveRunes);

    // ----- placeholders -----

    /// <summary>
    /// A new record for a placeholder that shows a creep moving along its way in the level preview:
    /// the real record's key, view, flags plus <see cref="EntityFlags.Placeholder"/> and modifiers,
    /// only its state-switching, movement and group components, running in every battle mode.
    /// </summary>
    public static EntitySettings GetEntityPlaceholderSettings(EntitySettings realSettings) => new()
    {
        Key = realSettings.Key,
        PrefabName = realSettings.PrefabName,
        ActiveModes = EntityActiveModes.StartAndPause,
        Flags = realSettings.Flags | EntityFlags.Placeholder,
        Modifiers = realSettings.Modifiers,
        ModifiersFromSource = realSettings.ModifiersFromSource,
        Components = realSettings.Components?.Where(IsPlaceholderComponent).ToArray(),
    };

    public static EntitySettings? GetEntityPlaceholderSettings(string name) =>
        SettingsStorage.GetEntitySettings(name) is { } settings ? GetEntityPlaceholderSettings(settings) : null;

    private static readonly Func<EntityComponentSettings?, bool> IsPlaceholderComponent = static c => c is IPlaceholderComponentSettings;

    // ----- modifiers and runes -----

    /// <summary>
    /// Applies one modifier record, by its kind: a ship talent record scaled by the talent bonus, a
    /// crew record by the crew bonus and a cabin record by the cabin bonus (each only with a loaded
    /// profile, the crew and cabin ones only for a bonus above 0), a rarity or foil record only at its
    /// rarity or foil level, any other record as it stands.
    /// </summary>
    /// <summary>Whose ship and crew bonuses stats are built with: the current battle's player, else the player being played.</summary>
    internal static IBattlePlayer? BonusPlayer => BattleContext.Current?.Player ?? BattleContext.PlayerOutsideBattle?.Invoke();

    public static void AddModifier(EntityModifiers entityModifiers, ModifierSettings modSettings, int rarity, int foilLevel, ModifierTypes overrideModifierType)
    {
        ModifierTypes type = overrideModifierType != ModifierTypes.None ? overrideModifierType : modSettings.ModType;
        ModifierGroups group = modSettings.Group;
        switch (modSettings)
        {
            case TalentModifierSettings talent:
                if (BonusPlayer is { } talentPlayer)
                {
                    entityModifiers.Add(type, talent.Value * talentPlayer.GetTalentBonus(talent.ShipTalentType), group);
                }
                break;
            case CrewMemberModifierSettings crew:
                if (BonusPlayer is { } crewPlayer)
                {
                    float bonus = crewPlayer.GetTotalCrewBonus(crew.CrewMemberTalentType, crew.CustomEventId);
                    if (bonus > 0f)
                    {
                        entityModifiers.Add(type, crew.Value * bonus, group);
                    }
                }
                break;
            case CabinModifierSettings cabin:
                if (BonusPlayer is { } cabinPlayer)
                {
                    float bonus = cabinPlayer.GetTotalCabinBonus(cabin.CabinTalentType);
                    if (bonus > 0f)
                    {
                        entityModifiers.Add(type, cabin.Value * bonus, group);
                    }
                }
                break;
            case RarityModifierSettings rarityModifier:
                if (rarityModifier.Rarity == rarity)
                {
                    entityModifiers.Add(type, modSettings.Value, group);
                }
                break;
            case FoilModifierSettings foil:
                if (foil.FoilLevel == foilLevel)
                {
                    entityModifiers.Add(type, modSettings.Value, group);
                }
                break;
            default:
                entityModifiers.Add(type, modSettings.Value, group);
                break;
        }
    }

    /// <summary>
    /// Adds a rune's flags and its modifiers at the rune's rarity to the stats. A universal entry (no
    /// stat of its own) raises the stat the card names in its own <see cref="ModifierTypes.None"/>
    /// stat, and nothing when the card names none.
    /// </summary>
    public static void AddRune(EntityModifiers entityModifiers, string? runeCardTypeId, int runeRarity) =>
        AddRune(entityModifiers, FindRune(runeCardTypeId), runeRarity);

    /// <summary>The same on an entity's stats, and the rune's abilities and components; an entity that has started applies and starts them at once.</summary>
    public static void AddRune(Entity entity, string? runeCardTypeId, int runeRarity)
    {
        EntitySettings? rune = FindRune(runeCardTypeId);
        AddRune(entity.Modifiers, rune, runeRarity);
        if (rune is null)
        {
            return;
        }
        foreach (AbilitySettings abilitySettings in rune.Abilities ?? [])
        {
            entity.AddAbility(Ability.Create(abilitySettings, entity));
        }
        foreach (EntityComponentSettings componentSettings in rune.Components ?? [])
        {
            if (componentSettings.Exists)
            {
                entity.AddComponent(componentSettings.Create());
            }
        }
    }

    // The rune's entity record; a card type id that names none is logged and adds nothing.
    private static EntitySettings? FindRune(string? runeCardTypeId)
    {
        EntitySettings? rune = SettingsStorage.GetEntitySettingsByCardTypeId(runeCardTypeId);
        if (rune is null)
        {
            Log.Error(LogChannels.Session, "AddRune: unknown rune {0}", runeCardTypeId ?? "(null)");
        }
        return rune;
    }

    /// <summary>A rune record's flags and modifiers at the rune's rarity, added to the stats.</summary>
    internal static void AddRune(EntityModifiers stats, EntitySettings? rune, int runeRarity)
    {
        if (rune is null)
        {
            return;
        }
        if (rune.Flags != EntityFlags.None)
        {
            stats.AddBaseFlags(rune.Flags);
        }
        foreach (ModifierSettings modifier in rune.GetModifiersForRarity(runeRarity))
        {
            if (modifier.ModType != ModifierTypes.None)
            {
                AddModifier(stats, modifier, runeRarity, 0, ModifierTypes.None);
            }
            else if (stats.UnivarsalModifier is var universal && universal != ModifierTypes.None)
            {
                AddModifier(stats, modifier, runeRarity, 0, universal);
            }
        }
    }

    /// <summary>The modifiers copied from the source stats (when there are any), then the record's own modifiers.</summary>
    private static void ApplyModifiers(EntityModifiers stats, EntitySettings settings, int rarity, int foilLevel, EntityModifiers? source)
    {
        if (settings.ModifiersFromSource is { } fromSource && source is not null)
        {
            foreach (ModifierSettings entry in fromSource)
            {
                if (entry.Group != ModifierGroups.None)
                {
                    // A grouped entry copies every modifier of that type and group, in the source's order.
                    foreach (Modifier mod in source.ModifierList.ToArray())
                    {
                        if (mod.ModifierType == entry.ModType && mod.Group == entry.Group)
                        {
                            stats.Add(mod.Clone());
                        }
                    }
                }
                else
                {
                    stats.Add(entry.ModType, source.GetValue(entry.ModType) * entry.Value, ModifierGroups.None);
                }
            }
        }
        foreach (ModifierSettings modifier in settings.Modifiers ?? [])
        {
            AddModifier(stats, modifier, rarity, foilLevel, ModifierTypes.None);
        }
    }

    // ----- projectiles -----

    /// <summary>
    /// A projectile that is a full entity, started at the shooter's next muzzle with the spawn effect;
    /// its projectile component learns the shooter name, target and muzzle first. The caller registers it.
    /// </summary>
    public static Entity BuildTargetBullet(EntitySettings settings, string shooterName, Entity source, Entity? target, Transform? targetTransform)
    {
        Entity entity = Build(settings, source.Modifiers.Rarity, source.Modifiers.FoilLevel, source, null);
        // A view without a muzzle shoots from its own position.
        Transform muzzle = source.View.GetNextShooterTransform() ?? source.View.MainTransform;
        entity.GetComponent<IBullet>()?.Init(shooterName, target, targetTransform, muzzle);
        entity.Start(muzzle.Position, true);
        if (entity.Mover is { MoveType: MoveTypes.Ballistic } mover)
        {
            mover.SetCurveControlPoint(source.View.GetCurveControlPoint());
        }
        if (source.View.LastTargetPoint is { } aimed)
        {
            entity.View.LookAt(aimed);
        }
        return entity;
    }

    public static Entity? BuildTargetBullet(string bulletName, string shooterName, Entity source, Entity? target, Transform? targetTransform) =>
        SettingsStorage.GetEntitySettings(bulletName) is { } settings ? BuildTargetBullet(settings, shooterName, source, target, targetTransform) : null;

    /// <summary>A light projectile, started at the shooter's next muzzle and turned to where the shooter last aimed. The caller registers it.</summary>
    public static BulletEntity BuildTargetBulletEntity(BulletEntitySettings settings, string shooterName, Entity source, Entity? target, Transform? targetTransform)
    {
        BulletEntityView view = CreateBulletView(settings);
        BulletEntity bullet = BulletEntity.Rent(shooterName, source, settings, view);
        bullet.Start(source.View.GetNextShooterTransform() ?? source.View.MainTransform, target, targetTransform);
        if (source.View.LastTargetPoint is { } aimed)
        {
            view.LookAt(aimed);
        }
        return bullet;
    }

    // ----- views -----

    /// <summary>
    /// The view from the library's template. A missing template (the library has logged it) or a
    /// battle without a library (tools, tests) gets a bare view named after the template, so the
    /// entity still works and nothing else is lost.
    /// </summary>
    private static EntityView CreateView(EntitySettings settings)
    {
        if (Library.Instance?.CreateEntityView(settings.PrefabName ?? "") is { } view)
        {
            return view;
        }
        var sceneObject = new SceneObject(settings.PrefabName ?? settings.Key ?? nameof(EntityView), Library.Instance?.EntityRoot);
        return sceneObject.AddComponent<EntityView>();
    }

    private static BulletEntityView CreateBulletView(BulletEntitySettings settings)
    {
        if (Library.Instance?.CreateBulletEntityView(settings.PrefabName ?? "") is { } view)
        {
            return view;
        }
        var sceneObject = new SceneObject(settings.PrefabName ?? nameof(BulletEntityView), Library.Instance?.EntityRoot);
        sceneObject.SetActive(false);
        return sceneObject.AddComponent<BulletEntityView>();
    }
}
