using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--dev-cheats</c>: a column of switches at the left edge of the battle screen, one per value a
/// development overlay can follow over every entity with hit points (hit points, move speed, the
/// resistances, the damage vulnerability). At most one is on; switching it off removes the overlays.
/// Under them a switch of unlimited builds (lit while every card can be used 99 times) and a button
/// giving the battle 100 Lumen. It shows only while a battle's HUD stands.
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

    /// <summary>The Lumen the panel's button adds to the battle.</summary>
    public const int LumenGift = 100;

    private readonly List<ConsoleCategoryButton> _buttons = [];
    private ConsoleToggleControl? _unlimited;
    private ConsoleButton? _lumen;

    /// <summary>The switch of unlimited builds (every card usable 99 times), once shown.</summary>
    public ConsoleToggleControl? UnlimitedBuilds => _unlimited;

    /// <summary>How many times the Lumen button gave its Lumen.</summary>
    public int LumenGifts { get; private set; }

    /// <summary>The button adding <see cref="LumenGift"/> Lumen to the battle, once shown.</summary>
    public ConsoleButton? LumenButton => _lumen;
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
        float y = -Kinds.Count * RowHeight - 10f;
        _unlimited = AddToggleRow(view, "UnlimitedBuilds", "Unlimited builds", y);
        _unlimited.SetAction(() =>
        {
            if (Core.SessionManager is not { } session) return false;
            session.UnlimitedCardsBuild = !session.UnlimitedCardsBuild;
            session.SetupDeck();
            return session.UnlimitedCardsBuild;
        });
        _lumen = AddButtonRow(view, "Lumen", "Lumen +" + LumenGift.ToString(System.Globalization.CultureInfo.InvariantCulture), y - RowHeight);
        _lumen.SetAction(_ =>
        {
            if (Core.SessionManager is not { } session) return;
            session.AddLumen(LumenGift, false);
            LumenGifts++;
        });
        _view = view;
        if (Initial != EntityCheatUi.None && _buttons.Find(b => b.Key == Initial.ToString()) is { } first) first.ToggleValue = true;
        else notices.CurrentCheatUi = EntityCheatUi.None;
    }

    // A row whose click runs its action and shows what the action gave as lit or not.
    private static ConsoleToggleControl AddToggleRow(SceneObject view, string key, string name, float y)
    {
        var row = view.AddChild(key);
        row.Transform.LocalPosition = new Vector3(0f, y, 0f);
        UISprite box = UiTemplates.AddSprite(row, "Box", new Color(0.12f, 0.13f, 0.2f, 0.85f), RowWidth, RowHeight - 6, 0);
        UITools.AddWidgetCollider(box.SceneObject);
        UISprite lit = UiTemplates.AddSprite(row, "On", new Color(0.6f, 0.45f, 0.2f, 0.95f), RowWidth - 8, RowHeight - 14, 1);
        var control = row.AddComponent<ConsoleToggleControl>();
        control.Key = key;
        control._label = RowLabel(row);
        control.SetLabel(name);
        // The click is the control's; the toggle, on the lit sprite that takes no touches, only shows the action's result.
        var toggle = lit.SceneObject.AddComponent<UIToggle>();
        toggle.ActiveSprite = lit;
        toggle.SetValueWithoutNotify(false);
        control._toggle = toggle;
        ScreenWidgets.BindTap(box.SceneObject, control.OnAction);
        return control;
    }

    // A row that hands its clicks to its callback.
    private static ConsoleButton AddButtonRow(SceneObject view, string key, string name, float y)
    {
        var row = view.AddChild(key);
        row.Transform.LocalPosition = new Vector3(0f, y, 0f);
        UISprite box = UiTemplates.AddSprite(row, "Box", new Color(0.2f, 0.3f, 0.5f, 0.9f), RowWidth, RowHeight - 6, 0);
        UITools.AddWidgetCollider(box.SceneObject);
        var button = row.AddComponent<ConsoleButton>();
        button.Key = key;
        button._label = RowLabel(row);
        button.SetLabel(name);
        ScreenWidgets.BindTap(box.SceneObject, button.OnAction);
        return button;
    }

    private static UILabel RowLabel(SceneObject row)
    {
        UILabel label = UiTemplates.AddLabel(row, "Label", "", 24, Color.White, 2);
        label.Overflow = LabelOverflow.ShrinkContent;
        label.SetDimensions(RowWidth - 16, RowHeight - 16);
        return label;
    }

    /// <summary>"cheat overlays N KIND: TEXT" of the overlays standing now (the first one's value), for unattended runs.</summary>
    public string Report()
    {
        if (Notices is not { } notices) return "cheat overlays 0";
        var shown = notices.CheatUis.Values.Where(o => SceneObject.Exists(o) && o.HasShownValue).ToList();
        string first = shown.Count == 0 ? "" : " " + notices.CurrentCheatUi + ": " + (shown[0].mainLabel?.Text ?? "");
        return "cheat overlays " + shown.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + first
            + "\ncheat unlimited builds " + (Core.SessionManager?.UnlimitedCardsBuild ?? false) + " shown " + (_unlimited?.Value ?? false)
            + ", lumen gifts " + LumenGifts.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnDestroy()
    {
        if (_view is not null && SceneObject.Exists(_view)) SceneObject.Destroy(_view);
        _view = null;
    }
}
