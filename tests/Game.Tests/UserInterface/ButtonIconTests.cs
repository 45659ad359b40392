using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The icons of the confirming, cancelling, closing, back and buying buttons and of the dialog's buttons.</summary>
public sealed class ButtonIconTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly SceneObject _root;

    public ButtonIconTests()
    {
        _fx.CreateUi();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(ProfileKit.New());
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _cards.Dispose();
        _fx.Dispose();
    }

    private static ModalController Modal => Ui.Require<ModalController>();

    private static UISprite? IconOf(SceneObject button, string name = "Icon") =>
        button.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.Name == name && s.SceneObject.ActiveInHierarchy);

    [Theory]
    [InlineData("confirm_window_ok", "hud:confirm")]
    [InlineData("confirm_window_no", "hud:cancel")]
    [InlineData("btn_cancel", "hud:cancel")]
    [InlineData("infocard_close", "hud:close")]
    [InlineData("options_close", "hud:close")]
    [InlineData("collection_btn_back", "hud:back")]
    [InlineData("preview_btn_exit", "hud:back")]
    [InlineData("infocard_buy", "hud:buy")]
    [InlineData("shop_confirm_buy", "hud:buy")]
    public void A_button_of_a_kind_shows_its_kinds_icon_left_of_its_caption_in_a_colour_that_stands_out_on_its_face(string captionKey, string row)
    {
        // The caption is a text of ours and the row an icon of the table.
        Assert.NotEqual(captionKey, TextManager.GetText(captionKey));
        Assert.True(IconTable.Get(row) is not null, $"no row {row}");
        foreach (Color face in new[] { UiPalette.Hud, UiPalette.Button, CollectionWindow.BackColor })
        {
            UIButton button = ScreenWidgets.AddButton(_root, "Button", captionKey, face, 240, 80, 3, 0, 0, null);
            UISprite icon = IconOf(button.SceneObject)!;
            Assert.Equal(IconTable.SpriteName(row), icon.SpriteName);
            UILabel caption = ScreenWidgets.Caption(button)!;
            Assert.True(icon.Transform.LocalPosition.X < 0 && caption.Transform.LocalPosition.X > 0, "the icon is not left of the caption");
            // A colour picture shows in its own colours on every face (no ink darkens it); a silhouette takes light
            // text colours on a dark face and the row's dark colour on a light one, so it keeps a contrast.
            if (icon.SpriteData is { OwnColours: true })
                Assert.Equal(1f, MathF.Max(icon.Color.R, MathF.Max(icon.Color.G, icon.Color.B)), 3);
            else
                Assert.True(UiPalette.Contrast(icon.Color, face) >= 2f, $"{row} on {face}: contrast {UiPalette.Contrast(icon.Color, face):F2}");
            SceneObject.DestroyImmediate(button.SceneObject);
        }
    }

    [Fact]
    public void Other_captions_and_narrow_buttons_get_no_icon()
    {
        Assert.Null(IconOf(ScreenWidgets.AddButton(_root, "Button", "collection_tab_towers", UiPalette.Hud, 240, 80, 3, 0, 0, null).SceneObject));
        Assert.Null(IconOf(ScreenWidgets.AddButton(_root, "Square", "infocard_close", UiPalette.Hud, 80, 80, 3, 0, 0, null).SceneObject));
    }

    [Fact]
    public void A_dialogs_buttons_show_the_icon_of_their_kind_and_a_price_button_its_currency()
    {
        Modal.Confirm("title", "text", null, null);
        var views = Modal.DialogView.ButtonViews;
        Assert.Equal(2, views.Count);
        Assert.Equal(IconTable.SpriteName("hud:cancel"), IconOf(views[0].SceneObject, "KindIcon")!.SpriteName);
        Assert.Equal(IconTable.SpriteName("hud:confirm"), IconOf(views[1].SceneObject, "KindIcon")!.SpriteName);
        // Each caption stands right of its icon.
        foreach (AlertDialogButtonView view in views)
            Assert.True(view._name!.Transform.LocalPosition.X > 0);
        views[0].Click();

        Modal.Info("title", "text", "help_button", null);
        Assert.Equal(IconTable.SpriteName("hud:help"), IconOf(Modal.DialogView.ButtonViews.Single().SceneObject, "KindIcon")!.SpriteName);
        Modal.DialogView.ButtonViews.Single().Click();
        Modal.DialogView.Hide();

        // A buy button says its price with its currency; the "no" beside it cancels.
        Modal.BuyConfirm("title", "text", ResourceTypes.Premium, 30, null, null);
        AlertDialogButtonView buy = Modal.DialogView.ButtonViews.Single(v => v.Button!.Type == AlertButtonType.Currency);
        Assert.Null(IconOf(buy.SceneObject, "KindIcon"));
        Assert.NotNull(IconOf(buy.SceneObject, "CurrencyIcon"));
        Assert.Equal(0f, buy._name!.Transform.LocalPosition.X);
    }
}
