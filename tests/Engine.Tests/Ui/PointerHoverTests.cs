using System.Numerics;
using Engine.Ui;

namespace Engine.Tests.Ui;

/// <summary>
/// The hover of a UI whose touches the mouse makes (the game's UI on a desktop): the object under the pointer is hovered
/// while no touch is down, a press holds the button's pressed state, nothing stays hovered under a pointer that has gone
/// (out of the window, never there, a finger's touch), and a still pointer changes nothing but what comes under it.
/// </summary>
public sealed class PointerHoverTests : IDisposable
{
    private readonly UiScene _ui = new();
    private readonly UIButton _a, _b;
    private readonly UISprite _aBody;

    public PointerHoverTests()
    {
        _ui.UiCamera.UseMouse = false;
        Engine.Input.MouseSimulatesTouch = true;
        _aBody = _ui.Sprite(_ui.RootObject, "a", -200, 0, 160, 80, collider: true);
        _a = _aBody.SceneObject.AddComponent<UIButton>();
        _a.TintsHoverAndPress = false;
        _b = _ui.Sprite(_ui.RootObject, "b", 200, 0, 160, 80, collider: true).SceneObject.AddComponent<UIButton>();
        _b.Duration = 0f;
        _ui.Step();
    }

    public void Dispose() => _ui.Dispose();

    private void Do(Action<InputFrame> change, int frames = 2)
    {
        _ui.Script.Then(change);
        _ui.Step(frames);
    }

    [Fact]
    public void The_button_under_the_pointer_is_hovered_a_press_holds_its_pressed_state_and_the_hover_follows_the_pointer()
    {
        Vector2 a = UiScene.Pixel(-200, 0), b = UiScene.Pixel(200, 0);
        // A button over the pointer's place before anything moved it (the corner): no pointer is there to hover it.
        var corner = _ui.Sprite(_ui.RootObject, "corner", -450, -450, 200, 200, collider: true).SceneObject.AddComponent<UIButton>();
        _ui.Step(3);
        Assert.Equal(UIButton.State.Normal, corner.CurrentState);
        Assert.Null(UICamera.HoveredObject);
        // A finger's tap on a button: pressed while down, at rest once lifted; a finger leaves no hover.
        Do(f => f.TouchDown(1, b), 1);
        Assert.Equal(UIButton.State.Pressed, _b.CurrentState);
        Do(f => f.TouchUp(1, b));
        Assert.Equal(UIButton.State.Normal, _b.CurrentState);
        Assert.Null(UICamera.HoveredObject);

        Do(f => f.MovePointer(a));
        Assert.Equal(UIButton.State.Hover, _a.CurrentState);
        Assert.Same(_a.SceneObject, UICamera.HoveredObject);
        // A skin-drawn button keeps its own colour in every state.
        Assert.Equal(Color.White, _aBody.Color);

        Do(f => f.PressMouse());
        Assert.Equal(UIButton.State.Pressed, _a.CurrentState);
        // While the press is held the hover stands: the pointer over the other button does not light it.
        Do(f => f.MovePointer(a + new Vector2(30, 0)));
        Do(f => f.MovePointer(b));
        Assert.Equal(UIButton.State.Normal, _b.CurrentState);
        Assert.Same(_a.SceneObject, UICamera.HoveredObject);
        Do(f => f.MovePointer(a));
        Assert.Equal(UIButton.State.Pressed, _a.CurrentState);
        Do(f => f.ReleaseMouse());
        Assert.Equal(UIButton.State.Hover, _a.CurrentState);
        Assert.Equal(Color.White, _aBody.Color);

        Do(f => f.MovePointer(b));
        Assert.Equal(UIButton.State.Normal, _a.CurrentState);
        Assert.Equal(UIButton.State.Hover, _b.CurrentState);
        Assert.Equal(_b.HoverColor, _b.SceneObject.GetComponent<UISprite>()!.Color);

        // The pointer leaves the window: nothing stays hovered.
        Do(f => f.PointerInWindow = false);
        Assert.Equal(UIButton.State.Normal, _b.CurrentState);
        Assert.Null(UICamera.HoveredObject);
    }

    [Fact]
    public void A_pointer_standing_still_changes_nothing_until_something_else_comes_under_it()
    {
        Do(f => f.MovePointer(UiScene.Pixel(-200, 0)));
        Assert.Equal(UIButton.State.Hover, _a.CurrentState);
        _ui.Step();
        // A still pointer over a still screen: nothing is filled again, however long it stands.
        _ = _ui.UiCamera.DrawList;
        Assert.False(_aBody.GeometryDirty);
        _ui.Step((int)(5 * UICamera.HoverRecheckSeconds / UiScene.Dt));
        Assert.False(_aBody.GeometryDirty);
        Assert.Equal(UIButton.State.Hover, _a.CurrentState);

        // A window opens over the button under the still pointer: within the recheck the window takes the hover.
        var cover = _ui.Sprite(_ui.RootObject, "cover", -200, 0, 400, 300, depth: 10, collider: true);
        _ui.Step((int)MathF.Ceiling(UICamera.HoverRecheckSeconds / UiScene.Dt) + 1);
        Assert.Same(cover.SceneObject, UICamera.HoveredObject);
        Assert.Equal(UIButton.State.Normal, _a.CurrentState);
    }
}
