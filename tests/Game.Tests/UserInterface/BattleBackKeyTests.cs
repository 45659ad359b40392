/*
 * Plays Escape and the HUD buttons in a battle that was reached through its deck preview, and
 * checks whether the leave question, the ring menu or an aimed spell answers. The constructor
 * drives HudBattle from the deck through its attack to a ready battle, then builds one tower so
 * that the session is Active, the state the tests start from. Escape queues the key and steps
 * frames until the HUD has reacted; Dialog and Button then read and answer the question. The last
 * test looks at the button pictures instead of at input.
 */
using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The back key (Escape) in a battle entered from its preview answers as the HUD's leave button: the
/// leave question opens over the paused battle and the key again answers it with its "no"; while the
/// ring menu is open, or a spell is being aimed, the key only closes the ring or drops the spell.
/// </summary>
public sealed class BattleBackKeyTests : IDisposable
{
    private readonly HudBattle _b = new(preview: SessionManager.PreviewMode.Fast);

    public BattleBackKeyTests()
    {
        // The deck shown before the battle, then its attack.
        CollectionWindow deck = Ui.Require<WindowController>().CollectionWindow!;
        // The deck has to be enabled before Attack is called, as Attack is what moves the session
        // on to the battle.
        _b.Fx.StepUntil(() => deck.Enabled, "the deck before the battle");
        deck.Attack();
        // Ready alone is not enough: the HUD's options must be showing and input unlocked, or the
        // first scripted key would be lost.
        _b.Fx.StepUntil(() => _b.Session.SessionState == SessionManager.State.Ready && _b.Indicators.OptionsShown && Ui.EnableInput, "the battle after its preview");
        _b.Fx.Step(2);
        ICardInstance card = _b.Session.CardCollection!.TowerDeck.First();
        // Building a tower starts the fight. Without it the session would stay Ready, and the
        // tests' checks for a return to Active would not hold.
        _b.Session.ConfirmCardBuild(card, _b.Session.Nodes.First(n => n.CanBuild), true);
        _b.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, _b.Session.SessionState);
    }

    public void Dispose() => _b.Dispose();

    private static CommonModalDialogView Dialog => Ui.Require<ModalController>().DialogView;

    /// <summary>
    /// Play steps until the queue is empty and once more; the two further frames let the dialog and
    /// the session state follow the key.
    /// </summary>
    private void Escape()
    {
        _b.Script.PressAndRelease(KeyCode.Escape);
        _b.Play();
        _b.Fx.Step(2);
    }

    /// <summary>
    /// Finds a button by its translated caption. Single throws when no button or more than one
    /// carries it, so a wrong dialog fails here and not at a later check.
    /// </summary>
    private AlertDialogButtonView Button(string key) => Dialog.ButtonViews.Single(v => v.Caption == TextManager.GetText(key));

    [Fact]
    public void Escape_asks_to_leave_a_second_Escape_plays_on_and_a_yes_leaves()
    {
        SessionManager session = _b.Session;
        Escape();
        Assert.True(Dialog.Enabled, "no question opened");
        Assert.Equal(TextManager.GetText("exit_dialogue_message"), Dialog.Message);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);

        // The question's own "no" answers the key: the battle runs again and nothing was left.
        Escape();
        Assert.False(Dialog.Enabled, "the question stayed open");
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal(SessionResult.None, session.SessionProgress.Result);

        Escape();
        Assert.True(Dialog.Enabled, "the question did not open again");
        Button(ModalController.Texts.Yes).Click();
        _b.Fx.Step(2);
        Assert.Equal(SessionResult.Aborted, session.SessionProgress.Result);
    }

    [Fact]
    public void Escape_with_the_ring_menu_open_closes_the_ring_and_asks_nothing()
    {
        // The free tile nearest the screen's centre, clear of the HUD.
        var centre = new System.Numerics.Vector2(Screen.Width * 0.5f, Screen.Height * 0.5f);
        BaseSpawnSettings plan = _b.Session.MapLevel!.BaseSpawnSettings!;
        // Nodes named in either anomaly list of the spawn plan are left out, even where they can
        // be built on. A missing list counts as empty.
        HashSet<string> anomalies = [.. plan.SpawnNodesForTowerAnomaly ?? [], .. plan.SpawnNodesForFlyTowerAnomaly ?? []];
        Node free = _b.Session.Nodes.Where(n => n.CanBuild && !anomalies.Contains(n.Name)).MinBy(n => System.Numerics.Vector2.Distance(_b.ScreenOf(n), centre))!;
        Assert.False(_b.Session.IsPreview);
        // The tile is passed to the session directly, without the pointer, so this test does not
        // depend on what the UI camera hits.
        Assert.True(_b.Session.OnNodeClick(free), "the tap on the tile opened nothing");
        _b.Fx.Step(10);
        Assert.True(_b.Hud.RadialMenu!.IsActive, "the ring did not open");

        Escape();
        Assert.False(_b.Hud.RadialMenu.IsActive);
        Assert.False(Dialog.Enabled, "the key that closed the ring also asked to leave");
        Assert.Equal(SessionManager.State.Active, _b.Session.SessionState);
    }

    [Fact]
    public void Escape_while_a_spell_is_aimed_drops_the_spell_and_asks_nothing()
    {
        // The number key takes up the first card; the check after it makes sure there is a spell
        // for Escape to drop.
        _b.Script.PressAndRelease(KeyCode.Alpha1);
        _b.Play();
        Assert.True(_b.Deck.UsingMagic, "no spell taken up");

        Escape();
        Assert.False(_b.Deck.UsingMagic);
        Assert.False(Dialog.Enabled, "the key asked to leave instead of dropping the spell");
    }

    [Fact]
    public void The_restart_button_asks_first_and_its_no_plays_on()
    {
        SessionManager session = _b.Session;
        SceneObject restart = _b.Indicators._restartBtn!;
        Assert.True(_b.Indicators.RestartShown, "no restart button");

        _b.Click(restart.GetComponent<UISprite>()!);
        Assert.True(Dialog.Enabled, "the restart button asked nothing");
        Assert.Equal(TextManager.GetText("restart_dialogue_message"), Dialog.Message);
        Assert.Equal(SessionManager.State.Paused, session.SessionState);
        Button(ModalController.Texts.No).Click();
        _b.Fx.Step(2);
        Assert.Equal(SessionManager.State.Active, session.SessionState);
        Assert.Equal(SessionResult.None, session.SessionProgress.Result);
    }

    [Fact]
    public void The_leave_and_restart_buttons_show_pictures_of_the_icon_collection_unlike_the_pause_button_and_no_text()
    {
        SessionIndicatorsController hud = _b.Indicators;
        UISprite pause = hud._pauseToggle!.SceneObject.GetComponentsInChildren<UISprite>(true).First(s => s.Name == "PauseIcon");
        // Starts with the pause picture. Add returns false for a name already in the set, so leave
        // and restart must differ from pause and from each other.
        var pictures = new HashSet<string>(StringComparer.Ordinal) { pause.SpriteName! };
        foreach ((SceneObject button, string row) in new[] { (hud._optionsBtn!, HudInfoTemplates.LeaveIcon), (hud._restartBtn!, HudInfoTemplates.RestartIcon) })
        {
            Assert.True(button.ActiveInHierarchy, button.Name + " is not shown");
            // No letters standing in for a picture: the button carries no text at all.
            Assert.DoesNotContain(button.GetComponentsInChildren<UILabel>(true), l => l.SceneObject.ActiveInHierarchy && l.Text.Length > 0);
            UISprite icon = button.GetComponentsInChildren<UISprite>(true).Single(s => s.Name == "Icon");
            Assert.True(icon.SceneObject.ActiveInHierarchy && icon.Color.A > 0f);
            Assert.True(IconTable.Get(row) is not null, "no row " + row);
            Assert.Equal(IconTable.SpriteName(row), icon.SpriteName);
            UISpriteData art = UISprites.Find(icon.SpriteName!)!;
            Assert.False(UISprites.IsPlaceholder(art), row + " is drawn as a placeholder");
            Assert.NotEqual(SpriteGenerator.SpriteFamily.Placeholder, SpriteGenerator.FamilyOf(icon.SpriteName!));
            // It sits inside its button, and no two of the HUD's buttons look alike.
            UISprite body = button.GetComponent<UISprite>()!;
            Assert.True(icon.Width <= body.Width && icon.Height <= body.Height);
            Assert.True(pictures.Add(icon.SpriteName!), row + " looks like another button");
        }
    }
}
