using Engine;
using Engine.Ui;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The battle point pop-up over a regular mine: the revenge on the rival who took it while the
/// loss is fresh, and the start of mining on a held mine no boss guards yet.
/// </summary>
public sealed class MinePopUpTests : IDisposable
{
    private const string Mine = "Zone01_Start/mine";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();
    private readonly InMemoryPreferenceStore _store = new();
    private readonly PlayerProfile _profile;
    private readonly SceneObject _zone;
    private readonly WorldMapPoint _point;

    public MinePopUpTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
        _profile = ProfileKit.New(_store);
        _profile.Collection!.Clear();
        _profile.GetMinePointState(Mine).Visibility = MapPointVisibility.Visible;
        _fx.AttachRoot(_profile);
        // The mine's point under a zone of the map's name.
        _zone = new SceneObject("Zone01_Start");
        _zone.AddComponent<WorldMapZone>();
        _point = _zone.AddChild("mine").AddComponent<WorldMapPoint>();
        _point._info = _profile.GetMinePointState(Mine).CachedInfo ?? new MapPointInfo { Name = Mine, Type = MapPointType.Mine };
    }

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_zone);
        _cards.Dispose();
        _fx.Dispose();
    }

    private static WorldMapPopUp PopUp => Ui.Require<MapUiController>().GetPopUp<WorldMapPopUp>();

    private static Mine Storage(string owner, int level) => new()
    {
        PointName = Mine, OwnerName = owner,
        ResourceStorage = new MineResourceStorage(DateTime.UnixEpoch, PlayerResourceType.Lumen(), level),
    };

    private PvPMinePointData Data(bool held, Mine? lost, DateTime lostAt)
    {
        var data = new PvPMinePointData { Id = "m", PointName = Mine, LostMine = lost, LastLostTime = lostAt };
        if (held) data.OwnMine = Storage("me", 2);
        _profile.GetMinePointState(Mine).MinePointData = data;
        return data;
    }

    private RegularCardInstance Boss(string? guards)
    {
        var card = (RegularCardInstance)CardInstanceHelper.InstantiateCardWithRarity("kit_ogre_boss_creep", 0, CurrencyAction.Cheat);
        card.IsNew = false;
        _profile.Collection!.AddCard(card);
        card.AssignedToMine = guards ?? "";
        return card;
    }

    // hours since the loss (-1: no time recorded), whether the mine was lost at all, whether revenge is offered
    public static TheoryData<double, bool, bool> Losses => new()
    {
        { 2, true, true },
        { 23.9, true, true },
        { 24, true, false },
        { 30, true, false },
        { -1, true, true },
        { 2, false, false },
    };

    [Theory]
    [MemberData(nameof(Losses))]
    public void Revenge_is_offered_on_the_rival_who_took_the_mine_for_a_day_after_the_loss(double hoursAgo, bool lost, bool offered)
    {
        DateTime lostAt = hoursAgo < 0 ? default : _profile.CurrentTime.AddHours(-hoursAgo);
        PvPMinePointData data = Data(held: false, lost ? Storage("Rival", 7) : null, lostAt);

        PopUp.Show(_point);

        Assert.Equal(offered, PopUp.VendettaShown);
        Assert.Equal(offered ? "Rival" : "", PopUp.VendettaText);
        Assert.Equal(offered ? "Level 7" : "", PopUp.VendettaLevelText);
        // A loss without a time counts from its first showing.
        if (hoursAgo < 0) Assert.Equal(_profile.CurrentTime, data.LastLostTime);
    }

    [Fact]
    public void The_revenge_button_closes_the_pop_up_and_the_next_mine_shows_no_stale_revenge()
    {
        Data(held: false, Storage("Rival", 7), _profile.CurrentTime.AddHours(-1));
        PopUp.Show(_point);
        Assert.True(PopUp.VendettaShown);
        UICallback.Execute(PopUp.VendettaButton!.OnClicked);
        Assert.Null(PopUp.ActivePoint);

        Data(held: false, null, default);
        PopUp.Show(_point);
        Assert.False(PopUp.VendettaShown);
    }

    // The change of enemy reads as a finished row: on a rival's mine, which offers no take, it stands alone in its row's middle, and on a
    // held mine beside the take, right of it; its caption stands beside its icon in the button's middle where no price shows under it
    // (a rival's mine is not the player's to change for a price), else over the price.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_change_of_enemy_stands_alone_in_its_rows_middle_and_its_caption_in_the_buttons_middle_without_a_price(bool held)
    {
        PvPMinePointData data = Data(held, null, _profile.CurrentTime);
        if (!held) data.OpponentMine = Storage("Vex", 3);

        PopUp.Show(_point);

        Assert.True(PopUp.ChangeEnemyShown, "no change of enemy");
        Assert.True(held == PopUp.TakeShown, "take shown: " + PopUp.TakeShown);
        UIWidget button = PopUp.ChangeEnemyButton!.SceneObject.GetComponent<UIWidget>()!;
        UILabel caption = PopUp._changeEnemyLabel!;
        UIWidget row = PopUp._mineButtonsGo!.Transform.Find("Spacer")!.SceneObject.GetComponent<UIWidget>()!;
        // Measured in the row's own units.
        System.Numerics.Vector3 Local(System.Numerics.Vector3 world) => row.Transform.InverseTransformPoint(world);
        float Middle(UIWidget w, int axis) => (axis == 0 ? Local(w.WorldCorners[0]).X + Local(w.WorldCorners[2]).X : Local(w.WorldCorners[0]).Y + Local(w.WorldCorners[2]).Y) / 2f;
        if (held)
        {
            UIWidget take = PopUp.TakeButton!.SceneObject.GetComponent<UIWidget>()!;
            Assert.True(Local(button.WorldCorners[2]).X <= Local(take.WorldCorners[0]).X, "the change of enemy runs into the take");
        }
        else Assert.Equal(Middle(row, 0), Middle(button, 0), 1);
        bool priced = PopUp.ChangeEnemyPriceText.Length > 0;
        Assert.False(!held && priced, "a rival's mine's change is priced");
        if (priced) Assert.True(Local(caption.WorldCorners[0]).Y >= Local(PopUp._changeEnemyPrice!.WorldCorners[2]).Y - 2, "the caption runs into its price");
        else Assert.Equal(Middle(button, 1), Middle(caption, 1), 1);
    }

    // whether the mine is held, whether a boss guards it, whether start mining is offered
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void Start_mining_is_offered_on_a_held_mine_no_boss_guards(bool held, bool guarded, bool offered)
    {
        Data(held, null, _profile.CurrentTime);
        Boss(guarded ? Mine : null);

        PopUp.Show(_point);

        Assert.Equal(offered, PopUp.StartMiningShown);
        if (!offered) return;
        UICallback.Execute(PopUp.StartMiningButton!.OnClicked);
        SelectBossPanel panel = Ui.Require<SessionUiController>().SelectBossPanel!;
        Assert.True(panel.IsShowing);
        Assert.Equal(Mine, panel.PointInfo!.Name);
    }
}
