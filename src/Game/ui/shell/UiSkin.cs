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
/// <see cref="MinSide"/> or as large as the screen stays flat, so tints, bars and fills keep their look. A control
/// (a button, a check box, a HUD button that keeps a <see cref="ControlLook"/>) is drawn in the look of its state: under
/// the pointer its rim lit and a soft glow round it, its face its colour still; pressed, sunk in (shaded under its top
/// edge, its face darker, its shadow short); disabled as it is.
/// </summary>
public static class UiSkin
{
    public const string PanelName = "skin_panel", ButtonName = "skin_button", ChipName = "skin_chip";

    /// <summary>The windows' chrome: the painted screen behind them, their gold-rimmed ground and the title's ribbon.</summary>
    public const string BackdropName = "skin_backdrop", WindowName = "skin_window", DialogName = "skin_dialog", RibbonName = "skin_ribbon",
        OrnamentName = "skin_ornament", RaysName = "skin_rays", SectionName = "skin_section", TabStripName = "skin_tab_strip";

    /// <summary>The window ground's painted edge (its rim and the shade inside it), in the picture's pixels: inside it the ground is its colour exactly.</summary>
    public const int WindowEdge = 22;

    /// <summary>The narrower side under which a widget stays flat, and the one under which it is a chip.</summary>
    public const int MinSide = 24, ChipSide = 44;

    /// <summary>The longer side from which a widget counts as a screen background and stays flat.</summary>
    public const int ScreenSide = 1600;

    /// <summary>The darkest the skin shades a widget's colour (at a button's bottom edge).</summary>
    public const float DarkestShade = 0.72f;

    private static UISpriteData? s_panel, s_button, s_chip, s_backdrop, s_window, s_dialog, s_ribbon, s_ornament, s_rays, s_section, s_tabStrip;

    // The hover and pressed looks of the panel, the button and the chip, made on first use.
    private static readonly Dictionary<(string Name, ControlState State), UISpriteData> s_stated = [];

    static UiSkin() => World.RegisterStaticReset(() =>
    {
        s_panel = s_button = s_chip = s_backdrop = s_window = s_dialog = s_ribbon = s_ornament = s_rays = s_section = s_tabStrip = null;
        s_stated.Clear();
    });

    /// <summary>The look a control shows for the pointer: at rest, under the pointer, or pressed.</summary>
    public enum ControlState { Normal, Hover, Pressed }

    /// <summary>Puts the skin in the UI toolkit's drawing (once a world; the pictures are made on first use).</summary>
    public static void Install()
    {
        if (UISprite.Skin is null) UISprite.Skin = Choose;
    }

    public static UISpriteData Panel => s_panel ??= MakePanel(PanelName, ControlState.Normal);
    public static UISpriteData Button => s_button ??= MakePanel(ButtonName, ControlState.Normal);
    public static UISpriteData Chip => s_chip ??= MakePanel(ChipName, ControlState.Normal);

    /// <summary>The panel's, the button's or the chip's picture (<paramref name="name"/>) in the look of a control's state.</summary>
    public static UISpriteData Stated(string name, ControlState state)
    {
        if (state == ControlState.Normal) return name switch { PanelName => Panel, ButtonName => Button, ChipName => Chip, _ => throw Unknown(name) };
        if (!s_stated.TryGetValue((name, state), out UISpriteData? art)) s_stated[(name, state)] = art = MakePanel(name, state);
        return art;
    }

    private static ArgumentException Unknown(string name) => new($"The skin has no control picture {name}", nameof(name));

    /// <summary>The suffix of a state's picture's name ("skin_button_hover").</summary>
    public static string StateSuffix(ControlState state) => state switch { ControlState.Hover => "_hover", ControlState.Pressed => "_pressed", _ => "" };

    /// <summary>
    /// The state a control's look shows: a button's own (<see cref="UIButton.CurrentState"/>, where its tint does not show
    /// it), a HUD button's <see cref="ControlLook"/>'s; at rest for a disabled button, one whose animator shows it inactive,
    /// and anything else.
    /// </summary>
    public static ControlState StateOf(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.GetComponent<UIButton>() is { } button)
        {
            if (button.TintsHoverAndPress || obj.GetComponent<UIButtonAnimator>() is { Active: false }) return ControlState.Normal;
            return button.CurrentState switch
            {
                UIButton.State.Hover => ControlState.Hover,
                UIButton.State.Pressed => ControlState.Pressed,
                _ => ControlState.Normal,
            };
        }
        return obj.GetComponent<ControlLook>() is { Enabled: true } look ? look.State : ControlState.Normal;
    }

    /// <summary>How far a hovered control's glow reaches past its sides (in the picture's pixels), and its brightest opacity.</summary>
    public const float GlowReach = 7f, GlowStrength = 0.65f;

    /// <summary>The opacity of the light a hovered control's rim takes.</summary>
    public const float HoverRim = 0.75f;

    /// <summary>A pressed control's face: its colour scaled by this, shading to <see cref="DarkestShade"/> under its top edge.</summary>
    public const float PressedFace = 0.86f;

    /// <summary>The strength of the light a plate and a button take on their top edge (the white's opacity at the top row).</summary>
    public const float PlateLight = 0.22f, ButtonLight = 0.4f;

    /// <summary>How far a widget's soft shadow reaches past its sides (in the picture's pixels), how much further down it falls, and its darkest opacity.</summary>
    public const float ShadowReach = 6f, ShadowDrop = 3f, ShadowStrength = 0.4f;

    public static UISpriteData Backdrop => s_backdrop ??= MakeBackdrop();
    public static UISpriteData WindowGround => s_window ??= MakeGround(WindowName, UiPalette.Window);
    public static UISpriteData DialogGround => s_dialog ??= MakeGround(DialogName, UiPalette.Dialog);
    public static UISpriteData Ribbon => s_ribbon ??= MakeRibbon();
    public static UISpriteData Ornament => s_ornament ??= MakeOrnament();
    public static UISpriteData Rays => s_rays ??= MakeRays();
    public static UISpriteData Section => s_section ??= MakeSection();
    public static UISpriteData TabStrip => s_tabStrip ??= MakeTabStrip();

    /// <summary>How far the tab strip's gold line stands over its bottom edge (the line's bottom), in the picture's pixels.</summary>
    public const int TabStripLine = 2;

    /// <summary>Makes a sprite draw one of the chrome's pictures in its own colours (registered on first use), sliced when it has a border.</summary>
    public static void Use(UISprite sprite, UISpriteData art)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        ArgumentNullException.ThrowIfNull(art);
        if (!ReferenceEquals(UISprites.Find(art.Name), art)) UISprites.Register(art);
        sprite.SpriteName = art.Name;
        sprite.Color = Color.White;
        sprite.Type = art.Border != Vector4.Zero ? SpriteType.Sliced : SpriteType.Simple;
    }

    /// <summary>The skin picture a sprite is drawn with, or null to keep it flat.</summary>
    public static UISpriteData? Choose(UISprite sprite)
    {
        if (!string.Equals(sprite.SpriteName, UiTemplates.WhiteSprite, StringComparison.Ordinal)) return null;
        if (sprite.Color.A < 0.9f || sprite.DrawRegion != new Vector4(0, 0, 1, 1)) return null;
        int small = Math.Min(sprite.Width, sprite.Height), large = Math.Max(sprite.Width, sprite.Height);
        if (small < MinSide || large >= ScreenSide) return null;
        SceneObject obj = sprite.SceneObject;
        string name = small < ChipSide ? ChipName : IsControl(obj) ? ButtonName : PanelName;
        return Stated(name, StateOf(obj));
    }

    private static bool IsControl(SceneObject obj) => obj.GetComponent<UIButton>() is not null || obj.GetComponent<UIToggle>() is not null;

    private static UISpriteData MakePanel(string name, ControlState state) => name switch
    {
        PanelName => MakePanel(name + StateSuffix(state), 40, 8, 0.6f, bevel: 6, bevelShade: 0.16f, lit: PlateLight, state),
        ButtonName => MakePanel(name + StateSuffix(state), 40, 10, 0.55f, bevel: 8, bevelShade: 1f - DarkestShade, lit: ButtonLight, state),
        ChipName => MakePanel(name + StateSuffix(state), 28, 6, 0.6f, bevel: 4, bevelShade: 0.16f, lit: PlateLight, state),
        _ => throw Unknown(name),
    };

    // A white rounded body (the widget's own colour once tinted) in a darker rim, on a soft drop shadow under its
    // bottom edge, shading darker towards its bottom edge (the raised look of a button is a deeper shade). Beside it
    // in the texture lies its light, drawn over it in its own colours (a tint can only darken): a thin inner rim
    // inside the dark one and a lit band under the top edge, fading downwards. The slice border holds the corners,
    // the rims, the light, the shade and the shadow, so they keep their size at any widget size and the whole
    // middle of the widget shows its colour exactly. Under the pointer the light is stronger, the dark rim lit and
    // the shadow gives way to a soft glow round the whole body, the middle still its colour exactly; pressed, the
    // body sinks in: its face darker, shaded under its top edge instead of over its bottom one, no lit band but a faint
    // light along its bottom edge, and a short, faint shadow.
    private static UISpriteData MakePanel(string name, int size, float radius, float rim, int bevel, float bevelShade, float lit, ControlState state)
    {
        const int Shadow = EdgeShadow, RimWidth = EdgeRim, LitBand = 5;
        bool hover = state == ControlState.Hover, pressed = state == ControlState.Pressed;
        var c = new ArtCanvas(3 * size, size, name);
        float s = size;
        // The canvas's y grows upwards: the shadow lies below the body, its rows fading out downwards.
        if (!hover)
        {
            float under = pressed ? 0.5f : 1f;
            c.RoundRect(1.5f, 0, s - 1.5f, s - Shadow, radius, new Color(0f, 0f, 0f, 0.12f * under));
            c.RoundRect(1, 1, s - 1, s - Shadow, radius, new Color(0f, 0f, 0f, 0.16f * under));
            c.RoundRect(0.5f, 2, s - 0.5f, s - Shadow, radius, new Color(0f, 0f, 0f, 0.2f * under));
        }
        c.RoundRect(0, Shadow, s, s, radius, Grey(rim));
        float x0 = RimWidth, y0 = Shadow + RimWidth, x1 = s - RimWidth, y1 = s - RimWidth, inner = radius - RimWidth;
        float side = radius + 2, bottom = MathF.Max(side, y0 + bevel), top = side;
        if (pressed)
        {
            // The face a shade darker, deepening to the darkest shade under the top edge: the body sits lower than the ground.
            c.RoundRect(x0, y0, x1, y1, inner, Grey(PressedFace));
            c.RoundRectGradient(x0, y1 - bevel, x1, y1, inner, Grey(DarkestShade), Grey(PressedFace));
            top = MathF.Max(side, RimWidth + bevel + 1);
            bottom = side;
        }
        else
        {
            c.RoundRect(x0, y0, x1, y1, inner, Color.White);
            // One row of the bevel gives way to the deeper shadow, so the slice border keeps its size.
            c.RoundRectGradient(x0, y0, x1, y0 + bevel - 1, inner, new Color(0f, 0f, 0f, 0f), new Color(0f, 0f, 0f, bevelShade));
        }
        // The light: the inner rim all round, the lit band under the top edge and a glint on the top of the dark rim;
        // under the pointer all of it brighter and the dark rim lit too; pressed, a faint light along the bottom alone.
        float o = s;
        if (pressed)
        {
            c.RoundRectGradient(o + x0 + 1, y0 + 1, o + x1 - 1, y0 + 1 + LitBand, inner - 1, new Color(1f, 1f, 1f, 0f), new Color(1f, 1f, 1f, 0.5f * lit));
        }
        else
        {
            float light = hover ? MathF.Min(1f, lit + 0.2f) : lit;
            c.RoundFrame(o + x0, y0, o + x1, y1, inner, 1f, new Color(1f, 1f, 1f, hover ? 0.9f : 0.5f * lit));
            c.RoundRectGradient(o + x0 + 1, y1 - 1 - LitBand, o + x1 - 1, y1 - 1, inner - 1, new Color(1f, 1f, 1f, light), new Color(1f, 1f, 1f, 0f));
            c.RoundRect(o + radius, s - 1, o + s - radius, s, 0f, new Color(1f, 1f, 1f, 0.35f * light));
            if (hover) c.RoundFrame(o, Shadow, o + s, s, radius, RimWidth, new Color(1f, 0.97f, 0.86f, HoverRim));
        }
        Vector4 outset = hover
            ? PaintGlow(c, 2 * size, size, radius, MathF.Min(GlowReach, side - 3), GlowStrength)
            : PaintShadow(c, 2 * size, size, radius, MathF.Min(ShadowReach, side - 4), pressed ? ShadowStrength / 2f : ShadowStrength);
        return new UISpriteData(name, c.Finish(), 0, 0, size, size)
        {
            Border = new Vector4(side, bottom, side, top),
            Overlay = (size, 0),
            Shadow = (2 * size, 0),
            ShadowOutset = outset,
        };
    }

    // A soft light round a picture of the given size, painted into the square from column ox: the picture's shape (its
    // corners' radius), its edge blurred over the reach on every side alike, a pale gold fading to nothing at the square's
    // edges. Drawn under the picture over its widget's rectangle grown by the outset it returns, as a shadow is.
    private static Vector4 PaintGlow(ArtCanvas c, int ox, int size, float radius, float reach, float strength)
    {
        float soft = reach - 1, x0 = ox + reach, y0 = reach, x1 = ox + size - reach, y1 = size - reach, r = radius + 1;
        for (int y = 0; y < size; y++)
            for (int x = ox; x < ox + size; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float qx = MathF.Max(MathF.Max(x0 + r - px, px - (x1 - r)), 0f);
                float qy = MathF.Max(MathF.Max(y0 + r - py, py - (y1 - r)), 0f);
                float t = Math.Clamp((MathF.Sqrt(qx * qx + qy * qy) - r + soft) / (2f * soft), 0f, 1f);
                c.Texture.SetPixel32(x, y, new Color32(255, 236, 180, (byte)MathF.Round(255f * strength * (1f - t * t * (3f - 2f * t)))));
            }
        return new Vector4(reach, reach, reach, reach);
    }

    private static Color Grey(float v) => new(v, v, v, 1f);

    // A soft shadow for a picture of the given size, painted into the square from column ox: the picture's shape (its
    // corners' radius) cast a little downwards, its edge blurred over most of the reach, fading to nothing at the square's
    // edges. Drawn under the picture over its widget's rectangle grown by the outset it returns (see UISpriteData.Shadow).
    private static Vector4 PaintShadow(ArtCanvas c, int ox, int size, float radius, float reach, float strength)
    {
        c.SoftShadow(ox, size, radius, reach, strength, new Color32(3, 0, 13, 255));
        return new Vector4(reach, reach + ShadowDrop, reach, MathF.Max(0, reach - ShadowDrop));
    }

    // The screen behind the windows: a deep gradient from a blue-purple top to a near-black bottom, a lattice of
    // faint gold diamonds over it and a soft vignette darkening the corners. Drawn stretched over the screen.
    /// <summary>The rows of a panel's, button's or chip's picture under its body that its drop shadow takes, and its dark rim's width.</summary>
    public const int EdgeShadow = 3, EdgeRim = 2;

    /// <summary>
    /// How far inside a sprite's rectangle its body begins, as the skin draws it (left, bottom, right, top, in the widget's
    /// units): a panel, button or chip has its dark rim all round and its drop shadow under its bottom edge (under the pointer
    /// or pressed too), so what is drawn on it reads as on it inside them; zero for a sprite the skin does not draw (a flat or
    /// own picture).
    /// </summary>
    public static System.Numerics.Vector4 BodyInset(UISprite sprite)
    {
        ArgumentNullException.ThrowIfNull(sprite);
        UISpriteData? skin = sprite.SkinData;
        if (skin is null || !(ReferenceEquals(skin, s_panel) || ReferenceEquals(skin, s_button) || ReferenceEquals(skin, s_chip) || s_stated.ContainsValue(skin)))
            return System.Numerics.Vector4.Zero;
        return new System.Numerics.Vector4(EdgeRim, EdgeShadow + EdgeRim, EdgeRim, EdgeRim) * sprite.PixelSize;
    }

    private static UISpriteData MakeBackdrop()
    {
        const int W = 320, H = 180;
        var c = new ArtCanvas(W, H, BackdropName);
        for (int y = 0; y < H; y++)
        {
            float t = y / (H - 1f);
            Color row = Color.Lerp(UiPalette.BackdropBottom, UiPalette.BackdropTop, t * t * (3f - 2f * t));
            for (int x = 0; x < W; x++) c.Texture.SetPixel(x, y, row);
        }
        const float Step = 20f;
        for (float y = Step / 2; y < H; y += Step)
            for (float x = (y / Step % 2 < 1 ? 0 : Step / 2); x < W + Step; x += Step)
                c.Polygon([(x, y - 3.5f), (x + 3.5f, y), (x, y + 3.5f), (x - 3.5f, y)], UiPalette.BackdropPattern);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                float dx = (x + 0.5f) / W * 2f - 1f, dy = (y + 0.5f) / H * 2f - 1f;
                float v = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.55f) / 0.9f, 0f, 1f);
                c.Blend(x, y, new Color(0f, 0f, 0.02f, 1f), 0.65f * v * v);
            }
        return new UISpriteData(BackdropName, c.Finish());
    }

    // A window's ground: its colour inside a dark edge, a gold rim shaded from light at the top to deep at the
    // bottom with a gold diamond at each corner, and a soft shade inside the rim. Inside the rim the colour has depth:
    // lit towards the top, deeper towards the bottom and darker still towards the corners (a vignette), all of it
    // painted in the middle slice, which stretches over the window, so it spans any window size; the border's parts
    // continue the middle's colour at their seams. Beside it lie a seamless tile of a faint quilted lattice, repeated
    // over the middle at the picture's pixel scale (see <see cref="UISpriteData.Pattern"/>), and the window's soft shadow.
    private static UISpriteData MakeGround(string name, Color body)
    {
        const int Size = 96, Tile = GroundTile;
        const float R = 18f;
        var c = new ArtCanvas(2 * Size + Tile + 2, Size, name);
        c.RoundRect(0, 0, Size, Size, R, UiPalette.FrameEdge);
        c.RoundRectGradient(2, 2, Size - 2, Size - 2, R - 2, UiPalette.Gold, UiPalette.GoldDark);
        c.RoundRect(5, 5, Size - 5, Size - 5, R - 5, UiPalette.FrameEdge);
        // Each pixel takes the depth of where it stands in the middle slice (a pixel of the border the depth of the
        // middle's nearest edge), so the border's parts continue the stretched middle at their seams.
        const float Middle = Size - 2 * WindowEdge;
        c.RoundRectShaded(7, 7, Size - 7, Size - 7, R - 7, (x, y) => GroundColour(body,
            Math.Clamp((x + 0.5f - WindowEdge) / Middle, 0f, 1f), Math.Clamp((y + 0.5f - WindowEdge) / Middle, 0f, 1f)));
        const int Shade = WindowEdge - 8;
        for (int i = 0; i < Shade; i++)
        {
            float a = 0.42f * (1f - i / (float)Shade) * (1f - i / (float)Shade);
            c.RoundFrame(7 + i, 7 + i, Size - 7 - i, Size - 7 - i, MathF.Max(R - 7 - i, 0f), 1f, new Color(0.02f, 0.01f, 0.08f, a));
        }
        foreach (var (x, y) in new[] { (7f, 7f), (Size - 7f, 7f), (7f, Size - 7f), (Size - 7f, Size - 7f) })
        {
            c.Polygon([(x, y - 7f), (x + 7f, y), (x, y + 7f), (x - 7f, y)], UiPalette.FrameEdge);
            c.Polygon([(x, y - 5f), (x + 5f, y), (x, y + 5f), (x - 5f, y)], UiPalette.Gold);
        }
        PaintLattice(c, Size + 1, 1);
        // The window's shadow on what lies behind it, past its rim.
        Vector4 outset = PaintShadow(c, Size + Tile + 2, Size, R, GroundShadowReach, GroundShadowStrength);
        return new UISpriteData(name, c.Finish(), 0, 0, Size, Size)
        {
            Border = new Vector4(WindowEdge, WindowEdge, WindowEdge, WindowEdge),
            Pattern = new Vector4(Size + 1, 1, Tile, Tile),
            PatternInset = new Vector4(GroundPatternInset),
            Shadow = (Size + Tile + 2, 0),
            ShadowOutset = outset,
        };
    }

    /// <summary>How far a window's shadow reaches past its rim (in the picture's pixels), and its darkest opacity.</summary>
    public const float GroundShadowReach = 12f, GroundShadowStrength = 0.55f;

    /// <summary>
    /// How far inside a ground's edges its lattice starts (in the picture's pixels): over the shade inside the rim, clear
    /// of the rim's rounded inner corners and of the gold diamonds on them.
    /// </summary>
    public const int GroundPatternInset = 12;

    /// <summary>The side of the window ground's pattern tile, in the picture's pixels.</summary>
    public const int GroundTile = 64;

    /// <summary>How much lighter the ground is at its top, and darker at its bottom and (on top of that) in its corners.</summary>
    public const float GroundLift = 0.16f, GroundDrop = 0.2f, GroundVignette = 0.16f;

    // The ground's colour at (u, v) of its middle, from its bottom-left (0, 0) to its top-right (1, 1): the body lit
    // towards the top (a smooth step) and deepened towards the bottom, darkened towards the corners.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static Color GroundColour(Color body, float u, float v)
    {
        float t = v * v * (3f - 2f * v);
        float k = 1f - GroundDrop + (GroundDrop + GroundLift) * t;
        float dx = u * 2f - 1f, dy = v * 2f - 1f;
        float corner = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) - 0.6f) / 0.8f, 0f, 1f);
        k *= 1f - GroundVignette * corner * corner * (3f - 2f * corner);
        return new Color(Math.Clamp(body.R * k, 0f, 1f), Math.Clamp(body.G * k, 0f, 1f), Math.Clamp(body.B * k, 0f, 1f), 1f);
    }

    // The lattice's tile with its bottom-left corner at (x0, y0), with a pixel of its own wrap around it.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static void PaintLattice(ArtCanvas c, int x0, int y0)
    {
        Color ink = UiPalette.GroundPattern;
        for (int y = -1; y <= GroundTile; y++)
            for (int x = -1; x <= GroundTile; x++)
                c.Blend(x0 + x, y0 + y, ink, Lattice(x, y));
    }

    // The pattern's coverage at a pixel of its tile (its column and row; any whole number, the tile repeating): thin
    // lines crossing at 45 degrees every half tile (a quilted lattice) with a small dot in the middle of each diamond.
    // Periodic in the tile's side both ways, so the tiles meet without a seam. In whole numbers: the sum and the
    // difference of a pixel's centre's coordinates are whole.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    private static float Lattice(int x, int y)
    {
        const int Step = GroundTile / 2;
        static int Near(int t) { int m = ((t % Step) + Step) % Step; return Math.Min(m, Step - m); }
        int sum = x + y + 1, difference = x - y;
        float line = Math.Min(Near(sum), Near(difference)) / MathF.Sqrt(2f);
        float lineCover = Math.Clamp(1.1f - line, 0f, 1f);
        // The diamonds' middles lie half a step off the crossings along both diagonals.
        int du = Near(sum + Step / 2), dv = Near(difference + Step / 2);
        float dotCover = du + dv > 4 ? 0f : Math.Clamp(2.2f - MathF.Sqrt((du * du + dv * dv) / 2f), 0f, 1f);
        return MathF.Max(0.55f * lineCover, dotCover);
    }

    // A title's ribbon: a crimson band shaded from its top edge down, between gold edges, on two darker swallow
    // tails folded behind its ends, a small gold diamond at each end. The ends keep their size at any width.
    private static UISpriteData MakeRibbon()
    {
        const int W = 160, H = 72;
        var c = new ArtCanvas(W, H, RibbonName);
        // The canvas's y grows upwards: the tails hang lower than the band, their shadow lower still.
        c.Polygon([(0, 6), (44, 6), (44, 50), (0, 50), (12, 28)], new Color(0f, 0f, 0f, 0.25f));
        c.Polygon([(W, 6), (W - 44, 6), (W - 44, 50), (W, 50), (W - 12, 28)], new Color(0f, 0f, 0f, 0.25f));
        c.Polygon([(0, 8), (44, 8), (44, 52), (0, 52), (12, 30)], UiPalette.RibbonTail);
        c.Polygon([(W, 8), (W - 44, 8), (W - 44, 52), (W, 52), (W - 12, 30)], UiPalette.RibbonTail);
        c.Polygon([(1.5f, 51), (44, 51), (44, 52), (1.5f, 52)], UiPalette.GoldDark);
        c.Polygon([(W - 1.5f, 51), (W - 44, 51), (W - 44, 52), (W - 1.5f, 52)], UiPalette.GoldDark);
        // The fold: a dark wedge where each tail turns under the band.
        c.Polygon([(26, 14), (44, 14), (44, 6)], new Color(0.05f, 0f, 0.04f, 0.9f));
        c.Polygon([(W - 26, 14), (W - 44, 14), (W - 44, 6)], new Color(0.05f, 0f, 0.04f, 0.9f));
        c.RoundRect(24, 12, W - 24, H - 2, 6, new Color(0f, 0f, 0f, 0.3f));
        c.RoundRect(24, 14, W - 24, H, 6, UiPalette.GoldDark);
        c.RoundRectGradient(24, 15, W - 24, H - 1, 6, UiPalette.Gold, UiPalette.GoldDark);
        c.RoundRectGradient(26, 18, W - 26, H - 4, 4, UiPalette.RibbonTop, UiPalette.RibbonBottom);
        foreach (float x in new[] { 36f, W - 36f })
        {
            c.Polygon([(x, 35), (x + 6, 43), (x, 51), (x - 6, 43)], UiPalette.FrameEdge);
            c.Polygon([(x, 37.5f), (x + 4, 43), (x, 48.5f), (x - 4, 43)], UiPalette.Gold);
        }
        return new UISpriteData(RibbonName, c.Finish()) { Border = new Vector4(50, 20, 50, 20) };
    }

    // The ornament in the middle of a divider: a gold diamond on a dark one, a small gold dot either side.
    private static UISpriteData MakeOrnament()
    {
        const int W = 64, H = 28;
        var c = new ArtCanvas(W, H, OrnamentName);
        float cx = W / 2f, cy = H / 2f;
        c.Polygon([(cx, cy - 13), (cx + 13, cy), (cx, cy + 13), (cx - 13, cy)], UiPalette.FrameEdge);
        c.Polygon([(cx, cy - 10), (cx + 10, cy), (cx, cy + 10), (cx - 10, cy)], UiPalette.GoldDark);
        c.Polygon([(cx, cy - 7), (cx + 7, cy), (cx, cy + 7), (cx - 7, cy)], UiPalette.Gold);
        foreach (float x in new[] { cx - 22, cx + 22 })
        {
            c.Disc(x, cy, 4.5f, UiPalette.FrameEdge);
            c.Disc(x, cy, 3f, UiPalette.Gold);
        }
        return new UISpriteData(OrnamentName, c.Finish());
    }

    // A reward's burst of light: sixteen soft golden rays from the middle over a warm glow, both fading to
    // nothing at the edge, to stand behind what a player has won.
    private static UISpriteData MakeRays()
    {
        const int Size = 256, Rays = 16;
        var c = new ArtCanvas(Size, Size, RaysName);
        float half = Size / 2f;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float dx = x + 0.5f - half, dy = y + 0.5f - half;
                float r = MathF.Sqrt(dx * dx + dy * dy) / half;
                if (r >= 1f) continue;
                float wave = MathF.Abs(MathF.Sin(MathF.Atan2(dy, dx) * Rays / 2f));
                // The rays melt into the glow near the middle, where they would crowd into a moire.
                float ray = Math.Clamp((wave - 0.45f) / 0.35f, 0f, 1f) * Math.Clamp((r - 0.08f) / 0.2f, 0f, 1f);
                float fade = (1f - r) * (1f - r);
                float glow = MathF.Pow(MathF.Max(0f, 1f - r / 0.6f), 2f);
                float a = Math.Clamp(0.42f * ray * fade + 0.45f * glow, 0f, 1f);
                c.Blend(x, y, UiPalette.Gold with { A = 1f }, a);
            }
        return new UISpriteData(RaysName, c.Finish());
    }

    // The strip a row of tabs sits on: a recessed band, darker under its top edge where the ground's light does not
    // reach in, with rounded ends, on a gold line along its bottom (the top edge of the page the chosen tab shows)
    // with a dark edge under it. The ends, the line and the shade keep their size at any strip size.
    private static UISpriteData MakeTabStrip()
    {
        const int W = 48, H = 40, Line = 4;
        const float R = 10f;
        var c = new ArtCanvas(W, H, TabStripName);
        // The canvas's y grows upwards: the line lies at the bottom, over its dark edge.
        c.RoundRect(0, TabStripLine + Line, W, H, R, UiPalette.TabStripBody);
        c.RoundRectGradient(0, H - 8, W, H, R, new Color(0f, 0f, 0f, 0.3f), new Color(0f, 0f, 0f, 0f));
        c.RoundRect(0, 0, W, TabStripLine, 0f, UiPalette.FrameEdge);
        c.RoundRect(0, TabStripLine, W, TabStripLine + Line, 0f, UiPalette.GoldDark);
        c.RoundRect(0, TabStripLine + 1, W, TabStripLine + Line, 0f, UiPalette.Gold);
        return new UISpriteData(TabStripName, c.Finish()) { Border = new Vector4(R + 2, TabStripLine + Line + 1, R + 2, 8) };
    }

    // A section's header plate: a deep band between two gold lines, all fading out towards both ends, so a
    // header reads as a heading over the window's ground and not as one more panel.
    private static UISpriteData MakeSection()
    {
        const int W = 192, H = 64, End = 64;
        var c = new ArtCanvas(W, H, SectionName);
        for (int x = 0; x < W; x++)
        {
            float t = Math.Clamp(MathF.Min(x + 0.5f, W - x - 0.5f) / End, 0f, 1f);
            float f = t * t * (3f - 2f * t);
            for (int y = 0; y < H; y++)
            {
                bool line = y is >= 3 and < 6 || y >= H - 6 && y < H - 3;
                bool shade = y is >= 1 and < 3 || y >= H - 3 && y < H - 1;
                if (line) c.Blend(x, y, UiPalette.Gold, f);
                else if (shade) c.Blend(x, y, UiPalette.FrameEdge, 0.8f * f);
                else if (y > 5 && y < H - 6) c.Blend(x, y, UiPalette.SectionBody, 0.9f * f);
            }
        }
        return new UISpriteData(SectionName, c.Finish()) { Border = new Vector4(End, 8, End, 8) };
    }
}
