using System.Numerics;
using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Game.Tests.Tutorial;

/// <summary>
/// What a player relies on in a lesson's message, checked on the screen (pixels): the speaker and the bubble stand
/// (and the bubble's tail) inside the screen and never over what the lesson points at (the tint's hole, the lifted elements) nor over the
/// pointing mark, and the layout check finds neither the message nor the mark on a caption or picture of its target; with something to
/// point at, an arrow (the mark or the message's own) points at it from inside the screen, clear of the bubble, but where a glow or a
/// round hole frames it or no side of it has room for the message.
/// </summary>
internal static class LessonLayout
{
    internal readonly record struct Rect(float X, float Y, float Right, float Top)
    {
        public bool Overlaps(Rect o) => X < o.Right - 0.5f && o.X < Right - 0.5f && Y < o.Top - 0.5f && o.Y < Top - 0.5f;

        public bool Inside(float width, float height) => X >= -0.5f && Y >= -0.5f && Right <= width + 0.5f && Top <= height + 0.5f;

        public float Area => (Right - X) * (Top - Y);

        public override string ToString() => $"({X:0},{Y:0})-({Right:0},{Top:0})";
    }

    private static Rect FromWorld(Camera camera, Vector3 a, Vector3 b)
    {
        Vector3 p = camera.WorldToScreenPoint(a), q = camera.WorldToScreenPoint(b);
        return new(MathF.Min(p.X, q.X), MathF.Min(p.Y, q.Y), MathF.Max(p.X, q.X), MathF.Max(p.Y, q.Y));
    }

    /// <summary>The rectangle the widgets under a part of the overlay cover on the screen.</summary>
    internal static Rect OnScreen(Transform part)
    {
        Camera camera = UICamera.FindCameraForLayer(part.SceneObject.Layer)!.Camera!;
        Bounds local = UITools.CalculateRelativeWidgetBounds(part, part);
        return FromWorld(camera, part.TransformPoint(local.Min), part.TransformPoint(local.Max));
    }

    /// <summary>The targets the lesson points at now, on the screen: those smaller than half the screen (a larger focus is a backdrop) that show on it.</summary>
    internal static List<Rect> Targets(TutorialUi overlay)
    {
        Camera camera = UICamera.FindCameraForLayer(overlay.SceneObject.Layer)!.Camera!;
        var screen = new Rect(0, 0, Screen.Width, Screen.Height);
        return [.. overlay.FocusTargets().Select(t => FromWorld(camera, t.Min, t.Max)).Where(r => r.Area <= 0.5f * Screen.Width * Screen.Height && r.Overlaps(screen))];
    }

    /// <summary>
    /// The message stands clear as above; with <paramref name="pointed"/> false it need not point at what it lights: a message that
    /// names the lit things without pointing at one ("Your deck is full.") stands where the room is clear of what the player reads
    /// beside them, with or without its arrow.
    /// </summary>
    internal static void AssertClear(TutorialUi overlay, string what, bool pointed = true)
    {
        TutorialMessage message = overlay.Message!;
        Assert.True(overlay.MessageShown, what + ": no message shows");
        List<Rect> targets = Targets(overlay);
        Rect? mark = overlay.ClickItMark is { Visible: true } m ? OnScreen(m.Transform) : null;
        // The bubble's tail towards the speaker is held to the same as the speaker and the bubble, where it shows.
        string[] names = message.TailShown ? ["Avatar", "Bubble", "Tail"] : ["Avatar", "Bubble"];
        var parts = names.Select(p => (Name: p, At: OnScreen(message._elementsRoot!.Transform.Find(p)!))).ToList();
        // The controls the step waits for, each measured on the screen where it is drawn: a tap on one never lands on the message.
        var waited = overlay.WaitedFor.Where(e => e.SceneObject.ActiveInHierarchy)
            .Select(e => (e.Id, At: Drawn(e.SceneObject.Transform))).Where(w => w.At is not null).ToList();
        foreach (var (name, at) in parts)
        {
            foreach (var (id, control) in waited)
                Assert.False(at.Overlaps(control!.Value), $"{what}: the {name} at {at} covers {id} at {control}, the control the step waits for");
            Assert.True(at.Inside(Screen.Width, Screen.Height), $"{what}: the {name} at {at} runs off the {Screen.Width}x{Screen.Height} screen");
            foreach (Rect target in targets)
                Assert.False(at.Overlaps(target), $"{what}: the {name} at {at} covers the target at {target} (targets {string.Join(", ", targets)}, mark {mark})");
            if (mark is { } mk) Assert.False(at.Overlaps(mk), $"{what}: the {name} at {at} covers the pointing mark at {mk}");
        }
        // The layout check sees it as the player does: neither the message nor the mark lies on a caption or picture of what they speak of.
        Assert.Empty(LayoutCheck.Run().Where(i => i.Kind == LayoutCheck.CoversTarget).Select(i => $"{what}: {i}"));
        if (overlay.Glow is { Framing: true } glow)
        {
            // A glow frames what the lesson is about: one of the lifted objects (or, with no tint, of what the message speaks of),
            // whole, inside it, and it shows that by itself.
            Rect frame = OnScreen(glow.Transform);
            List<Rect> lifted = [.. overlay.LiftedObjects().Concat(overlay.TintShown ? [] : overlay.Subjects).Select(o => Drawn(o.Transform)).OfType<Rect>()];
            Assert.True(lifted.Any(l => Contains(frame, l)), $"{what}: the glow at {frame} frames none of the lifted objects ({string.Join(", ", lifted)})");
            return;
        }
        if (targets.Count == 0 || !pointed && mark is null && !message.PointerShown) return;
        // A round hole reaching well past what it shows frames it by itself, what the lesson lifts all together is what its words
        // speak of (a whole deck) and a message no side of its targets has room for stands apart: none brings a pointer of its own.
        if (mark is null && !message.PointerShown && (overlay.HoleFrames(TutorialMessage.HoleReach) || overlay.LiftedShowWhole || message.StandsApart)) return;
        Rect pointer = mark ?? (message.PointerShown ? OnScreen(message._pointer!.Transform)
            : throw new Xunit.Sdk.XunitException($"{what}: nothing points at the target at {targets[0]}"));
        Assert.True(pointer.Inside(Screen.Width, Screen.Height), $"{what}: the pointer at {pointer} runs off the screen");
        if (mark is null)
        {
            foreach (var (name, at) in parts) Assert.False(pointer.Overlaps(at), $"{what}: the message's pointer at {pointer} lies on the {name} at {at}");
            // It points from beside the targets, over none of them (one beside another it points past included).
            foreach (Rect target in targets) Assert.False(pointer.Overlaps(target), $"{what}: the message's pointer at {pointer} lies on the target at {target}");
            // Its head touches (or nearly) a target, and its tail the speaker or bubble it comes from.
            Assert.Contains(targets, t => Gap(pointer, t) <= TutorialMessage.TargetMargin);
            Rect from = parts.Select(p => p.At).Aggregate((a, b) => new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.Right, b.Right), MathF.Max(a.Top, b.Top)));
            Assert.True(Gap(pointer, from) <= TutorialMessage.TargetMargin, $"{what}: the message's pointer at {pointer} stands {Gap(pointer, from):0} px off its speaker and bubble at {from}");
        }
    }

    // Within two pixels: the glow's frame is drawn wider than its edge.
    private static bool Contains(Rect outer, Rect inner) =>
        inner.X >= outer.X - 2f && inner.Y >= outer.Y - 2f && inner.Right <= outer.Right + 2f && inner.Top <= outer.Top + 2f;

    /// <summary>The message's speaker, bubble and tail stand clear of the control (one the lesson's next step asks for, say).</summary>
    internal static void AssertClearOf(TutorialUi overlay, string what, SceneObject control)
    {
        TutorialMessage message = overlay.Message!;
        Rect at = Drawn(control.Transform) ?? throw new Xunit.Sdk.XunitException($"{what}: the control {control.Name} draws nothing");
        foreach (string name in message.TailShown ? ["Avatar", "Bubble", "Tail"] : new[] { "Avatar", "Bubble" })
        {
            Rect part = OnScreen(message._elementsRoot!.Transform.Find(name)!);
            Assert.False(part.Overlaps(at), $"{what}: the {name} at {part} covers {control.Name} at {at}");
        }
    }

    /// <summary>The object's widgets on the screen, through the camera that draws its layer (a UI camera, else a scene one); null when it has none.</summary>
    internal static Rect? Drawn(Transform part)
    {
        Camera? camera = UICamera.FindCameraForLayer(part.SceneObject.Layer)?.Camera ?? Camera.AllCameras.LastOrDefault(c => c.Renders(part.SceneObject.Layer));
        Bounds local = UITools.CalculateRelativeWidgetBounds(part, part);
        if (camera is null || local.Size.X <= 0f || local.Size.Y <= 0f) return null;
        return FromWorld(camera, part.TransformPoint(local.Min), part.TransformPoint(local.Max));
    }

    private static float Gap(Rect a, Rect b) =>
        MathF.Max(MathF.Max(a.X - b.Right, b.X - a.Right), MathF.Max(a.Y - b.Top, b.Y - a.Top));
}
