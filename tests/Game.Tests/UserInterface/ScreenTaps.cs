using System.Numerics;
using Engine;
using Engine.Ui;

namespace Game.Tests.UserInterface;

/// <summary>Taps as a player makes them: the pointer goes down and up on the middle of a widget on the screen, through the UI camera's input.</summary>
internal static class ScreenTaps
{
    /// <summary>Where an object's middle is on the screen (pixels, y up), by the camera of its layer.</summary>
    public static Vector2 ScreenOf(SceneObject target)
    {
        Camera camera = UICamera.FindCameraForLayer(target.Layer)!.Camera!;
        Vector3 p = camera.WorldToScreenPoint(target.Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A tap on the object, and the frames it takes: the press, the release and one more.</summary>
    public static void Tap(ScriptedInputSource script, SceneObject target, Action<int> step)
    {
        script.Click(ScreenOf(target));
        step(3);
    }
}
