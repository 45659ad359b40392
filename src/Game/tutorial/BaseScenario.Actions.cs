using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Korv;

// The actions the lessons' steps yield or call: waits on the screen and the profile, and the
// overlay, map and message shorthands.
public abstract partial class BaseScenario
{
    public const string FocusAndWaitClickLog = "[Scenario] FocusAndWaitClick {0}";
    public const string HideTintLog = "[Scenario] Hide Tint";

    /// <summary>The id of the element that ended the last many-element wait (the overlay's).</summary>
    public string? LastClicked
    {
        get => TutorialUi?.LastClicked;
        set
        {
            if (TutorialUi != null) TutorialUi.LastClicked = value;
        }
    }

    // ----- waits -----

    /// <summary>Ends once the element is clicked (or the predicate holds); without the element (or the overlay) the step stops, unfinished.</summary>
    public IEnumerator WaitForClickOn(string target, Func<bool>? stopPredicate = null)
    {
        yield return RequireOverlay().WaitForClickOn(target, stopPredicate);
    }

    public IEnumerator WaitForClickOn(IReadOnlyList<string> targets)
    {
        yield return RequireOverlay().WaitForClickOn(targets);
    }

    private TutorialUi RequireOverlay() => TutorialUi ?? throw new TutorialStepStoppedException("No tutorial overlay");

    public IEnumerator FocusTintOn(string target, TintType tintType)
    {
        if (TutorialUi == null) yield break;
        yield return TutorialUi.FocusTintOn(target, tintType, TintAnimMode.ScaleDown, 1.0f, 0.5f);
    }

    public IEnumerator FocusAndWaitClick(string target, TintType tintType)
    {
        Log.Info(LogChannels.Profile, FocusAndWaitClickLog, target);
        yield return FocusTintOn(target, tintType);
        yield return WaitForClickOn(target);
    }

    public IEnumerator WaitForCardInCollection(string cardName)
    {
        while (PlayerProfile?.Collection?.AllCards().Any(c => c.CardType?.Id == cardName) != true) yield return null;
    }

    public IEnumerator WaitForRegistryFlag(ProfileRegistryKeys registryKey)
    {
        while ((PlayerProfile?.Registry?.GetNumberValue(registryKey, 0) ?? 0) < 1) yield return null;
    }

    public IEnumerator WaitForKeys(int count)
    {
        while ((PlayerProfile?.Resources?.Keys ?? 0) < count) yield return null;
    }

    public IEnumerator WaitForOnMap()
    {
        while (!Core.CanShowDialog()) yield return null;
    }

    public IEnumerator FadeInAndOut()
    {
        if (TutorialUi == null) yield break;
        yield return TutorialUi.FadeInAndOut();
    }

    // ----- immediate operations -----

    public void ShowTintMessage(string message) => TutorialUi?.ShowMessage(message, TMAlign.Center, false);

    public void HideTintMessage() => TutorialUi?.HideMessage();

    public void HideTint()
    {
        Log.Info(LogChannels.Profile, HideTintLog);
        TutorialUi?.HideTint();
    }

    public void SetCustomClick(string elementId, Action clickAction) => TutorialUi?.SetCustomClick(elementId, clickAction);

    public void RemoveCustomClick(string elementId) => TutorialUi?.RemoveCustomClick(elementId);

    /// <summary>Sets, or (null) clears, the action the map point runs instead of its usual reaction.</summary>
    public static void SetMapCallback(string pointName, Action<WorldMapPoint?>? action)
    {
        if (Ui.Get<WorldmapUIController>()?.Points.GetValueOrDefault(pointName)?.Controller is { } controller) controller.CustomAction = action;
    }

    public static void ClearMapCallback(string pointName) => SetMapCallback(pointName, null);

    public bool IsPointVisible(string pointName) =>
        StepCondition.IsMapPointVisible(pointName, false).Check(RequireProfile(), this);

    public IEnumerable<ICardInstance> GetAllCards() => PlayerProfile?.Collection?.AllCards() ?? [];

    /// <summary>A lesson's end: the mark, the message and the tint away, the lesson finished and the lock released.</summary>
    protected void EndLesson()
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        TutorialUi?.HideTint();
        Finish();
        Unlock();
    }

    // ----- battle lessons -----

    /// <summary>A battle lesson takes the screen: the battle camera back in place, taps beside the pop-ups ignored, the battle paused, the screen tinted.</summary>
    protected void BeginBattleLesson(SessionManager session)
    {
        session.CameraController?.RestoreCamera();
        IgnoreMissClicks(true);
        PauseSession();
        TutorialUi?.ShowFilledTint();
    }

    /// <summary>A battle lesson found nothing to teach: it lets go and runs again when its conditions next hold.</summary>
    protected void GiveUpBattleLesson()
    {
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>A battle lesson's end: the overlay cleared, the lesson finished, the battle running again and the locks released.</summary>
    protected void EndBattleLesson()
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        TutorialUi?.HideTint();
        IgnoreMissClicks(false);
        Finish();
        LeavePause();
        UICamera.ForceTouchEnabled = true;
        Unlock();
    }

    /// <summary>Points at a battle tile with the message, opens the tint's hole over it and waits for the tap in the hole.</summary>
    protected IEnumerator WaitForTileTap(TutorialUi overlay, SceneObject tile, string message)
    {
        Vector3 at = overlay.ClickItMark?.Show(tile, new Vector2(0, -100)) ?? Vector3.Zero;
        Message(message, at.Y > 0f ? TMAlign.HalfBottom : TMAlign.HalfTop);
        bool tapped = false;
        overlay.SetupTintCenterClick(() => tapped = true);
        yield return overlay.OverlayTint(tile, 160, 160, 0, 0, TintType.Circle, TintAnimMode.Instant, 0.5f);
        while (!tapped) yield return null;
        overlay.ClickItMark?.Hide();
    }

    /// <summary>
    /// After the tap on a lifted map point: the mark and the message away, the point back in its
    /// place, and the wait, with input held and the taps beside the pop-up ignored, until the
    /// point's pop-up has opened (the taps stay ignored for the pop-up's part of the lesson).
    /// </summary>
    protected IEnumerator WaitForPointPopUp(SceneObject point)
    {
        TutorialUi?.ClickItMark?.Hide();
        TutorialUi?.HideMessage();
        PutBack(point);
        LockInput();
        IgnoreMissClicks(true);
        if (MapUiController.CurrentPopUpMenu is { } popUp) yield return popUp.CheckOpened();
        UnLockInput();
    }

    // ----- placing messages -----

    /// <summary>Where a message goes beside a registered element (<see cref="AlignmentFor"/>); centred without the element.</summary>
    protected static TMAlign ElementAlignment(string elementId) =>
        TutorialUi.FindTutorialElement(elementId) is { } element ? AlignmentFor(element.SceneObject) : TMAlign.Center;

    /// <summary>
    /// Where a message goes beside an object: <see cref="TMAlign.HalfTop"/> when the object shows
    /// below the screen's centre, else <see cref="TMAlign.HalfBottom"/>.
    /// </summary>
    public static TMAlign AlignmentFor(SceneObject target)
    {
        Vector3 onUi = TutorialUi.OverlayCoordinates(Ui.MainCamera?.SceneObject.Transform ?? target.Transform, target.Transform);
        Vector3 relative = Ui.MainCamera is { } camera ? onUi - camera.SceneObject.Transform.Position : onUi;
        return relative.Y < 0f ? TMAlign.HalfTop : TMAlign.HalfBottom;
    }

    /// <summary>A message, the overlay's placement alternating; no continue mark.</summary>
    protected void Message(string text, TMAlign align) => TutorialUi?.ShowMessage(text, align, false);

    /// <summary>A message with the continue mark, run until the player taps it.</summary>
    protected IEnumerator TapMessage(string text, TMAlign align)
    {
        if (TutorialUi == null) yield break;
        yield return TutorialUi.ShowMsgAndWaitClick(text, align, true);
    }

    protected void MarkOn(string elementId, float x, float y) => TutorialUi?.ClickItMark?.Show(elementId, new Vector2(x, y));

    protected void MarkOn(SceneObject target, float x, float y) => TutorialUi?.ClickItMark?.Show(target, new Vector2(x, y));

    protected void Lift(string elementId) => TutorialUi?.BringToFront(elementId, false, false);

    protected void Lift(SceneObject go) => TutorialUi?.BringToFront(go, false, false);

    protected void PutBack(string elementId) => TutorialUi?.RestoreDepth(elementId);

    protected void PutBack(SceneObject go) => TutorialUi?.RestoreDepth(go);
}
