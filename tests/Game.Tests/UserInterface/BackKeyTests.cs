/*
 * Plays the back key through scripted input on a UI with no battle running and checks which layer
 * gives way to it: a window, something opened inside a window, a dialog, or the bare map. The
 * constructor sizes the screen, builds the UI, attaches a profile to the root and then installs
 * the script as the input source. Each test brings its windows up with Open, presses with Back,
 * and reads the outcome from the window and modal controllers, so frames must be stepped between
 * an action and its check.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The back key (Esc) leaves the top window through its own close or back button, closes a prompt inside a window
/// before the window, leaves a dialog to answer it, and on the bare map opens the menu.
/// </summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly RootFixture _fx = new();
    /// <summary>
    /// Field initialisers run in textual order, so the cards are set up before the profile is made.
    /// </summary>
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly PlayerProfile _profile = ProfileKit.New();
    private readonly ScriptedInputSource _script;

    public BackKeyTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile.UpdateTime(ProfileKit.Start, true);
        _fx.AttachRoot(_profile);
        _script = new ScriptedInputSource().Install();
        _fx.Step(2);
    }

    public void Dispose()
    {
        // The input source is static and would outlive this test, so the script is taken out
        // before the world it played into is torn down.
        Input.Source = null;
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WindowController Windows => Ui.Require<WindowController>();

    private static ModalController Modal => Ui.Require<ModalController>();

    /// <summary>
    /// The press and the release are queued on the script and reach the UI as frames are stepped;
    /// checking straight after queuing would see the old state.
    /// </summary>
    private void Back()
    {
        _script.PressAndRelease(KeyCode.Escape);
        _fx.Step(4);
    }

    private void Open(WindowContext context)
    {
        Ui.ShowWindow(context);
        // Long enough for an opening to play out and the window to take taps.
        _fx.Step(60);
    }

    [Fact]
    public void The_back_key_closes_the_infocard_then_the_collection_under_it_and_on_the_bare_map_opens_the_menu()
    {
        Open(new CollectionWindowContext());
        ICardInstance card = CardSelectionFixture.New("tooth_tower", 0);
        // The infocard is opened with Buttons.None, so the key has to close it without a button
        // having been asked for.
        Open(new InfocardWindowContext(card, null, NewInfocard.Buttons.None, null, NewInfocard.OpenedFromPlace.Collection));
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);

        Back();
        Assert.IsType<CollectionWindowContext>(Windows.ActiveContext);
        Assert.False(Windows.NewInfocard!.Enabled);
        // The same wait as in Open, giving the uncovered collection time to settle before it gets
        // the next key.
        _fx.Step(60);
        Back();
        Assert.False(Windows.HasActiveWindows);
        Assert.False(Windows.CollectionWindow!.Enabled);

        // Nothing open: the key opens the menu (the options window), no question.
        _fx.Step(60);
        Back();
        Assert.IsType<ProfileAndOptionsWindowContext>(Windows.ActiveContext);
        Assert.False(Modal.HasActiveDialogs);
    }

    [Fact]
    public void The_back_key_closes_the_name_prompt_before_the_profile_window()
    {
        Open(new ProfileWindowContext());
        ProfileWindowController window = Windows.ProfileWindow!;
        window.View!.profileFrameView!.OnChangeNameClick();
        _fx.Step(10);
        Assert.True(window.View.changeNameDialog!.IsShown);

        Back();
        Assert.False(window.View.changeNameDialog.IsShown);
        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
        Back();
        Assert.False(Windows.HasActiveWindows);
        Assert.False(window.Enabled);
    }

    [Fact]
    public void A_dialog_over_a_window_takes_the_key_and_the_window_stays()
    {
        Open(new ProfileWindowContext());
        ModalWindows.ShowEmptyTowerSlotAlert();
        _fx.Step(30);
        Assert.True(Modal.HasActiveDialogs);

        Back();
        _fx.Step(30);
        Assert.False(Modal.HasActiveDialogs);
        Assert.IsType<ProfileWindowContext>(Windows.ActiveContext);
    }

    [Fact]
    public void The_back_key_closes_an_infocards_settings_before_the_infocard()
    {
        ICardInstance card = CardSelectionFixture.New("tooth_tower", 0);
        Open(new InfocardWindowContext(card, null, NewInfocard.Buttons.Close, null, NewInfocard.OpenedFromPlace.Collection));
        InfocardView face = Windows.NewInfocard!.CurrentView!;
        face.ShowSettings();
        _fx.Step(2);
        Assert.True(face._settingsViwe!.SceneObject.ActiveSelf);

        Back();
        Assert.False(face._settingsViwe.SceneObject.ActiveSelf);
        Assert.IsType<InfocardWindowContext>(Windows.ActiveContext);
        Back();
        Assert.False(Windows.HasActiveWindows);
    }
}
