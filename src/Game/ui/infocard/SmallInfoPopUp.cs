using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The texts of the small stat pop-up.</summary>
[TextKeySource]
public static class SmallInfoPopUpTexts
{
    public const string Level = "level";
    public const string DamageTooltip = "damage_modifier_type_tooltip";
    public const string RepairTooltip = "repair_modifier_type_tooltip";
    public const string EffectivenessTooltip = "effectiveness_modifier_type_tooltip";
    public const string TapToCancel = "small_popup_tap_to_cancel";
    public const string TapToBuild = "small_popup_tap_to_build";
    public const string TapToRepair = "small_popup_tap_to_repair";
}

/// <summary>
/// One row of the upgrade comparison: what changes, shown by its icon as the headline stats are (the level by the upgrade's
/// icon), its value now, a chevron and its value after. <see cref="Key"/> holds the name of what changes, not shown.
/// </summary>
public sealed class SmallInfoPopUpUpdateParams : Behaviour
{
    public UILabel? Key;
    public UILabel? Value1;
    public UILabel? Value2;
    public UIAtlasedSprite? StatIcon;
    public UISprite? LevelIcon;

    public void Show(bool shown) => SceneObject.SetActive(shown);

    /// <summary>The stat the row's icon shows, or <see cref="CardStat.Level"/> for the level's row.</summary>
    public CardStat Stat { get; private set; }

    public void SetIcon(CardStat stat)
    {
        Stat = stat;
        bool level = stat == CardStat.Level;
        LevelIcon?.SceneObject.SetActive(level);
        StatIcon?.SceneObject.SetActive(!level);
        if (!level && StatIcon is not null && StatIcon.GetSpriteName() != InfocardStat.IconSpriteName(stat)) StatIcon.SetSpriteName(InfocardStat.IconSpriteName(stat));
    }
}

/// <summary>
/// The small stat pop-up: a card's title, short description and headline stats (a tower's damage
/// and range, a spell's damage, range and cooldown), or, for a tower about to be upgraded, its level
/// and changed stats now and after the upgrade. One instance, held by the modal controller.
/// </summary>
public sealed class SmallInfoPopUp : UIControllerSubordinate<ModalController>
{
    public const string Template = "SmallInfoPopUp";

    /// <summary>The pop-up's tutorial id, which the first lesson lifts above its tint.</summary>
    public const string TutorialId = "SmallInfoPopUp";
    public const int MaxParamsShown = 7;
    public const int DefaultWidth = 372;

    public UISprite? _decor;
    public UILabel? _towerName;
    public UILabel? _smallDescription;
    public UILabel? _tapToCancel;
    public SceneObject? _ownerWidget;
    public UILabel? _ownerName;
    public SceneObject? _priceInfo;
    public UILabel? _priceLabel;
    public SceneObject? _towerInfo;
    public UILabel? _towerDamageLabel, _towerRangeLabel;
    public SceneObject? _magicInfo;
    public UILabel? _magicDamageLabel, _magicRangeLabel, _magicCdLabel;
    public SmallInfoPopUpUpdateParams[] _updates = [];
    public UIPanel? _panel;
    private Transform? _anchor;

    /// <summary>The comparison rows, first the level.</summary>
    public IReadOnlyList<SmallInfoPopUpUpdateParams> Rows => _updates;

    public string Title => _towerName?.Text ?? "";

    /// <summary>
    /// Places the pop-up beside a ring of cards round the anchor: <paramref name="ringMin"/> and <paramref name="ringMax"/> are the
    /// ring's corners from the anchor, <paramref name="halfScreen"/> half the screen, all in the units of the panels centred on
    /// the screen. It stands above the ring where the screen has room for it there, else beside it on the side with more room,
    /// never over the ring's cards.
    /// </summary>
    public void SetPivot(Transform anchor, Vector2 ringMin, Vector2 ringMax, Vector2 halfScreen)
    {
        _anchor = anchor;
        _ring = (ringMin, ringMax);
        _halfScreen = halfScreen;
        _besideRing = true;
        Place();
    }

    /// <summary>The room between the ring and the pop-up's backdrop, and the backdrop's reach above and below the pop-up's origin.</summary>
    public const float RingGap = 20f, DecorTop = 60f, DecorBottom = 360f;

    private (Vector2 Min, Vector2 Max) _ring;
    private Vector2 _halfScreen;
    // Whether the pop-up stands beside a ring (SetPivot); the magic deck's pop-up takes its anchor's place instead.
    private bool _besideRing;

    // The value kept between the bounds; their middle where the room is narrower than what it must hold.
    private static float Keep(float value, float low, float high) => low <= high ? Math.Clamp(value, low, high) : (low + high) * 0.5f;

    private void Place()
    {
        if (_anchor is null || !_besideRing) return;
        Vector3 at = _anchor.LocalPosition;
        Vector2 min = new Vector2(at.X, at.Y) + _ring.Min, max = new Vector2(at.X, at.Y) + _ring.Max;
        float halfWidth = (DefaultWidth + 30) * 0.5f;
        float above = max.Y + RingGap + _decorBottom;
        if (above + DecorTop <= _halfScreen.Y)
        {
            Transform.LocalPosition = new Vector3(Keep(at.X, -_halfScreen.X + halfWidth, _halfScreen.X - halfWidth), above, 0f);
            return;
        }
        bool right = _halfScreen.X - max.X >= min.X + _halfScreen.X;
        float x = Keep(right ? max.X + RingGap + halfWidth : min.X - RingGap - halfWidth, -_halfScreen.X + halfWidth, _halfScreen.X - halfWidth);
        float y = Keep((min.Y + max.Y) * 0.5f + (_decorBottom - DecorTop) * 0.5f, -_halfScreen.Y + _decorBottom, _halfScreen.Y - DecorTop);
        Transform.LocalPosition = new Vector3(x, y, 0f);
    }

    /// <summary>How far a spell's backdrop reaches under the pop-up's origin: under its row of stats.</summary>
    public const float SpellDecorBottom = 180f;

    // The magic deck's pop-up beside the deck, left of it at the screen's bottom, where the board's middle stays in sight; where
    // the screen leaves no room there, above the deck's left end. The anchor (the deck's top left corner) lies in another panel:
    // it is taken through the world's space into the pop-up's.
    private void PlaceBesideDeck(Transform anchor)
    {
        Transform.Position = anchor.Position;
        Vector3 corner = Transform.LocalPosition;
        float half = (DefaultWidth + 30) * 0.5f;
        if (Transform.Parent is not { } space || TutorialMessage.ScreenArea(space, SceneObject.Layer) is not { } screen)
        {
            Transform.LocalPosition = corner + new Vector3(half, RingGap + _decorBottom, 0);
            return;
        }
        float x = corner.X - RingGap - half, y = screen.Min.Y + RingGap + _decorBottom;
        if (x - half < screen.Min.X + RingGap)
        {
            x = Keep(corner.X + half, screen.Min.X + RingGap + half, screen.Max.X - RingGap - half);
            y = corner.Y + RingGap + _decorBottom;
        }
        Transform.LocalPosition = new Vector3(x, y, 0);
    }

    // How far the backdrop reaches under the pop-up's origin now: to what it holds (Fit), at most DecorBottom.
    private float _decorBottom = DecorBottom;

    /// <summary>How far the backdrop reaches under the pop-up's origin, as it is sized to what the pop-up shows.</summary>
    public float BackdropBottom => _decorBottom;

    /// <summary>The room between one block of the pop-up and the next, and between its last block and the backdrop's lower rim.</summary>
    public const float BlockGap = 18f, BottomMargin = 22f;

    private void Begin(int depth)
    {
        // The backdrop's own size, until Fit sizes it to what the pop-up holds.
        SetBackdrop(DecorBottom);
        if (_towerInfo is not null) _towerInfo.Transform.LocalPosition = Vector3.Zero;
        if (_magicInfo is not null) _magicInfo.Transform.LocalPosition = Vector3.Zero;
        if (_panel is not null)
        {
            _panel.Depth = depth;
        }
        _priceInfo?.SetActive(false);
        HideAllParams();
        Enable();
        Place();
    }

    private void SetBackdrop(float bottom)
    {
        _decorBottom = bottom;
        _decor?.SetDimensions(DefaultWidth + 30, (int)MathF.Ceiling(DecorTop + bottom));
        if (_decor is not null) _decor.Transform.LocalPosition = new Vector3(0, (DecorTop - bottom) * 0.5f, 0);
    }

    /// <summary>
    /// Stacks what the pop-up shows under its title, each block under the one before (the description, the headline stats or the
    /// comparison's rows, the price, the last line), and ends the backdrop under the last of them: a pop-up is as tall as what it
    /// holds, with no empty room at its foot.
    /// </summary>
    private void Fit(bool place = true)
    {
        float bottom = 30f - 22f;
        static bool Shown(SceneObject? o) => o is { ActiveSelf: true };
        if (_smallDescription is { SceneObject.ActiveSelf: true } description && description.Text.Length > 0)
            bottom = description.Transform.LocalPosition.Y - description.PrintedSize.Y;
        foreach (SceneObject? stats in new[] { _towerInfo, _magicInfo })
        {
            if (!Shown(stats)) continue;
            float centre = MathF.Min(StatY, bottom - BlockGap - StatIconSize / 2f);
            stats!.Transform.LocalPosition = new Vector3(0, centre - StatY, 0);
            bottom = centre - StatIconSize / 2f;
        }
        foreach (SmallInfoPopUpUpdateParams row in _updates)
            if (row.SceneObject.ActiveSelf) bottom = MathF.Min(bottom, row.Transform.LocalPosition.Y - StatIconSize / 2f);
        if (Shown(_priceInfo) && _priceLabel is { } price)
        {
            float centre = bottom - BlockGap - price.FontSize / 2f;
            price.Transform.LocalPosition = new Vector3(price.Transform.LocalPosition.X, centre, 0);
            bottom = centre - price.FontSize / 2f;
        }
        if (_tapToCancel is { SceneObject.ActiveSelf: true } line)
        {
            float centre = bottom - BlockGap - line.FontSize / 2f;
            line.Transform.LocalPosition = new Vector3(line.Transform.LocalPosition.X, centre, 0);
            bottom = centre - line.PrintedSize.Y / 2f;
        }
        SetBackdrop(MathF.Min(DecorBottom, -bottom + BottomMargin));
        // Beside a ring its place follows its height; a card cell's tooltip keeps the place over the cell it was given.
        if (place) Place();
    }

    /// <summary>Hides the pop-up with all its blocks and rows.</summary>
    public void Hide()
    {
        Disable();
        HideAllParams();
    }

    public void HideAllParams()
    {
        _ownerWidget?.SetActive(false);
        _priceInfo?.SetActive(false);
        _towerInfo?.SetActive(false);
        _magicInfo?.SetActive(false);
        foreach (SmallInfoPopUpUpdateParams row in _updates)
        {
            row.Show(false);
        }
    }

    private void SetTitle(CardType type)
    {
        if (_towerName is not null)
        {
            _towerName.Text = TextManager.GetText(type.TitleKey).ToUpper(CultureInfo.CurrentCulture);
        }
    }

    /// <summary>The pop-up for a card type, with the given stats (a built tower's live ones).</summary>
    public void Show(CardType type, Entity? entity)
    {
        ArgumentNullException.ThrowIfNull(type);
        Begin(26);
        _tapToCancel?.SceneObject.SetActive(false);
        SetTitle(type);
        EntityModifiers? mods = entity?.Modifiers;
        if (_smallDescription is not null)
        {
            _smallDescription.SceneObject.SetActive(true);
            _smallDescription.Text = InfocardHelpers.GetShortDescription(type, mods);
        }
        FillStats(type, mods, null);
        Fit();
    }

    /// <summary>The magic deck's pop-up: a card at the given anchor, with the entity's stats when one is given (the move card's tower).</summary>
    public void Show(ICardInstance card, Entity? entity, Transform? anchor)
    {
        ArgumentNullException.ThrowIfNull(card);
        _anchor = anchor;
        _besideRing = false;
        Begin(26);
        _tapToCancel?.SceneObject.SetActive(false);
        if (card.CardType is not { } type)
        {
            return;
        }
        SetTitle(type);
        EntityModifiers mods = entity?.Modifiers ?? EntityBuilder.BuildEntityModifiers(card);
        if (_smallDescription is not null)
        {
            _smallDescription.SceneObject.SetActive(true);
            _smallDescription.Text = InfocardHelpers.GetShortDescription(type, mods);
        }
        FillStats(type, mods, null);
        // A spell's pop-up holds its title, description and one row of stats: its backdrop ends under them.
        Fit();
        if (anchor is not null) PlaceBesideDeck(anchor);
    }

    /// <summary>
    /// The pop-up for a build ring's chosen card, with stats built from the card; its last line says what a second tap on the card
    /// does: builds it (<paramref name="builds"/>: the Lumen and a use are there) or else puts it down again.
    /// </summary>
    public void Show(ICardInstance card, bool builds = true)
    {
        ArgumentNullException.ThrowIfNull(card);
        Begin(26);
        _tapToCancel?.SceneObject.SetActive(true);
        SaySecondTap(builds);
        if (card.CardType is not { } type)
        {
            return;
        }
        SetTitle(type);
        EntityModifiers mods = EntityBuilder.BuildEntityModifiers(card);
        if (_smallDescription is not null)
        {
            _smallDescription.SceneObject.SetActive(true);
            _smallDescription.Text = InfocardHelpers.GetShortDescription(card, mods);
        }
        FillStats(type, mods, card);
        Fit();
    }

    /// <summary>The last line of a build card's pop-up: a second tap builds the card, or (without the Lumen or a use) puts it down.</summary>
    public void SaySecondTap(bool builds) => SayLastLine(builds ? SmallInfoPopUpTexts.TapToBuild : SmallInfoPopUpTexts.TapToCancel);

    private void SayLastLine(string key)
    {
        if (_tapToCancel?.SceneObject.GetComponent<UILocalize>() is not { } text) return;
        text.key = key;
        text.OnLocalize();
    }

    /// <summary>
    /// The pop-up for a broken tower whose repair the tower ring's first tap on its repair button chose: the tower's title, short
    /// description and stats, and a last line saying that a second tap on the button repairs it.
    /// </summary>
    public void ShowRepairInfo(TowerCardType type, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(entity);
        Begin(26);
        _tapToCancel?.SceneObject.SetActive(true);
        SayLastLine(SmallInfoPopUpTexts.TapToRepair);
        SetTitle(type);
        if (_smallDescription is not null)
        {
            _smallDescription.SceneObject.SetActive(true);
            _smallDescription.Text = InfocardHelpers.GetShortDescription(type, entity.Modifiers);
        }
        FillStats(type, entity.Modifiers, null);
        Fit();
    }

    /// <summary>The text key of the line <see cref="SaySecondTap"/> shows now, or null when the pop-up shows none.</summary>
    public string? SecondTapKey => _tapToCancel is { SceneObject.ActiveSelf: true } line ? line.SceneObject.GetComponent<UILocalize>()?.key : null;

    /// <summary>The tooltip of a card cell: over the cell, with the owner of a friend's card and a tower's build price.</summary>
    public void Show(CollectionCardView view)
    {
        ArgumentNullException.ThrowIfNull(view);
        if (view.CardInstance is not { CardType: { } type } card)
        {
            return;
        }
        Begin(30);
        _tapToCancel?.SceneObject.SetActive(false);
        Transform.Position = view.Transform.Position;
        Transform.LocalPosition += new Vector3(0, 135, 0);
        SetTitle(type);
        EntityModifiers mods = EntityBuilder.BuildEntityModifiers(card);
        if (_smallDescription is not null)
        {
            _smallDescription.SceneObject.SetActive(true);
            _smallDescription.Text = InfocardHelpers.GetShortDescription(card, mods);
        }
        if (card.FriendInfo is { } friend && _ownerName is not null)
        {
            _ownerWidget?.SetActive(true);
            _ownerName.Text = friend.Name ?? "";
        }
        FillStats(type, mods, card);
        if (type is TowerCardType && _priceLabel is not null)
        {
            _priceInfo?.SetActive(true);
            _priceLabel.Text = ((int)mods.GetValue(ModifierTypes.UsePrice)).ToString(CultureInfo.InvariantCulture);
        }
        Fit(place: false);
    }

    private void FillStats(CardType type, EntityModifiers? mods, ICardInstance? card)
    {
        bool enchant = type.Role is CardRole.FuseEnchant or CardRole.UseEnchant;
        string range = UiUtils.RoundRange(mods?.Range ?? 0f).ToString(CultureInfo.InvariantCulture);
        StatData damage = card is not null
            ? InfocardStatHelpers.GetStatValue(card, mods, CardStat.Damage, -1)
            : InfocardStatHelpers.GetStatValue(mods, type, null, CardStat.Damage, -1);
        if (type is TowerCardType && !enchant)
        {
            _towerInfo?.SetActive(true);
            if (_towerDamageLabel is not null) _towerDamageLabel.Text = damage.ToString(true);
            if (_towerRangeLabel is not null) _towerRangeLabel.Text = range;
        }
        else if (type is MagicCardType && !enchant)
        {
            _magicInfo?.SetActive(true);
            if (_magicDamageLabel is not null) _magicDamageLabel.Text = damage.ToString(true);
            if (_magicRangeLabel is not null) _magicRangeLabel.Text = range;
            if (_magicCdLabel is not null) _magicCdLabel.Text = ((int)MathF.Round(mods?.GetValue(ModifierTypes.UseCooldown) ?? 0f)).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The upgrade comparison of a built tower: its level and each changed main stat now and after
    /// <paramref name="levels"/> more upgrades (fire rate left out, damage only for a tower that
    /// damages over time), at most six stat rows. The tower's range circle follows the new range.
    /// </summary>
    public void ShowUpgradeInfo(TowerCardType type, Entity entity, int levels)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(entity);
        Begin(26);
        SetTitle(type);
        _smallDescription?.SceneObject.SetActive(false);
        _tapToCancel?.SceneObject.SetActive(false);
        if (entity.Upgrade is not { } upgrade || _updates.Length < MaxParamsShown)
        {
            return;
        }
        EntityModifiers now = entity.Modifiers;
        EntityModifiers after = upgrade.GetCloneModifiersOnUpgrade(levels);
        (ModifierTypes Type, float Value, float OtherValue)[] diff = now.GetModifiersDifference(after, true);

        SetRow(0, TextManager.GetText(SmallInfoPopUpTexts.Level).ToUpper(CultureInfo.CurrentCulture),
            (upgrade.Level + 1).ToString(CultureInfo.InvariantCulture), (upgrade.Level + 1 + levels).ToString(CultureInfo.InvariantCulture), CardStat.Level);

        float radius = now.Range;
        EntityFlags flags = now.Flags;
        bool dot = (flags & EntityFlags.HasDOT) != 0 && (flags & EntityFlags.EfficiencyAffectedByBuff) == 0;
        (ModifierTypes Type, float Value, float OtherValue)? damageEntry = diff.Cast<(ModifierTypes, float, float)?>().FirstOrDefault(d => d!.Value.Item1 == ModifierTypes.Damage);
        for (int i = 0; i < diff.Length && i + 1 < MaxParamsShown; i++)
        {
            (ModifierTypes t, float valueNow, float valueAfter) = diff[i];
            if (t == ModifierTypes.FireRate || (t == ModifierTypes.Damage && !dot))
            {
                continue;
            }
            if (type.Id is "burst_fire_tower" or "burst_fire_tower_foil" && t == ModifierTypes.DPS && damageEntry is { } d)
            {
                valueNow = GetSpiritTowerDPS(d.Value, type, now);
                valueAfter = GetSpiritTowerDPS(d.OtherValue, type, after);
            }
            if (t == ModifierTypes.Range)
            {
                radius = valueAfter;
                valueNow = UiUtils.RoundRange(valueNow);
                valueAfter = UiUtils.RoundRange(valueAfter);
            }
            else if (t == ModifierTypes.Duration)
            {
                valueNow = MathF.Round(valueNow * 10f, MidpointRounding.ToEven) / 10f;
                valueAfter = MathF.Round(valueAfter * 10f, MidpointRounding.ToEven) / 10f;
            }
            else
            {
                valueNow = MathF.Round(valueNow, MidpointRounding.ToEven);
                valueAfter = MathF.Round(valueAfter, MidpointRounding.ToEven);
            }
            int row = i + 1;
            _updates[row].Show(true);
            switch (t)
            {
                case ModifierTypes.Effectiveness or ModifierTypes.Damage:
                    i += FillDamageRows(type, entity, now, after, row) - 1;
                    break;
                case ModifierTypes.ToHitChanceBonus:
                    float chance = LastCasterChance(type);
                    SetRow(row, Upper(TextManager.LocalizeEntityModifierType(t)),
                        (chance + chance * valueNow / 100f).ToString("0.0", CultureInfo.InvariantCulture),
                        (chance + chance * valueAfter / 100f).ToString("0.0", CultureInfo.InvariantCulture), CardStat.Chance);
                    break;
                default:
                    SetRow(row, Upper(TextManager.LocalizeEntityModifierType(t)),
                        t == ModifierTypes.DPS ? InfocardStatHelpers.GetRoundedValue(valueNow) : valueNow.ToString(CultureInfo.InvariantCulture),
                        t == ModifierTypes.DPS ? InfocardStatHelpers.GetRoundedValue(valueAfter) : valueAfter.ToString(CultureInfo.InvariantCulture), StatOf(t));
                    break;
            }
        }
        // The rows shown stand one under the other, as a table lays out its shown rows: a stat passed over leaves no gap.
        float y = UpdateTopY;
        foreach (SmallInfoPopUpUpdateParams shown in _updates)
        {
            if (!shown.SceneObject.ActiveSelf) continue;
            shown.Transform.LocalPosition = new Vector3(0, y, 0);
            y -= UpdateRowStep;
        }
        Fit();
        Ui.Get<SessionUiController>()?.EntityNotificationsPanel?.SetTowerPlaceHolderRadius(radius);
    }

    private static string Upper(string text) => text.ToUpper(CultureInfo.CurrentCulture);

    /// <summary>
    /// The stat whose icon shows a changed modifier in the comparison: the one that reads it (the damage for the damage per second
    /// and the damage, the effect's power for its effectiveness), else the damage's.
    /// </summary>
    public static CardStat StatOf(ModifierTypes type) => type switch
    {
        ModifierTypes.DPS or ModifierTypes.Damage => CardStat.Damage,
        ModifierTypes.Effectiveness => CardStat.EffectPower,
        _ => Enum.GetValues<CardStat>().Where(s => s is > CardStat.None and <= CardStat.EffectPower)
            .FirstOrDefault(s => InfocardStatHelpers.GetCurrentModType(s) == type) is var stat and not CardStat.None ? stat : CardStat.Damage,
    };

    private void SetRow(int row, string key, string now, string after, CardStat icon)
    {
        SmallInfoPopUpUpdateParams r = _updates[row];
        r.Show(true);
        r.SetIcon(icon);
        if (r.Key is not null) r.Key.Text = key;
        if (r.Value1 is not null) r.Value1.Text = now;
        if (r.Value2 is not null) r.Value2.Text = after;
    }

    // The damage rows of a comparison; answers how many rows it filled (at least the one it was given).
    private int FillDamageRows(TowerCardType type, Entity entity, EntityModifiers now, EntityModifiers after, int row)
    {
        string key = Upper(TextManager.GetText(SmallInfoPopUpTexts.DamageTooltip));
        StatData dNow = InfocardStatHelpers.GetStatValue(now, type, null, CardStat.Damage, -1);
        StatData dAfter = InfocardStatHelpers.GetStatValue(after, type, null, CardStat.Damage, -1);
        if ((dNow.AddValue.HasValue || dAfter.AddValue.HasValue) && type.Id != "flame_thorn_tower")
        {
            SetRow(row, key, dNow.AddValueToString(), dAfter.AddValueToString(), CardStat.Damage);
            return 1;
        }
        EntitySettings? settings = SettingsStorage.GetEntitySettingsByCardType(type);
        if (InfocardStatHelpers.IsEngineerTower(type.Id))
        {
            if (settings?.Components?.OfType<OnTargetHitHealerSettings>().FirstOrDefault() is { Heal: { } heal })
            {
                float Repair(EntityModifiers s) => s.GetValue(ModifierTypes.FireRate) * (heal.DependsEffectiveness ? s.EffectivenessCoef : 1f) * (heal.Value * 100f);
                SetRow(row, Upper(TextManager.GetText(SmallInfoPopUpTexts.RepairTooltip)), Repair(now).ToString("0.0", CultureInfo.InvariantCulture), Repair(after).ToString("0.0", CultureInfo.InvariantCulture), CardStat.MaxHP);
            }
            return 1;
        }
        int filled = 0;
        foreach (OnTargetHitCasterSettings caster in settings?.Components?.OfType<OnTargetHitCasterSettings>() ?? [])
        {
            foreach (ModifierSettings? dependent in caster.AbilitySettings?.DependentModifiers ?? [])
            {
                if (dependent is null || dependent.ModType is ModifierTypes.StunResist or ModifierTypes.FearResist || row + filled >= _updates.Length)
                {
                    continue;
                }
                string name = dependent.ModType == ModifierTypes.Effectiveness
                    ? TextManager.GetText(SmallInfoPopUpTexts.EffectivenessTooltip)
                    : TextManager.LocalizeEntityModifierType(dependent.ModType);
                SetRow(row + filled, Upper(name), InfocardStatHelpers.GetRoundedValue(dependent.Value * now.EffectivenessCoef), InfocardStatHelpers.GetRoundedValue(dependent.Value * after.EffectivenessCoef),
                    StatOf(dependent.ModType));
                filled++;
            }
        }
        if (filled == 0)
        {
            // No dependent effect: the row keeps its key, its values are not written.
            if (_updates[row].Key is { } label) label.Text = key;
            _updates[row].SetIcon(CardStat.Damage);
            return 1;
        }
        return filled;
    }

    private static float LastCasterChance(CardType type) =>
        SettingsStorage.GetEntitySettingsByCardType(type)?.Components?.OfType<OnTargetHitCasterSettings>()
            .LastOrDefault(c => c.AbilitySettings?.ToHitChance is not null)?.AbilitySettings?.ToHitChance?.BaseChance ?? 0f;

    /// <summary>A burst tower's damage per second: the damage times its magazine's recharge value.</summary>
    public static float GetSpiritTowerDPS(float damage, CardType card, EntityModifiers mods)
    {
        ShooterSettings? shooter = SettingsStorage.GetEntitySettingsByCardType(card)?.Components?.OfType<ShooterSettings>().FirstOrDefault();
        return shooter?.Ammunition?.Recharge is { } recharge ? damage * recharge.GetValue(mods) : damage;
    }

    // ----- the template -----

    /// <summary>The headline stats' line: its height in the pop-up, and the size of the icon each number follows.</summary>
    public const float StatY = -120;
    public const int StatIconSize = 40;

    /// <summary>
    /// The upgrade comparison's rows: the first one's height, the room between them, where each row's icon stands, and the room
    /// between the chevron in the row's middle and its values either side.
    /// </summary>
    public const float UpdateTopY = -20, UpdateRowStep = 52, UpdateIconX = -130, UpdateValueGap = 24;

    // A headline stat about x: the stat's icon, then its number, which grows to the right of it.
    private static UILabel AddStat(SceneObject parent, string name, CardStat stat, Color colour, float x)
    {
        var icon = parent.AddChild(name + "Icon").AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetSpriteName(InfocardStat.IconSpriteName(stat));
        icon.SetDimensions(StatIconSize, StatIconSize);
        icon.Depth = 2;
        icon.Transform.LocalPosition = new Vector3(x - 28, StatY, 0);
        UILabel label = UiTemplates.AddLabel(parent, name, "", 30, colour, 2, x - 4, StatY);
        label.Pivot = UIPivot.Left;
        return label;
    }

    internal static void Register() => UiTemplates.Register(Template, Ui.UiModalLayerName, Build);

    private static void Build(SceneObject o)
    {
        var popUp = o.AddComponent<SmallInfoPopUp>();
        o.AddComponent<TutorialElement>()._id = TutorialId;
        popUp._panel = UiTemplates.AddPanel(o, 26);
        Color text = new(230 / 255f, 230 / 255f, 230 / 255f, 1f);
        Color dim = new(160 / 255f, 160 / 255f, 160 / 255f, 1f);
        popUp._decor = UiTemplates.AddSprite(o, "Decor", ShellTemplates.TooltipColor, DefaultWidth + 30, 420, 0, 0, -150);
        popUp._towerName = UiTemplates.AddLabel(o, "Title", "", 34, text, 2, 0, 30);
        // A long name shrinks to the backdrop's width.
        popUp._towerName.Overflow = LabelOverflow.ShrinkContent;
        popUp._towerName.SetDimensions(DefaultWidth, 44);
        // The description hangs from under the title: a longer one grows downwards, never up into the title.
        popUp._smallDescription = UiTemplates.AddLabel(o, "Description", "", 26, dim, 2, 0, 8);
        popUp._smallDescription.Pivot = UIPivot.Top;
        popUp._smallDescription.Overflow = LabelOverflow.ResizeHeight;
        popUp._smallDescription.Width = DefaultWidth;
        popUp._tapToCancel = UiTemplates.AddLabel(o, "TapToCancel", "", 22, dim, 2, 0, -330);
        popUp._tapToCancel.SceneObject.AddComponent<UILocalize>().key = SmallInfoPopUpTexts.TapToCancel;
        popUp._ownerWidget = o.AddChild("Owner");
        popUp._ownerName = UiTemplates.AddLabel(popUp._ownerWidget, "Name", "", 24, dim, 2, 0, 60);
        popUp._priceInfo = o.AddChild("Price");
        popUp._priceLabel = UiTemplates.AddLabel(popUp._priceInfo, "Value", "", 28, text, 2, 0, -300);
        popUp._towerInfo = o.AddChild("TowerInfo");
        popUp._towerDamageLabel = AddStat(popUp._towerInfo, "Damage", CardStat.Damage, text, -90);
        popUp._towerRangeLabel = AddStat(popUp._towerInfo, "Range", CardStat.Range, text, 90);
        popUp._magicInfo = o.AddChild("MagicInfo");
        popUp._magicDamageLabel = AddStat(popUp._magicInfo, "Damage", CardStat.Damage, text, -120);
        popUp._magicRangeLabel = AddStat(popUp._magicInfo, "Range", CardStat.Range, text, 0);
        popUp._magicCdLabel = AddStat(popUp._magicInfo, "Cooldown", CardStat.Cooldown, text, 120);
        var table = o.AddChild("Table");
        popUp._updates = new SmallInfoPopUpUpdateParams[MaxParamsShown];
        for (int i = 0; i < MaxParamsShown; i++)
        {
            SceneObject row = table.AddChild("0" + (i + 1).ToString(CultureInfo.InvariantCulture) + "Update");
            row.Transform.LocalPosition = new Vector3(0, UpdateTopY - i * UpdateRowStep, 0);
            var r = row.AddComponent<SmallInfoPopUpUpdateParams>();
            // What changes by its icon, as the headline stats show theirs; its name is kept, not shown.
            r.Key = UiTemplates.AddLabel(row, "Key", "", 24, dim, 2, 0, 0);
            r.Key.SceneObject.SetActive(false);
            r.StatIcon = row.AddChild("Icon").AddComponent<UIAtlasedSprite>();
            r.StatIcon.SetAtlasName(AtlasDataManager.CommonAtlasName);
            r.StatIcon.SetSpriteName(InfocardStat.IconSpriteName(CardStat.Damage));
            r.StatIcon.SetDimensions(StatIconSize, StatIconSize);
            r.StatIcon.Depth = 2;
            r.StatIcon.Transform.LocalPosition = new Vector3(UpdateIconX, 0, 0);
            r.LevelIcon = UiTemplates.AddArtSprite(row, "LevelIcon", IconTable.SpriteName("hud:upgrade"), StatIconSize, StatIconSize, 2, UpdateIconX, 0);
            r.LevelIcon.SceneObject.SetActive(false);
            // The value now ends before the chevron, the value after starts past it.
            r.Value1 = UiTemplates.AddLabel(row, "Value1", "", 30, text, 2, -UpdateValueGap, 0);
            r.Value1.Pivot = UIPivot.Right;
            UISprite chevron = UiTemplates.AddSprite(row, "Chevron", Color.White, LessonBubbleArt.ChevronWidth, LessonBubbleArt.ChevronHeight, 2, 0, 0);
            UiSkin.Use(chevron, LessonBubbleArt.Chevron);
            r.Value2 = UiTemplates.AddLabel(row, "Value2", "", 30, new Color(0, 1, 0, 1), 2, UpdateValueGap, 0);
            r.Value2.Pivot = UIPivot.Left;
            popUp._updates[i] = r;
        }
        popUp.HideAllParams();
        o.SetActive(false);
    }
}
