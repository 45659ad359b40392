using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One stat row of an infocard face (and of the collection's info and evolve panels): the stat's
/// icon, name and value, and beside it, by the face's mode, the fuse, evolve, rune or upgrade bonus.
/// Every <see cref="SetMode"/> recomputes the row from the card; the row keeps only the mode, the
/// runes of its last rune computation and the text of a pending increase animation.
/// </summary>
public sealed class InfocardStat : Behaviour
{
    /// <summary>
    /// The limits an evolve raises, which the Evolve mode shows at the card's rarity with the evolve's gain beside ("4 +1"), as a
    /// stat row shows its value: they have no light fade of a value to come.
    /// </summary>
    public static readonly IReadOnlySet<CardStat> s_predefinedEvolveStats = new HashSet<CardStat> { CardStat.MaxLevel, CardStat.RuneCount, CardStat.MaxUses };

    /// <summary>The icon sprite of each stat up to <see cref="CardStat.EffectPower"/>, for rows that pick their own icon.</summary>
    public static string IconSpriteName(CardStat stat) => stat switch
    {
        CardStat.None => "",
        CardStat.Damage => "icon_damage",
        CardStat.FireRate or CardStat.MoveSpeed => "icon_speed",
        // The limits an evolve raises, each its own: the uses in a battle, the rune sockets, the top fuse level.
        CardStat.MaxUses or CardStat.Uses => "icon_uses",
        CardStat.RuneCount => "icon_runesockets",
        CardStat.MaxLevel or CardStat.Level => "icon_maxlevel",
        CardStat.Range => "icon_range",
        CardStat.Price => "icon_price",
        CardStat.MaxHP => "icon_maxhp",
        CardStat.Accuracy => "icon_accuracy",
        CardStat.HPAura => "icon_hpaura",
        CardStat.Resistance => "icon_resistance",
        CardStat.ResistanceAura => "icon_resistanceaura",
        CardStat.Cooldown => "icon_cooldown",
        CardStat.MaxUpgrades => "icon_magicduration ",
        CardStat.Chance => "icon_chance",
        CardStat.EffectDuration => "effectduration",
        CardStat.MagicDuration => "magic_duration",
        CardStat.EffectPower => "icon_spellduration",
        _ => throw new ArgumentOutOfRangeException(nameof(stat), stat, "a stat row has no icon for this stat"),
    };

    public CardStat _stat;
    public UILabel? _baseValue;
    public UILabel? _addValue;
    public SceneObject? _glow;
    public UIAtlasedSprite? _icon;
    public SceneObject? _lightFade;
    public SceneObject? _hardFade;
    public UILabel? _statName;
    public bool _customIcon;
    /// <summary>The row's own sprite (its background), tinted while it fades in.</summary>
    public UIWidget? _ownSprite;

    private NewInfocard.ViewMode _mode;
    private List<ICardInstance> _runes = [];
    private string _animationText = "";
    private Color _fadeColor = new(1f, 1f, 1f, 0.5f);
    private ICardInstance? _cardInstance;
    private EntityModifiers? _entityModifiers;
    private InfocardView? _view;

    public CardStat Stat
    {
        get => _stat;
        set => _stat = value;
    }

    public int Priority { get; set; }

    /// <summary>The value text.</summary>
    public string Text
    {
        get => _baseValue?.Text ?? "";
        set
        {
            if (_baseValue is not null)
            {
                _baseValue.Text = value;
                PlaceAdd();
            }
        }
    }

    // The bonus stands right after the number it adds to ("MAX +1", "72 +5"), not at a fixed place a wide number reaches.
    private void PlaceAdd()
    {
        if (_baseValue is null || _addValue is null) return;
        float width = MathF.Min(_baseValue.PrintedSize.X, InfocardTemplates.StatValueMaxWidth);
        Vector3 at = _addValue.Transform.LocalPosition;
        _addValue.Transform.LocalPosition = new Vector3(_baseValue.Transform.LocalPosition.X + width + InfocardTemplates.StatAddGap, at.Y, at.Z);
    }

    public string StatName => _statName?.Text ?? "";

    /// <summary>The bonus text, shown or not.</summary>
    public string AddText => _addValue?.Text ?? "";

    public bool AddShown => _addValue is not null && _addValue.SceneObject.ActiveSelf;

    public NewInfocard.ViewMode Mode => _mode;

    /// <summary>The runes of the last rune computation.</summary>
    public IReadOnlyList<ICardInstance> Runes => _runes;

    public static NewInfocard? CardInfo => Ui.Get<WindowController>()?.NewInfocard;

    public ICardInstance? CardInstance => _cardInstance ?? CardInfo?.CardInstance;

    public EntityModifiers? EntityModifiers => _entityModifiers ?? View?.EntityModifiers;

    public InfocardView? View => _view ?? CardInfo?.CurrentView;

    public void SetCardInstance(ICardInstance cardInstance, EntityModifiers? entityModifiers)
    {
        _cardInstance = cardInstance;
        _entityModifiers = entityModifiers;
        SetMode(_mode);
    }

    public void SetInfocardView(InfocardView? view) => _view = view;

    /// <summary>Fills the row for a mode.</summary>
    public void SetMode(NewInfocard.ViewMode mode)
    {
        _glow?.SetActive(false);
        _lightFade?.SetActive(false);
        _hardFade?.SetActive(false);
        if (_icon is not null)
        {
            _icon.Color = Color.White;
            if (_customIcon)
            {
                SetIcon();
            }
        }
        _mode = mode;
        if (CardInstance is not { } card)
        {
            return;
        }
        StatData record = InfocardStatHelpers.GetStatValue(card, EntityModifiers, _stat, -1);
        switch (mode)
        {
            case NewInfocard.ViewMode.Info:
                SetInfo(record);
                break;
            case NewInfocard.ViewMode.Fuse:
                SetFuse(card, record);
                break;
            case NewInfocard.ViewMode.Evolve:
                SetEvolve();
                break;
            case NewInfocard.ViewMode.Runes:
                SetRunes(card, record);
                break;
        }
    }

    private void SetInfo(StatData record)
    {
        if (CardInfo?.FuseStatsValues is { } gains && gains.TryGetValue(_stat, out StatData? gain))
        {
            record.Value -= gain.Value;
            record.AddValue = record.AddValue is { } own && gain.AddValue is { } other ? own - other : null;
        }
        Text = record.ToString(true);
        if (_statName is not null)
        {
            _statName.Text = LocalizeStat() + ":";
        }
        _addValue?.SceneObject.SetActive(false);
    }

    private List<CardSelectData> FuseMaterials() => CardInfo?.FusePanel?.GetCardsForFuse() ?? [];

    private void SetFuse(ICardInstance card, StatData record)
    {
        StatData bonus = InfocardStatHelpers.GetStatFuseBonus(_stat, card, FuseMaterials());
        if (_addValue is null)
        {
            Text = string.Format(CultureInfo.InvariantCulture, "{0}+[00FF00]{1}[-]", record.ToString(), bonus.ToString());
            return;
        }
        bool gain = bonus.Value > 0f;
        _addValue.SceneObject.SetActive(gain);
        if (_icon is not null)
        {
            _icon.Color = gain ? _fadeColor : Color.White;
        }
        Text = record.ToString(true);
        _addValue.Text = string.Format(CultureInfo.InvariantCulture, "[00FF00]+{0}[-]", bonus.ToString(true));
    }

    private void SetEvolve()
    {
        if (_cardInstance is not { } card)
        {
            return;
        }
        int rarity = card.Upgrades.Rarity;
        // The rows the Evolve mode alone shows are named here as Info names its own.
        if (_statName is not null) _statName.Text = LocalizeStat() + ":";
        if (_addValue is not null && rarity < ConstantData.MaxRarity)
        {
            // A bonus of nothing (a stat evolving leaves as it is) shows no lone "+".
            string bonus = InfocardStatHelpers.GetStatEvolveBonus(_stat, card, rarity).ToString();
            _addValue.Text = SignedNumbers.Gain(bonus);
            _addValue.SceneObject.SetActive(bonus.Length > 0);
        }
        Text = InfocardStatHelpers.GetStatValue(card, _entityModifiers, _stat, rarity).ToString();
        if (s_predefinedEvolveStats.Contains(_stat)) return;
        _lightFade?.SetActive(true);
    }

    private RunesPanel? Panel => CardInfo?.RunesPanel;

    private void SetRunes(ICardInstance card, StatData record)
    {
        if (card.CardType is not { } type || SettingsStorage.GetEntitySettingsByCardType(type) is null)
        {
            // A card whose type builds no entity has no stats the runes could change.
            Text = record.ToString(true);
            _addValue?.SceneObject.SetActive(false);
            return;
        }
        ICardInstance[] runesInCard = InfocardStatHelpers.GetRuneInstancesFromCard(card);
        bool allFromCard = false, oneFromCard = false, oneFromInventory = false;
        _runes = Panel is { } panel
            ? [.. panel.GetRunesActiveRunes(out allFromCard, out oneFromCard, out oneFromInventory, runesInCard)]
            : [.. runesInCard];
        if (Panel is null)
        {
            allFromCard = true;
        }
        float upgrade = InfocardStatHelpers.GetUpgradeBonus(card, _stat, _runes);
        ModifierTypes ownType = InfocardStatHelpers.GetCurrentModType(_stat);
        if (_stat != CardStat.MaxUpgrades && upgrade > 0f && Panel?.SingleRune == true)
        {
            _addValue?.SceneObject.SetActive(true);
            Text = string.Format(CultureInfo.InvariantCulture, "{0}", record);
            if (_addValue is not null)
            {
                _addValue.Color = Color.White;
                _addValue.Text = string.Format(CultureInfo.InvariantCulture, "[FFFF00]{1}{0:#}%[-]", upgrade, ownType == ModifierTypes.UseCooldown ? "-" : "+");
            }
            return;
        }
        if (_addValue is null)
        {
            Text = string.Format(CultureInfo.InvariantCulture, "{0}+[00FF00]{1}[-]", record.Value, InfocardStatHelpers.GetStatFuseBonus(_stat, card, FuseMaterials()).ToString());
            return;
        }
        StatData bonus = allFromCard || oneFromCard
            ? InfocardStatHelpers.GetStatWithoutRuneBonus(_stat, card, _runes)
            : InfocardStatHelpers.GetStatRuneBonus(_stat, card, _runes);
        // The bonus label carries no number of its own here: whatever an earlier mode (a fuse gain,
        // an upgrade share) left in it would read as a rune's.
        _addValue.Text = "";
        _addValue.SceneObject.SetActive(bonus.Value > 0f);
        Text = RuneText(record.Value, bonus, ownType, allFromCard, oneFromCard, oneFromInventory, record.Postfix);
    }

    /// <summary>
    /// The value text of a row in Runes mode: the runes' share of the stat, coloured and signed by where the runes considered come
    /// from: a socketed rune's loss in red, an inventory rune's gain in green, what the card's own runes add in white, a gain signed
    /// as one ("+4"; a shorter cooldown "-4"). A damage share is told as the damage row shows it: the damage with the runes less the
    /// damage without them, each rounded as that row rounds it, so the preview of a rune and the card's own runes once it is in show
    /// one number (a share of 3.6 on a damage of 72: 76 less 72, "+4", before and after).
    /// </summary>
    public static string RuneText(float value, StatData bonus, ModifierTypes ownType, bool allFromCard, bool oneFromCard, bool oneFromInventory, string postfix)
    {
        ArgumentNullException.ThrowIfNull(bonus);
        float a = bonus.Value;
        if (a <= 0f)
        {
            a = 0f;
            bonus.Value = 0f;
        }
        if (ownType == ModifierTypes.Damage && a > 0f)
        {
            // An inventory rune is yet to come: the value is the card's without it. The card's own runes, or a socketed one to come
            // out, are in it: the value holds them.
            float with = oneFromInventory ? value + a : value, without = oneFromInventory ? value : value - a;
            a = MathF.Max(0f, AsDamageRowShows(with) - AsDamageRowShows(without));
        }
        bool cooldown = ownType == ModifierTypes.UseCooldown;
        string gain = a > 0f ? (cooldown ? "-" : "+") : "";
        string color = oneFromInventory ? "[00FF00]" : oneFromCard ? "[FF0000]" : "[FFFFFF]";
        // A rune coming out takes its share away: the sign turns.
        string sign = oneFromCard && !oneFromInventory && a > 0f ? (cooldown ? "+" : "-") : gain;
        string add = bonus.AddValue is { } extra ? SignedNumbers.Gain(InfocardStatHelpers.GetRoundedValue(extra)) : "";
        // A damage share is a difference of whole numbers, printed as one.
        string number = ownType == ModifierTypes.Damage
            ? string.Format(CultureInfo.InvariantCulture, ModifiersData.GetFormat(ModifierTypes.Damage), a)
            : InfocardStatHelpers.GetRoundedValue(a);
        return string.Format(CultureInfo.InvariantCulture, "{3}{1}{0}{2}{4}[-]", number, sign, add, color, postfix);
    }

    // A damage as its stat row prints it (the damage modifier's format, a whole number), read back.
    private static float AsDamageRowShows(float damage) =>
        float.TryParse(string.Format(CultureInfo.InvariantCulture, ModifiersData.GetFormat(ModifierTypes.Damage), damage), NumberStyles.Float, CultureInfo.InvariantCulture, out float shown)
            ? shown : damage;

    /// <summary>Picks the stat's icon, sized for the stored mode (50 high in Runes mode, else 100) in its proportions.</summary>
    public void SetIcon()
    {
        if (_icon is null)
        {
            return;
        }
        string name = IconSpriteName(_stat);
        int height = _mode == NewInfocard.ViewMode.Runes ? 50 : 100;
        int oldHeight = _icon.Height;
        int width = oldHeight == 0 ? 0 : _icon.Width * height / oldHeight;
        _icon.SetDimensions(width, height);
        if (_icon.GetSpriteName() != name)
        {
            _icon.SetSpriteName(name);
            _icon.ForceRedraw();
        }
    }

    /// <summary>
    /// The stat's name: "damage_title" for the damage of a card other than a tower, a name of its own for a stat no modifier type
    /// names (the uses, the rune sockets, the top fuse level), else its modifier type's name.
    /// </summary>
    public string LocalizeStat() => _stat switch
    {
        CardStat.Damage when CardInstance?.Kind != CardInstanceKind.Tower => TextManager.ParseAndFormat(InfocardTexts.DamageTitle),
        CardStat.MaxUses => TextManager.ParseAndFormat(InfocardTexts.MaxUsesTitle),
        CardStat.RuneCount => TextManager.ParseAndFormat(InfocardTexts.RuneCountTitle),
        CardStat.MaxLevel => TextManager.ParseAndFormat(InfocardTexts.MaxLevelTitle),
        _ => TextManager.LocalizeEntityModifierType(InfocardStatHelpers.GetCurrentModType(_stat)),
    };

    /// <summary>Whether the row has anything to show: a totem's range and a spell's duration only when above 0.</summary>
    public bool NeedShow()
    {
        bool conditional = (_stat == CardStat.Range && CardInstance?.CardType is TotemCardType) || _stat == CardStat.MagicDuration;
        return !conditional || (CardInstance is { } card && InfocardStatHelpers.GetStatValue(card, EntityModifiers, _stat, -1).Value > 0f);
    }

    public void Enable()
    {
        if (NeedShow())
        {
            SceneObject.SetActive(true);
        }
    }

    public void Disable() => SceneObject.SetActive(false);

    public void ShowAnimated()
    {
        if (!SceneObject.ActiveSelf)
        {
            if (_ownSprite is not null)
            {
                _ownSprite.Color = new Color(1f, 1f, 1f, 0.1f);
            }
            SceneObject.SetActive(true);
        }
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(ShowDelayed());
        }
    }

    public void HideAnimated()
    {
        if (SceneObject.ActiveInHierarchy)
        {
            StartRoutine(HideDelayed());
        }
    }

    public IEnumerator ShowDelayed()
    {
        float length = InfocardClips.Play(SceneObject, InfocardClips.StatShow);
        yield return new WaitForSeconds(length);
        AnimateIfNeeded();
    }

    public IEnumerator HideDelayed()
    {
        InfocardClips.Play(SceneObject, InfocardClips.StatHide);
        Animation animation = InfocardClips.Ensure(SceneObject, InfocardClips.StatHide);
        yield return new WaitForSeconds(animation.Clip?.Length ?? 0f);
        Disable();
        if (_ownSprite is not null)
        {
            _ownSprite.Color = Color.White;
        }
    }

    public void SaveAnimationState()
    {
        if (_addValue is not null && _addValue.SceneObject.ActiveSelf)
        {
            _animationText = _addValue.Text;
        }
    }

    public void ClearAnimationState() => _animationText = "";

    public void SetAnimationState(string value) => _animationText = value ?? "";

    public bool HasAnimationState() => _animationText.Length > 0;

    /// <summary>The pending increase text, if any, goes into the bonus label with the increase clip.</summary>
    public void AnimateIfNeeded()
    {
        if (!HasAnimationState())
        {
            return;
        }
        if (_addValue is not null)
        {
            _addValue.Text = _animationText;
            _addValue.SceneObject.SetActive(true);
        }
        InfocardClips.Play(SceneObject, InfocardClips.StatIncrease);
        _animationText = "";
    }

    /// <summary>Whether the runes considered by the infocard's runes panel change this row's stat.</summary>
    public bool HasRuneValue
    {
        get
        {
            if (CardInfo is not { } info || !ReferenceEquals(_view, info.CurrentView) || CardInstance is not { } card)
            {
                return false;
            }
            _runes = info.RunesPanel is { } panel ? [.. panel.GetRunesActiveRunes(null)] : [];
            if (_stat == CardStat.MaxUpgrades)
            {
                return InfocardStatHelpers.GetModValueForRune(card, ModifierTypes.MaxUpgradeLevel, _stat, _runes) > 0f;
            }
            return InfocardStatHelpers.GetStatRuneBonus(_stat, card, _runes).Value > 0f
                || InfocardStatHelpers.GetStatWithoutRuneBonus(_stat, card, _runes).Value > 0f
                || HasRuneInCardValue();
        }
    }

    public bool HasRuneInCardValue()
    {
        if (CardInfo is not { } info || !ReferenceEquals(_view, info.CurrentView) || CardInstance is not { } card || _view is null)
        {
            return false;
        }
        return InfocardStatHelpers.HasRuneInCardValue(card, _stat, _view.GetRunesInCard());
    }

    /// <summary>What a boss's aura makes of hit points, in percent of the present value (0 for other stats).</summary>
    public float GetBossAura(ModifierTypes type, int fuseLevel, ActiveRune?[]? activeRunes)
    {
        if (CardInfo?.CardInstance is not { CardType: { } cardType } card)
        {
            return 0f;
        }
        if (fuseLevel <= 0)
        {
            fuseLevel = card.FuseLevel;
        }
        activeRunes ??= card.Upgrades.ActiveRunes;
        foreach ((ModifierTypes modType, float current, float next) in EntityBuilder.TestApplayBossAuraDiff(cardType.Id, fuseLevel, activeRunes))
        {
            if (type == ModifierTypes.MaxHP && modType == ModifierTypes.MaxHP && current != 0f)
            {
                return next / current * 100f;
            }
        }
        return 0f;
    }
}
