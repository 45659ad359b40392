using System.Globalization;
using SkiaSharp;
using Svg.Skia;

namespace Korv;

/// <summary>
/// Draws an icon's SVG paths through Svg.Skia over SkiaSharp: a silhouette into a square coverage
/// mask (one byte a pixel, rows from the top; drawn in white on nothing, so the mask is its alpha,
/// and the generators colour it as they compose), a colour picture into square premultiplied RGBA
/// (four bytes a pixel, rows from the top) with its own colours and gradients.
/// </summary>
public static class IconRasterizer
{
    /// <summary>The mask of an icon body in a view box of width by height, scaled to size pixels (its margin in pixels on each side).</summary>
    public static byte[] Rasterize(string body, int viewWidth, int viewHeight, int size, int margin = 0) =>
        Draw(body, viewWidth, viewHeight, size, margin, SKColorType.Alpha8, 1);

    /// <summary>The colour picture of an icon body, premultiplied RGBA of size by size pixels, rows from the top.</summary>
    public static byte[] RasterizeColour(string body, int viewWidth, int viewHeight, int size, int margin = 0) =>
        Draw(body, viewWidth, viewHeight, size, margin, SKColorType.Rgba8888, 4);

    private static byte[] Draw(string body, int viewWidth, int viewHeight, int size, int margin, SKColorType type, int bytesPerPixel)
    {
        string svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {viewWidth} {viewHeight}\" width=\"{viewWidth}\" height=\"{viewHeight}\" color=\"#ffffff\">{body.Replace("currentColor", "#ffffff", StringComparison.Ordinal)}</svg>");
        using var document = new SKSvg();
        SKPicture picture = document.FromSvg(svg) ?? throw new InvalidDataException("the icon's SVG does not draw");
        var info = new SKImageInfo(size, size, type, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            float inner = size - 2f * margin;
            float scale = inner / Math.Max(viewWidth, viewHeight);
            canvas.Translate(margin + (inner - viewWidth * scale) / 2f, margin + (inner - viewHeight * scale) / 2f);
            canvas.Scale(scale);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        int row = size * bytesPerPixel;
        var pixelsOut = new byte[size * row];
        IntPtr pixels = bitmap.GetPixels();
        int stride = bitmap.RowBytes;
        unsafe
        {
            byte* src = (byte*)pixels;
            for (int y = 0; y < size; y++)
                new ReadOnlySpan<byte>(src + y * stride, row).CopyTo(pixelsOut.AsSpan(y * row, row));
        }
        return pixelsOut;
    }
}
