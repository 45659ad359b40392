using System.Collections;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>Where the overlay places its message.</summary>
public enum TMAlign
{
    Top = 0,
    HalfTop = 1,
    Bottom = 2,
    HalfBottom = 3,
    Center = 4,
}

/// <summary>
/// Gives a UI object a tutorial id under which lessons find it, and records the clicks and the
/// released presses on it. It does not take the click: the object's own handlers run as usual
/// unless a custom click replaced them.
/// </summary>
public sealed class TutorialElement : Behaviour, IClickHandler, IPressHandler
{
    public const string TwiceOverrideError = "You are trying to override click action twice in a raw!";

    public string _id = string.Empty;
    private List<UICallback>? _eventBackUp;
    private List<UICallback>? _clickList;

    public string Id => _id;

    /// <summary>Set by a click on the object; cleared only by the overlay's waits.</summary>
    public bool WasClicked { get; set; }

    /// <summary>Set when a press on the object is released; cleared only by the overlay's wait.</summary>
    public bool WasPressed { get; set; }

    /// <summary>A free slot for the object's owner.</summary>
    public new object? Tag { get; set; }

    protected override void Awake()
    {
        // The click list a custom click replaces: the event trigger's, else the button's.
        _clickList = SceneObject.GetComponent<UIEventTrigger>()?.OnClicked ?? SceneObject.GetComponent<UIButton>()?.OnClicked;
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RegisterTutorialElement(_id, this);
    }

    protected override void OnDestroy()
    {
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RemoveTutorialElement(_id, this);
    }

    public void OnClick() => WasClicked = true;

    public void OnPress(bool pressed)
    {
        if (!pressed) WasPressed = true;
    }

    /// <summary>Gives the element a new id: the entry under its old id goes, the new one is registered.</summary>
    public void ApplyTutorialElementId(string id)
    {
        if (!string.IsNullOrEmpty(_id)) TutorialUi.RemoveTutorialElement(_id, this);
        _id = id ?? string.Empty;
        if (_id.Length > 0) TutorialUi.RegisterTutorialElement(_id, this);
    }

    /// <summary>Replaces the object's click handlers with <paramref name="action"/>, or (null) gives them back at the end of the frame.</summary>
    public void SetCustomAction(Action? action)
    {
        if (_clickList is null) return;
        if (action is null)
        {
            StartRoutine(RestoreCallback());
            return;
        }
        if (_eventBackUp is not null)
        {
            Log.Error(LogChannels.UI, TwiceOverrideError);
            return;
        }
        _eventBackUp = [.. _clickList];
        _clickList.Clear();
        _clickList.Add(new UICallback(action));
    }

    /// <summary>Waits for the end of the frame, then puts the saved click handlers back.</summary>
    public IEnumerator RestoreCallback()
    {
        yield return WaitForEndOfFrame.Instance;
        if (_eventBackUp is null || _clickList is null) yield break;
        _clickList.Clear();
        _clickList.AddRange(_eventBackUp);
        _eventBackUp = null;
    }

    /// <summary>The element on the object, added when it has none, carrying <paramref name="id"/>.</summary>
    public static TutorialElement Attach(SceneObject obj, string id)
    {
        var element = obj.GetComponent<TutorialElement>() ?? obj.AddComponent<TutorialElement>();
        element.ApplyTutorialElementId(id);
        return element;
    }
}

/// <summary>A frame that fades in around an object to draw the eye to it.</summary>
public sealed class TutorialGlow : Behaviour
{
    public const float FadeTime = 0.8f;
    public const int Margin = 20;

    public UISprite? _glow;

    public bool Visible => _glow is { } g && g.SceneObject.ActiveSelf;

    public int Width => _glow?.Width ?? 0;

    public int Height => _glow?.Height ?? 0;

    public void Enable()
    {
        if (_glow is null) return;
        _glow.SceneObject.SetActive(true);
        // The frame itself stays opaque; the fades run on the glow's own object.
        _glow.Alpha = 1f;
        if (SceneObject.GetComponent<TweenAlpha>() is { } old) SceneObject.DestroyImmediate(old);
        var tween = TweenAlpha.Begin(SceneObject, FadeTime, 1f);
        tween.From = 0f;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
    }

    public void Disable()
    {
        if (_glow is null) return;
        _glow.Alpha = 0f;
        _glow.SceneObject.SetActive(false);
    }

    public void Show(string tutorialElement, Vector2 offset, Vector2 sizeOffset)
    {
        if (TutorialUi.GetTutorialElement(tutorialElement) is { } element) Show(element.SceneObject, offset, sizeOffset);
    }

    /// <summary>Frames the target's widgets, 20 units wider and higher than they are, plus the size offset.</summary>
    public void Show(SceneObject target, Vector2 offset, Vector2 sizeOffset)
    {
        Enable();
        if (_glow is null) return;
        Transform space = Transform.Parent ?? Transform;
        Bounds bounds = UITools.CalculateRelativeWidgetBounds(space, target.Transform);
        Transform.LocalPosition = new Vector3(bounds.Center.X + offset.X, bounds.Center.Y + offset.Y, 0f);
        // Whole units toward zero, past the float noise of measuring through the UI's scale (119.99997 is 120).
        _glow.SetDimensions((int)(bounds.Size.X + Margin + sizeOffset.X + 1e-3f), (int)(bounds.Size.Y + Margin + sizeOffset.Y + 1e-3f));
    }

    public void Show(Vector3 position, int width, int height)
    {
        Enable();
        Transform.LocalPosition = position;
        _glow?.SetDimensions(width, height);
    }

    public void Hide(bool immediately)
    {
        if (immediately)
        {
            Disable();
            return;
        }
        if (_glow is null || !_glow.SceneObject.ActiveSelf) return;
        var tween = TweenAlpha.Begin(SceneObject, FadeTime, 0f);
        tween.From = 1f;
        tween.IgnoreTimeScale = true;
        tween.ClearOnFinished();
        tween.SetOnFinished(Disable);
    }
}

/// <summary>The pointing mark that stands on a target, raised by half its own height.</summary>
public sealed class TutorialClickItMark : Behaviour
{
    public SceneObject? _marker;

    public bool Visible => _marker is { ActiveSelf: true };

    public void Enable() => _marker?.SetActive(true);

    public void Disable() => _marker?.SetActive(false);

    public void Hide() => Disable();

    public void Show(string tutorialElement, Vector2 offset)
    {
        if (TutorialUi.GetTutorialElement(tutorialElement) is { } element) Show(element.SceneObject, offset);
    }

    /// <summary>Places the mark on the target's centre (mapped across cameras); returns that point in the mark's parent space.</summary>
    public Vector3 Show(SceneObject target, Vector2 offset)
    {
        Enable();
        Bounds own = UITools.CalculateRelativeWidgetBounds(Transform, Transform, considerInactive: true);
        Vector3 p = TutorialUi.OverlayCoordinates(Transform, target.Transform);
        var at = p + new Vector3(0f, own.Size.Y * 0.5f, 0f) + new Vector3(offset, 0f);
        Transform.LocalPosition = at with { Z = 0f };
        return p;
    }

    public void Show(Vector3 position)
    {
        Enable();
        Transform.LocalPosition = position;
    }
}

/// <summary>A full-screen collider under the message that swallows every tap no higher collider takes.</summary>
public sealed class TutorialBlocker : Behaviour
{
    public SceneObject? _colliderGo;
    private bool _wasClicked;
    private bool _wasPressed;
    private bool _wasReleased;

    public bool Shown => _colliderGo is { ActiveSelf: true };

    public void Enable() => _colliderGo?.SetActive(true);

    public void Disable() => _colliderGo?.SetActive(false);

    public void WasClicked() => _wasClicked = true;

    public void WasPressed() => _wasPressed = true;

    public void WasReleased() => _wasReleased = true;

    public IEnumerator WaitClick()
    {
        Enable();
        _wasClicked = false;
        while (!_wasClicked) yield return null;
        Disable();
    }

    public IEnumerator WaitPress()
    {
        Enable();
        _wasPressed = false;
        while (!_wasPressed) yield return null;
        Disable();
    }

    public IEnumerator WaitRelease()
    {
        Enable();
        _wasReleased = false;
        while (!_wasReleased) yield return null;
        Disable();
    }

    /// <summary>Never more than two frames: one for a press to come, one more when the condition does not hold.</summary>
    public IEnumerator WaitClickWithCondition(Func<bool> condition)
    {
        Enable();
        _wasClicked = false;
        if (!_wasPressed) yield return null;
        if (!condition())
        {
            _wasPressed = false;
            yield return null;
        }
        Disable();
    }
}

/// <summary>The speech message: a speaker picture and a bubble, placed by <see cref="TMAlign"/> and mirrored on request.</summary>
public sealed class TutorialMessage : UIControllerSubordinate<TutorialUi>
{
    public const string ClickArea = "tutorial_msg";
    public const int ContinueBottomOffset = -90;
    public const int PlainBottomOffset = -40;

    /// <summary>Per placement: avatar x, avatar y, bubble x, bubble y, in UI units.</summary>
    public static readonly IReadOnlyDictionary<TMAlign, float[]> PositionCrossTable = new Dictionary<TMAlign, float[]>
    {
        [TMAlign.Top] = [-401, 851, 149, 839],
        [TMAlign.HalfTop] = [-401, 603, 149, 603],
        [TMAlign.Bottom] = [-401, -790, 149, -790],
        [TMAlign.HalfBottom] = [-401, -390, 149, -390],
        [TMAlign.Center] = [-401, 0, 149, 0],
    };

    public Transform? _avatar;
    public Transform? _msg;
    public UILabel? _text;
    public UISprite? _bg;
    public UILabel? _continueLabel;
    public List<UIWidget> _anchoredElements = [];
    public BoxCollider2D? _collider;
    public SceneObject? _elementsRoot;

    public string Text => _text?.Text ?? "";

    public bool ContinueShown => _continueLabel is { } c && c.SceneObject.ActiveSelf;

    /// <summary>The bubble background's bottom edge below its anchor: 90 with the continue label, else 40.</summary>
    public int BottomOffset { get; private set; } = PlainBottomOffset;

    public Vector3 AvatarPosition => _avatar?.LocalPosition ?? default;

    public Vector3 BubblePosition => _msg?.LocalPosition ?? default;

    /// <summary>The screen's height in UI units over the placements' reference height of 2048.</summary>
    public float HeightScale => (UIRoot.Find(Transform)?.ActiveHeight ?? Ui.ManualHeight) / (float)Ui.ManualHeight;

    public void Show(string text, TMAlign position, bool invert, bool showContinue)
    {
        if (PositionCrossTable.TryGetValue(position, out float[]? row))
        {
            // The heights are those of a screen 2048 units high; a screen of another height places them in proportion.
            float sign = invert ? -1f : 1f, height = HeightScale;
            if (_avatar != null) _avatar.LocalPosition = new Vector3(sign * row[0], row[1] * height, 0f);
            if (_msg != null) _msg.LocalPosition = new Vector3(sign * row[2], row[3] * height, 0f);
        }
        Show(text, showContinue);
    }

    public void Show(string text, bool showContinue)
    {
        Enable();
        if (_text != null) _text.Text = text;
        _continueLabel?.SceneObject.SetActive(showContinue);
        BottomOffset = showContinue ? ContinueBottomOffset : PlainBottomOffset;
        if (_bg != null && _text != null)
        {
            // The bubble grows with its text and reaches below it by the bottom offset.
            _text.ProcessText();
            _bg.SetDimensions(Math.Max(_bg.Width, (int)_text.PrintedSize.X + 60), (int)_text.PrintedSize.Y + 60 - BottomOffset);
            _bg.Transform.LocalPosition = new Vector3(_bg.Transform.LocalPosition.X, BottomOffset * 0.5f, 0f);
            if (_continueLabel != null) _continueLabel.Transform.LocalPosition = new Vector3(0f, -_text.PrintedSize.Y * 0.5f - 40f, 0f);
            KeepOnScreen(_bg);
        }
        foreach (UIWidget widget in _anchoredElements) widget.UpdateAnchors();
        if (_collider != null && _elementsRoot != null)
        {
            Bounds bounds = UITools.CalculateRelativeWidgetBounds(_elementsRoot.Transform, _elementsRoot.Transform, considerInactive: true);
            _collider.Offset = new Vector2(bounds.Center.X, bounds.Center.Y);
            _collider.Size = new Vector2(bounds.Size.X, bounds.Size.Y);
        }
    }

    /// <summary>How far inside the screen's top and bottom edges the bubble's background stays, in pixels.</summary>
    public const float ScreenMargin = 4f;

    // A long text grows the bubble past the screen's edge below (or above) its placement: the bubble moves up (or down)
    // just enough for its background and its continue line to stand inside the screen.
    private void KeepOnScreen(UISprite background)
    {
        if (_msg is null || background.Height <= 0 || UICamera.FindCameraForLayer(background.SceneObject.Layer)?.Camera is not { } camera) return;
        (float Bottom, float Top) Span(UIWidget widget)
        {
            Vector3[] corners = widget.WorldCorners;
            float a = camera.WorldToScreenPoint(corners[0]).Y, b = camera.WorldToScreenPoint(corners[2]).Y;
            return (MathF.Min(a, b), MathF.Max(a, b));
        }
        (float bottom, float top) = Span(background);
        float pixelsPerUnit = (top - bottom) / background.Height;
        if (_continueLabel is { } label && label.SceneObject.ActiveSelf)
        {
            label.ProcessText();
            (float labelBottom, float labelTop) = Span(label);
            bottom = MathF.Min(bottom, labelBottom);
            top = MathF.Max(top, labelTop);
        }
        if (pixelsPerUnit <= 0f || top - bottom > Screen.Height - 2f * ScreenMargin) return;
        float shift = bottom < ScreenMargin ? ScreenMargin - bottom : top > Screen.Height - ScreenMargin ? Screen.Height - ScreenMargin - top : 0f;
        if (shift != 0f) _msg.LocalPosition += new Vector3(0f, shift / pixelsPerUnit, 0f);
    }

    public void ShowCustome(Vector3 avatarPos, Vector2 msgPos, string text, bool showContinue)
    {
        if (_avatar != null) _avatar.LocalPosition = avatarPos;
        if (_msg != null) _msg.LocalPosition = new Vector3(msgPos, 0f);
        Show(text, showContinue);
    }

    public void Hide() => Disable();
}
