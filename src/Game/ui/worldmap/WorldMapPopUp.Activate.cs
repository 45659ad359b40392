using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The pop-up's parts for a spent PvE point: the activate button with its premium price (from
/// player level 5), the free activation for a rewarded video, and, on the point that comes back
/// next, the time until it does.
/// </summary>
public sealed partial class WorldMapPopUp
{
    [TextKeySource]
    public static class ActivateKeys
    {
        public const string Activate = "popup_btn_activate";
        public const string ActivateVideo = "popup_btn_activate_video";
        public const string LockedTooltip = "activate_locked_tooltip";
        public const string NextSpawn = "popup_next_spawn";
        public const string NoVideoWarning = "video_novideo_warning";
        public const string WarningTitle = "warning_title";
    }

    public const string ActivateTutorialId = "WorldMapPopUpActivate";
    public const string ActivateVideoContext = "EarnFreeNodeActivation";
    public const string ActivateVideoPlacement = "Node_activation_unlock";

    /// <summary>The player level from which a spent point may be activated at once.</summary>
    public const int ActivateMinPlayerLevel = 5;

    public SceneObject? _activateGo;
    public UILabel? _activatePrice;
    public SceneObject? _activateVideoGo;
    public SceneObject? _timerBlockGo;
    public UILabel? _timerLabel;
    private bool _activateLookActive;

    public bool ActivateShown => _activateGo is { ActiveSelf: true };

    public bool ActivateEnabled => ActivateShown && _activateLookActive;

    public bool ActivateVideoShown => _activateVideoGo is { ActiveSelf: true };

    public bool TimerShown => _timerBlockGo is { ActiveSelf: true };

    public string ActivatePriceText => _activatePrice?.Text ?? "";

    public string TimerText => _timerLabel?.Text ?? "";

    public string ActivateTooltip => _activateGo?.GetComponent<AutoTooltip>() is { Enabled: true } tip ? tip.TooltipMsg : "";

    public UIButton? ActivateButton => _activateGo?.GetComponent<UIButton>();

    public UIButton? ActivateVideoButton => _activateVideoGo?.GetComponent<UIButton>();

    private static void BuildActivateParts(WorldMapPopUp popUp, SceneObject buttons, SceneObject table)
    {
        UIButton activate = ScreenWidgets.AddButton(buttons, "Activate", ActivateKeys.Activate, ShellTemplates.ButtonColor, 220, 90, 3, 110, 0, null);
        if (ScreenWidgets.Caption(activate) is { } caption)
        {
            caption.FontSize = 26;
            caption.Overflow = LabelOverflow.ShrinkContent;
            // Beside the premium icon, which pushes the caption right: the box keeps inside the button.
            caption.SetDimensions(220 - 36 - 2 * ScreenWidgets.CaptionMargin, 32);
            caption.Transform.LocalPosition = new Vector3(0, 18, 0);
        }
        ScreenWidgets.AddIcon(activate, "currency:premium", 36, 26);
        popUp._activatePrice = UiTemplates.AddLabel(activate.SceneObject, "Price", "", 28, ShellTemplates.TextColor, 5, 15, -20);
        activate.SceneObject.AddComponent<AutoTooltip>().Enabled = false;
        activate.SceneObject.AddComponent<TutorialElement>()._id = ActivateTutorialId;
        popUp._activateGo = activate.SceneObject;

        UIButton video = ScreenWidgets.AddButton(buttons, "ActivateVideo", ActivateKeys.ActivateVideo, CollectionWindow.BackColor, 200, 90, 3, -120, 0, null);
        ScreenWidgets.AddIcon(video, "hud:video", 44, 32);
        video.SceneObject.AddComponent<AutoTooltip>().Enabled = false;
        popUp._activateVideoGo = video.SceneObject;

        (popUp._timerBlockGo, popUp._timerLabel) = AddTextRow(table, "1aTimer", 50, 40);
    }

    private void BindActivateParts()
    {
        ScreenWidgets.Bind(ActivateButton, OnActivateClick);
        ScreenWidgets.Bind(ActivateVideoButton, OnActivateVideoClick);
        HideActivateParts();
    }

    private void HideActivateParts()
    {
        _activateGo?.SetActive(false);
        _activateVideoGo?.SetActive(false);
        _timerBlockGo?.SetActive(false);
        _activateLookActive = false;
    }

    // A spent PvE point: the activate button (usable from level 5), its price, the video button and the timer of the next point.
    private void UpdateActivateButton(MapPointState state, PlayerProfile profile)
    {
        bool next = state.Status == MapPointStatus.Next;
        _activateGo?.SetActive(true);
        _timerBlockGo?.SetActive(next);
        _activateLookActive = profile.Level >= ActivateMinPlayerLevel;
        if (_activateGo is { } button)
        {
            if (button.GetComponent<UIButtonAnimator>() is { } animator) animator.Active = _activateLookActive;
            UiUtils.Desaturate(button, !_activateLookActive);
            if (button.GetComponent<AutoTooltip>() is { } tip)
            {
                tip.TooltipMsg = _activateLookActive ? "" : TextManager.ParseAndFormat(ActivateKeys.LockedTooltip, ActivateMinPlayerLevel);
                tip.Enabled = !_activateLookActive;
            }
        }
        _activatePrice?.Text = FormatPrice(ActivatePrice(state, profile));
        _activateVideoGo?.SetActive(next
            && ConstantData.VideoRewardConfig.ActivateMapPointEnabled(profile.CurrentSpenderGroup)
            && profile.RewardedVideoManager?.IsNodeActivationLimitReached() == false
            && Core.SupersonicManager?.RewardedVideoAvailability == true);
        UpdateTimer(state);
    }

    /// <summary>The premium price of activating the spent point now (cheaper as its spawn time nears, when it is the next one).</summary>
    public static int ActivatePrice(MapPointState state, PlayerProfile profile) =>
        ConstantData.GetActivatePrice(state.SessionMode, state.DifficultyMode, state.Status == MapPointStatus.Next, profile.CurrentTime,
            profile.GetNextPveSpawnTime(state.SessionMode, state.DifficultyMode));

    private void UpdateTimer(MapPointState state)
    {
        if (state.Visibility == MapPointVisibility.VisibleDeactive && state.Status == MapPointStatus.Next)
            _timerLabel?.Text = TextManager.ParseAndFormat(ActivateKeys.NextSpawn, Core.GetNextPveSpawnCooldown(state.SessionMode, state.DifficultyMode));
    }

    private MapPointState? ActiveState() =>
        _activePoint is { } point && Core.PlayerProfile is { } profile ? TryGetState(profile, point.ComplexName.ToString()) : null;

    protected override void Update()
    {
        base.Update();
        if (_timerBlockGo is { ActiveSelf: true } && ActiveState() is { } state) UpdateTimer(state);
    }

    /// <summary>
    /// Activation for premium currency: the pop-up closes; once paid, a point still spent comes back
    /// at once (the price is taken only when it does) and the profile is committed.
    /// </summary>
    public void OnActivateClick()
    {
        // A greyed button (below level 5) only shows its tooltip.
        if (!ActivateEnabled) return;
        MapPointState? state = ActiveState();
        Hide();
        if (state is null || Core.PlayerProfile is not { } profile) return;
        int price = ActivatePrice(state, profile);
        ResourcesModalWindows.CheckPremiumAndBuy(price, () =>
        {
            // The balance is checked again: the confirmation may come after it changed.
            if (state.Visibility != MapPointVisibility.VisibleDeactive || profile.Resources is not { } resources || resources.Premium < price) return;
            if (!profile.ActivateMapPoint(state)) return;
            if (price > 0) resources.UpdateResource(PlayerResourceType.Premium(), -price, CurrencyAction.ActivatePoint);
            Core.Client?.RequestProfileCommit(0);
            Core.StatisticProvider?.NodeReactivatedEvent(state, "Premium");
        }, null, new StatisticData { st2 = nameof(CurrencyAction.ActivatePoint) }, false);
    }

    /// <summary>Activation for a rewarded video, within the day's number of such videos.</summary>
    public void OnActivateVideoClick()
    {
        if (!ActivateEnabled || ActiveState() is not { } state || Core.PlayerProfile is not { } profile)
        {
            Hide();
            return;
        }
        Hide();
        if (!ConstantData.VideoRewardConfig.ActivateMapPointEnabled(profile.CurrentSpenderGroup)) return;
        if (profile.RewardedVideoManager?.IsNodeActivationLimitReached() != false)
        {
            Ui.Get<ModalController>()?.Alert(TextManager.ParseAndFormat(ActivateKeys.WarningTitle), TextManager.ParseAndFormat(ActivateKeys.NoVideoWarning), null);
            return;
        }
        ResourcesModalWindows.BuyForVideo(watched =>
        {
            if (!watched || state.Visibility != MapPointVisibility.VisibleDeactive || !profile.ActivateMapPoint(state)) return;
            profile.RewardedVideoManager?.NodeActivated();
            Core.Client?.RequestProfileCommit(0);
            Core.StatisticProvider?.NodeReactivatedEvent(state, "video");
        }, ActivateVideoContext, ActivateVideoPlacement);
    }
}
