using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One face of the radial menu: the ring of build cells or the ring of tower actions.</summary>
public interface IRadialMenuPresentation
{
    /// <summary>Prepares the presentation for the tile (the menu calls it while opening).</summary>
    void Activate(Node node);

    /// <summary>Forgets the tile (the menu calls it while closing).</summary>
    void Deactivate();

    /// <summary>The object that carries the ring; the menu places, scales, shows and hides it.</summary>
    SceneObject? Pivot { get; }

    /// <summary>The animation whose clip plays when the ring opens.</summary>
    Engine.Animation? Anim { get; }

    /// <summary>The object of the index-th item.</summary>
    SceneObject? GetItem(int index);
}

/// <summary>
/// The ring that opens over a tapped tile: the build cells of a free tile or the actions of a built
/// tower. While open it pauses a running battle (and resumes only what it paused), dims the screen
/// around itself, stays over the tile as the camera moves, pans the camera so the whole ring is on
/// screen, and closes on a tap elsewhere, on Escape and on a second tap on the same tile.
/// </summary>
public sealed class RadialMenu : UIControllerSubordinate<SessionUiController>, IDismissOnMissClick
{
    /// <summary>The radius, in UI units, of the circle the build cells sit on.</summary>
    public const float MenuRadius = 245f;

    public BuildTowerMenu? _buildMenu;
    public TowerMenu? _towerMenu;
    public TutorialTint? RadialMenuTint;

    private Action<Node, ICardInstance>? _selectCallback;
    private Action<ICardInstance, Node, bool>? _confirmCallback;
    private IRadialMenuPresentation? _activePresentation;
    private Node? _activeNode;
    private readonly Vector3 _startScale = new(0.05f, 0.05f, 0.05f);
    private bool _wasPaused;
    private RoutineHandle? _showRoutine;

    /// <summary>The ring is shown: from the end of the frame in which the menu opened until it closes.</summary>
    public bool IsActive { get; private set; }

    /// <summary>The tile the menu is open on, or null.</summary>
    public Node? ActiveNode => _activeNode;

    /// <summary>The presentation of the last opening; it stays set after the menu closes.</summary>
    public IRadialMenuPresentation? ActivePresentation => _activePresentation;

    /// <summary>Whether this menu paused the battle and resumes it when it closes.</summary>
    public bool PausedTheBattle => _wasPaused;

    public SceneObject GObject => SceneObject;

    protected override void Start()
    {
        _buildMenu?.Pivot?.SetActive(false);
        _towerMenu?.Pivot?.SetActive(false);
    }

    /// <summary>Opens the build mode on the tile; a second opening on the tile of the open menu closes it.</summary>
    public void Activate(Node node, Action<Node, ICardInstance>? selectCallback, Action<ICardInstance, Node, bool>? confirmCallback) =>
        OpenBuild(node, selectCallback, confirmCallback, fly: false);

    /// <summary>Opens the build mode of a tile where only flying towers may stand.</summary>
    public void ActivateFly(Node node, Action<Node, ICardInstance>? selectCallback, Action<ICardInstance, Node, bool>? confirmCallback) =>
        OpenBuild(node, selectCallback, confirmCallback, fly: true);

    private void OpenBuild(Node node, Action<Node, ICardInstance>? selectCallback, Action<ICardInstance, Node, bool>? confirmCallback, bool fly)
    {
        ArgumentNullException.ThrowIfNull(node);
        Node? remembered = _activeNode;
        Deactivate();
        if (ReferenceEquals(node, remembered) || _buildMenu is not { } menu)
        {
            return;
        }
        _selectCallback = selectCallback;
        _confirmCallback = confirmCallback;
        _activePresentation = menu;
        if (fly)
        {
            menu.SetCallbacks(OnSelectCardFly, OnConfirmFly);
        }
        else
        {
            menu.SetCallbacks(OnSelectCard, OnConfirm);
        }
        menu.SetOnHoverAction(OnHoverTowerCard);
        Open(node);
    }

    /// <summary>Opens the tower mode for the tower on the tile; a tower that is neither spawning, alive nor dead gets none.</summary>
    public void Activate(Node node, Entity tower)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(tower);
        Node? remembered = _activeNode;
        Deactivate();
        if (ReferenceEquals(node, remembered) || tower.State is not (EntityStates.Spawn or EntityStates.Alive or EntityStates.Dead) || _towerMenu is not { } menu)
        {
            return;
        }
        ApplyPause();
        _activePresentation = menu;
        menu.SetEntity(tower);
        Open(node);
        Controller.EntityNotificationsPanel?.ShowTowerPlaceHolder(tower);
    }

    private void Open(Node node)
    {
        // The battle's opening notice has done its job, and stands over no part of the ring.
        SessionManager.WithdrawOpeningNotice();
        if (Ui.MissClickController is { } missClick)
        {
            missClick.ControlledObject = this;
        }
        Controller.Indicators?.ShowLeftTopButtons(false);
        ApplyPause();
        _activeNode = node;
        _activePresentation!.Activate(node);
        if (_activePresentation.Pivot is { } pivot)
        {
            pivot.Transform.LocalScale = _startScale;
        }
        _showRoutine?.Stop();
        _showRoutine = StartRoutine(SetSelected());
    }

    private IEnumerator SetSelected()
    {
        yield return WaitForEndOfFrame.Instance;
        _showRoutine = null;
        IsActive = true;
        Show();
    }

    private void Show()
    {
        if (_activeNode is null || _activePresentation?.Pivot is not { } pivot)
        {
            return;
        }
        PlaceOverTile(pivot);
        pivot.SetActive(true);
        Controller.MagicDeck?.CoverKeys(true);
        float adjustment = PixelSizeAdjustment;
        Vector2 halfScreen = new Vector2(Screen.Width, Screen.Height) * adjustment * 0.5f;
        (Vector2 Min, Vector2 Max) bounds = RingBounds(pivot);
        Vector2 offset = FitOffset(bounds, halfScreen, HandTop(pivot, halfScreen.Y));
        if (RadialMenuTint is { } tint)
        {
            tint.Show();
            tint.Transform.LocalPosition = pivot.Transform.LocalPosition;
        }
        // The small stat pop-up places itself beside the ring.
        Vector2 centre = new(pivot.Transform.LocalPosition.X, pivot.Transform.LocalPosition.Y);
        Ui.Get<ModalController>()?.SmallPopUp?.SetPivot(pivot.Transform, bounds.Min - centre, bounds.Max - centre, halfScreen);
        if (Core.SessionManager?.CameraController is { } camera && adjustment > 0f)
        {
            camera.FocusOnScreenPoint(offset / adjustment);
        }
        if (_activePresentation.Anim is { } anim && anim.Clip is { } clip && anim.GetState(clip.Name) is { } state)
        {
            state.Speed = 1f / ConstantData.SessionNormalTimeScale;
            anim.Play(clip.Name);
        }
    }

    /// <summary>The ring's bounds, relative to the pivot's parent: the pivot's place and the extent of its widgets.</summary>
    private static (Vector2 Min, Vector2 Max) RingBounds(SceneObject pivot)
    {
        Vector2 centre = new(pivot.Transform.LocalPosition.X, pivot.Transform.LocalPosition.Y);
        bool any = false;
        Vector2 min = centre, max = centre;
        foreach (UIWidget widget in pivot.GetComponentsInChildren<UIWidget>())
        {
            // The widget's corners, measured from the pivot (the ring is at scale 1 here).
            Vector3 local = WidgetOffset(widget.Transform, pivot.Transform);
            Vector3 scale = widget.Transform.LocalScale;
            Vector2 half = new(widget.Width * 0.5f * scale.X, widget.Height * 0.5f * scale.Y);
            Vector2 c = centre + new Vector2(local.X, local.Y);
            if (!any)
            {
                min = c - half;
                max = c + half;
                any = true;
            }
            else
            {
                min = Vector2.Min(min, c - half);
                max = Vector2.Max(max, c + half);
            }
        }
        return (min, max);
    }

    // The ring's widgets sit at scale 1 below the pivot; only a widget's own scale (the scaled background) counts.
    private static Vector3 WidgetOffset(Transform widget, Transform pivot)
    {
        Vector3 sum = Vector3.Zero;
        for (Transform? t = widget; t is not null && !ReferenceEquals(t, pivot); t = t.Parent)
        {
            sum += t.LocalPosition;
        }
        return sum;
    }

    /// <summary>The shift that moves the bounds inside the rectangle from −half to +half (zero when they fit).</summary>
    public static Vector2 FitOffset((Vector2 Min, Vector2 Max) bounds, Vector2 half) => FitOffset(bounds, half, -half.Y);

    /// <summary>
    /// The shift that moves the bounds inside the rectangle from −half to +half, their bottom no lower than
    /// <paramref name="floor"/> (the top of the spell hand, which the ring keeps clear of); zero when they fit.
    /// </summary>
    public static Vector2 FitOffset((Vector2 Min, Vector2 Max) bounds, Vector2 half, float floor)
    {
        static float Axis(float min, float max, float low, float high)
        {
            if (max - min > high - low) return (low + high - min - max) * 0.5f;
            if (min < low) return low - min;
            if (max > high) return high - max;
            return 0f;
        }
        float bottom = Math.Clamp(floor, -half.Y, half.Y);
        return new Vector2(Axis(bounds.Min.X, bounds.Max.X, -half.X, half.X), Axis(bounds.Min.Y, bounds.Max.Y, bottom, half.Y));
    }

    /// <summary>The room kept between the ring and the spell hand under it.</summary>
    public const float HandGap = 8f;

    // The spell hand's top in the ring's space (the panel units centred on the screen), or the screen's bottom without a hand.
    private float HandTop(SceneObject pivot, float halfScreen)
    {
        if (Controller.MagicDeck is not { SceneObject.ActiveInHierarchy: true } deck || pivot.Transform.Parent is not { } space) return -halfScreen;
        Bounds hand = UITools.CalculateRelativeWidgetBounds(space, deck.Transform);
        return hand.Size.X > 0f && hand.Size.Y > 0f && hand.Max.Y < 0f ? hand.Max.Y + HandGap : -halfScreen;
    }

    private float PixelSizeAdjustment => UIRoot.Find(Transform)?.PixelSizeAdjustment ?? 1f;

    /// <summary>Places the object over the tile's centre as the battle camera sees it, at depth 0.</summary>
    private void PlaceOverTile(SceneObject pivot)
    {
        pivot.Transform.LocalScale = Vector3.One;
        if (_activeNode is not { } node || Core.SessionManager?.SessionCamera is not { } camera)
        {
            return;
        }
        Vector3 world = node.View is { } view && SceneObject.Exists(view.SceneObject) ? view.Transform.Position : node.CenterPosition;
        pivot.Transform.LocalPosition = ScreenToLocal(camera.WorldToScreenPoint(world), PixelSizeAdjustment);
    }

    /// <summary>A screen point (pixels from the bottom left) in the UI units of a panel centred on the screen, z 0.</summary>
    public static Vector3 ScreenToLocal(Vector3 screen, float pixelSizeAdjustment) =>
        new((screen.X - Screen.Width * 0.5f) * pixelSizeAdjustment, (screen.Y - Screen.Height * 0.5f) * pixelSizeAdjustment, 0f);

    /// <summary>Closes the menu; harmless when it is closed.</summary>
    public void Deactivate()
    {
        IsActive = false;
        Controller.MagicDeck?.CoverKeys(false);
        Ui.Get<ModalController>()?.SmallPopUp?.Hide();
        if (Core.SessionManager is { } session)
        {
            RestorePause(session);
            session.CameraController?.RevertFocusing();
            Controller.Indicators?.ShowLeftTopButtons(true);
        }
        else
        {
            _wasPaused = false;
        }
        if (_activePresentation is { } presentation)
        {
            presentation.Deactivate();
            presentation.Pivot?.SetActive(false);
        }
        RadialMenuTint?.Hide();
        _showRoutine?.Stop();
        _showRoutine = null;
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this))
        {
            missClick.ControlledObject = null;
        }
        if (SceneObject.Exists(this))
        {
            Controller.EntityNotificationsPanel?.HideTowerPlaceholder();
        }
        _buildMenu?.SetCallbacks(null, null);
        _selectCallback = null;
        _confirmCallback = null;
        _activeNode = null;
    }

    private void ApplyPause()
    {
        if (Core.SessionManager is not { } session || session.IsPaused || session.SessionState != SessionManager.State.Active)
        {
            return;
        }
        session.SetPause(true);
        _wasPaused = true;
        Controller.Indicators?.UpdatePauseButtonState();
    }

    private void RestorePause(SessionManager session)
    {
        if (_wasPaused && session.IsPaused)
        {
            session.SetPause(false);
            Controller.Indicators?.UpdatePauseButtonState();
        }
        _wasPaused = false;
    }

    protected override void Update()
    {
        if (_activeNode is null || _activePresentation?.Pivot is not { } pivot)
        {
            return;
        }
        PlaceOverTile(pivot);
        if (RadialMenuTint is { } tint)
        {
            tint.Transform.LocalPosition = pivot.Transform.LocalPosition;
        }
        if (Input.GetKeyDown(KeyCode.Escape))
        {
            Deactivate();
        }
    }

    /// <summary>Finishes once a presentation is set and its opening animation is not playing.</summary>
    public IEnumerator WaitForAnimation()
    {
        yield return null;
        while (_activePresentation is null || (_activePresentation.Anim?.IsPlaying ?? false))
        {
            yield return null;
        }
    }

    public SceneObject? GetItem(int index) => _activePresentation?.GetItem(index);

    public BuildTowerCard? GetBuildTowerCard(string key) => _buildMenu?.GetBuildTowerCard(key);

    public bool IsClickInInnerZone(Node newNode) => _activeNode is not null && ReferenceEquals(newNode, _activeNode);

    /// <summary>The HUD's reset: the build cells are built again at the next opening.</summary>
    public override void Reset() => _buildMenu?.ResetCards();

    public void MissClick() => Deactivate();

    public void ForceReset() => Deactivate();

    // ----- the build menu's handlers -----

    private void OnSelectCard(ICardInstance card)
    {
        if (_activeNode is not { CanBuild: true } node)
        {
            Deactivate();
            return;
        }
        Ui.Get<ModalController>()?.SmallPopUp?.Show(card, CanBuild(card));
        _selectCallback?.Invoke(node, card);
    }

    /// <summary>Whether a second tap on the card builds it: the battle has its price in Lumen and a use of it left.</summary>
    public static bool CanBuild(ICardInstance card) =>
        Core.SessionManager is not { } session || card.CardType?.Id is not { } id
        || (session.SessionCurrency >= session.GetTowerBuildPrice(id) && session.GetCardUseCount(id) > 0);

    private void OnSelectCardFly(ICardInstance card)
    {
        if (_activeNode is not { } node || IsGroundOccupier(card))
        {
            Deactivate();
            return;
        }
        Ui.Get<ModalController>()?.SmallPopUp?.Show(card, CanBuild(card));
        _selectCallback?.Invoke(node, card);
    }

    private void OnConfirm(ICardInstance card, bool confirm)
    {
        if (_activeNode is { CanBuild: true } node && _confirmCallback is { } callback)
        {
            callback(card, node, confirm);
            if (!confirm) return;
        }
        Deactivate();
    }

    private void OnConfirmFly(ICardInstance card, bool confirm)
    {
        if (_activeNode is { } node && !IsGroundOccupier(card) && _confirmCallback is { } callback)
        {
            callback(card, node, confirm);
            if (!confirm) return;
        }
        Deactivate();
    }

    private void OnHoverTowerCard(bool enable, ICardInstance card)
    {
        if (_activeNode is { } node)
        {
            Controller.EntityNotificationsPanel?.ShowTowerPlaceHolder(enable, card, node);
        }
    }

    /// <summary>Whether the card's tower stands on the ground (and so blocks the creeps' way).</summary>
    public static bool IsGroundOccupier(ICardInstance card) =>
        card.CardType is { } type && SettingsStorage.GetEntitySettingsByCardTypeId(type.Id) is { } settings
        && (settings.Flags & EntityFlags.GroundOccupier) != 0;
}
