using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pop-up that throws away a battle point's generated level and has it generated again: free
/// once the point's cooldown is over, for a rewarded video, or for Lumen at a price that grows with
/// the player's level and the point's difficulty. It stands beside the point with a pointer toward
/// it and closes on a touch anywhere else.
/// </summary>
public sealed class ChangeBattlePopUp : UIControllerSubordinate<MapUiController>, IDismissOnMissClick
{
    public const string Template = "WorldMap/ChangeBattlePopUp";
    public const string VideoContext = "EarnFreeReroll";
    public const string VideoPlacement = "Map_point_unlock";
    public const float OpenTime = 0.1f;
    public const float InputLockTime = 0.5f;
    private const int BackgroundMargin = 20;

    [TextKeySource]
    public static class Keys
    {
        public const string DescriptionFree = "reroll_description_free";
        public const string Description = "reroll_description";
        public const string FreeCooldownWarning = "battlereroll_free_cooldown_warning";
        public const string NoVideoWarning = "video_novideo_warning";
        public const string Free = "reroll_btn_free";
        public const string Video = "reroll_btn_video";
        public const string Buy = "reroll_btn_buy";
    }

    public UISprite? _pointer;
    public UITable? _table;
    public UILabel? _text;
    public SceneObject? _freeBtn;
    public SceneObject? _videoBtn;
    public UISprite? _back;
    public SceneObject? _notFreeBtn;
    public UILabel? _notFreePrice;

    private WorldMapPoint? _activePoint;
    private bool _holdsInputLock;

    /// <summary>The point the pop-up is open for; none while hidden.</summary>
    public WorldMapPoint? ActivePoint => _activePoint;

    public SceneObject GObject => SceneObject;

    public string Text => _text?.Text ?? "";

    public string PriceText => _notFreePrice?.Text ?? "";

    public bool FreeShown => _freeBtn is { ActiveSelf: true };

    public bool FreeActive => ButtonActive(_freeBtn);

    public bool VideoShown => _videoBtn is { ActiveSelf: true };

    public bool BuyShown => _notFreeBtn is { ActiveSelf: true };

    /// <summary>The free button's tooltip text while it explains the cooldown; empty while switched off.</summary>
    public string FreeTooltip => _freeBtn?.GetComponent<AutoTooltip>() is { Enabled: true } tip ? tip.TooltipMsg : "";

    public UIButton? FreeButton => _freeBtn?.GetComponent<UIButton>();

    public UIButton? BuyButton => _notFreeBtn?.GetComponent<UIButton>();

    public static void RegisterTemplate()
    {
        if (!UiTemplates.Exists(Template)) UiTemplates.Register(Template, Ui.UiMainLayerName, BuildTemplate);
    }

    /// <summary>The pop-up: a pointer and a body with the description and the three buttons.</summary>
    public static void BuildTemplate(SceneObject o)
    {
        UiTemplates.AddPanel(o, 45);
        var popUp = o.AddComponent<ChangeBattlePopUp>();
        popUp._pointer = UiTemplates.AddSprite(o, "Pointer", WorldMapPopUp.BodyColor, 46, 46, 1);
        var body = o.AddChild("Table");
        var table = body.AddComponent<UITable>();
        table.Columns = 1;
        table.Pivot = UIPivot.Center;
        table.CellAlignment = UIPivot.Center;
        table.Padding = new Vector2(0, 8);
        popUp._table = table;
        // The background lies behind the table, outside its cells; each layout fits it to the rows.
        var back = UiTemplates.AddSprite(o, "Background", WorldMapPopUp.BodyColor, 380, 330, 0);
        UITools.AddWidgetCollider(back.SceneObject);
        popUp._back = back;
        var text = body.AddChild("1Text");
        popUp._text = UiTemplates.AddLabel(text, "Label", "", 28, ShellTemplates.TextColor, 2);
        popUp._text.Width = 340;
        SceneObject Button(string name, string key, Color color, string icon)
        {
            var row = body.AddChild(name);
            var control = ScreenWidgets.AddButton(row, "Button", key, color, 300, 72, 3, 0, 0, null);
            ScreenWidgets.AddIcon(control, icon, 40, 36);
            var button = control.SceneObject;
            button.AddComponent<UIButtonAnimator>();
            button.AddComponent<AutoTooltip>().Enabled = false;
            return button;
        }
        popUp._freeBtn = Button("2Free", Keys.Free, ShellTemplates.ButtonColor, "hud:reroll");
        popUp._videoBtn = Button("3Video", Keys.Video, ShellTemplates.ButtonColor, "hud:video");
        popUp._notFreeBtn = Button("4Buy", Keys.Buy, ShellTemplates.ButtonColor, "currency:premium");
        popUp._notFreePrice = UiTemplates.AddLabel(popUp._notFreeBtn, "Price", "", 30, ScreenWidgets.ButtonTextColor, 5, 100, 0);
    }

    /// <summary>Fits the background to the laid-out rows, with a margin.</summary>
    private void FitBackground()
    {
        if (_back is null || _table is null) return;
        Bounds rows = UITools.CalculateRelativeWidgetBounds(SceneObject.Transform, _table.Transform);
        if (rows.Size.X <= 0 || rows.Size.Y <= 0) return;
        _back.Width = (int)MathF.Ceiling(rows.Size.X) + 2 * BackgroundMargin;
        _back.Height = (int)MathF.Ceiling(rows.Size.Y) + 2 * BackgroundMargin;
        _back.Transform.LocalPosition = new Vector3(rows.Center.X, rows.Center.Y, 0);
    }

    protected override void Awake()
    {
        if (_table is not null) _table.OnReposition = FitBackground;
        ScreenWidgets.Bind(FreeButton, OnFreeReset);
        ScreenWidgets.Bind(_videoBtn?.GetComponent<UIButton>(), OnVideoReset);
        ScreenWidgets.Bind(BuyButton, OnBuyReset);
    }

    protected override void OnDisable() => ReleaseInputLock();

    /// <summary>Opens the pop-up for the point on the side the pivot names, or closes it when it is open for that point.</summary>
    public void Show(WorldMapPoint point, UIPivot pivot)
    {
        ArgumentNullException.ThrowIfNull(point);
        if (ReferenceEquals(point, _activePoint))
        {
            Hide();
            return;
        }
        if (Core.PlayerProfile is not { } profile) return;
        _activePoint = point;
        if (SceneObject.Transform.Parent is { } parent)
        {
            Vector3 at = parent.InverseTransformPoint(BasePointPopUp.PositionInUi(WorldMapPopUp.PopUpPivot(point), SceneObject));
            SceneObject.Transform.LocalPosition = new Vector3(MathF.Round(at.X), MathF.Round(at.Y), 0);
        }
        MapPointState state = point.GetState();
        bool free = profile.CanResetMapPoint(state, true);
        SetButtonActive(_freeBtn, free);
        if (free)
        {
            SetTooltip(_freeBtn, null);
            _videoBtn?.SetActive(false);
            _notFreeBtn?.SetActive(false);
            _text?.Text = TextManager.ParseAndFormat(Keys.DescriptionFree);
        }
        else
        {
            _text?.Text = TextManager.ParseAndFormat(Keys.Description);
            SetTooltip(_freeBtn, TextManager.ParseAndFormat(Keys.FreeCooldownWarning, Core.GetStringCooldown(state.CanResetTime)));
            if (VideoPossible)
            {
                _videoBtn?.SetActive(true);
                bool left = VideosLeft > 0;
                SetButtonActive(_videoBtn, left);
                SetTooltip(_videoBtn, left ? null : TextManager.ParseAndFormat(Keys.NoVideoWarning));
            }
            else _videoBtn?.SetActive(false);
            _notFreeBtn?.SetActive(true);
            _notFreePrice?.Text = InfocardStatHelpers.GetRoundedValue(ConstantData.GetResetPrice(state.DifficultyMode, profile.Level));
        }
        _freeBtn?.SetActive(true);
        Enable();
        Place(pivot);
        StopAllRoutines();
        StartRoutine(Selection());
    }

    /// <summary>The pointer's turn about the view axis, the body's offset and its pivot for each side, the pointer hidden for the centre.</summary>
    public static (float? PointerRotation, Vector2 TablePosition, UIPivot TablePivot) Placement(UIPivot pivot) => pivot switch
    {
        UIPivot.TopLeft => (-90f, new Vector2(50, 87), UIPivot.TopLeft),
        UIPivot.Top => (180f, new Vector2(0, -55), UIPivot.Top),
        UIPivot.TopRight => (90f, new Vector2(-50, 87), UIPivot.TopRight),
        UIPivot.Left => (-90f, new Vector2(50, 0), UIPivot.Left),
        UIPivot.Right => (90f, new Vector2(-50, 0), UIPivot.Right),
        UIPivot.BottomLeft => (-90f, new Vector2(50, -80), UIPivot.BottomLeft),
        UIPivot.Bottom => (0f, new Vector2(0, 60), UIPivot.Bottom),
        UIPivot.BottomRight => (90f, new Vector2(-50, -80), UIPivot.BottomRight),
        _ => (null, Vector2.Zero, UIPivot.Center),
    };

    private void Place(UIPivot pivot)
    {
        (float? rotation, Vector2 position, UIPivot tablePivot) = Placement(pivot);
        if (_pointer is { } pointer)
        {
            pointer.SceneObject.SetActive(rotation.HasValue);
            pointer.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (rotation ?? 0f) * MathF.PI / 180f);
        }
        if (_table is { } table)
        {
            table.Transform.LocalPosition = new Vector3(position, 0);
            table.Pivot = tablePivot;
        }
    }

    private IEnumerator Selection()
    {
        Ui.LockInput();
        _holdsInputLock = true;
        yield return WaitForEndOfFrame.Instance;
        if (Ui.MissClickController is { } missClick) missClick.ControlledObject = this;
        // Laid out once the rows' widgets are up, at full size: the opening scale starts from zero,
        // where the rows measure nothing.
        SceneObject.Transform.LocalScale = Vector3.One;
        yield return null;
        _table?.Reposition();
        var scale = TweenScale.Begin(SceneObject, OpenTime, Vector3.One);
        scale.From = Vector3.Zero;
        scale.Method = EaseMethod.Linear;
        scale.ResetToBeginning();
        scale.PlayForward();
        yield return new WaitForSeconds(InputLockTime);
        ReleaseInputLock();
    }

    private void ReleaseInputLock()
    {
        if (!_holdsInputLock) return;
        _holdsInputLock = false;
        Ui.UnLockInput();
    }

    public void Hide()
    {
        _activePoint = null;
        if (Ui.MissClickController is { } missClick && ReferenceEquals(missClick.ControlledObject, this)) missClick.ControlledObject = null;
        Disable();
    }

    /// <summary>Closes the pop-up when it is open for the point (its state changed or its controller went away).</summary>
    public void HideForPoint(WorldMapPoint point)
    {
        if (ReferenceEquals(point, _activePoint)) Hide();
    }

    public void MissClick() => Hide();

    public void ForceReset() { }

    public void OnFreeReset()
    {
        if (_activePoint is null || !ButtonActive(_freeBtn)) return;
        if (TakeState() is not (var profile, var state)) return;
        if (profile.CanResetMapPoint(state, true)) Reroll(profile, state, "free", 0);
    }

    public void OnVideoReset()
    {
        if (_activePoint is null || !VideoPossible || VideosLeft == 0) return;
        if (TakeState() is not (var profile, var state) || !profile.CanResetMapPoint(state, false)) return;
        ResourcesModalWindows.BuyForVideo(watched =>
        {
            if (watched && profile.CanResetMapPoint(state, false)) Reroll(profile, state, "video", 1);
        }, VideoContext, VideoPlacement);
    }

    /// <summary>
    /// The reroll for Lumen. The price is taken only once the point was regenerated, and only while
    /// the balance still covers it when the purchase check calls back.
    /// </summary>
    public void OnBuyReset()
    {
        if (_activePoint is null) return;
        if (TakeState() is not (var profile, var state) || !profile.CanResetMapPoint(state, false)) return;
        int price = ConstantData.GetResetPrice(state.DifficultyMode, profile.Level);
        ResourcesModalWindows.CheckLumenAndBuy(price, () =>
        {
            if (!profile.CanResetMapPoint(state, false) || profile.Resources is not { } resources || resources.Lumen < price) return;
            if (Reroll(profile, state, ResourceTypes.Lumen.ToString(), price))
                resources.UpdateResource(PlayerResourceType.Lumen(), -price, CurrencyAction.ResetPoint);
        }, null, null, false);
    }

    // Reads the point's state from the profile, then closes the pop-up.
    private (PlayerProfile Profile, MapPointState State)? TakeState()
    {
        WorldMapPoint? point = _activePoint;
        Hide();
        if (point is null || Core.PlayerProfile is not { } profile) return null;
        return (profile, profile.GetPointState(point.ComplexName.ToString()));
    }

    /// <summary>Regenerates the point as many times as the pop-up's setting asks; true when at least one succeeded.</summary>
    private static bool Reroll(PlayerProfile profile, MapPointState state, string currency, int value)
    {
        bool any = false;
        for (int i = 0; i < WorldMapPopUp.RegenerationFatness; i++)
        {
            if (!profile.ResetMapOnPoint(state.PointName!)) continue;
            any = true;
            Core.Client?.RequestProfileCommit(0);
            Core.StatisticProvider?.NodeRerolledEvent(state, currency, value);
        }
        return any;
    }

    private static bool VideoPossible => Core.SupersonicManager?.CanHasRewardedVideo == true;

    private static int VideosLeft => Core.SupersonicManager?.RewardedVideoCount ?? 0;

    private static bool ButtonActive(SceneObject? button) => button?.GetComponent<UIButtonAnimator>() is { Active: true };

    private static void SetButtonActive(SceneObject? button, bool active)
    {
        if (button is null) return;
        if (button.GetComponent<UIButtonAnimator>() is { } animator) animator.Active = active;
        UiUtils.Desaturate(button, !active);
    }

    private static void SetTooltip(SceneObject? button, string? text)
    {
        if (button?.GetComponent<AutoTooltip>() is not { } tip) return;
        tip.TooltipMsg = text ?? "";
        tip.Enabled = text is not null;
    }
}
