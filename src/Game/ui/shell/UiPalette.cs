using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The UI's palette: the colours the screens draw their texts, panels and buttons in. Light text stands on the
/// dark panels and buttons, dark text on the bright buttons; every text colour keeps a contrast of at least
/// <see cref="MinContrast"/> to the backgrounds it stands on, across the skin's shading (<see cref="UiSkin"/>).
/// </summary>
public static class UiPalette
{
    public static readonly Color LightText = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color DarkText = Color.Black;
    public static readonly Color Hud = new(28 / 255f, 34 / 255f, 52 / 255f, 1f);
    public static readonly Color HudAccent = new(60 / 255f, 78 / 255f, 120 / 255f, 1f);
    public static readonly Color Dialog = new(38 / 255f, 44 / 255f, 66 / 255f, 1f);
    public static readonly Color Window = new(52 / 255f, 60 / 255f, 88 / 255f, 1f);
    public static readonly Color Button = new(230 / 255f, 150 / 255f, 40 / 255f, 1f);
    public static readonly Color Locked = new(0.42f, 0.42f, 0.42f, 1f);

    /// <summary>The least contrast between a text and its background (the accessibility guidelines' level for body text).</summary>
    public const float MinContrast = 4.5f;

    /// <summary>The relative luminance of a colour (its sRGB channels made linear, weighted by the eye's response).</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>The contrast ratio of two colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
