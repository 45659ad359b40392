using Engine;

namespace Korv.UserInterface;

/// <summary>The player's picture from the social network, for the screens that show it (one instance is <see cref="Ui.UserImageHelper"/>).</summary>
public sealed class AvatarHelper
{
    /// <summary>The social network's local user's picture while that user is logged in and has one; otherwise null.</summary>
    public Texture2D? GetImage() => Core.FacebookPlatform is { IsLoggedIn: true } social ? social.LocalUserImage : null;
}
