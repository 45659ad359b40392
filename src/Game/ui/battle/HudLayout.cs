using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The battle HUD's flat colours and the pinning of its blocks to the screen: a block is a sprite whose
/// four edges follow the UI camera's view, so it keeps its corner on every screen shape.
/// </summary>
public static class HudLayout
{
    public static readonly Color BarColor = UiPalette.HudBar;
    public static readonly Color HpColor = UiPalette.HitPoints;
    public static readonly Color LumenColor = UiPalette.Lumen;
    public static readonly Color WaveColor = UiPalette.Waves;
    public static readonly Color ButtonColor = UiPalette.HudButton;
    public static readonly Color PauseOnColor = UiPalette.PauseOn;
    public static readonly Color SpeedColor = UiPalette.SpeedOn;
    public static readonly Color DisabledColor = UiPalette.HudDisabled;

    /// <summary>The tint of the padlock on a deck slot not yet filled: the picture's own colours, a little dimmed.</summary>
    public static readonly Color LockColor = new(0.8f, 0.8f, 0.85f, 0.9f);
    public static readonly Color CardColor = UiPalette.DeckCard;
    public static readonly Color CoverColor = UiPalette.Cover;
    public static readonly Color SelectionColor = UiPalette.Selection;
    public static readonly Color BossColor = UiPalette.Boss;
    public static readonly Color CinematicColor = UiPalette.Cinematic;
    public static readonly Color TextColor = UiPalette.HudText;

    /// <summary>
    /// The depths of the battle HUD's panels, bottom to top: the field's marks and notices (the route pins, the hit bars, the
    /// rising numbers one and two above), the level preview, its notices, the radial menu (its cells one above), the boss
    /// marks, the read-outs and the magic deck. All lie below the windows' tint (6) and the windows (10 and up), as the map's
    /// HUD (5) does: a window opened over a battle (an infocard, the hints, a window the stack brings back) covers the whole HUD
    /// and takes the taps, and no part of the HUD is drawn over a window. The parts the preview raises over the deck window name
    /// their raised depths themselves. Depth -1 stays free: a lesson's record of an object it lifts reads it as "no panel".
    /// </summary>
    public const int FieldMarksDepth = -12, PreviewDepth = -11, PreviewNoticesDepth = -10, RadialMenuDepth = -8,
        BossMarksDepth = 3, IndicatorsDepth = 4, MagicDeckDepth = 5;

    /// <summary>
    /// Pins the widget to the UI camera's view: its centre sits at <paramref name="relX"/>, <paramref name="relY"/>
    /// of the view (0 left or bottom, 1 right or top) moved by <paramref name="x"/>, <paramref name="y"/> units,
    /// at its current size. Without a UI camera it stays where it is.
    /// </summary>
    public static void Pin(UIWidget widget, float relX, float relY, float x, float y)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (Ui.MainCamera is not { } camera) return;
        Transform target = camera.Transform;
        float w = widget.Width / 2f, h = widget.Height / 2f;
        widget.LeftAnchor.Set(target, relX, x - w);
        widget.RightAnchor.Set(target, relX, x + w);
        widget.BottomAnchor.Set(target, relY, y - h);
        widget.TopAnchor.Set(target, relY, y + h);
        widget.UpdateAnchors();
    }

    /// <summary>A flat button: a sprite with a collider, its hover and pressed looks (<see cref="ControlLook"/>) and its caption.</summary>
    public static UISprite AddButton(SceneObject parent, string name, Color color, int width, int height, int depth, float x, float y, string caption, int fontSize)
    {
        UISprite body = UiTemplates.AddSprite(parent, name, color, width, height, depth, x, y);
        UITools.AddWidgetCollider(body.SceneObject);
        body.SceneObject.AddComponent<ControlLook>();
        if (caption.Length > 0) UiTemplates.AddLabel(body.SceneObject, "Caption", caption, fontSize, TextColor, depth + 2);
        return body;
    }

    /// <summary>
    /// Named window points (pixels, y up) on the battle HUD's read-outs, each on a flat part of its
    /// widget, for unattended runs that check a screenshot: the hit-point, Lumen and wave icons, the bar
    /// behind them, the pause and speed-up buttons (and the speed-up's glow while it is lit), the first two deck cards and the call-next-wave
    /// button. Empty while the HUD is not shown.
    /// </summary>
    public static IReadOnlyList<(string Name, Vector2 At)> ScreenPoints()
    {
        var points = new List<(string, Vector2)>();
        if (Ui.Get<SessionUiController>() is not { Enabled: true } hud || Ui.MainCamera is not { } camera) return points;
        void Add(string name, Component? widget, Vector2 offset)
        {
            if (widget is null || !widget.SceneObject.ActiveInHierarchy) return;
            Vector3 p = camera.WorldToScreenPoint(widget.Transform.TransformPoint(new Vector3(offset, 0f)));
            points.Add((name, new Vector2(p.X, p.Y)));
        }
        if (hud.Indicators is { } indicators)
        {
            UISprite? Named(string name) => indicators.SceneObject.GetComponentsInChildren<UISprite>(true).FirstOrDefault(s => s.Name == name);
            Add("hud_hp", Named("HpIcon"), Vector2.Zero);
            Add("hud_lumen", Named("LumenIcon"), Vector2.Zero);
            Add("hud_wave", Named("WaveIcon"), Vector2.Zero);
            Add("hud_bar", Named("TopBar"), new Vector2(HudInfoTemplates.BarWidth / 2f - 40f, 0f));
            // Button corners, outside their faces and marks.
            Add("hud_pause", indicators._pauseToggle, new Vector2(-67f, 0f));
            Add("hud_speed", indicators._speedUpButton?.GetComponent<UISprite>(), new Vector2(-67f, 0f));
            // Inside the speed-up glow, below its face's text: there only while the battle runs sped up.
            Add("hud_speed_glow", indicators.speedUpGlow?.GetComponent<UISprite>(), new Vector2(-45f, -45f));
            Add("hud_next_wave", indicators.SceneObject.GetComponentInChildren<NextWaveUiController>(true), new Vector2(-88f, 0f));
            // The next-wave warning's emblem in the call button's upper left corner.
            Add("hud_next_wave_warning", indicators.SceneObject.GetComponentInChildren<NextWaveUiController>(true),
                new Vector2(-HudInfoTemplates.NextWaveSize * 0.3f, HudInfoTemplates.NextWaveSize * 0.3f));
        }
        if (hud.BossSpawnNotificationPanel?.SceneObject.GetComponentInChildren<RouteMarks>(true) is { } route)
        {
            // The middles of the first spawn badge and of the first finish pin's badge.
            foreach (bool spawn in new[] { true, false })
                if (route.Marks.FirstOrDefault(m => m.IsSpawn == spawn).Mark is { } mark)
                    Add(spawn ? "battle_spawn" : "battle_finish", mark.GetComponentInChildren<UISprite>(), new Vector2(0f, spawn ? 0f : HudInfoTemplates.RouteMarkSize * 0.11f));
        }
        if (hud.MagicDeck is { } deck)
        {
            // Beside the picture, above the use counter.
            MagicDeckCard[] cards = [.. deck.Cards];
            if (cards.Length > 0) Add("hud_card0", cards[0], new Vector2(-92f, -20f));
            if (cards.Length > 1) Add("hud_card1", cards[1], new Vector2(-92f, -20f));
        }
        return points;
    }

    /// <summary>
    /// The widget under the pointer now, or null. Unlike the toolkit's hovered object, which stays as
    /// it was while a button is held, this follows a drag.
    /// </summary>
    public static SceneObject? WidgetUnderPointer() => UICamera.Raycast(Input.PointerPosition, out SceneObject? hit) ? hit : null;

    /// <summary>The screen point (pixels, origin bottom-left) over a widget's centre, as the UI camera sees it.</summary>
    public static Vector2 ScreenPoint(Component widget)
    {
        ArgumentNullException.ThrowIfNull(widget);
        if (Ui.MainCamera is not { } camera) return Vector2.Zero;
        Vector3 p = camera.WorldToScreenPoint(widget.Transform.Position);
        return new Vector2(p.X, p.Y);
    }
}
