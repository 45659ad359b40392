using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The map HUD's player badge, its further counters (experience, level, red crystals, league
/// rating) and its notice badges (a small object with a number, shown only when there is something).
/// </summary>
public sealed partial class MapUiController
{
    public PlayerProfileButtonView? profileButtonView;
    public UILabel? _redCrystalLabel;
    public UILabel? _leagueRatingLabel;
    public SceneObject? _mailCountTransform;
    public UILabel? _mailCountLabel;
    public SceneObject? _collectionNewCounter;
    public UILabel? _collectionNewCounterLabel;
    public SceneObject? _battlePassNotification;
    public UILabel? _battlePassNotificationValue;

    private float _currentExpValue;
    private float _lastExpValue = -1f;
    private RoutineHandle? _expFill;

    public string RedCrystalsText => _redCrystalLabel?.Text ?? "";

    /// <summary>
    /// The screen rows (pixels from the bottom) free of the HUD's bars: from the top of the highest shown part
    /// docked at the bottom edge (the button bar, the chat corner, the right corner) to the bottom of the lowest
    /// shown part docked at the top edge (the counters' bar, the player's badge).
    /// </summary>
    public (float Bottom, float Top) BarRows()
    {
        float bottom = 0f, top = Screen.Height;
        if (Ui.MainCamera is not { } camera) return (bottom, top);
        foreach (Transform? part in (ReadOnlySpan<Transform?>)[_bottomControlls, _bottomLeftControls, _bottomRightControls])
            if (part is { } p && p.SceneObject.ActiveInHierarchy) bottom = MathF.Max(bottom, Rows(camera, p).Max);
        foreach (Transform? part in (ReadOnlySpan<Transform?>)[_topInfoConstrolls, _playerInfo])
            if (part is { } p && p.SceneObject.ActiveInHierarchy) top = MathF.Min(top, Rows(camera, p).Min);
        return (bottom, MathF.Max(bottom, top));
    }

    /// <summary>
    /// The screen boxes (pixels from the bottom-left) of the HUD's shown widgets over the map, as they stand now: the
    /// background of each shown part (the bars, the player's badge, the menu button, the corners), the season plate
    /// under the badge, each shown button of the right-hand column (with its time plate), the help button over the
    /// chat corner, the battle pass's time over the daily button and the feedback button beside the menu. A map point
    /// a player must tap is kept clear of them (<see cref="UIDraggableCameraWorldMap.HudBoxes"/>).
    /// </summary>
    public List<Rect> WidgetBoxes()
    {
        List<Rect> boxes = [];
        if (Ui.MainCamera is not { } camera) return boxes;
        void Add(Transform? piece)
        {
            if (piece is null || !piece.SceneObject.ActiveInHierarchy) return;
            Bounds b = UITools.CalculateAbsoluteWidgetBounds(piece);
            if (b.Size.X <= 0f || b.Size.Y <= 0f) return;
            Vector3 lo = camera.WorldToScreenPoint(b.Min), hi = camera.WorldToScreenPoint(b.Max);
            boxes.Add(Rect.MinMax(MathF.Min(lo.X, hi.X), MathF.Min(lo.Y, hi.Y), MathF.Max(lo.X, hi.X), MathF.Max(lo.Y, hi.Y)));
        }
        foreach (Transform? part in (ReadOnlySpan<Transform?>)[_topInfoConstrolls, _bottomControlls, _playerInfo, _options, _bottomLeftControls, _bottomRightControls])
            if (part is { } p && p.SceneObject.ActiveInHierarchy) Add(p.Find("Background"));
        if (_playerInfo is { SceneObject.ActiveInHierarchy: true }) Add(_seasonTimerObj?.Transform);
        if (_options is { SceneObject.ActiveInHierarchy: true } && _rightButtonsTable is { } column)
            for (int i = 0; i < column.Transform.ChildCount; i++) Add(column.Transform.GetChild(i));
        if (_bottomLeftControls is { SceneObject.ActiveInHierarchy: true }) Add(_tutorialButton?.Transform);
        if (_bottomControlls is { SceneObject.ActiveInHierarchy: true }) Add(_battlePassLabelContainer?.Transform);
        if (Ui.Get<CommonUiController>()?.FeedbackButton is { _button: { } feedback }) Add(feedback.Transform);
        return boxes;
    }

    private static (float Min, float Max) Rows(Camera camera, Transform part)
    {
        Bounds b = UITools.CalculateAbsoluteWidgetBounds(part);
        float lo = camera.WorldToScreenPoint(b.Min).Y, hi = camera.WorldToScreenPoint(b.Max).Y;
        return (MathF.Min(lo, hi), MathF.Max(lo, hi));
    }

    public string LeagueRatingText => _leagueRatingLabel?.Text ?? "";

    public (bool Shown, string Value) MailBadge => Badge(_mailCountTransform, _mailCountLabel);

    public (bool Shown, string Value) NewCardsBadge => Badge(_collectionNewCounter, _collectionNewCounterLabel);

    public (bool Shown, string Value) BattlePassBadge => Badge(_battlePassNotification, _battlePassNotificationValue);

    private static (bool, string) Badge(SceneObject? badge, UILabel? label) => (badge is { ActiveSelf: true }, label?.Text ?? "");

    public void SetRedCrystals(int crystals) => SetCounter(_redCrystalLabel, crystals);

    /// <summary>The league rating; below 1 it shows 0.</summary>
    public void SetPvpLeagueRating(int rating) => SetCounter(_leagueRatingLabel, rating < 1 ? 0 : rating);

    /// <summary>
    /// The experience bar (the filled share of the level): a rise fills over half a second while the
    /// HUD is up, a fall (a new level) is set at once; during a battle the value is only recorded.
    /// </summary>
    public void SetExp(float expPart)
    {
        _currentExpValue = expPart;
        if (WaitForResourceUpdate) return;
        if (_lastExpValue >= 0 && SceneObject.ActiveInHierarchy)
        {
            StopRoutine(_expFill);
            _expFill = StartRoutine(FillExp(_lastExpValue));
        }
        else profileButtonView?.SetExpFill(expPart);
        _lastExpValue = expPart;
    }

    /// <summary>The experience value last received.</summary>
    public float ReceivedExp => _currentExpValue;

    private IEnumerator FillExp(float from)
    {
        float speed = (_currentExpValue - from) / RESOURCE_ANIMATION_SPEED;
        float reached = from;
        while (_currentExpValue > reached)
        {
            reached = Math.Min(reached + Time.DeltaTime * speed, _currentExpValue);
            profileButtonView?.SetExpFill(reached);
            yield return null;
        }
        profileButtonView?.SetExpFill(_currentExpValue);
    }

    /// <summary>The level on the player badge, then the feature buttons that unlock with it.</summary>
    public void SetLvl(int lvl)
    {
        profileButtonView?.SetLevel(lvl);
        UpdateEssenceButton();
        UpdateButtonsState();
    }

    public void SetPlayerName(string? pName) => profileButtonView?.SetPlayerName(pName);

    public void UpdateBoostStatus(bool active, TimeSpan remaining) => profileButtonView?.SetBoostStatus(active, remaining);

    /// <summary>The mail badge: the unread messages and the read ones still waiting for an answer, once the mail is unlocked.</summary>
    public void UpdateMailCounter()
    {
        PlayerProfile? profile = Core.PlayerProfile;
        int count = profile is { IsValid: true } ? profile.Data.ActiveUiMessages.Count(m => !m.WasRead || m.NeedsInteraction) : 0;
        SetBadge(_mailCountTransform, _mailCountLabel, count >= 1 && IsUnlocked(GameBonus.UnlockMail), count);
    }

    /// <summary>The collection's badge of new cards, once the collection is unlocked.</summary>
    public void UpdateNewCardsCount(int numNewCards) =>
        SetBadge(_collectionNewCounter, _collectionNewCounterLabel, numNewCards >= 1 && IsUnlocked(GameBonus.UnlockCollection), numNewCards);

    public void SetBattlePassNotification(int uncollectedAwardsCount) =>
        SetBadge(_battlePassNotification, _battlePassNotificationValue, uncollectedAwardsCount > 0, uncollectedAwardsCount);

    /// <summary>The ship button's badge: the talent groups that can be raised now, shown once the ship is unlocked.</summary>
    public void UpdateShipNotification(int count) =>
        SetBadge(_shipNotification, _shipNotificationLabel, count >= 1 && IsUnlocked(GameBonus.UnlockShip), count);

    /// <summary>The room a badge keeps round its number on either side.</summary>
    public const int BadgePad = 5;

    /// <summary>
    /// Shows a badge with its count. A badge is as wide as its number needs (never narrower than it is high): a count of
    /// three digits widens it leftwards, its right edge staying at the button's corner, so the number stays on its red.
    /// </summary>
    internal static void SetBadge(SceneObject? badge, UILabel? label, bool shown, int value)
    {
        badge?.SetActive(shown);
        label?.Text = value.ToString(CultureInfo.InvariantCulture);
        if (badge?.GetComponent<UISprite>() is not { } back || label is null) return;
        int width = Math.Max(back.Height, (int)MathF.Ceiling(label.PrintedSize.X) + 2 * BadgePad);
        if (width == back.Width) return;
        System.Numerics.Vector3 at = badge.Transform.LocalPosition;
        float right = at.X + back.Width / 2f;
        back.SetDimensions(width, back.Height);
        badge.Transform.LocalPosition = new System.Numerics.Vector3(right - width / 2f, at.Y, at.Z);
    }

    private static bool IsUnlocked(GameBonus bonus) => Core.PlayerProfile is { IsValid: true } profile && profile.IsUnlocked(bonus);
}
