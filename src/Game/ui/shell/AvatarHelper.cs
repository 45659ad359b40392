using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The player's picture from the social network, for the screens that show it (one instance is <see cref="Ui.UserImageHelper"/>).</summary>
public sealed class AvatarHelper
{
    /// <summary>The social network's local user's picture while that user is logged in and has one; otherwise null.</summary>
    public Texture2D? GetImage() => Core.FacebookPlatform is { IsLoggedIn: true } social ? social.LocalUserImage : null;

    /// <summary>
    /// Shows an avatar on its two widgets. With a name: the generic picture loads it by name from
    /// the texture cache (kept there while shown) unless it shows a name already. Without one: the
    /// platform's picture when a texture is given, else the generic picture, which lets a named
    /// texture go back to its own look. Called again with the same arguments it changes nothing.
    /// </summary>
    public static void ShowAvatar(BundledUITexture? generic, UITexture? platform, string? textureName, Texture2D? texture)
    {
        if (string.IsNullOrEmpty(textureName))
        {
            generic?.SceneObject.SetActive(texture is null);
            platform?.SceneObject.SetActive(texture is not null);
            platform?.Texture = texture;
            if (generic is { BundleName: { Length: > 0 } shown })
            {
                Core.TextureCache?.MarkAsPersistent(shown, false);
                generic.SetTexture(null);
            }
            return;
        }
        generic?.SceneObject.SetActive(true);
        platform?.SceneObject.SetActive(false);
        if (generic is { BundleName: null or "" })
        {
            generic.SetTexture(textureName);
            Core.TextureCache?.MarkAsPersistent(textureName, true);
        }
    }
}
