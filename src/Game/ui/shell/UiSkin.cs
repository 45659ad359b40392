using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The game's UI skin: the flat panels, buttons, tabs, dialogs and counters the screens build from the one
/// white picture (<see cref="UiTemplates.WhiteSprite"/>) are drawn with a few sliced pictures of ours
/// instead, tinted by the widget's colour: a panel (rounded corners, a darker rim, a gradient darkening
/// towards its bottom edge and a drop shadow), a raised button (a deeper gradient) and a small chip for
/// narrow widgets. A widget that is see-through, filled, narrower than
/// <see cref="MinSide"/> or as large as the screen stays flat, so tints, bars and fills keep their look.
/// </summary>
public static class UiSkin
{
    public const string PanelName = "skin_panel", ButtonName = "skin_button", ChipName = "skin_chip";

    /// <summary>The narrower side under which a widget stays flat, and the one under which it is a chip.</summary>
    public const int MinSide = 24, ChipSide = 44;

    /// <summary>The longer side from which a widget counts as a screen background and stays flat.</summary>
    public const int ScreenSide = 1600;

    /// <summary>The darkest the skin shades a widget's colour (at a button's bottom edge).</summary>
    public const float DarkestShade = 0.72f;

    private static UISpriteData? s_panel, s_button, s_chip;

    static UiSkin() => World.RegisterStaticReset(() => s_panel = s_button = s_chip = null);

    /// <summary>Puts the skin in the UI toolkit's drawing (once a world; the pictures are made on first use).</summary>
    public static void Install()
    {
        if (UISprite.Skin is null) UISprite.Skin = Choose;
    }

    public static UISpriteData Panel => s_panel ??= MakePanel(PanelName, 40, 8, 0.6f, bevel: 6, bevelShade: 0.16f);
    public static UISpriteData Button => s_button ??= MakePanel(ButtonName, 40, 10, 0.55f, bevel: 8, bevelShade: 1f - DarkestShade);
    public static UISpriteData Chip => s_chip ??= MakePanel(ChipName, 28, 6, 0.6f, bevel: 4, bevelShade: 0.16f);

    /// <summary>The skin picture a sprite is drawn with, or null to keep it flat.</summary>
    public static UISpriteData? Choose(UISprite sprite)
    {
        if (!string.Equals(sprite.SpriteName, UiTemplates.WhiteSprite, StringComparison.Ordinal)) return null;
        if (sprite.Color.A < 0.9f || sprite.DrawRegion != new Vector4(0, 0, 1, 1)) return null;
        int small = Math.Min(sprite.Width, sprite.Height), large = Math.Max(sprite.Width, sprite.Height);
        if (small < MinSide || large >= ScreenSide) return null;
        if (small < ChipSide) return Chip;
        return IsControl(sprite.SceneObject) ? Button : Panel;
    }

    private static bool IsControl(SceneObject obj) => obj.GetComponent<UIButton>() is not null || obj.GetComponent<UIToggle>() is not null;

    // A white rounded body (the widget's own colour once tinted) in a darker rim, on a drop shadow under its
    // bottom edge, shading darker towards its bottom edge (the raised look of a button is a deeper shade).
    // The slice border holds the corners, the rim, the shade and the shadow, so they keep their size at any
    // widget size and the whole middle of the widget shows its colour exactly.
    private static UISpriteData MakePanel(string name, int size, float radius, float rim, int bevel, float bevelShade)
    {
        const int Shadow = 2, RimWidth = 2;
        var c = new ArtCanvas(size, size, name);
        float s = size;
        // The canvas's y grows upwards: the shadow lies below the body.
        c.RoundRect(1, 0, s - 1, s - Shadow, radius, new Color(0f, 0f, 0f, 0.3f));
        c.RoundRect(0, Shadow, s, s, radius, Grey(rim));
        float x0 = RimWidth, y0 = Shadow + RimWidth, x1 = s - RimWidth, y1 = s - RimWidth, inner = radius - RimWidth;
        c.RoundRect(x0, y0, x1, y1, inner, Color.White);
        c.RoundRectGradient(x0, y0, x1, y0 + bevel, inner, new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, bevelShade));
        float side = radius + 2, bottom = MathF.Max(side, y0 + bevel + 1);
        return new UISpriteData(name, c.Finish()) { Border = new Vector4(side, bottom, side, side) };
    }

    private static Color Grey(float v) => new(v, v, v, 1f);
}
