using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A wide banner of the shop's main tab, standing in a row past its cells: its picture in a warm glow at its
/// left, a title over a line right of it, and at its right a plate in the buttons' colour (a caption, or a price
/// beside its currency). The whole banner takes the tap.
/// </summary>
public sealed class ShopBanner
{
    /// <summary>The banner's lighter upper half and the glow behind its picture; the width of its plate.</summary>
    public static readonly Color Light = new(1f, 1f, 1f, 0.08f), Glow = new(1f, 0.86f, 0.45f, 0.55f);
    public const int GoWidth = 210, GoHeight = 60, PictureSide = 120, TextLeft = 160;

    public UIButton Button { get; }
    public UISprite Go { get; }
    public UILabel Title { get; }
    public UILabel Line { get; }
    public UILabel GoCaption { get; }
    public UISprite GoCurrency { get; }
    private readonly UISprite _picture, _halo, _light;

    private ShopBanner(UIButton button, UISprite go, UILabel title, UILabel line, UILabel goCaption, UISprite goCurrency, UISprite picture, UISprite halo, UISprite light)
    {
        Button = button;
        Go = go;
        Title = title;
        Line = line;
        GoCaption = goCaption;
        GoCurrency = goCurrency;
        _picture = picture;
        _halo = halo;
        _light = light;
    }

    /// <summary>The banner's title, empty while the banner is hidden.</summary>
    public string TitleText => Title.SceneObject.ActiveInHierarchy ? Title.Text : "";

    /// <summary>The picture the banner shows at its left.</summary>
    public string PictureName => _picture.SpriteName ?? "";

    /// <summary>
    /// Builds a banner of that colour; its line, title and plate's caption show their keys' texts (none for an
    /// empty key: <see cref="Show"/> and <see cref="SetPrice"/> then write them).
    /// </summary>
    public static ShopBanner Build(SceneObject parent, string name, Color color, string lineKey, string titleKey, string goKey, Action onClick)
    {
        ArgumentNullException.ThrowIfNull(parent);
        UIButton button = ScreenWidgets.AddButton(parent, name, lineKey, color, 560, ShopItemView.CellHeight, 3, 0, 0, onClick);
        SceneObject banner = button.SceneObject;
        UILabel line = ScreenWidgets.Caption(button)!;
        line.Color = ShellTemplates.TextColor;
        line.FontSize = 22;
        line.Pivot = UIPivot.Left;
        line.Overflow = LabelOverflow.ShrinkContent;
        line.SetDimensions(320, 60);
        UISprite light = UiTemplates.AddSprite(banner, "Light", Light, 560, ShopItemView.CellHeight / 2, 4, 0, ShopItemView.CellHeight / 4f);
        UISprite halo = UiTemplates.AddArtSprite(banner, "Halo", ScreenWidgets.EmptyHaloSprite, 180, 180, 4);
        halo.Color = Glow;
        UISprite picture = UiTemplates.AddSprite(banner, "Picture", Color.White, PictureSide, PictureSide, 5);
        UILabel title = titleKey.Length > 0
            ? ScreenWidgets.AddLocalizedLabel(banner, "Title", titleKey, 34, UiPalette.Gold, 5, 0, 0)
            : UiTemplates.AddLabel(banner, "Title", "", 34, UiPalette.Gold, 5);
        title.Pivot = UIPivot.Left;
        title.Overflow = LabelOverflow.ShrinkContent;
        UISprite go = UiTemplates.AddSprite(banner, "Go", ShellTemplates.ButtonColor, GoWidth, GoHeight, 5);
        UILabel goCaption = goKey.Length > 0
            ? ScreenWidgets.AddLocalizedLabel(go.SceneObject, "Caption", goKey, 24, UiPalette.DarkText, 6, 0, 0)
            : UiTemplates.AddLabel(go.SceneObject, "Caption", "", 26, UiPalette.DarkText, 6);
        goCaption.Overflow = LabelOverflow.ShrinkContent;
        goCaption.SetDimensions(GoWidth - 20, 44);
        UISprite currency = UiTemplates.AddSprite(go.SceneObject, "Currency", Color.White, 34, 34, 6, -GoWidth / 2f + 30, 0);
        currency.SceneObject.SetActive(false);
        return new ShopBanner(button, go, title, line, goCaption, currency, picture, halo, light);
    }

    /// <summary>Shows the banner in that colour with that title, line and picture.</summary>
    public void Show(Color color, string title, string line, string picture)
    {
        Button.SceneObject.SetActive(true);
        if (Button.SceneObject.GetComponent<UISprite>() is { } back) back.Color = color;
        Button.DefaultColor = color;
        Title.Text = title;
        Line.Text = line;
        SetPicture(picture);
    }

    public void SetPicture(string picture) => ShopWindowLayout.SetArt(_picture, picture);

    /// <summary>Writes the plate's caption: a price beside its currency's picture, or (a null icon) a caption alone.</summary>
    public void SetPrice(string? currencyIcon, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        GoCaption.Text = text;
        GoCurrency.SceneObject.SetActive(currencyIcon is not null);
        if (currencyIcon is not null) ShopWindowLayout.SetArt(GoCurrency, currencyIcon);
        // Beside its currency the price stands right of the picture, else in the plate's middle.
        GoCaption.Transform.LocalPosition = new Vector3(currencyIcon is null ? 0 : 18, 0, 0);
        GoCaption.SetDimensions(currencyIcon is null ? GoWidth - 20 : GoWidth - 76, 44);
    }

    /// <summary>
    /// Spans the banner across a row from <paramref name="left"/> to <paramref name="right"/>, as high as the row's cells, at the row's height: the
    /// picture at its left, the title and its line right of it, the plate at its right end.
    /// </summary>
    public void Place(float left, float right, float y, int height = ShopItemView.CellHeight)
    {
        float width = right - left;
        Button.Transform.LocalPosition = new Vector3((left + right) / 2f, y, 0);
        if (Button.SceneObject.GetComponent<UISprite>() is { } back) back.SetDimensions((int)width, height);
        _picture.Transform.LocalPosition = new Vector3(-width / 2f + 80, 0, 0);
        _halo.Transform.LocalPosition = new Vector3(-width / 2f + 80, 0, 0);
        _light.SetDimensions((int)width, height / 2);
        _light.Transform.LocalPosition = new Vector3(0, height / 4f, 0);
        float goX = width / 2f - GoWidth / 2f - 24;
        Go.Transform.LocalPosition = new Vector3(goX, 0, 0);
        int textWidth = (int)(goX - GoWidth / 2f - 20 - (-width / 2f + TextLeft));
        Title.Transform.LocalPosition = new Vector3(-width / 2f + TextLeft, 30, 0);
        Title.SetDimensions(textWidth, 44);
        Line.Transform.LocalPosition = new Vector3(-width / 2f + TextLeft, -24, 0);
        Line.MaxWidth = textWidth;
        Line.SetDimensions(textWidth, 60);
    }
}
