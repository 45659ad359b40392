using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--dev-cheats</c>: a column of switches at the left edge of the battle screen, one per value a
/// development overlay can follow over every entity with hit points (hit points, move speed, the
/// resistances, the damage vulnerability). At most one is on; switching it off removes the overlays.
/// It shows only while a battle's HUD stands.
/// </summary>
public sealed class DevCheatPanel : Behaviour
{
    /// <summary>The switches, in their order on screen, with the value each shows.</summary>
    public static readonly IReadOnlyList<(EntityCheatUi Kind, string Name)> Kinds =
    [
        (EntityCheatUi.Health, "Hit points"),
        (EntityCheatUi.MoveSpeed, "Move speed"),
        (EntityCheatUi.FearResist, "Fear resist"),
        (EntityCheatUi.StunResist, "Stun resist"),
        (EntityCheatUi.UniversalDamageVulnerability, "Vulnerability"),
        (EntityCheatUi.TeleportResist, "Teleport resist"),
    ];

    private const int ToggleGroup = 6901;
    private const int RowHeight = 54;
    private const int RowWidth = 230;

    private readonly List<ConsoleCategoryButton> _buttons = [];
    private SceneObject? _view;

    /// <summary>The value switched on when the panel first shows (None: all off).</summary>
    public EntityCheatUi Initial { get; set; }

    /// <summary>The panel's switches, once shown.</summary>
    public IReadOnlyList<ConsoleCategoryButton> Buttons => _buttons;

    /// <summary>The panel, once it was first shown.</summary>
    public SceneObject? View => _view;

    private static SessionEntityNotifications? Notices =>
        Ui.IsCreated && Ui.Get<SessionUiController>()?.EntityNotificationsPanel is { } panel && SceneObject.Exists(panel) ? panel : null;

    protected override void Update()
    {
        SessionEntityNotifications? notices = Notices;
        bool show = notices is { SceneObject.ActiveInHierarchy: true };
        if (show && _view is null) Build(notices!);
        if (_view is not null && _view.ActiveSelf != show) _view.SetActive(show);
    }

    private void Build(SessionEntityNotifications notices)
    {
        SceneObject root = Ui.Root!;
        int height = root.GetComponent<UIRoot>()?.ActiveHeight ?? 720;
        float width = height * (Screen.Width / (float)Math.Max(1, Screen.Height));
        var view = root.AddChild("DevCheatPanel");
        UiTemplates.AddPanel(view, 4900);
        view.Transform.LocalPosition = new Vector3(-width / 2f + RowWidth / 2f + 12f, height / 2f - 150f, 0f);
        for (int i = 0; i < Kinds.Count; i++)
        {
            var (kind, name) = Kinds[i];
            var row = view.AddChild(kind.ToString());
            row.Transform.LocalPosition = new Vector3(0f, -i * RowHeight, 0f);
            UISprite box = UiTemplates.AddSprite(row, "Box", new Color(0.12f, 0.13f, 0.2f, 0.85f), RowWidth, RowHeight - 6, 0);
            UITools.AddWidgetCollider(box.SceneObject);
            UISprite lit = UiTemplates.AddSprite(row, "On", new Color(0.25f, 0.6f, 0.3f, 0.95f), RowWidth - 8, RowHeight - 14, 1);
            var button = row.AddComponent<ConsoleCategoryButton>();
            button.Key = kind.ToString();
            button._label = UiTemplates.AddLabel(row, "Label", "", 24, Color.White, 2);
            button._label.Overflow = LabelOverflow.ShrinkContent;
            button._label.SetDimensions(RowWidth - 16, RowHeight - 16);
            button.SetLabel(name);
            var toggle = box.SceneObject.AddComponent<UIToggle>();
            toggle.Group = ToggleGroup;
            toggle.OptionCanBeNone = true;
            toggle.ActiveSprite = lit;
            toggle.SetValueWithoutNotify(false);
            toggle.OnChange.Add(new UICallback(button, button.ValueChange));
            button._toogle = toggle;
            EntityCheatUi shown = kind;
            button.SetAction(b =>
            {
                if (Notices is not { } panel) return;
                if (b.ToggleValue) panel.CurrentCheatUi = shown;
                else if (panel.CurrentCheatUi == shown) panel.CurrentCheatUi = EntityCheatUi.None;
            });
            _buttons.Add(button);
        }
        _view = view;
        if (Initial != EntityCheatUi.None && _buttons.Find(b => b.Key == Initial.ToString()) is { } first) first.ToggleValue = true;
        else notices.CurrentCheatUi = EntityCheatUi.None;
    }

    /// <summary>"cheat overlays N KIND: TEXT" of the overlays standing now (the first one's value), for unattended runs.</summary>
    public string Report()
    {
        if (Notices is not { } notices) return "cheat overlays 0";
        var shown = notices.CheatUis.Values.Where(o => SceneObject.Exists(o) && o.HasShownValue).ToList();
        string first = shown.Count == 0 ? "" : " " + notices.CurrentCheatUi + ": " + (shown[0].mainLabel?.Text ?? "");
        return "cheat overlays " + shown.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + first;
    }

    protected override void OnDestroy()
    {
        if (_view is not null && SceneObject.Exists(_view)) SceneObject.Destroy(_view);
        _view = null;
    }
}
