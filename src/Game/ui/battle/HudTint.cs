using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Tints a set of widgets the way a tint colours a picture: each keeps its own colour, multiplied by
/// the tint (white shows it as it is, grey darkens it).
/// </summary>
public static class HudTint
{
    /// <summary>Multiplies each widget's own colour (read once, on the first call) by the tint.</summary>
    public static void Apply(IReadOnlyList<UIWidget> widgets, ref Color[]? own, Color tint)
    {
        ArgumentNullException.ThrowIfNull(widgets);
        if (own is null || own.Length != widgets.Count)
        {
            own = new Color[widgets.Count];
            for (int i = 0; i < widgets.Count; i++) own[i] = widgets[i].Color;
        }
        for (int i = 0; i < widgets.Count; i++)
        {
            Color c = own[i];
            widgets[i].Color = new Color(c.R * tint.R, c.G * tint.G, c.B * tint.B, c.A * tint.A);
        }
    }
}
