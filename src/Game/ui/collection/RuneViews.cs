using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The icon of one rune: its stone, glyph and glow by the rune's category, slot and glyph, the glyph
/// and glow tinted by its rarity, and the tower, magic and crew marks of its category. Presses,
/// releases and clicks go to the callbacks its screen sets.
/// </summary>
public sealed class RuneItemView : Behaviour, IPressHandler, IClickHandler
{
    public enum ViewMode
    {
        WithStore = 0,
        WithoutStone = 1,
        WithoutGlow = 2,
        WithoutTypeIcon = 3,
        InfoCard = 4,
    }

    public UIAtlasedSprite? _icon;
    public UIAtlasedSprite? _categoryIcon;
    public UIAtlasedSprite? _glowIcon;
    public SceneObject? _towerIcon, _magicIcon, _crewIcon;
    public BoxCollider2D? _collider;

    private Action<RuneItemView>? _onClick, _onPress, _onRealase;

    /// <summary>True from the start of a rune drag until its release; no icon starts one yet.</summary>
    public static bool DragStarted { get; set; }

    static RuneItemView() => World.RegisterStaticReset(() => DragStarted = false);

    public ICardInstance? CardInstance { get; private set; }

    public RuneCardType? RuneCardType { get; private set; }

    public int Rarity { get; private set; }

    public RuneSlots Slot { get; private set; }

    public UseCategories Category { get; private set; }

    /// <summary>Dragging is possible only while set; nothing sets it, so runes reach sockets through the runes panel.</summary>
    public bool EnableDrag { get; set; }

    /// <summary>A rune icon of the given cell size under the parent.</summary>
    public static RuneItemView Create(SceneObject parent, string name, int size)
    {
        SceneObject obj = parent.AddChild(name);
        var view = obj.AddComponent<RuneItemView>();
        UIAtlasedSprite Sprite(string part, int depth, float scale)
        {
            var sprite = obj.AddChild(part).AddComponent<UIAtlasedSprite>();
            sprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
            sprite.SetDimensions((int)(size * scale), (int)(size * scale));
            sprite.Depth = depth;
            return sprite;
        }
        view._glowIcon = Sprite("Glow", 7, 1.2f);
        view._icon = Sprite("Stone", 8, 1f);
        view._categoryIcon = Sprite("Glyph", 9, 0.6f);
        SceneObject Mark(string part, float x)
        {
            var mark = UiTemplates.AddArtSprite(obj, part, part == "TowerMark" ? "icon_tower" : part == "MagicMark" ? "icon_magic" : "icon_crew", size / 3, size / 3, 10, x, -size / 2.5f).SceneObject;
            mark.SetActive(false);
            return mark;
        }
        view._towerIcon = Mark("TowerMark", -size / 3f);
        view._magicIcon = Mark("MagicMark", 0);
        view._crewIcon = Mark("CrewMark", size / 3f);
        // Touches land on the icon's own object, sized to its parts, whichever of them a mode hides.
        view._collider = UITools.AddWidgetCollider(obj);
        return view;
    }

    /// <summary>Shows a rune card; a card of another kind is refused with an error.</summary>
    public void Init(ICardInstance card, bool disableCollider, bool is3d)
    {
        ArgumentNullException.ThrowIfNull(card);
        CardInstance = card;
        if (card.Kind != CardInstanceKind.Rune || card.CardType is not RuneCardType type)
        {
            Log.Error(LogChannels.UI, "RuneItemView. CardInstance must be Rune!");
            return;
        }
        RuneCardType = type;
        Category = type.Category;
        Slot = type.Slot;
        Rarity = card.Upgrades.Rarity;
        LoadIcons(Category, type.GlyphType, Slot, Rarity);
        if (disableCollider)
        {
            DisableCollider();
        }
        _towerIcon?.SetActive((Category & UseCategories.ForTower) != 0);
        _magicIcon?.SetActive((Category & UseCategories.ForMagic) != 0);
        _crewIcon?.SetActive((Category & UseCategories.ForCrew) != 0);
    }

    /// <summary>Shows a rune that is no card (a reward preview).</summary>
    public void InitRandomRune(UseCategories category, RuneGlyphType glyphType, RuneSlots slot, int rarity, bool disableCollider, bool is3d)
    {
        CardInstance = null;
        RuneCardType = null;
        Slot = slot;
        Category = category;
        Rarity = rarity;
        LoadIcons(category, glyphType, slot, rarity);
        if (disableCollider)
        {
            DisableCollider();
        }
    }

    private void LoadIcons(UseCategories category, RuneGlyphType glyph, RuneSlots slot, int rarity)
    {
        Color tint = UiUtils.GetRuneEvolColor(rarity);
        if (_icon is not null)
        {
            _icon.SetSpriteName(UiUtils.GetRuneTextureName(category, slot));
            _icon.ForceRedraw();
        }
        if (_categoryIcon is not null)
        {
            _categoryIcon.SetSpriteName(UiUtils.GetRuneGlyphTexture(glyph));
            Vector2 offset = UiUtils.GetRuneCategoryOffset(category, slot);
            _categoryIcon.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 6);
            _categoryIcon.Color = tint;
            _categoryIcon.ForceRedraw();
        }
        if (_glowIcon is not null)
        {
            _glowIcon.SetSpriteName(UiUtils.GetRuneGlowTextureName(category, slot));
            _glowIcon.Color = tint;
            _glowIcon.ForceRedraw();
        }
        if (_icon is not null)
        {
            Vector3 p = _icon.Transform.LocalPosition;
            _icon.Transform.LocalPosition = new Vector3(p.X, p.Y, 4);
        }
    }

    public void SetViewMode(ViewMode mode)
    {
        switch (mode)
        {
            case ViewMode.InfoCard:
                _glowIcon?.SceneObject.SetActive(false);
                return;
            case ViewMode.WithStore:
                _icon?.SceneObject.SetActive(true);
                _glowIcon?.SceneObject.SetActive(true);
                if (_categoryIcon is not null)
                {
                    Vector2 offset = UiUtils.GetRuneCategoryOffset(Category, Slot);
                    _categoryIcon.Transform.LocalPosition = new Vector3(offset.X, offset.Y, 6);
                }
                break;
            case ViewMode.WithoutStone:
                _icon?.SceneObject.SetActive(false);
                _glowIcon?.SceneObject.SetActive(false);
                if (_categoryIcon is not null)
                {
                    _categoryIcon.Transform.LocalPosition = new Vector3(0, 0, 6);
                }
                HideTypeMarks();
                break;
            case ViewMode.WithoutGlow:
                _glowIcon?.SceneObject.SetActive(false);
                break;
            case ViewMode.WithoutTypeIcon:
                HideTypeMarks();
                break;
        }
    }

    private void HideTypeMarks()
    {
        _towerIcon?.SetActive(false);
        _magicIcon?.SetActive(false);
        _crewIcon?.SetActive(false);
    }

    /// <summary>Adds to the depth of every widget of the icon.</summary>
    public void SetDepth(int delta)
    {
        foreach (UIWidget widget in SceneObject.GetComponentsInChildren<UIWidget>(true))
        {
            widget.Depth += delta;
        }
    }

    public void SetTintColor(Color color)
    {
        if (_icon is not null)
        {
            _icon.Color = color;
        }
    }

    public void DisableCollider()
    {
        if (_collider is not null)
        {
            _collider.Enabled = false;
        }
    }

    public void LoadTextures()
    {
    }

    public void SetOnClick(Action<RuneItemView>? onClick) => _onClick = onClick;

    public void SetOnPress(Action<RuneItemView>? onPress) => _onPress = onPress;

    public void SetOnRealase(Action<RuneItemView>? onRelease) => _onRealase = onRelease;

    public void OnPress(bool pressed)
    {
        if (pressed)
        {
            _onPress?.Invoke(this);
        }
        else
        {
            _onRealase?.Invoke(this);
        }
    }

    public void OnClick()
    {
        if (_onClick is null)
        {
            return;
        }
        Ui.PlaySound("ui_click_1");
        _onClick(this);
    }
}

/// <summary>
/// One rune socket of a card: the rune it shows (a display copy), whether it is open, and the cover
/// of a locked socket.
/// </summary>
public sealed class SocketItemView : Behaviour, IClickHandler, IPressHandler
{
    [TextKeySource]
    public static class Keys
    {
        public const string Slot = "runespanel_rune_slot";
        public const string Locked = "infocard_rune_lock";

        /// <summary>The text of a socket's tier, the number the runes it takes carry in their names ("Rune I"), by socket.</summary>
        public static string Tier(RuneSlots slot) => "runespanel_socket_tier_" + ((int)slot + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);

        /// <summary>The seven sockets' tiers.</summary>
        [TextKeySource]
        public static IEnumerable<string> Tiers() => Enum.GetValues<RuneSlots>().Select(Tier);
    }

    /// <summary>The socket's tier, written on it: which runes it takes, open or locked.</summary>
    public UILabel? _tier;

    public SceneObject? _runeRoot;
    public SceneObject? _block;
    public RuneSlots _slot;
    public RuneItemView? _runeItem;
    private bool _available;

    public RuneSlots Slot => _slot;

    public ICardInstance? CardInstance { get; set; }

    public bool HasRune => CardInstance is not null;

    public bool Available
    {
        get => _available;
        set
        {
            _available = value;
            _block?.SetActive(!value);
        }
    }

    public bool CandidateForRune(RuneSlots slot) => slot == _slot;

    public void SetRune(ActiveRune rune)
    {
        ArgumentNullException.ThrowIfNull(rune);
        SetRune(rune.CardTypeId, rune.Rarity);
    }

    public void SetRune(string? runeId, int rarity)
    {
        if (string.IsNullOrEmpty(runeId))
        {
            Log.Error(LogChannels.UI, "Rune.CardTypeID is null.");
            return;
        }
        if (CardInstance is { } shown && shown.CardType?.Id == runeId && shown.Upgrades.Rarity == rarity)
        {
            return;
        }
        CardInstance = CardInstanceHelper.InstantiateCardWithRarity(runeId, rarity, CurrencyAction.Temporary);
        _runeItem ??= RuneItemView.Create(_runeRoot ?? SceneObject, "Rune", InfocardTemplates.RuneCellSize);
        if (CardInstance.IsNew)
        {
            Core.PlayerProfile?.Collection?.SetCardNotNew(CardInstance);
        }
        _runeItem.SceneObject.SetActive(true);
        _runeItem.Init(CardInstance, false, false);
        // Taps on the rune are the socket's own.
        _runeItem.DisableCollider();
        _runeItem.SetViewMode(RuneItemView.ViewMode.WithoutTypeIcon);
    }

    public void Clear()
    {
        CardInstance = null;
        _runeItem?.SceneObject.SetActive(false);
    }

    /// <summary>Takes the rune out of the infocard's card for good, then empties the socket.</summary>
    public void DestroyRune()
    {
        if (Ui.Get<WindowController>()?.NewInfocard?.CardInstance is { } card
            && Core.PlayerProfile?.Collection is { } collection
            && collection.RemoveRuneFromCard(card, (int)_slot, true))
        {
            Clear();
        }
    }

    /// <summary>A tap on a socket holding a rune selects it in the runes panel (not during a swipe).</summary>
    public void OnClick()
    {
        NewInfocard? infocard = Ui.Get<WindowController>()?.NewInfocard;
        if (infocard is { InSwipe: true } || !HasRune) return;
        Ui.PlaySound("ui_click_4");
        infocard?.RunesPanel?.OnRuneSelected(this);
    }

    /// <summary>Holding an empty socket explains it: open for a rune of its slot, or the rarity that opens it.</summary>
    public void OnPress(bool pressed)
    {
        if (HasRune || Ui.Get<ModalController>()?.Tooltip is not { } tooltip) return;
        if (!pressed)
        {
            tooltip.Hide();
            return;
        }
        string name = SceneObject.Name;
        if (name.Length == 0 || !char.IsAsciiDigit(name[^1])) return;
        int digit = name[^1] - '0';
        string text = Available ? TextManager.ParseAndFormat(Keys.Slot) : TextManager.ParseAndFormat(Keys.Locked, digit + 1);
        tooltip.Show((_block ?? SceneObject).Transform, text, 0);
    }
}
