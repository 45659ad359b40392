/*
 * Drives the settings drop-down of an infocard and the separate lock and share buttons, using
 * cards owned in a CardSelectionFixture. Most tests open the infocard, take the settings view from
 * its face, call Show with a card and then invoke the click handlers directly, reading the result
 * from the widgets, the card and the collection. xUnit creates a new instance for each test, so
 * the constructor and Dispose surround every single one.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The card settings drop-down of an infocard face and the lock and share buttons of the collection's info card.</summary>
public sealed class InfocardSettingsViewTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture is already up when the
    /// texts are loaded.
    /// </summary>
    private readonly CardSelectionFixture _fx = new();

    public InfocardSettingsViewTests()
    {
        // The text manager is static, so texts left by another test are dropped first. The content
        // root and language are set before Load, and the assertion stops the test here if the
        // texts can't be read.
        TextManager.Reset();
        Resources.ContentRoot = Repository.Content;
        TextManager.SetLanguage("English");
        Assert.True(TextManager.Load());
    }

    public void Dispose()
    {
        TextManager.Reset();
        _fx.Dispose();
    }

    /// <summary>
    /// The window must be shown before CurrentView is read. The tests rely on the face being there
    /// as soon as ShowWindow returns, with no frame stepped in between.
    /// </summary>
    private static InfocardView Open(ICardInstance card)
    {
        Ui.ShowWindow(new InfocardWindowContext(card, null, NewInfocard.Buttons.Close, null, NewInfocard.OpenedFromPlace.Collection));
        return Ui.Require<WindowController>().NewInfocard!.CurrentView!;
    }

    [Fact]
    public void The_settings_button_toggles_the_drop_down_of_a_collection_card()
    {
        InfocardView face = Open(_fx.Own(CardSelectionFixture.AshTower));
        Assert.True(face._btnSettings!.ActiveSelf);
        InfocardSettingsView view = face._settingsViwe!;
        Assert.False(view.SceneObject.ActiveSelf);

        face.ShowSettings();
        Assert.True(view.SceneObject.ActiveSelf);
        // While open, the drop-down is registered with the miss-click controller, which is what
        // lets a tap elsewhere close it; closing must clear the registration again.
        Assert.Same(view, Ui.MissClickController!.ControlledObject);
        // A tap on the face's settings button is no tap outside: the button toggles it itself.
        UICamera.SelectedObject = face._btnSettings;
        Assert.True(view.SceneObject.ActiveSelf);
        face.ShowSettings();
        Assert.False(view.SceneObject.ActiveSelf);
        Assert.Null(Ui.MissClickController.ControlledObject);

        face.ShowSettings();
        // The title lies outside both the drop-down and its button, so selecting it closes the
        // view.
        UICamera.SelectedObject = face._titleLabel!.SceneObject;
        Assert.False(view.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_lock_box_switches_the_cards_fuse_lock()
    {
        RegularCardInstance card = _fx.Own(CardSelectionFixture.AshTower);
        InfocardSettingsView view = Open(card)._settingsViwe!;
        view.Show(card);
        Assert.False(view._lockedCB!.Checked);

        view.SwitchLock();
        Assert.True(card.IsLockedForFuse);
        Assert.True(view._lockedCB.Checked);
        view.SwitchLock();
        Assert.False(card.IsLockedForFuse);
        Assert.False(view._lockedCB.Checked);
    }

    /// <summary>
    /// The price is the full card's price times shards over ten: 1000 × 5 / 10 = 500 and 1000 × 3 /
    /// 10 = 300.
    /// </summary>
    [Theory]
    [InlineData(5, 500)]
    [InlineData(3, 300)]
    public void A_set_of_shards_has_no_sell_button_no_share_box_and_sells_for_its_share(int shards, int price)
    {
        // Rarity 3 sells for 1000 Lumen; 10 shards make the card.
        RegularCardInstance card = _fx.OwnShards(CardSelectionFixture.OakShardTower, shards, 3);
        // The infocard is opened on an ordinary tower and the shards are handed to Show, so the
        // results prove that the view follows Show's argument, not the opened card.
        InfocardSettingsView view = Open(_fx.Own(CardSelectionFixture.AshTower))._settingsViwe!;

        view.Show(card);

        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), view._sellPrice!.Text);
        Assert.True(view.lumenIcon!.ActiveSelf);
        Assert.False(view.essenceIcon!.SceneObject.ActiveSelf);
        Assert.False(view._sellButton!.ActiveSelf);
        Assert.False(view._sharedCB!.SceneObject.ActiveSelf);
        Assert.True(view.IsShareInactive());
    }

    [Fact]
    public void An_enchant_has_no_share_box_but_keeps_its_lock_box()
    {
        RegularCardInstance card = _fx.Own(CardSelectionFixture.UseEnchant);
        InfocardSettingsView view = Open(_fx.Own(CardSelectionFixture.AshTower))._settingsViwe!;

        view.Show(card);

        Assert.True(view.IsShareInactive());
        Assert.False(view._sharedCB!.SceneObject.ActiveSelf);
        // Unlike the share box, the lock box stays visible for an enchant.
        Assert.True(view._lockedCB!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void While_selling_is_locked_a_press_names_the_opening_level_and_the_click_sells_nothing()
    {
        RegularCardInstance card = _fx.Own(CardSelectionFixture.AshTower);
        InfocardView face = Open(card);
        InfocardSettingsView view = face._settingsViwe!;
        view.Show(card);
        Tooltip tooltip = _fx.Modal.Tooltip!;

        view.OnSellPress();
        Assert.True(tooltip.SceneObject.ActiveSelf);
        // Selling opens with level 10.
        Assert.Contains("Selling cards opens at level 10", tooltip.Text, StringComparison.Ordinal);
        // Miss clicks are ignored only while the button is held. The release has to lift this, or
        // later taps outside would go unnoticed.
        Assert.True(Ui.MissClickController!.IgnoreEvents);
        view.OnSellRelease();
        Assert.False(tooltip.SceneObject.ActiveSelf);
        Assert.False(Ui.MissClickController.IgnoreEvents);

        // The click must fail before any confirmation appears, so both the dialogs and the
        // collection are checked.
        view.OnSell();
        Assert.False(_fx.Modal.HasActiveDialogs);
        Assert.Contains(card, _fx.Collection.AllCards());
    }

    [Fact]
    public void Sharing_without_a_logged_in_user_changes_nothing()
    {
        RegularCardInstance card = _fx.Own(CardSelectionFixture.AshTower);
        InfocardSettingsView view = Open(card)._settingsViwe!;
        view.Show(card);
        // The starting state is recorded rather than assumed, because the rule is that the box
        // doesn't move.
        bool before = view._sharedCB!.Checked;

        view.SwitchShare();

        Assert.Equal(before, view._sharedCB.Checked);
        Assert.False(_fx.Collection.IsCardShared(card));
    }

    /// <summary>
    /// The enchant row hides the lock button, although the drop-down keeps its lock box for the
    /// same card.
    /// </summary>
    public static TheoryData<string, bool, bool> ButtonCases => new()
    {
        // kind, share button, lock button (nobody is logged in on the desktop)
        { CardSelectionFixture.AshTower, false, true },
        { CardSelectionFixture.UseEnchant, false, false },
    };

    [Theory]
    [MemberData(nameof(ButtonCases))]
    public void The_info_cards_buttons_follow_the_card(string type, bool share, bool locked)
    {
        var obj = new SceneObject("buttons");
        var buttons = obj.AddComponent<InfocardSettingsButtonView>();
        // The view is built by hand, so its four objects must be assigned before Initialize
        // switches them on or off.
        buttons.sharedBtn = obj.AddChild("Share");
        buttons.lockBtn = obj.AddChild("Lock");
        buttons.lockIcon = obj.AddChild("LockOn");
        buttons.unlockIcon = obj.AddChild("LockOff");
        RegularCardInstance card = _fx.Own(type);

        buttons.Initialize(card);

        Assert.Equal((share, locked), (buttons.sharedBtn.ActiveSelf, buttons.lockBtn.ActiveSelf));
        if (locked)
        {
            buttons.OnLockClick();
            Assert.True(card.IsLockedForFuse);
            Assert.True(buttons.lockIcon.ActiveSelf);
            Assert.False(buttons.unlockIcon.ActiveSelf);
        }
        // Passing null hides both buttons, including a lock button left visible by the previous
        // card.
        buttons.Initialize(null);
        Assert.False(buttons.sharedBtn.ActiveSelf || buttons.lockBtn.ActiveSelf);
    }
}
