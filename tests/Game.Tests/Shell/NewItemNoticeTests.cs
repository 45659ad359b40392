using System.Numerics;
using Engine;
using Engine.Ui;
using Korv;
using Korv.Server;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The level preview's notices of enemies and map objects not met yet, in the running game: which
/// objects get one, a tap opening the infocard, the removal by any other way of opening it, the end of
/// the notices with the battle's start, and the met cards the profile keeps.
/// </summary>
public sealed class NewItemNoticeTests : IDisposable
{
    // The start zone's third story point: a new creep and a new boss in the cells, a new totem on the field.
    private const string Point = "Zone01_Start/s3";
    private readonly RootFixture _fx = new();
    private ScriptedInputSource? _script;

    public void Dispose()
    {
        Input.Source = null;
        _fx.Dispose();
    }

    private Core StartCore(int width = 1280, int height = 720)
    {
        Screen.SetSize(width, height);
        Preferences.SetInt(Core.TutorialOffPrefKey, 1);
        Core core = StartScene.Build(new LoopbackServer(_fx.DataFolder));
        _fx.StepUntil(() => core.StartupFinished || core.StartupError != null, "the end of start-up");
        Assert.Null(core.StartupError);
        _script = new ScriptedInputSource().Install();
        return core;
    }

    private static NewItemNotifications Panel => Ui.Require<SessionUiController>().NewItemNotificationPanel!;

    private static LevelPreviewController Preview => Ui.Require<SessionUiController>().LevelPreview!;

    // The enemies of the preview that are cards the player can meet: distinct, in cell order.
    private static List<string> NewEnemies(PlayerProfile profile) =>
        [.. Preview.EntityPreviews.Select(c => c.Settings!)
            .Where(s => !s.AlreadyKnown && s.Flags.Is(EntityFlags.HasCard) && SettingsStorage.GetCardType(s.Key!) is not null && !profile.Registry!.IsCardSeen(s.Key))
            .Select(s => s.Key!).Distinct()];

    private void Tap(Component widget)
    {
        Assert.True(widget.SceneObject.ActiveInHierarchy, widget.SceneObject.Name + " is not shown");
        Camera camera = UICamera.FindCameraForLayer(widget.SceneObject.Layer)!.Camera!;
        Vector3 screen = camera.WorldToScreenPoint(widget.Transform.Position);
        _script!.Click(new Vector2(screen.X, screen.Y));
        _fx.Step(3);
    }

    [Fact]
    public void Every_enemy_not_met_gets_one_notice_under_its_cell_and_a_tap_on_it_opens_its_infocard_over_the_deck()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        SessionManager session = core.GoToSession(Point, SessionManager.PreviewMode.Fast, seed: 7)!;
        _fx.Step(2);

        List<string> expected = NewEnemies(profile);
        Assert.Equal(2, expected.Count);
        // The cells' notices first, in cell order, then those of the field's objects.
        Assert.Equal(expected, Panel.Shown.Take(expected.Count));
        NewItemNotification totem = Assert.Single(Panel.Notifications.Skip(expected.Count));
        Assert.True(totem.UpdatePosition);
        Assert.False(totem.UnderCell);
        Assert.IsNotType<CreepCardType>(totem.CardType, exactMatch: false);
        foreach (NewItemNotification notice in Panel.Notifications.Take(expected.Count))
        {
            // A creep's notice hangs under its cell with the arrow turned up to it.
            Assert.True(notice.UnderCell);
            Assert.False(notice.UpdatePosition);
            Assert.Equal(180f, notice.ArrowAngle);
            EntityPreview cell = Preview.EntityPreviews.First(c => c.Settings!.Key == notice.CardType!.Id);
            Assert.Same(cell.Transform, notice.Target);
            Assert.True(notice.Transform.Position.Y < cell.Transform.Position.Y, "the notice is not under its cell");
        }

        // The deck window is open over the preview: the row and its notices stand over it, and take taps.
        CollectionWindow deck = Ui.Require<WindowController>().CollectionWindow!;
        Assert.True(deck.Enabled);
        Assert.True(Preview.EnemiesOverDeck);
        Assert.True(Panel.Raised);
        NewItemNotification first = Panel.Notifications[0];
        string id = first.CardType!.Id;
        Tap(first._button!.GetComponent<UIWidget>()!);

        NewInfocard infocard = Ui.Require<WindowController>().NewInfocard!;
        Assert.True(infocard.Enabled);
        Assert.Equal(id, infocard.Card!.CardType!.Id);
        Assert.DoesNotContain(id, Panel.Shown);
        Assert.Equal(expected.Count, Panel.Notifications.Count);
        Assert.False(SceneObject.Exists(first.SceneObject));
        // The infocard covers the deck: the row goes back under the windows, and the notices hide under
        // the infocard (else the cell's and the field object's would stand wherever the row was left).
        Assert.False(Preview.EnemiesOverDeck);
        Assert.False(Panel.Raised);
        Assert.True(Panel.Covered);
        Assert.All(Panel.Notifications, n => Assert.False(n.SceneObject.ActiveInHierarchy));
        Assert.Same(session, Core.SessionManager);

        // Closing the infocard brings the deck back, and the row with the notice left over it.
        Ui.CloseWindow();
        _fx.Step();
        Assert.True(deck.Enabled);
        Assert.True(Preview.EnemiesOverDeck);
        Assert.True(Panel.Raised);
        Assert.False(Panel.Covered);
        Assert.True(Panel.Notifications[0].SceneObject.ActiveInHierarchy);
        // The field object's notice stays out of sight over the window.
        Assert.False(Panel.Notifications[^1].SceneObject.ActiveSelf);
    }

    // Over the deck window the row of cells stands in the window's left column, two a line for a few enemies and four
    // a line, smaller, for more: a notice hangs under its cell there too, clear of the next line's cells, of its
    // neighbours' notices and of the collection's controls under the column, in a wide window as in a small 4:3 one.
    // The points: two of four enemies new (two a line), three of five new with one in the upper line, four of six new
    // with both lines holding some.
    [Theory]
    [InlineData("Zone01_Start/s3", 1280, 800)]
    [InlineData("Zone11_Ruins/s1", 2560, 1080)]
    [InlineData("Zone11_Ruins/s1", 1280, 720)]
    [InlineData("Zone17_Citadel/s4", 800, 600)]
    [InlineData("Zone17_Citadel/s4", 2560, 1080)]
    public void Over_the_deck_window_the_notices_under_the_cells_overlap_no_cell_notice_or_control(string point, int width, int height)
    {
        Core core = StartCore(width, height);
        core.GoToSession(point, SessionManager.PreviewMode.Fast, seed: 7);
        _fx.Step(3);
        Assert.True(Panel.Raised);
        List<NewItemNotification> cellNotices = [.. Panel.Notifications.Where(n => n.UnderCell)];
        Assert.True(cellNotices.Count >= 2, $"{cellNotices.Count} notices under cells");
        foreach (NewItemNotification notice in cellNotices)
        {
            Assert.True(notice.SceneObject.ActiveInHierarchy);
            Assert.True(notice.Transform.Position.Y < notice.Target!.Position.Y, "the notice is not under its cell");
        }
        // The layout check's overlapping and off-screen controls among the row, its notices and the window's (the texts'
        // findings are left to the gallery's window tests, which look at the texts as the window draws them).
        string[] found = [.. LayoutCheck.Run().Where(i => i.Kind is LayoutCheck.Overlap or LayoutCheck.WidgetOffScreen).Select(i => i.ToString())
            .Where(f => f.Contains("NewItemNotification", StringComparison.Ordinal) || f.Contains("LevelPreview", StringComparison.Ordinal))];
        Assert.Empty(found);
    }

    [Fact]
    public void A_notice_tells_whether_it_stands_at_its_cell_and_catches_up_with_a_moved_cell_within_a_frame()
    {
        Core core = StartCore();
        core.GoToSession(Point, SessionManager.PreviewMode.Fast, seed: 7);
        _fx.Step(3);
        NewItemNotification notice = Panel.Notifications[0];
        Assert.True(notice.UnderCell);
        Assert.True(notice.AtItsPlace, "a settled notice is not at its cell");
        Vector3 before = notice.Transform.Position;

        // The cell moves (as the row does when it rises over the deck window): until the notice follows it is not at its place.
        Transform cell = notice.Target!;
        cell.LocalPosition += new Vector3(0f, 40f, 0f);
        Assert.False(notice.AtItsPlace, "a notice left behind by its cell counts as at its place");
        _fx.Step();
        Assert.True(notice.AtItsPlace);
        Assert.True(notice.Transform.Position.Y > before.Y, "the notice did not follow its cell up");
    }

    [Fact]
    public void Opening_an_enemys_infocard_from_its_cell_or_its_entity_removes_its_notice_and_the_battle_start_destroys_the_rest()
    {
        Core core = StartCore();
        SessionManager session = core.GoToSession(Point, SessionManager.PreviewMode.Normal, seed: 7)!;
        _fx.Step(2);
        List<string> shown = [.. Panel.Shown];
        Assert.True(shown.Count >= 1, "no notice");
        Assert.False(Panel.Raised);

        // The cell's own press.
        EntityPreview cell = Preview.EntityPreviews.First(c => c.Settings!.Key == shown[0]);
        cell.OnPress();
        Assert.DoesNotContain(shown[0], Panel.Shown);
        Ui.CloseWindow();

        // A tap on the totem in the battle view opens its infocard.
        Entity totem = session.EntityManager!.GetAllForNotification().First(e => shown.Contains(e.Settings!.Key!));
        session.InfocardOpener = null;
        session.ShowInfocard(totem);
        Assert.True(Ui.Require<WindowController>().NewInfocard!.Enabled);
        Assert.DoesNotContain(totem.Settings!.Key!, Panel.Shown);
        Ui.CloseWindow();

        // The id of a card that has no notice, an event card's and an unknown id remove nothing.
        int before = Panel.Notifications.Count;
        Panel.HideNewItemNotificator("no_such_card");
        Panel.HideNewItemNotificator((CardType?)null);
        if (SettingsStorage.CardTypes.Values.OfType<EventCardType>().FirstOrDefault() is { } eventCard) Panel.HideNewItemNotificator(eventCard);
        Assert.Equal(before, Panel.Notifications.Count);

        List<NewItemNotification> rest = [.. Panel.Notifications];
        Assert.NotEmpty(rest);
        Ui.Require<SessionUiController>().SetGame();
        Assert.Empty(Panel.Notifications);
        _fx.Step();
        Assert.All(rest, n => Assert.False(SceneObject.Exists(n.SceneObject)));
        Assert.False(Panel.Enabled);
    }

    [Fact]
    public void Cards_the_profile_has_met_get_no_notice_but_a_map_event_is_announced_every_time()
    {
        Core core = StartCore();
        PlayerProfile profile = Core.PlayerProfile!;
        SessionManager session = core.GoToSession(Point, SessionManager.PreviewMode.Normal, seed: 7)!;
        _fx.Step(2);
        List<string> met = [.. Panel.Shown];
        Assert.NotEmpty(met);
        core.GoToMap(null, false);

        // What a won battle records: its new cards as met, saved with the profile.
        profile.Registry!.SetCardsSeen(met);
        core.GoToSession(Point, SessionManager.PreviewMode.Normal, seed: 7);
        _fx.Step(2);
        Assert.Empty(Panel.Shown.Intersect(met));

        // A map event is announced even when met; a second entry of one card makes no second notice.
        EventCardType? eventCard = SettingsStorage.CardTypes.Values.OfType<EventCardType>()
            .FirstOrDefault(c => SettingsStorage.GetEntitySettingsByCardType(c) is { AlreadyKnown: false } s && s.Flags.Is(EntityFlags.HasCard) && s.Flags.Is(EntityFlags.Event));
        Assert.NotNull(eventCard);
        EntitySettings settings = SettingsStorage.GetEntitySettingsByCardType(eventCard)!;
        Assert.Equal(eventCard.Id, settings.Key);
        profile.Registry.SetCardsSeen([eventCard.Id]);
        var holder = new SceneObject("EventHolder");
        Panel.FillNewItemNotifications([settings, settings], [holder.Transform, holder.Transform], []);
        NewItemNotification notice = Assert.Single(Panel.Notifications, n => n.CardType!.Id == eventCard.Id);
        bool placedAtObject = NewItemNotification.s_eventsAsEntity.Contains(eventCard.Id);
        Assert.Equal(!placedAtObject, notice.InEventsGrid);
        // Opening an event's infocard leaves its notice.
        Panel.HideNewItemNotificator(eventCard);
        Assert.Contains(eventCard.Id, Panel.Shown);
    }

    [Theory]
    [InlineData(0f, 120f, 0f)]
    [InlineData(590f, 710f, 0f)]
    [InlineData(610f, 490f, 180f)]
    [InlineData(900f, 780f, 180f)]
    public void A_notice_over_a_field_object_stands_above_it_and_near_the_top_turns_below_it(float height, float expectedY, float expectedArrow)
    {
        Core core = StartCore();
        core.GoToSession(Point, SessionManager.PreviewMode.Normal, seed: 7);
        _fx.Step(2);
        NewItemNotifications panel = Panel;
        Transform content = panel._content!;
        // The world and UI cameras are one here, so a point converts to itself.
        Camera camera = UICamera.FindCameraForLayer(panel.SceneObject.Layer)!.Camera!;
        var target = new SceneObject("Target");
        target.Transform.Position = content.TransformPoint(new Vector3(40f, height, 0f));
        SceneObject copy = UITools.AddChild(content.SceneObject, panel._newItemNotification!.SceneObject);
        NewItemNotification notice = copy.GetComponent<NewItemNotification>()!;
        CardType tower = SettingsStorage.CardTypes.Values.OfType<TowerCardType>().First();

        notice.SetInfo(tower, target.Transform, null, camera, camera);

        Assert.True(notice.UpdatePosition);
        Assert.Equal(40f, notice.Transform.LocalPosition.X, 0.5f);
        Assert.Equal(expectedY, notice.Transform.LocalPosition.Y, 0.5f);
        Assert.Equal(expectedArrow, notice.ArrowAngle);
    }
}
