using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// One essence cell: icon, name and amount. With a need the amount reads "need / held", green
/// when the held count covers it and red otherwise; without one it is the held count alone.
/// </summary>
public sealed class EssenceItemView : Behaviour
{
    public static readonly Color Green = new(90 / 255f, 210 / 255f, 90 / 255f, 1f);
    public static readonly Color Red = new(230 / 255f, 70 / 255f, 60 / 255f, 1f);
    public static readonly Color White = Color.White;
    public static readonly Color CellColor = new(60 / 255f, 70 / 255f, 100 / 255f, 1f);
    public static readonly Color GlowColor = new(250 / 255f, 220 / 255f, 120 / 255f, 1f);
    public const int Size = 150;

    public UILabel? _name;
    public UILabel? _amount;
    public UIAtlasedSprite? _icon;
    public SceneObject? _glow;
    private Action<EssenceItemView>? _onClick;

    public int Amount { get; private set; }

    public EssenceTypes Type { get; private set; }

    public int Quality { get; private set; }

    public string AmountText => _amount?.Text ?? "";

    public Color AmountColor => _amount?.Color ?? White;

    /// <summary>Whether the amount label is shown.</summary>
    public bool AmountShown => _amount is { } label && label.SceneObject.ActiveSelf;

    public string NameText => _name?.Text ?? "";

    public string? IconName => _icon?.SpriteName;

    public bool GlowOn => _glow is { } glow && glow.ActiveSelf;

    /// <summary>A cell under the parent with its icon, amount, optional name and glow; a tap tells its click action.</summary>
    public static EssenceItemView Create(SceneObject parent, string name, bool withName)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        var view = obj.AddComponent<EssenceItemView>();
        view._glow = UiTemplates.AddSprite(obj, "Glow", GlowColor, Size + 12, Size + 12, 1).SceneObject;
        view._glow.SetActive(false);
        var back = UiTemplates.AddSprite(obj, "Back", CellColor, Size, Size, 2);
        UITools.AddWidgetCollider(back.SceneObject);
        ScreenWidgets.BindTap(back.SceneObject, view.OnClick);
        view._icon = back.SceneObject.AddChild("Icon").AddComponent<UIAtlasedSprite>();
        view._icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        view._icon.SetDimensions(90, 90);
        view._icon.Depth = 3;
        view._icon.Transform.LocalPosition = new System.Numerics.Vector3(0, 15, 0);
        view._amount = UiTemplates.AddLabel(obj, "Amount", "", AmountSize, White, 4, 0, -50);
        if (withName) view._name = UiTemplates.AddLabel(obj, "Name", "", 24, ShellTemplates.TextColor, 4, 0, -Size / 2 - 22);
        obj.SetLayerRecursively(parent.Layer);
        return view;
    }

    /// <summary>The amount's size at the cell's own scale.</summary>
    public const int AmountSize = 28;

    /// <summary>
    /// Makes the amount read where the cell is drawn at <paramref name="scale"/> of its size (a recipe's row of cells): as large
    /// as a window's text is read at in the smallest window (<see cref="UiTemplates.ReadableFontSizeAt"/>), no smaller than its
    /// own size, as wide as the cell and the gap beside it, on a dark shadow that lifts its colour off the cell.
    /// </summary>
    public void ReadAtScale(float scale)
    {
        if (_amount is not { } amount) return;
        amount.FontSize = Math.Max(AmountSize, UiTemplates.ReadableFontSizeAt(scale));
        amount.MaxWidth = Size + 16;
        amount.Effect = LabelEffect.Shadow;
        amount.EffectColor = UiPalette.TitleShadow;
        amount.Transform.LocalPosition = new System.Numerics.Vector3(0, -Size / 2f + amount.FontSize / 2f + 4, 0);
    }

    /// <summary>The texture of an essence type: "essences_" and the type's name, in lower case.</summary>
    public static string TextureName(EssenceTypes type) => ("essences_" + type).ToLowerInvariant();

    private static int Held(EssenceTypes type, int quality) => Core.PlayerProfile?.Resources?.GetEssenceCount(type, quality) ?? 0;

    /// <summary>Shows an essence against a need (negative: none) and a held count (negative: the player's).</summary>
    public void Init(EssenceTypes type, int quality, int needToEvolv, int current)
    {
        Type = type;
        Quality = quality;
        SetIcon(type);
        if (current < 0) current = Held(type, quality);
        Amount = current;
        if (_amount is not null)
        {
            _amount.SceneObject.SetActive(true);
            _amount.Text = needToEvolv < 0
                ? current.ToString(CultureInfo.InvariantCulture)
                : string.Format(CultureInfo.InvariantCulture, "{0} / {1}", needToEvolv, current);
            _amount.Color = needToEvolv < 0 || current >= needToEvolv ? Green : Red;
        }
        SetName(type, quality);
    }

    /// <summary>Shows a given amount in white, hidden when it is not above 0.</summary>
    public void InitWithAmount(EssenceTypes type, int quality, int amount)
    {
        Amount = amount;
        Type = type;
        Quality = quality;
        SetIcon(type);
        if (_amount is not null)
        {
            _amount.Text = amount.ToString(CultureInfo.InvariantCulture);
            _amount.SceneObject.SetActive(amount > 0);
            _amount.Color = White;
        }
        SetName(type, quality);
    }

    /// <summary>The amount shows the held count of the cell's essence again.</summary>
    public void UpdateCount()
    {
        Amount = Held(Type, Quality);
        if (_amount is not null) _amount.Text = Amount.ToString(CultureInfo.InvariantCulture);
    }

    public void EnableGlow(bool value) => _glow?.SetActive(value);

    public void SetOnClick(Action<EssenceItemView>? callback) => _onClick = callback;

    public void OnClick() => _onClick?.Invoke(this);

    private void SetIcon(EssenceTypes type)
    {
        if (_icon is null) return;
        _icon.SetSpriteName(TextureName(type));
        _icon.ForceRedraw();
    }

    private void SetName(EssenceTypes type, int quality)
    {
        if (_name is not null) _name.Text = TextManager.LocalizeEssenceName(type, quality);
    }
}

/// <summary>The sale price badge of a card cell: an amount of hero essence or Lumen with its icon.</summary>
public sealed class CardSellPriceItemView : Behaviour
{
    public UIAtlasedSprite? _heroEssenceGoldSprite;
    public UIAtlasedSprite? _heroEssenceSilverSprite;
    public UIAtlasedSprite? _heroEssenceBronseSprite;
    public UIAtlasedSprite? _lumenSprite;
    public UILabel? _heroEssenceCount;

    public string AmountText => _heroEssenceCount?.Text ?? "";

    /// <summary>The icon shown, or null when every icon is hidden.</summary>
    public UIAtlasedSprite? ShownIcon =>
        new[] { _heroEssenceGoldSprite, _heroEssenceSilverSprite, _heroEssenceBronseSprite, _lumenSprite }.FirstOrDefault(static s => s is { } sprite && sprite.SceneObject.ActiveSelf);

    /// <summary>A badge under the parent with the four icons and the amount.</summary>
    public static CardSellPriceItemView Create(SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(parent);
        SceneObject obj = parent.AddChild("SellPrice");
        var view = obj.AddComponent<CardSellPriceItemView>();
        view._heroEssenceGoldSprite = Icon(obj, "Gold", UiUtils.GetEssenceIconName(EssenceTypes.HeroGold));
        view._heroEssenceSilverSprite = Icon(obj, "Silver", UiUtils.GetEssenceIconName(EssenceTypes.HeroSilver));
        view._heroEssenceBronseSprite = Icon(obj, "Bronze", UiUtils.GetEssenceIconName(EssenceTypes.HeroBronze));
        view._lumenSprite = Icon(obj, "Lumen", UiUtils.GetCurrencyIconName(ResourceTypes.Lumen, EssenceTypes.Air));
        view._heroEssenceCount = UiTemplates.AddLabel(obj, "Amount", "", 26, ShellTemplates.TextColor, 13, 20, 0);
        view.HideIcons();
        obj.SetLayerRecursively(parent.Layer);
        return view;
    }

    private static UIAtlasedSprite Icon(SceneObject parent, string name, string sprite)
    {
        var icon = parent.AddChild(name).AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetSpriteName(sprite);
        icon.SetDimensions(34, 34);
        icon.Depth = 13;
        icon.Transform.LocalPosition = new System.Numerics.Vector3(-30, 0, 0);
        return icon;
    }

    public void HideIcons()
    {
        _heroEssenceGoldSprite?.SceneObject.SetActive(false);
        _heroEssenceSilverSprite?.SceneObject.SetActive(false);
        _heroEssenceBronseSprite?.SceneObject.SetActive(false);
        _lumenSprite?.SceneObject.SetActive(false);
    }

    /// <summary>Shows a price in hero essence or Lumen; other currencies are logged and not shown.</summary>
    public void SetSellPrice(PlayerResource price)
    {
        ArgumentNullException.ThrowIfNull(price);
        HideIcons();
        switch (price.Type.Type)
        {
            case ResourceTypes.Essence:
                UIAtlasedSprite? icon = price.Type.EssenceType switch
                {
                    EssenceTypes.HeroGold => _heroEssenceGoldSprite,
                    EssenceTypes.HeroSilver => _heroEssenceSilverSprite,
                    EssenceTypes.HeroBronze => _heroEssenceBronseSprite,
                    _ => null,
                };
                if (icon is null) Log.Warning(LogChannels.UI, "CardSellPriceItemView don't support essence type {0}'", price.Type.EssenceType);
                icon?.SceneObject.SetActive(true);
                break;
            case ResourceTypes.Lumen:
                _lumenSprite?.SceneObject.SetActive(true);
                break;
            default:
                Log.Warning(LogChannels.UI, "CardSellPriceItemView don't support resource type {0}'", price.Type.Type);
                return;
        }
        if (_heroEssenceCount is not null) _heroEssenceCount.Text = price.Amount.ToString(CultureInfo.InvariantCulture);
    }
}
