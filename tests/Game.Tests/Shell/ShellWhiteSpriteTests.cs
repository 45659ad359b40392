using Engine;
using Engine.Ui;
using Korv.UserInterface;

namespace Game.Tests.Shell;

/// <summary>The shell's flat white picture lies in the font's glyph texture, so panels, bars and text batch together.</summary>
public sealed class ShellWhiteSpriteTests : IDisposable
{
    private readonly World _world = World.CreateForTests();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void TheWhitePictureIsOpaqueWhiteInsideTheFontsTexture()
    {
        UiTemplates.RegisterArt();

        UISpriteData white = UISprites.Get(UiTemplates.WhiteSprite);
        Assert.False(UISprites.IsPlaceholder(white));
        Assert.Same(UIFont.Default.Texture, white.Texture);
        Assert.True(white.Width > 0 && white.Height > 0);
        // Every texel a bilinear sample of the picture can reach (one beyond each edge) is opaque white.
        for (int y = white.Y - 1; y <= white.Y + white.Height; y++)
        {
            for (int x = white.X - 1; x <= white.X + white.Width; x++)
            {
                Assert.Equal(new Color32(255, 255, 255, 255), white.Texture.GetPixel32(x, y));
            }
        }
    }
}
