/*
 * Copies a texture pixel by pixel into a tightly packed RGBA buffer, then has StbImageWriteSharp
 * compress it in memory.
 */
namespace Engine;

/// <summary>Encodes textures as picture files.</summary>
public static class ImageEncoding
{
    /// <summary>The texture as a JPEG file (top row first, as picture files run).</summary>
    public static byte[] EncodeToJpg(Texture2D texture, int quality = 90)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rgba = new byte[texture.Width * texture.Height * 4];
        for (int y = 0; y < texture.Height; y++)
            for (int x = 0; x < texture.Width; x++)
            {
                Color32 c = texture.GetPixel32(x, y);
                // Flips the rows, since texture row 0 belongs at the bottom of the picture: in a
                // 2x2 texture, pixel (1, 0) starts at byte 12.
                int i = ((texture.Height - 1 - y) * texture.Width + x) * 4;
                rgba[i] = c.R;
                rgba[i + 1] = c.G;
                rgba[i + 2] = c.B;
                // JPEG stores no alpha, so the texture's own is dropped.
                rgba[i + 3] = 255;
            }
        using var stream = new MemoryStream();
        new StbImageWriteSharp.ImageWriter().WriteJpg(rgba, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream, quality);
        return stream.ToArray();
    }
}
