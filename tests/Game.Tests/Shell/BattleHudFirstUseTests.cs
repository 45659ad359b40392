using Engine;
using Game.Tests.Profile;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>
/// The battle HUD's parts wait for its first look-up: the UI start-up builds holds the HUD without
/// them, and the first reader finds every part made, on a HUD switched off as the map left it.
/// </summary>
public sealed class BattleHudFirstUseTests : IDisposable
{
    private readonly RootFixture _fx = new();
    private readonly IDisposable _cards = ProfileKit.Cards();

    public BattleHudFirstUseTests()
    {
        Screen.SetSize(1280, 720);
        _fx.CreateUi();
    }

    public void Dispose()
    {
        _cards.Dispose();
        _fx.Dispose();
    }

    [Fact]
    public void The_map_leaves_the_battle_hud_without_its_parts_and_the_first_look_up_makes_every_part_on_the_switched_off_hud()
    {
        var registered = (SessionUiController)Ui.TypeCache.Get(typeof(SessionUiController))!;
        Assert.True(registered.PartsDue);
        Assert.Equal(0, registered.Transform.ChildCount);
        Assert.False(registered.SceneObject.ActiveSelf);

        SessionUiController hud = Ui.Require<SessionUiController>();

        Assert.Same(registered, hud);
        Assert.False(hud.PartsDue);
        Assert.False(hud.SceneObject.ActiveSelf);
        Assert.All(new object?[]
        {
            hud.SelectBossPanel, hud.LevelPreview, hud.EntityNotificationsPanel, hud.Indicators, hud.MagicDeck, hud.EPVEOpenChest,
            hud.NewItemNotificationPanel, hud.BossSpawnNotificationPanel, hud.CinematicController, hud.WaveIndicators, hud.RadialMenu,
        }, Assert.NotNull);
        // The ring waits for its own first use, in the place kept for it among the parts.
        Assert.Equal(10, hud.Transform.ChildCount);
        Assert.Equal(2, hud.RadialMenu!.Transform.GetSiblingIndex());
        // A second look-up builds nothing again.
        Assert.Same(hud, Ui.Get<SessionUiController>());
        Assert.Equal(10, hud.Transform.ChildCount);
    }

    [Fact]
    public void A_battle_hud_looked_up_while_shown_makes_its_parts_shown()
    {
        var registered = (SessionUiController)Ui.TypeCache.Get(typeof(SessionUiController))!;
        registered.SceneObject.SetActive(true);

        SessionUiController hud = Ui.Require<SessionUiController>();

        Assert.True(hud.SceneObject.ActiveSelf);
        Assert.True(hud.Indicators!.SceneObject.ActiveInHierarchy);
    }
}
