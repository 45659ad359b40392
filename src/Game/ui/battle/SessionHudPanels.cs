using System.Globalization;
using Engine;

namespace Korv.UserInterface;

/// <summary>The menu that opens around a map tile: the build menu of a free tile, the tower menu of a built one.</summary>
public sealed class RadialMenu : UIControllerSubordinate<SessionUiController>
{
    public enum MenuMode
    {
        None,
        Build,
        BuildFly,
        Tower,
    }

    private Action<ICardInstance?, Node>? _select;
    private Action<ICardInstance, Node, bool>? _confirm;

    public MenuMode Mode { get; private set; }
    public Node? ActiveNode { get; private set; }
    public Entity? ActiveTower { get; private set; }
    public bool IsActive => Mode != MenuMode.None;

    public void Activate(Node node, Action<ICardInstance?, Node>? selectFunc, Action<ICardInstance, Node, bool>? confirm) =>
        Open(node, MenuMode.Build, selectFunc, confirm, null);

    public void ActivateFly(Node node, Action<ICardInstance?, Node>? selectFunc, Action<ICardInstance, Node, bool>? confirm) =>
        Open(node, MenuMode.BuildFly, selectFunc, confirm, null);

    public void Activate(Node node, Entity entity)
    {
        ArgumentNullException.ThrowIfNull(entity);
        Open(node, MenuMode.Tower, null, null, entity);
    }

    private void Open(Node node, MenuMode mode, Action<ICardInstance?, Node>? select, Action<ICardInstance, Node, bool>? confirm, Entity? tower)
    {
        ArgumentNullException.ThrowIfNull(node);
        Mode = mode;
        ActiveNode = node;
        ActiveTower = tower;
        _select = select;
        _confirm = confirm;
        if (Controller.Indicators is { } indicators) indicators.ShowLeftTopButtons(false);
    }

    /// <summary>The player points at a card of the open build menu (or at none).</summary>
    public void Select(ICardInstance? card)
    {
        if (ActiveNode is { } node && Mode is MenuMode.Build or MenuMode.BuildFly) _select?.Invoke(card, node);
    }

    /// <summary>
    /// The player confirms a card of the open build menu: only a card the battle's Lumen pays for and
    /// that has uses left is passed on; the menu closes then. False when it was refused.
    /// </summary>
    public bool Confirm(ICardInstance card)
    {
        ArgumentNullException.ThrowIfNull(card);
        if (ActiveNode is not { } node || Mode is not (MenuMode.Build or MenuMode.BuildFly) || _confirm is not { } confirm) return false;
        if (card.CardType?.Id is not { } id || Core.SessionManager is not { } session || !session.CanBuildTower(id)) return false;
        Deactivate();
        confirm(card, node, true);
        return true;
    }

    public void Deactivate()
    {
        bool wasActive = IsActive;
        Mode = MenuMode.None;
        ActiveNode = null;
        ActiveTower = null;
        _select = null;
        _confirm = null;
        if (wasActive && Controller.Indicators is { } indicators) indicators.ShowLeftTopButtons(true);
    }
}

/// <summary>Notices over the battle map: Lumen paid for an entity, failed spells, large texts.</summary>
public sealed class SessionEntityNotifications : UIControllerSubordinate<SessionUiController>
{
    /// <summary>A notice on screen: its text, its font size and its remaining time; the entity it belongs to, if any.</summary>
    public sealed record Notice(Entity? Entity, string Text, int FontSize, float Duration);

    public const int DefaultFontSize = 60;
    public const float DefaultDuration = 1.5f;

    private readonly List<Notice> _notices = [];

    public IReadOnlyList<Notice> Notices => _notices;

    public void ShowLumenReward(Entity? entity, float amount) =>
        _notices.Add(new Notice(entity, "+" + ((int)MathF.Round(amount)).ToString(CultureInfo.InvariantCulture), DefaultFontSize, DefaultDuration));

    public void ShowTextNotification(Entity? entity, string text) =>
        _notices.Add(new Notice(entity, text ?? "", DefaultFontSize, DefaultDuration));

    public void ShowTextNotification(string text, int fontSize, float duration) =>
        _notices.Add(new Notice(null, text ?? "", fontSize, duration));

    protected override void Update()
    {
        if (_notices.Count == 0) return;
        float delta = Time.DeltaTime;
        for (int i = _notices.Count - 1; i >= 0; i--)
        {
            Notice notice = _notices[i];
            float left = notice.Duration - delta;
            if (left <= 0f) _notices.RemoveAt(i);
            else _notices[i] = notice with { Duration = left };
        }
    }

    public override void Reset() => _notices.Clear();
}

/// <summary>The notices of cards found in a battle; switching the panel off finishes them.</summary>
public sealed class NewItemNotifications : UIControllerSubordinate<SessionUiController>
{
    private readonly List<string> _shown = [];

    /// <summary>The card types whose notice is on screen.</summary>
    public IReadOnlyList<string> Shown => _shown;

    public void ShowNewItemNotificator(string cardType)
    {
        ArgumentException.ThrowIfNullOrEmpty(cardType);
        if (!_shown.Contains(cardType)) _shown.Add(cardType);
    }

    public void HideNewItemNotificator(string cardType) => _shown.Remove(cardType);

    public override void Disable()
    {
        _shown.Clear();
        base.Disable();
    }
}

/// <summary>The choice of the boss that guards a mine.</summary>
public sealed class SelectBossPanel : UIControllerSubordinate<SessionUiController>
{
    /// <summary>Called with the chosen boss's card type when the choice is made.</summary>
    public Action<string>? Callback { get; set; }

    public bool IsPreview { get; private set; }
    public bool CanAssignBoss { get; private set; }
    public MapPointInfo? PointInfo { get; private set; }

    public void Show(MapPointInfo? info, bool isPreview, bool canAssignBoss)
    {
        PointInfo = info;
        IsPreview = isPreview;
        CanAssignBoss = canAssignBoss;
    }
}

/// <summary>The window of a zone event's chest opened in a battle.</summary>
public sealed class EpveOpenChestWindow : UIControllerSubordinate<SessionUiController>
{
}
