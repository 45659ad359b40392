using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// A player's picture in a gold ring on a dark plate, as the profile card and the mailbox's friend
/// rows show it: the ring ("AvatarRing"), the plate ("AvatarPlate") and the generic picture ("Avatar")
/// over one another, the ring <see cref="RingWidth"/> and the plate <see cref="PlateWidth"/> wider than the picture.
/// </summary>
public static class RingedAvatar
{
    public const int RingWidth = 24, PlateWidth = 12;

    /// <summary>Adds the ringed picture of <paramref name="size"/> at (<paramref name="x"/>, <paramref name="y"/>); the ring
    /// takes <paramref name="depth"/>, the plate the next depth and the picture the one after.</summary>
    public static BundledUITexture Add(SceneObject parent, float x, float y, int size, int depth)
    {
        ArgumentNullException.ThrowIfNull(parent);
        UiTemplates.AddSprite(parent, "AvatarRing", UiPalette.Gold, size + RingWidth, size + RingWidth, depth, x, y);
        UiTemplates.AddSprite(parent, "AvatarPlate", ProfileAndOptionsLayout.EntryColor, size + PlateWidth, size + PlateWidth, depth + 1, x, y);
        var avatar = parent.AddChild("Avatar");
        avatar.Transform.LocalPosition = new Vector3(x, y, 0);
        var texture = avatar.AddComponent<BundledUITexture>();
        texture.SetAtlasName(WorldMapLayout.AvatarAtlas);
        texture.SpriteName = WorldMapLayout.AvatarSprite;
        texture.SetDimensions(size, size);
        texture.Depth = depth + 2;
        return texture;
    }
}
