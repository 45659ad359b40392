using System.Globalization;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>What opens the ship window: the tab it opens on (ship talents, crew or crew boosters).</summary>
public sealed class ShipWindowContext : WindowContext
{
    public ShipWindowContext(CollectionWindow.TabKind state)
    {
        State = state;
        AnimOptions.ShowTint = false;
        AnimOptions.TintLayer = 6;
        AnimOptions.DisableAllCameras = true;
        AnimOptions.MapUiSetting = MapUiController.MapUISetting.None;
    }

    public CollectionWindow.TabKind State { get; set; }
}

/// <summary>
/// The ship window: three tabs over one frame, the ship talents (crafted and hastened), the crew
/// (crew cards seated in cabins and taken out) and the crew boosters (bought for hero essences).
/// The map HUD's ship button opens it on the talents tab once the ship is unlocked; a booster's
/// loot window opens it again on the boosters tab. A tab it does not have opens the talents tab.
/// </summary>
public sealed class ShipWindowController : Window<ShipWindowContext>, ITitledWindow
{
    /// <summary>The tab row stands under the window's title; the panels below it.</summary>
    public const float TabsY = 290;
    public const float PanelsY = -25;

    [TextKeySource]
    public static class Keys
    {
        public const string Title = "ship_window_title";
        public const string TabTalents = "ship_tab_talents";
        public const string TabCrew = "ship_tab_crew";
        public const string TabBoosters = "ship_tab_crew_boosters";
        public const string Close = "infocard_close";
    }

    private readonly Dictionary<CollectionWindow.TabKind, UIButton> _tabs = [];

    /// <summary>The icon rows of the talents, crew and crew boosters tabs, in that order.</summary>
    public static readonly string[] TabIcons = ["tab:shiptalents", "icon:crew", "icon:booster_token_silver"];

    public UILabel? TitleLabel { get; set; }

    public UIButton? CloseButton { get; private set; }

    public ShipTalentsPanel? TalentsPanel { get; private set; }

    public ShipCrewPanel? CrewPanel { get; private set; }

    public ShipCrewBoostersPanel? BoostersPanel { get; private set; }

    /// <summary>The tab shown; the talents tab before the first showing.</summary>
    public CollectionWindow.TabKind State => Context?.State ?? CollectionWindow.TabKind.ShipTalents;

    /// <summary>Whether the crew tab shows: the collection's card cells then draw the crew role icons.</summary>
    public bool CrewWindowActive => CrewPanel is { SceneObject.ActiveInHierarchy: true };

    public UIButton? Tab(CollectionWindow.TabKind kind) => _tabs.GetValueOrDefault(kind);

    /// <summary>The tabs the window has; any other asked for opens the talents tab.</summary>
    public static CollectionWindow.TabKind ShownTab(CollectionWindow.TabKind asked) => asked switch
    {
        CollectionWindow.TabKind.ShipCrew or CollectionWindow.TabKind.ShipCrewBoosters => asked,
        _ => CollectionWindow.TabKind.ShipTalents,
    };

    private void EnsureParts()
    {
        if (TalentsPanel is not null) return;
        SceneObject o = SceneObject;
        (CollectionWindow.TabKind Kind, string Key)[] tabs =
        [
            (CollectionWindow.TabKind.ShipTalents, Keys.TabTalents),
            (CollectionWindow.TabKind.ShipCrew, Keys.TabCrew),
            (CollectionWindow.TabKind.ShipCrewBoosters, Keys.TabBoosters),
        ];
        for (int i = 0; i < tabs.Length; i++)
        {
            CollectionWindow.TabKind kind = tabs[i].Kind;
            UIButton tab = ScreenWidgets.AddButton(o, kind.ToString(), tabs[i].Key, UiPalette.TabIdle, 240, 60, 6, -560 + i * 260, TabsY, () => SwitchTab(kind));
            if (TabIcons[i] is { } icon) ScreenWidgets.AddIcon(tab, icon, 36, 34);
            _tabs[kind] = tab;
        }
        CloseButton = ScreenWidgets.AddButton(o, "CloseButton", Keys.Close, ShellTemplates.ButtonColor, 200, 60, 8, 580, TabsY, Exit);
        TalentsPanel = AddPanel<ShipTalentsPanel>(o, "TalentsPanel");
        CrewPanel = AddPanel<ShipCrewPanel>(o, "CrewPanel");
        BoostersPanel = AddPanel<ShipCrewBoostersPanel>(o, "BoostersPanel");
        TalentsPanel.Build();
        CrewPanel.Build();
        BoostersPanel.Build();
        o.SetLayerRecursively(o.Layer);
    }

    private static T AddPanel<T>(SceneObject parent, string name) where T : Behaviour, new()
    {
        SceneObject obj = parent.AddChild(name);
        obj.Layer = parent.Layer;
        obj.Transform.LocalPosition = new System.Numerics.Vector3(0, PanelsY, 0);
        T panel = obj.AddComponent<T>();
        obj.SetActive(false);
        return panel;
    }

    public override void Show(ShipWindowContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        EnsureParts();
        Enable();
        if (TitleLabel is not null) TitleLabel.Text = TextManager.GetText(Keys.Title);
        context.State = ShownTab(context.State);
        ShowTab(context.State);
    }

    public override void Hide(bool overlap)
    {
        TalentsPanel?.Hide();
        CrewPanel?.Hide();
        BoostersPanel?.Close();
        Disable();
    }

    /// <summary>A tab button: that tab's panel shows, the other two hide.</summary>
    public void SwitchTab(CollectionWindow.TabKind kind)
    {
        if (Context is not { } context) return;
        context.State = ShownTab(kind);
        ShowTab(context.State);
    }

    public void ShowTalents() => SwitchTab(CollectionWindow.TabKind.ShipTalents);

    public void ShowCrew() => SwitchTab(CollectionWindow.TabKind.ShipCrew);

    public void ShowCrewBoosters() => SwitchTab(CollectionWindow.TabKind.ShipCrewBoosters);

    private void ShowTab(CollectionWindow.TabKind state)
    {
        if (state != CollectionWindow.TabKind.ShipTalents) TalentsPanel?.Hide();
        if (state != CollectionWindow.TabKind.ShipCrew) CrewPanel?.Hide();
        if (state != CollectionWindow.TabKind.ShipCrewBoosters) BoostersPanel?.Close();
        switch (state)
        {
            case CollectionWindow.TabKind.ShipCrewBoosters:
                BoostersPanel?.Show();
                break;
            case CollectionWindow.TabKind.ShipCrew:
                CrewPanel?.Show();
                break;
            default:
                TalentsPanel?.Show();
                break;
        }
        UpdateTabButtons();
    }

    private void UpdateTabButtons()
    {
        // The tabs as the other windows show theirs: the chosen one gold with its bar, the others deep.
        foreach ((CollectionWindow.TabKind kind, UIButton button) in _tabs) ScreenWidgets.StyleTab(button, kind == State);
    }

    /// <summary>The close button.</summary>
    public void Exit() => Ui.CloseWindow();

    /// <summary>A ship talent changed: the talents tab shows it while it is open.</summary>
    public void Invalidate()
    {
        if (Context is null || !SceneObject.ActiveSelf) return;
        if (State == CollectionWindow.TabKind.ShipTalents) TalentsPanel?.Invalidate();
    }

    /// <summary>
    /// The number of talent groups in which a talent can be raised now (0 to 3): a group with a
    /// craft running counts none; otherwise it counts when a talent below its current maximum has its
    /// next recipe covered by the player's essences.
    /// </summary>
    public static int CountShipNotifications(ShipManager ship, IPlayerProfileResources resources)
    {
        ArgumentNullException.ThrowIfNull(ship);
        ArgumentNullException.ThrowIfNull(resources);
        Span<int> counters = stackalloc int[3];
        foreach (ShipTalentType type in ConstantData.ActiveShipTalents)
        {
            if (!ConstantData.ShipTalentsMap.TryGetValue(type, out ShipTalentGroup group)) continue;
            int g = (int)group;
            ShipTalentState state = ship.GetTalentState(type);
            if (!state.CraftComplete)
            {
                counters[g] = -1;
                continue;
            }
            int level = state.Level;
            if (counters[g] < 0 || level >= ship.GetTalentMaxLevel(type)) continue;
            bool covered = ConstantData.GetTalentRecipe(type, level + 1).All(r => resources.GetEssenceCount(r.Type, 0) >= r.NeedCount);
            if (covered) counters[g]++;
        }
        int count = 0;
        foreach (int c in counters) if (c > 0) count++;
        return count;
    }

    /// <summary>Recounts the map HUD's ship badge (whether the window is open or not).</summary>
    public static void UpdateShipNotifications()
    {
        if (Core.PlayerProfile is not { IsValid: true, ShipManager: { } ship, Resources: { } resources }) return;
        Ui.Get<MapUiController>()?.UpdateShipNotification(CountShipNotifications(ship, resources));
    }

    internal static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
