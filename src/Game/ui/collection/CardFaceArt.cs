using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The small pictures of the collection's card face: a rune socket (a dark round recess in a gold ring, in its own
/// colours), the round cut stone a filled socket holds (grey facets the rune's rarity tints), the plate the
/// stars stand on across the frame's lower edge (a dark band in a gold line), and the rounded chip a card's
/// marks stand on (a white pill its mark's colour tints, in a dark edge that parts it from the picture under it).
/// </summary>
public static class CardFaceArt
{
    public const string SocketName = "card_face_socket", StoneName = "card_face_stone", StarPlateName = "card_face_star_plate",
        MarkChipName = "card_face_mark_chip";

    private static UISpriteData? s_socket, s_stone, s_starPlate, s_markChip;

    static CardFaceArt() => World.RegisterStaticReset(() => s_socket = s_stone = s_starPlate = s_markChip = null);

    public static UISpriteData Socket => s_socket ??= MakeSocket();
    public static UISpriteData Stone => s_stone ??= MakeStone();
    public static UISpriteData StarPlate => s_starPlate ??= MakeStarPlate();
    public static UISpriteData MarkChip => s_markChip ??= MakeMarkChip();

    /// <summary>A sprite showing one of these pictures at the size and place given, in its own colours.</summary>
    public static UISprite Add(SceneObject parent, string name, UISpriteData art, int width, int height, int depth, float x, float y)
    {
        UISprite sprite = UiTemplates.AddSprite(parent, name, Color.White, width, height, depth, x, y);
        UiSkin.Use(sprite, art);
        return sprite;
    }

    private const int Side = 48;

    private static UISpriteData MakeSocket()
    {
        var c = new ArtCanvas(Side, Side, SocketName);
        const float m = Side / 2f;
        c.Disc(m, m - 1, 23f, new Color(0f, 0f, 0f, 0.45f));
        c.Disc(m, m, 22f, UiPalette.GoldDark);
        c.Disc(m, m + 0.5f, 20f, UiPalette.Gold);
        c.Disc(m, m, 17f, new Color(0.05f, 0.05f, 0.1f, 1f));
        // The recess: its lower half a little lighter, as the light falls in from above.
        c.Disc(m, m - 3, 13f, new Color(0.16f, 0.17f, 0.26f, 1f));
        c.Disc(m, m - 1, 13f, new Color(0.09f, 0.09f, 0.15f, 1f));
        return new UISpriteData(SocketName, c.Finish());
    }

    private static UISpriteData MakeStone()
    {
        var c = new ArtCanvas(Side, Side, StoneName);
        const float m = Side / 2f;
        c.Disc(m, m, 22f, new Color(0.45f, 0.45f, 0.45f, 1f));
        c.Disc(m + 1, m - 1, 19f, new Color(0.7f, 0.7f, 0.7f, 1f));
        c.Disc(m - 1, m + 1, 15f, Color.White);
        // A cut: the stone's table a lighter octagon, and a glint on its upper left.
        var table = new (float X, float Y)[8];
        for (int i = 0; i < 8; i++)
        {
            float a = MathF.PI / 8f + i * MathF.PI / 4f;
            table[i] = (m - 1 + 9f * MathF.Cos(a), m + 1 + 9f * MathF.Sin(a));
        }
        c.Polygon(table, new Color(0.9f, 0.9f, 0.9f, 1f), 3);
        c.Disc(m - 7, m + 8, 3.5f, new Color(1f, 1f, 1f, 0.9f));
        return new UISpriteData(StoneName, c.Finish());
    }

    private static UISpriteData MakeStarPlate()
    {
        const int W = 64, H = 32, R = 12;
        var c = new ArtCanvas(W, H, StarPlateName);
        c.RoundRect(0, 0, W, H, R, UiPalette.GoldDark);
        c.RoundRect(1, 1, W - 1, H - 1, R - 1, UiPalette.Gold);
        c.RoundRect(3, 3, W - 3, H - 3, R - 3, new Color(0.08f, 0.08f, 0.16f, 0.96f));
        c.RoundRect(3, H / 2f, W - 3, H - 3, R - 3, new Color(0.16f, 0.16f, 0.28f, 0.96f));
        c.RoundRect(3, 3, W - 3, H - 3, R - 3, new Color(0.08f, 0.08f, 0.16f, 0.5f));
        return new UISpriteData(StarPlateName, c.Finish()) { Border = new Vector4(R + 2, R + 2, R + 2, R + 2) };
    }

    private static UISpriteData MakeMarkChip()
    {
        const int W = 64, H = 32, R = 14;
        var c = new ArtCanvas(W, H, MarkChipName);
        c.RoundRect(0, 0, W, H, R, new Color(0.05f, 0.05f, 0.08f, 0.9f));
        // Lighter to its top, as the light falls from above.
        c.RoundRectGradient(2, 2, W - 2, H - 2, R - 2, Color.White, new Color(0.8f, 0.8f, 0.82f, 1f));
        return new UISpriteData(MarkChipName, c.Finish()) { Border = new Vector4(R + 2, R + 2, R + 2, R + 2) };
    }
}
