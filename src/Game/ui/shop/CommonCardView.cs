using Engine;

namespace Korv.UserInterface;

/// <summary>
/// A card place around a thumbnail that turns its taps into a click and its holds into a press
/// event, raised each frame once the hold has passed <see cref="HoldSeconds"/>.
/// </summary>
public sealed class CommonCardView : CommonView
{
    public const float HoldSeconds = 1f;

    public SmallCardView? smallCardView;
    public float _pressingTime;
    public bool _pressing;

    public event Action<CommonCardView>? OnClickEvent;
    public event Action<CommonCardView>? OnPressEvent;

    public SmallCardView? SmallCardView => smallCardView;

    public static CommonCardView Build(SceneObject obj)
    {
        var view = obj.AddComponent<CommonCardView>();
        view.smallCardView = SmallCardView.Build(obj.AddChild("SmallCardView"));
        return view;
    }

    /// <summary>Routes the thumbnail's click, press and release here; a copy binds its own.</summary>
    public void BindInput()
    {
        if (smallCardView?.Face is not { } face) return;
        smallCardView.OnClick = _ => OnClickHandler();
        ScreenWidgets.BindTap(face.SceneObject, smallCardView.OnCardClick);
        ScreenWidgets.BindPress(face.SceneObject, OnPressHandler);
        ScreenWidgets.BindRelease(face.SceneObject, OnReleaseHandler);
    }

    protected override void OnEnable()
    {
        _pressingTime = 0;
        _pressing = false;
    }

    public void OnClickHandler()
    {
        if (!_pressing) InvokeInputEvent(OnClickEvent, this);
    }

    public void OnPressHandler() => _pressing = true;

    public void OnReleaseHandler()
    {
        _pressing = false;
        _pressingTime = 0;
    }

    protected override void Update()
    {
        if (!_pressing) return;
        _pressingTime += Time.UnscaledDeltaTime;
        if (_pressingTime > HoldSeconds) InvokeInputEvent(OnPressEvent, this);
    }
}
