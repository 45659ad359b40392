using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A compact card tile of the PvP screens: the card's small picture, its evolution stars, its fuse
/// level and how far the next fuse level is; a tap opens the card's infocard, which swipes through
/// the tile's swipe source when it has one.
/// </summary>
public sealed class PvpInfoCard : Behaviour
{
    public const int Size = 84;

    public UISprite? _back;
    public BundledUITexture? _icon;

    /// <summary>The shown card; none before <see cref="SetCard"/>.</summary>
    public ICardInstance? Card { get; private set; }

    public readonly List<UIAtlasedSprite> _stars = [];
    public UILabel? _fuseLabel;
    public UISprite? _fuseIndicator;
    private IInfoCardCardSwipe? _swipe;
    private int _starSize = 10;

    /// <summary>How many stars show.</summary>
    public int StarsShown => _stars.Count(static s => s.SceneObject.ActiveSelf);

    /// <summary>The fuse level label's text.</summary>
    public string FuseText => _fuseLabel?.Text ?? "";

    /// <summary>The fuse progress bar's fill, 0 to 1.</summary>
    public float FuseFill => _fuseIndicator?.FillAmount ?? 0f;

    /// <summary>The swipe source the infocard is opened with.</summary>
    public IInfoCardCardSwipe? Swipe => _swipe;

    /// <summary>Builds a tile of <paramref name="size"/> pixels square on the object.</summary>
    public static PvpInfoCard Build(SceneObject o, int size = Size)
    {
        ArgumentNullException.ThrowIfNull(o);
        var tile = o.AddComponent<PvpInfoCard>();
        UISprite back = UiTemplates.AddSprite(o, "Back", InfocardTemplates.RuneFrameColor, size, size, 4);
        tile._back = back;
        UITools.AddWidgetCollider(back.SceneObject);
        ScreenWidgets.BindTap(back.SceneObject, tile.OnClick);
        var icon = o.AddChild("Icon").AddComponent<BundledUITexture>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(size - 14, size - 14);
        icon.Transform.LocalPosition = new Vector3(0, 4, 0);
        icon.Depth = 5;
        tile._icon = icon;
        var stars = o.AddChild("Stars");
        int star = Math.Max(8, size / (ConstantData.MaxRarity + 1));
        tile._starSize = star;
        for (int i = 0; i <= ConstantData.MaxRarity; i++)
        {
            var sprite = stars.AddChild("Star" + i.ToString(CultureInfo.InvariantCulture)).AddComponent<UIAtlasedSprite>();
            sprite.SetAtlasName(AtlasDataManager.CommonAtlasName);
            sprite.SetSpriteName("little_star");
            sprite.SetDimensions(star, star);
            sprite.Transform.LocalPosition = new Vector3((i - ConstantData.MaxRarity / 2f) * star, -size / 2f + star / 2f + 8, 0);
            sprite.Depth = 7;
            sprite.SceneObject.SetActive(false);
            tile._stars.Add(sprite);
        }
        UiTemplates.AddSprite(o, "FuseDisc", new Color(0f, 0f, 0f, 0.6f), size / 3, size / 4, 6, -size / 2f + size / 6f + 2, size / 2f - size / 8f - 2);
        tile._fuseLabel = UiTemplates.AddLabel(o, "Fuse", "", Math.Max(14, size / 4), Color.White, 7, -size / 2f + size / 6f + 2, size / 2f - size / 8f - 2);
        tile._fuseLabel.Overflow = LabelOverflow.ShrinkContent;
        tile._fuseLabel.SetDimensions(size / 3, size / 4);
        UiTemplates.AddSprite(o, "FuseBack", new Color(0f, 0f, 0f, 0.55f), size - 12, 6, 6, 0, -size / 2f + 5);
        tile._fuseIndicator = UiTemplates.AddSprite(o, "FuseProgress", new Color(0.35f, 0.8f, 0.35f, 1f), size - 12, 6, 7, 0, -size / 2f + 5);
        tile._fuseIndicator.Type = SpriteType.Filled;
        tile._fuseIndicator.FillDirection = FillDirection.Horizontal;
        tile._fuseIndicator.FillAmount = 0f;
        return tile;
    }

    /// <summary>
    /// Shows the card: its type's small picture, one star more than its rarity, its fuse level for its
    /// base rarity, and the fuse progress at the player's level; the swipe source is kept for a tap.
    /// </summary>
    public void SetCard(ICardInstance card, IInfoCardCardSwipe? swipe)
    {
        ArgumentNullException.ThrowIfNull(card);
        Card = card;
        _swipe = swipe;
        if (_icon is not null && card.CardType?.SmallImage is { Length: > 0 } image)
        {
            Core.TextureCache?.Load(image);
            _icon.SetSpriteName(image);
            _icon.SetTexture(image);
            _icon.ForceRedraw();
        }
        int rarity = card.Upgrades.Rarity;
        int shown = Math.Min(_stars.Count, rarity + 1);
        for (int i = 0; i < _stars.Count; i++)
        {
            _stars[i].SceneObject.SetActive(i < shown);
            // The shown stars stand centred in their row.
            Vector3 at = _stars[i].Transform.LocalPosition;
            _stars[i].Transform.LocalPosition = new Vector3((i - (shown - 1) / 2f) * _starSize, at.Y, 0);
        }
        _fuseLabel?.Text = card.Upgrades.FuseLevel(card.BaseRarity).ToString(CultureInfo.InvariantCulture);
        _fuseIndicator?.FillAmount = ConstantData.GetFuseProgress(card.Upgrades.FuseExp, Core.PlayerProfile?.Level ?? 1, card.BaseRarity);
    }

    protected override void Update()
    {
        if (Card?.CardType?.SmallImage is { Length: > 0 } image) Core.TextureCache?.Touch(image);
    }

    /// <summary>The tile's tap: the card's infocard, without action buttons, with the tile's swipe source.</summary>
    public void OnClick()
    {
        if (Card is not { } card || Ui.Get<WindowController>()?.ActiveContext is InfocardWindowContext) return;
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, OnCloseCard, NewInfocard.OpenedFromPlace.Unknown) { CardSwipe = _swipe });
    }

    /// <summary>The infocard's close: nothing to do for a tile.</summary>
    public void OnCloseCard(NewInfocard.Buttons button)
    {
    }
}
