using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The small card face of the loot and shop screens: one card, rune, pack of shards or resource
/// amount, with its picture, title, stars, kind marker, shard counter and, on a chest's table, the
/// key price with its lock. It changes nothing; taps go to its owner through <see cref="OnClick"/>
/// and <see cref="OnClickVideo"/>.
/// </summary>
public sealed class SmallCardView : Behaviour
{
    public enum Mode
    {
        None = 0,
        VictoryScreen = 1,
        Chest = 2,
        Shop = 3,
        RandomShop = 4,
        SkipShopAnimation = 5,
    }

    public const string RUNES_DEFAULT_PLACEHOLDER = "runes_back_small";
    public const string RUNES_PLACEHOLDER_FORMAT = "runes_back_{0}_small";
    public const string FrameSprite = "card_mid_frame";
    public const string FoilFrameSprite = "card_mid_frame_silver";
    public const string StarSprite = "little_star";
    public const string FoilStarSprite = "little_star_foil";
    public const int StarCount = 8;
    public const int Width = 170;
    public const int Height = 240;

    /// <summary>The face-down colour of a card not turned yet.</summary>
    public static readonly Color BackColor = new(60 / 255f, 70 / 255f, 120 / 255f, 1f);

    public ICardInstance? CardInstance { get; set; }

    public Action<SmallCardView>? OnClick;
    public Action<SmallCardView>? OnClickVideo;

    public string _activeTexture = "";
    public SceneObject? _lockTransform;
    public UILabel? _title;
    public BundledUITexture? _cardImage;
    public BundledUITexture? _largeCardImage;
    public UISprite?[] _starsBar = [];
    public UISprite? _frame;
    public SceneObject? _tower, _magic, _ench, _lumen, _premium, _keys, _essence, _rune, _exp, _crew;
    public UISprite? _rarityGlow;
    public SceneObject? _resourcesPlaceholder;
    public UILabel? _keyCountLabel;
    public SceneObject? _runeRoot;
    public UISprite? _essenceTexture;
    public SceneObject? _shardMask;
    public UIGrid? _lockGrid;
    public SceneObject? _lockVideo;
    public SceneObject? _chance;
    public UILabel? _chanceLabel;
    public SceneObject? shardsLabelObj;
    public UILabel? shardsLabel;
    public UISprite? _back;

    // A resource's face of its own: a field in the resource's colour, a halo and the resource's picture large in
    // the middle, and its amount once on a dark band at the foot.
    public UISprite? _resourceField;
    public UISprite? _resourceHalo;
    public UISprite? _resourcePicture;
    public UISprite? _resourceBand;

    /// <summary>The side of a resource's picture on its face, with the amount under it and without.</summary>
    public const int ResourcePictureSide = 112, ResourcePictureSideAlone = 132;

    /// <summary>The font size of a resource's amount on its face (a long one shrinks into the band).</summary>
    public const int ResourceAmountFontSize = 28;

    /// <summary>The halo behind a resource's picture.</summary>
    public const string ResourceHaloSprite = "chest_glow";

    public Mode CurrentMode { get; set; }

    /// <summary>Where the band under a resource's amount sits.</summary>
    public const float ResourceBandY = -Height / 2 + 24;

    /// <summary>Whether the face shows a resource's own face (its picture large on the resource's colour).</summary>
    public bool ResourceFaceShown => _resourcePicture is { SceneObject.ActiveSelf: true };

    /// <summary>The picture a resource's face shows, or "" on another face.</summary>
    public string ResourcePictureName => ResourceFaceShown ? _resourcePicture!.SpriteName ?? "" : "";

    /// <summary>The side of the resource's picture as drawn, or 0 on another face.</summary>
    public int ResourcePictureDrawnSide => ResourceFaceShown ? Math.Min(_resourcePicture!.Width, _resourcePicture.Height) : 0;

    /// <summary>The colour of a resource's field, or transparent on another face.</summary>
    public Color ResourceFieldColor => _resourceField is { SceneObject.ActiveSelf: true } f ? f.Color : new Color(0f, 0f, 0f, 0f);

    /// <summary>Where the card's name is printed under its picture.</summary>
    public enum CaptionShow
    {
        /// <summary>Always, the thumbnail's own look.</summary>
        Always = 0,

        /// <summary>Only where the picture does not carry the name itself: a card's large picture names the card.</summary>
        WhereNotOnPicture = 1,

        /// <summary>Never: the screen names the card beside the thumbnail.</summary>
        Never = 2,
    }

    /// <summary>Where the name shows under the picture; a screen that shows it otherwise sets it once after building.</summary>
    public CaptionShow Caption { get; set; }

    /// <summary>
    /// Whether a card's face shows its own picture without the name its large picture carries in small print at its foot: a
    /// screen that names the card readably beside it sets it once after building, so no second, smaller name lies on the face
    /// under its marks (the shard count).
    /// </summary>
    public bool PictureWithoutName { get; set; }

    /// <summary>
    /// The size (in the card's own units) its counter, the shards held of those needed, prints at; 0 for the face's own
    /// <see cref="CounterFontSize"/>. A screen that shows the card small sets it once after building, so the count reads at a
    /// window's readable size on the screen (<see cref="UiTemplates.ReadableFontSize"/> over the card's scale); the counter's plate
    /// grows to hold it, left of the kind's marker, its foot where the face's own stands, or at the card's foot where no name is
    /// printed under the picture (<see cref="CaptionShow.Never"/>).
    /// </summary>
    public int CounterSize { get; set; }

    /// <summary>The face's own counter size, and its plate's size at it.</summary>
    public const int CounterFontSize = 24, CounterPlateWidth = 90, CounterPlateHeight = 34;

    /// <summary>How far the counter's plate stands in from the card's foot, under a name and without one.</summary>
    public const float CounterFootUnderName = 41, CounterFoot = 8;

    // The counter at the size asked for, on a plate of its size: as wide as the count and its margins, between the narrowest
    // plate and the room left of the kind's marker, the count shrinking into the widest.
    private void SizeCounter()
    {
        if (CounterSize <= CounterFontSize || shardsLabel is null || shardsLabelObj?.GetComponent<UISprite>() is not { } plate) return;
        shardsLabel.Overflow = LabelOverflow.ResizeFreely;
        shardsLabel.FontSize = CounterSize;
        shardsLabel.ProcessText();
        int height = CounterSize + 14, widest = Width - 50;
        int width = Math.Clamp((int)MathF.Ceiling(shardsLabel.PrintedSize.X) + 24, CounterPlateWidth, widest);
        plate.SetDimensions(width, height);
        shardsLabel.Overflow = LabelOverflow.ShrinkContent;
        shardsLabel.SetDimensions(width - 12, height - 4);
        float foot = -Height / 2f + (Caption == CaptionShow.Never ? CounterFoot : CounterFootUnderName);
        shardsLabelObj.Transform.LocalPosition = new System.Numerics.Vector3(MathF.Min(0f, MarkerLeft - 2f - width / 2f), foot + height / 2f, 0);
    }

    // Where the kind's marker at the face's lower right begins.
    private const float MarkerLeft = Width / 2f - 20 - 15;

    /// <summary>Where a card's small picture stands on a face named beside it: over the shard count, under the stars.</summary>
    public const float NamedBesideY = 22;

    // The card's face shows its small picture, which carries no name: the random shop's look, and a face named beside it.
    private bool SmallPicture => CurrentMode == Mode.RandomShop || PictureWithoutName;

    /// <summary>The name of the card shown, whether it is printed under the picture or not.</summary>
    public string CardName => CardInstance is not null ? _title?.Text ?? "" : "";

    /// <summary>Whether the card's name is printed under its picture.</summary>
    public bool CaptionShown => _title is { } t && t.SceneObject.ActiveSelf && t.Text.Length > 0;

    /// <summary>Whether the face shows; the chest window's flag, never changed here.</summary>
    public bool Opened
    {
        get => _opened;
        set
        {
            _opened = value;
            _back?.SceneObject.SetActive(!value);
            ShowGlow();
        }
    }

    private bool _opened = true;

    // The rim round the card: the face's own colour (its rarity, or its resource's) while the face shows; a card lying
    // face down has the back's rim, the same for every card, so nothing of the face shows through before it is turned.
    private Color _faceGlow = UiUtils.GetBorderEvolColor(0);

    private void SetGlow(Color face)
    {
        _faceGlow = face;
        ShowGlow();
    }

    private void ShowGlow() => _rarityGlow?.Color = _opened ? _faceGlow : BackGlowColor;

    /// <summary>The rim round a card lying face down: the back's own, whatever lies under it.</summary>
    public static readonly Color BackGlowColor = new(0.16f, 0.18f, 0.3f, 1f);

    public string TitleText => _title is { } t && t.SceneObject.ActiveSelf ? t.Text : "";

    public string ShardsText => shardsLabelObj is { ActiveSelf: true } ? shardsLabel?.Text ?? "" : "";

    public int StarsShown => _starsBar.Count(s => s is { } star && star.SceneObject.ActiveSelf);

    public string KeyPriceText => _keyCountLabel is { } k && k.SceneObject.ActiveSelf ? k.Text : "";

    public bool LockShown => _lockTransform is { ActiveSelf: true };

    /// <summary>The widget a tap on the face lands on.</summary>
    public UISprite? Face => _rarityGlow;

    /// <summary>Builds a thumbnail's widgets under <paramref name="obj"/>.</summary>
    public static SmallCardView Build(SceneObject obj, int depth = 10)
    {
        var view = obj.AddComponent<SmallCardView>();
        view._rarityGlow = UiTemplates.AddSprite(obj, "Glow", UiUtils.GetBorderEvolColor(0), Width + 12, Height + 12, depth);
        UITools.AddWidgetCollider(view._rarityGlow.SceneObject);
        ScreenWidgets.BindTap(view._rarityGlow.SceneObject, view.OnCardClick);
        // Under the frame's rim (the same depth, made first).
        view._resourceField = UiTemplates.AddSprite(obj, "ResourceField", Color.White, Width - 14, Height - 14, depth + 1);
        view._frame = UiTemplates.AddSprite(obj, "Frame", ShellTemplates.DialogColor, Width, Height, depth + 1);
        view._resourceHalo = UiTemplates.AddArtSprite(obj, "ResourceHalo", ResourceHaloSprite, Width - 16, Width - 16, depth + 2, 0, 20);
        view._largeCardImage = Texture(obj, "LargeImage", Width - 20, Height - 70, depth + 2, 15);
        view._cardImage = Texture(obj, "Image", Width - 50, Width - 50, depth + 2, 15);
        view._essenceTexture = UiTemplates.AddSprite(obj, "Essence", Color.White, Width - 50, Width - 50, depth + 3, 0, 15);
        view._resourcesPlaceholder = UiTemplates.AddSprite(obj, "ResourcesPlaceholder", ShellTemplates.WindowColor, Width - 40, Width - 40, depth + 2, 0, 15).SceneObject;
        view._resourcePicture = UiTemplates.AddArtSprite(obj, "ResourcePicture", WorldMapLayout.KeysIcon, ResourcePictureSide, ResourcePictureSide, depth + 3, 0, 20);
        view._resourceBand = UiTemplates.AddSprite(obj, "ResourceBand", new Color(0f, 0f, 0f, 0.45f), Width - 22, 40, depth + 3, 0, ResourceBandY);
        view._title = UiTemplates.AddLabel(obj, "Title", "", 22, ShellTemplates.TextColor, depth + 4, 0, -Height / 2 + 24);
        // A long name shrinks into the card's width rather than run into the next card.
        view._title.Overflow = LabelOverflow.ShrinkContent;
        view._title.SetDimensions(Width - 12, 26);
        view._starsBar = new UISprite?[StarCount];
        for (int i = 0; i < StarCount; i++)
            view._starsBar[i] = UiTemplates.AddArtSprite(obj, "Star" + i, StarSprite, 18, 18, depth + 4, -63 + i * 18, Height / 2 - 16);
        // The kind marker: the kind's small badge from the icon table ("little_<kind>").
        SceneObject Marker(string name, string kind) =>
            UiTemplates.AddArtSprite(obj, name, MarkerSprite(kind), 30, 30, depth + 4, Width / 2 - 20, -Height / 2 + 54).SceneObject;
        view._tower = Marker("Tower", "tower");
        view._magic = Marker("Magic", "magic");
        view._ench = Marker("Ench", "ench");
        view._crew = Marker("Crew", "crew");
        view._rune = Marker("Rune", "rune");
        view._lumen = Marker("Lumen", "lumen");
        view._premium = Marker("Premium", "premium");
        view._keys = Marker("Keys", "keys");
        view._essence = Marker("EssenceMark", "essence");
        view._exp = Marker("Exp", "exp");
        view._runeRoot = obj.AddChild("RuneRoot");
        view._shardMask = UiTemplates.AddSprite(obj, "ShardMask", new Color(0f, 0f, 0f, 0.35f), Width - 20, Height - 70, depth + 3, 0, 15).SceneObject;
        view.shardsLabelObj = UiTemplates.AddSprite(obj, "Shards", ShellTemplates.WindowColor, CounterPlateWidth, CounterPlateHeight, depth + 4, 0,
            -Height / 2 + CounterFootUnderName + CounterPlateHeight / 2f).SceneObject;
        view.shardsLabel = UiTemplates.AddLabel(view.shardsLabelObj, "Count", "", CounterFontSize, ShellTemplates.TextColor, depth + 5);
        view._chance = UiTemplates.AddSprite(obj, "Chance", ShellTemplates.WindowColor, 100, 34, depth + 4, 0, Height / 2 + 20).SceneObject;
        view._chanceLabel = UiTemplates.AddLabel(view._chance, "Label", "", 24, ShellTemplates.TextColor, depth + 5);
        view._back = UiTemplates.AddSprite(obj, "Back", BackColor, Width, Height, depth + 6);
        BuildBack(view._back.SceneObject, depth);
        view._priceBack = UiTemplates.AddSprite(obj, "PriceBack", PriceBackColor, 124, 56, depth + 9, 0, PriceY).SceneObject;
        var locks = obj.AddChild("Locks");
        locks.Transform.LocalPosition = new System.Numerics.Vector3(0, PriceY, 0);
        view._lockGrid = locks.AddComponent<UIGrid>();
        view._lockGrid.CellWidth = 60;
        view._lockGrid.Pivot = UIPivot.Center;
        view._lockGrid.HideInactive = true;
        view._keyCountLabel = UiTemplates.AddLabel(locks, "1Price", "", 32, ShellTemplates.TextColor, depth + 10);
        // The key price: the count and the key it is paid in.
        view._lockTransform = UiTemplates.AddArtSprite(locks, "2Lock", IconTable.SpriteName("currency:keys"), 48, 48, depth + 10).SceneObject;
        // Or a video watched instead: the video button's picture.
        view._lockVideo = UiTemplates.AddArtSprite(locks, "3LockVideo", IconTable.SpriteName("hud:video"), 48, 48, depth + 10).SceneObject;
        UITools.AddWidgetCollider(view._lockVideo);
        ScreenWidgets.BindTap(view._lockVideo, view.OnCardClickVideo);
        view._lockGrid.SortBy = UIGrid.Sorting.Alphabetic;
        view._back.SceneObject.SetActive(false);
        view._chance.SetActive(false);
        view._shardMask.SetActive(false);
        view.shardsLabelObj.SetActive(false);
        view.HideLock();
        view._keyCountLabel.SceneObject.SetActive(false);
        return view;
    }

    /// <summary>The sprite of a kind's marker: a currency's own badge, else the icon table's "little:&lt;kind&gt;" one.</summary>
    public static string MarkerSprite(string kind) => kind switch
    {
        "lumen" => "silver_icon",
        "premium" => "money_icon",
        "keys" => "key_icon",
        "exp" => "exp_icon",
        _ => "little_" + kind,
    };

    /// <summary>The emblem on a card's back (the icon table's "icon:card_back").</summary>
    public const string BackEmblemSprite = "icon_card_back";

    /// <summary>The back's gold rim, inset from its edge, the emblem's gold in the icon table.</summary>
    public static readonly Color BackRimColor = new(0.8f, 0.66f, 0.34f, 1f);

    /// <summary>The dark pill the key price sits on, over the lower half of the back.</summary>
    public static readonly Color PriceBackColor = new(0.08f, 0.09f, 0.17f, 0.92f);

    /// <summary>Where the key price sits on the back: below the middle, the emblem above it.</summary>
    public const float PriceY = -62;

    /// <summary>Whether the dark pill under the key price shows.</summary>
    public bool PriceBackShown => _priceBack is { ActiveSelf: true };

    private SceneObject? _priceBack;

    // A card's back that reads as one: a gold rim inset from its edge round the field of the back's colour, and the
    // emblem in gold above the middle (the middle itself stays the plain field, where the key price's pill goes below).
    private static void BuildBack(SceneObject back, int depth)
    {
        UiTemplates.AddSprite(back, "Rim", BackRimColor, Width - 16, Height - 16, depth + 7);
        UiTemplates.AddSprite(back, "Field", BackColor, Width - 24, Height - 24, depth + 8);
        UiTemplates.AddArtSprite(back, "Emblem", BackEmblemSprite, 84, 84, depth + 9, 0, 52);
    }

    private static BundledUITexture Texture(SceneObject parent, string name, int width, int height, int depth, float y)
    {
        var obj = parent.AddChild(name);
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        var texture = obj.AddComponent<BundledUITexture>();
        texture.Depth = depth;
        texture.SetDimensions(width, height);
        // The card's picture is loaded by this view itself: no other screen need have asked for it.
        texture._autoTouched = true;
        return texture;
    }

    /// <summary>Shows <paramref name="instnce"/> the way <paramref name="mode"/>'s screen shows it.</summary>
    public void SetCardType(ICardInstance? instnce, Mode mode)
    {
        ResetToDefaults();
        CardInstance = instnce;
        CurrentMode = mode;
        if (instnce is null) return;
        if (!instnce.IsShard)
        {
            // A thumbnail greyed for an earlier card shows this one in its own colours.
            foreach (BundledUITexture? image in new[] { _cardImage, _largeCardImage })
            {
                if (image is null) continue;
                image.Shader = Library.Instance?.spriteShader ?? ShaderNames.Sprite;
                image.Color = Color.White;
            }
        }
        SetModeView(instnce);
        ShowInfo(instnce);
        PlaceCaption();
    }

    // The picture a card's name is printed on fills the frame where no caption goes under it.
    private void PlaceCaption()
    {
        bool named = _largeCardImage is { SceneObject.ActiveSelf: true };
        bool show = Caption switch
        {
            CaptionShow.Never => false,
            CaptionShow.WhereNotOnPicture => !named,
            _ => true,
        };
        _title?.SceneObject.SetActive(show);
        if (_largeCardImage is { } large)
        {
            large.SetDimensions(Width - 20, show ? Height - 70 : Height - 36);
            large.Transform.LocalPosition = new System.Numerics.Vector3(0, show ? 15 : 0, 0);
        }
        if (_shardMask?.GetComponent<UISprite>() is { } mask)
        {
            mask.SetDimensions(Width - 20, show ? Height - 70 : Height - 36);
            mask.Transform.LocalPosition = new System.Numerics.Vector3(0, show ? 15 : 0, 0);
        }
        // A resource's picture sits in the middle of the frame where no caption goes under it; a card's small picture named
        // beside the face stands higher, clear over its shard count.
        foreach (SceneObject? picture in new[] { _cardImage?.SceneObject, _essenceTexture?.SceneObject, _resourcesPlaceholder })
            picture?.Transform.LocalPosition = new System.Numerics.Vector3(0, show ? 15 : PictureWithoutName && !ResourceFaceShown ? NamedBesideY : 0, 0);
        if (!ResourceFaceShown) return;
        // A resource's amount goes once, large on its band; where the screen names it beside, the picture grows into the room.
        _resourceBand?.SceneObject.SetActive(show);
        int side = show ? ResourcePictureSide : ResourcePictureSideAlone;
        float y = show ? 22 : 0;
        if (_resourcePicture is { } resource)
        {
            resource.SetDimensions(side, side);
            resource.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        }
        if (_resourceHalo is { } halo)
        {
            halo.SetDimensions(Width - 16, Width - 16);
            halo.Transform.LocalPosition = new System.Numerics.Vector3(0, y, 0);
        }
        if (show && _title is { } title)
        {
            title.FontSize = ResourceAmountFontSize;
            title.SetDimensions(Width - 28, 30);
            title.Transform.LocalPosition = new System.Numerics.Vector3(0, ResourceBandY, 0);
        }
    }

    public void Clear()
    {
        ResetToDefaults();
        CardInstance = null;
    }

    public void ResetToDefaults()
    {
        _title?.SceneObject.SetActive(true);
        if (_title is { } title)
        {
            title.FontSize = 22;
            title.SetDimensions(Width - 12, 26);
            title.Transform.LocalPosition = new System.Numerics.Vector3(0, -Height / 2 + 24, 0);
        }
        foreach (UISprite? part in new[] { _resourceField, _resourceHalo, _resourcePicture, _resourceBand })
            part?.SceneObject.SetActive(false);
        _keyCountLabel?.SceneObject.SetActive(false);
        foreach (UISprite? star in _starsBar) star?.SceneObject.SetActive(false);
        foreach (SceneObject? marker in new[] { _tower, _magic, _ench, _lumen, _premium, _keys, _essence, _rune, _runeRoot, _exp, _crew, _resourcesPlaceholder })
            marker?.SetActive(false);
        _largeCardImage?.SceneObject.SetActive(false);
        _cardImage?.SceneObject.SetActive(false);
        _essenceTexture?.SceneObject.SetActive(false);
    }

    private void SetModeView(ICardInstance card)
    {
        if (CurrentMode == Mode.Chest) UpdatePrice(0, false);
        if (shardsLabel is not null && shardsLabelObj is not null)
        {
            shardsLabelObj.SetActive(card.IsShard);
            if (card.IsShard)
            {
                int need = card.CardType?.GetShardsForAssemble(card.Upgrades.Rarity) ?? 0;
                shardsLabel.Text = need < 1
                    ? card.ShardsCount.ToString(CultureInfo.InvariantCulture)
                    : string.Format(CultureInfo.InvariantCulture, "{0}/{1}", card.ShardsCount, need);
                SizeCounter();
            }
        }
        if (card.Kind == CardInstanceKind.Resource)
        {
            SetGlow(UiUtils.GetBorderEvolColor(0));
        }
        else
        {
            _largeCardImage?.SceneObject.SetActive(!SmallPicture);
            _cardImage?.SceneObject.SetActive(SmallPicture);
            SetGlow(UiUtils.GetBorderEvolColor(NewInfocard.GetRarityForColor(card)));
        }
        _shardMask?.SetActive(card.IsShard);
    }

    private void ShowInfo(ICardInstance card)
    {
        if (_frame is null) EngineLog.Error("_frame is null   Fixme");
        else SetArt(_frame, card.CardType is { BaseFoilLevel: > 0 } ? FoilFrameSprite : FrameSprite);
        if (card.Kind == CardInstanceKind.Resource)
        {
            ShowResource(card.Resource);
            return;
        }
        if (card.Kind == CardInstanceKind.Rune)
        {
            _rune?.SetActive(true);
            _runeRoot?.SetActive(true);
            int color = NewInfocard.GetRarityForColor(card);
            LoadTexture(card, color <= 3 ? string.Format(CultureInfo.InvariantCulture, RUNES_PLACEHOLDER_FORMAT, color) : RUNES_DEFAULT_PLACEHOLDER);
        }
        else
        {
            if (SmallPicture) _cardImage?.SetTexture(card.CardType?.SmallImage);
            else LoadTexture(card, card.CardType?.LargeImage ?? "");
            SceneObject? marker = card.CardType?.Role is CardRole.FuseEnchant or CardRole.UseEnchant ? _ench
                : card.Kind switch
                {
                    CardInstanceKind.Crew => _crew,
                    CardInstanceKind.Tower => _tower,
                    CardInstanceKind.Magic => _magic,
                    _ => null,
                };
            marker?.SetActive(true);
        }
        if (card.CardType is not { } type) return;
        int n = card.Upgrades.Rarity + type.BaseFoilLevel;
        for (int i = 0; i < _starsBar.Length && i < StarCount; i++)
        {
            if (_starsBar[i] is not { } star) continue;
            star.SceneObject.SetActive(i <= n);
            if (i <= n) SetArt(star, i < type.BaseFoilLevel ? FoilStarSprite : StarSprite);
        }
        _title?.Text = TextManager.ParseAndFormat(type.TitleKey);
    }

    private static void SetArt(UISprite sprite, string name)
    {
        if (UISprites.Find(name) is null && SpriteGenerator.Make(name) is { } art) UISprites.Register(art);
        sprite.SpriteName = name;
    }

    /// <summary>The picture a resource's face shows for its kind (its currency or essence icon); empty for a kind without one.</summary>
    public static string ResourcePicture(PlayerResourceType type) => type.Type switch
    {
        ResourceTypes.Premium => WorldMapLayout.MoneyIcon,
        ResourceTypes.Lumen => LumenPicture,
        ResourceTypes.Keys => WorldMapLayout.KeysIcon,
        ResourceTypes.Essence => "essences_" + type.EssenceType.ToString().ToLowerInvariant(),
        ResourceTypes.Exp => "exp_icon",
        ResourceTypes.EventCurrency => GMEventsExt.GetCurrencyIconName(type.CurrencyCode),
        ResourceTypes.BoostHour => "boosthour_icon",
        _ => "",
    };

    private void ShowResource(PlayerResource resource)
    {
        int count = resource.Amount;
        switch (resource.Type.Type)
        {
            case ResourceTypes.Premium:
                ResourceFace(ResourcePicture(resource.Type), "currency:premium", TextManager.LocalizeResourcesCount(ResourceTypes.Premium, count));
                break;
            case ResourceTypes.Lumen:
                ResourceFace(ResourcePicture(resource.Type), "currency:lumen", TextManager.LocalizeResourcesCount(ResourceTypes.Lumen, count));
                break;
            case ResourceTypes.Keys:
                ResourceFace(ResourcePicture(resource.Type), "currency:keys", TextManager.LocalizeResourcesCount(ResourceTypes.Keys, count));
                break;
            case ResourceTypes.Essence:
                string essence = resource.Type.EssenceType.ToString().ToLowerInvariant();
                ResourceFace(ResourcePicture(resource.Type), "essence:" + essence, TextManager.LocalizeEssenceCount(resource.Type.EssenceType, count, 0));
                break;
            case ResourceTypes.Exp:
                ResourceFace(ResourcePicture(resource.Type), "currency:exp", TextManager.LocalizeResourcesCount(ResourceTypes.Exp, count));
                break;
            case ResourceTypes.EventCurrency:
                ResourceFace(ResourcePicture(resource.Type), "currency:eventcurrency",
                    TextManager.LocalizeEventCurrencyCount(resource.Type.CurrencyCode, count));
                break;
            case ResourceTypes.BoostHour:
                ResourceFace(ResourcePicture(resource.Type), "currency:boosthour", TextManager.LocalizeBoostHourCount(count));
                break;
        }
    }

    /// <summary>The picture of Lumen on its face: the sun of its counter.</summary>
    public const string LumenPicture = "silver_icon";

    /// <summary>The colour a resource's face is laid in: its row's colour in the icon table, else the plain frame's.</summary>
    public static Color ResourceColor(string iconKey) => IconTable.Get(iconKey) is { } entry ? entry.Main : UiUtils.GetBorderEvolColor(0);

    // A resource's own face: the field and the rim in the resource's colour, its picture large on a halo, the amount once.
    // The corner marker stays off: the picture already says what the resource is.
    private void ResourceFace(string picture, string iconKey, string amount)
    {
        _activeTexture = picture;
        Color own = ResourceColor(iconKey);
        SetGlow(Color.Lerp(own, Color.Black, 0.3f));
        if (_resourceField is { } field)
        {
            field.SceneObject.SetActive(true);
            field.Color = Color.Lerp(own, Color.Black, 0.58f);
        }
        if (_resourceHalo is { } halo)
        {
            halo.SceneObject.SetActive(true);
            halo.Color = Color.Lerp(own, Color.White, 0.35f);
        }
        if (_resourcePicture is { } sprite)
        {
            sprite.SceneObject.SetActive(true);
            SetArt(sprite, picture);
        }
        _resourceBand?.SceneObject.SetActive(true);
        _cardImage?.SceneObject.SetActive(false);
        _title?.Text = amount;
    }

    private void LoadTexture(ICardInstance? card, string name)
    {
        _activeTexture = name;
        bool small = card is { Kind: CardInstanceKind.Resource } || SmallPicture;
        if (small && !CardImageGenerator.Knows(name) && _essenceTexture is { } sprite)
        {
            // A resource picture that is a sprite of the common art rather than a card picture.
            _cardImage?.SceneObject.SetActive(false);
            sprite.SceneObject.SetActive(true);
            SetArt(sprite, name);
            return;
        }
        (small ? _cardImage : _largeCardImage)?.SetTexture(name);
    }

    public static readonly Color DesaturatedColor = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>
    /// Greys the thumbnail: every sprite below it but the drop-chance badge takes the grey shader,
    /// coloured ones turn grey; with <paramref name="withGlow"/> the rarity glow turns grey too.
    /// The next card shown gives the pictures their own look back.
    /// </summary>
    public void Desaturate(bool withGlow)
    {
        string grey = Library.Instance?.grayscaleShader ?? ShaderNames.Grayscale;
        foreach (UISpriteBase sprite in SceneObject.GetComponentsInChildren<UISpriteBase>(true))
        {
            if (sprite.SceneObject == SceneObject || IsUnderChance(sprite.Transform)) continue;
            if (sprite.Material is { } material) sprite.Material = new Material(material) { ShaderName = grey };
            else sprite.Shader = grey;
            if (sprite.Color != Color.White) sprite.Color = DesaturatedColor;
            sprite.MarkAsChanged();
        }
        if (withGlow) SetGlow(DesaturatedColor);
    }

    private bool IsUnderChance(Transform t)
    {
        for (Transform? p = t; p is not null && p != Transform; p = p.Parent)
        {
            if (_chance is not null && ReferenceEquals(p.SceneObject, _chance)) return true;
        }
        return false;
    }

    /// <summary>Shows or hides the drop-chance badge, the rate in percent.</summary>
    public void ShowChance(bool show, float rate)
    {
        if (_chance is null) return;
        _chance.SetActive(show);
        if (show && _chanceLabel is not null) _chanceLabel.Text = TextManager.GetChance(rate);
    }

    /// <summary>The key price with its lock, on a chest's table only and only while the card lies face down.</summary>
    public void UpdatePrice(int price, bool videoAvailible)
    {
        bool locked = price >= 1 && CurrentMode == Mode.Chest && !Opened;
        if (_keyCountLabel is not null)
        {
            _keyCountLabel.Text = price.ToString(CultureInfo.InvariantCulture);
            _keyCountLabel.SceneObject.SetActive(locked && !videoAvailible);
        }
        _lockTransform?.SetActive(locked && !videoAvailible);
        _lockVideo?.SetActive(locked && videoAvailible);
        _priceBack?.SetActive(locked);
        _lockGrid?.Reposition();
    }

    public void ShowLock() => _lockTransform?.SetActive(true);

    public void HideLock()
    {
        _lockTransform?.SetActive(false);
        _lockVideo?.SetActive(false);
        _priceBack?.SetActive(false);
    }

    public void OnCardClick() => OnClick?.Invoke(this);

    public void OnCardClickVideo() => OnClickVideo?.Invoke(this);
}
