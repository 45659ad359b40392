using System.Globalization;
using System.Text.RegularExpressions;
using SkiaSharp;
using Svg.Skia;

namespace Korv;

/// <summary>
/// Draws an icon's SVG paths through Svg.Skia over SkiaSharp: a silhouette into a square coverage
/// mask (one byte a pixel, rows from the top; drawn in white on nothing, so the mask is its alpha,
/// and the generators colour it as they compose), a colour picture into square premultiplied RGBA
/// (four bytes a pixel, rows from the top) with its own colours and gradients. A silhouette made of
/// plain filled paths alone (every game-icons body is) skips the SVG document: its path data is
/// filled straight onto the canvas, the same drawing at a small part of the cost.
/// </summary>
public static partial class IconRasterizer
{
    /// <summary>The mask of an icon body in a view box of width by height, scaled to size pixels (its margin in pixels on each side).</summary>
    public static byte[] Rasterize(string body, int viewWidth, int viewHeight, int size, int margin = 0) =>
        PlainPaths(body) is { } paths && FillPaths(paths, viewWidth, viewHeight, size, margin) is { } mask
            ? mask
            : Draw(body, viewWidth, viewHeight, size, margin, SKColorType.Alpha8, 1);

    /// <summary>The mask drawn through the SVG document whatever the body holds (what the plain paths' fill must match).</summary>
    internal static byte[] RasterizeThroughDocument(string body, int viewWidth, int viewHeight, int size, int margin = 0) =>
        Draw(body, viewWidth, viewHeight, size, margin, SKColorType.Alpha8, 1);

    // One path element whose only attributes are its data and the current colour as its fill.
    [GeneratedRegex("""\G\s*<path\s+(?:fill="currentColor"\s+d="(?<d>[^"]*)"|d="(?<d>[^"]*)"\s+fill="currentColor")\s*/>""", RegexOptions.CultureInvariant)]
    private static partial Regex PlainPath();

    /// <summary>The path data of a body that is filled paths in the current colour and nothing else, or null.</summary>
    internal static List<string>? PlainPaths(string body)
    {
        var paths = new List<string>();
        int at = 0;
        for (Match m = PlainPath().Match(body); m.Success && m.Index == at; m = PlainPath().Match(body, at))
        {
            paths.Add(m.Groups["d"].Value);
            at = m.Index + m.Length;
        }
        return paths.Count > 0 && body.AsSpan(at).IsWhiteSpace() ? paths : null;
    }

    // The paths filled in white on nothing; null when Skia cannot read a path's data.
    private static byte[]? FillPaths(List<string> paths, int viewWidth, int viewHeight, int size, int margin)
    {
        var info = new SKImageInfo(size, size, SKColorType.Alpha8, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        using (var paint = new SKPaint { Color = SKColors.White, IsAntialias = true, Style = SKPaintStyle.Fill })
        {
            canvas.Clear(SKColors.Transparent);
            Place(canvas, viewWidth, viewHeight, size, margin);
            foreach (string data in paths)
            {
                using SKPath? path = SKPath.ParseSvgPathData(data);
                // Path data Skia cannot read goes the document's way, which reads it its own way.
                if (path is null) return null;
                canvas.DrawPath(path, paint);
            }
            canvas.Flush();
        }
        return CopyPixels(bitmap, size, 1);
    }

    // The view box scaled into the square inside the margin, centred.
    private static void Place(SKCanvas canvas, int viewWidth, int viewHeight, int size, int margin)
    {
        float inner = size - 2f * margin;
        float scale = inner / Math.Max(viewWidth, viewHeight);
        canvas.Translate(margin + (inner - viewWidth * scale) / 2f, margin + (inner - viewHeight * scale) / 2f);
        canvas.Scale(scale);
    }

    // A small picture with every kind of element and filter step the colour pictures are made of.
    private const string WarmUpBody =
        "<defs><linearGradient id=\"wl\" x1=\"0\" x2=\"16\" y1=\"0\" y2=\"16\" gradientUnits=\"userSpaceOnUse\"><stop stop-color=\"#f80\"/>"
        + "<stop offset=\"1\" stop-color=\"#08f\" stop-opacity=\".5\"/></linearGradient>"
        + "<radialGradient id=\"wr\" cx=\"0\" cy=\"0\" r=\"1\" gradientTransform=\"matrix(4 2 -2 4 8 8)\" gradientUnits=\"userSpaceOnUse\">"
        + "<stop stop-color=\"#fff\"/><stop offset=\"1\" stop-color=\"#fff\" stop-opacity=\"0\"/></radialGradient>"
        + "<filter id=\"wf\" width=\"20\" height=\"20\" x=\"-2\" y=\"-2\" color-interpolation-filters=\"sRGB\" filterUnits=\"userSpaceOnUse\">"
        + "<feFlood flood-opacity=\"0\" result=\"a\"/><feBlend in=\"SourceGraphic\" in2=\"a\" result=\"b\"/><feColorMatrix in=\"SourceAlpha\" result=\"c\" values=\"0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 0 127 0\"/>"
        + "<feOffset dx=\"1\" dy=\"1\"/><feGaussianBlur stdDeviation=\"1\"/><feComposite in2=\"c\" k2=\"-1\" k3=\"1\" operator=\"arithmetic\"/>"
        + "<feBlend in2=\"b\"/></filter><clipPath id=\"wc\"><rect width=\"14\" height=\"14\" x=\"1\" y=\"1\" rx=\"2\"/></clipPath>"
        + "<mask id=\"wm\"><circle cx=\"8\" cy=\"8\" r=\"7\" fill=\"#fff\"/></mask></defs>"
        + "<g filter=\"url(#wf)\" clip-path=\"url(#wc)\"><path fill=\"url(#wl)\" fill-rule=\"evenodd\" clip-rule=\"evenodd\" d=\"M2 2h12v12H2z\"/>"
        + "<ellipse cx=\"8\" cy=\"8\" rx=\"5\" ry=\"3\" fill=\"url(#wr)\" fill-opacity=\".8\"/></g>"
        + "<g mask=\"url(#wm)\" opacity=\".9\" transform=\"translate(1 1)\"><path id=\"wp\" stroke=\"#333\" stroke-width=\"1\" stroke-linecap=\"round\" "
        + "stroke-linejoin=\"round\" stroke-miterlimit=\"4\" stroke-opacity=\".7\" fill=\"none\" d=\"M3 8c2-3 6-3 8 0\"/></g><use href=\"#wp\" y=\"2\"/>";

    /// <summary>
    /// Draws a small colour picture and forgets it: the SVG library's first document costs far more
    /// than the next (its own set-up, which every thread that draws meanwhile waits for), so the
    /// atlas pays it while the colour file is still being read.
    /// </summary>
    public static void WarmUp() => RasterizeColour(WarmUpBody, 16, 16, 16);

    /// <summary>The colour picture of an icon body, premultiplied RGBA of size by size pixels, rows from the top.</summary>
    public static byte[] RasterizeColour(string body, int viewWidth, int viewHeight, int size, int margin = 0) =>
        Draw(body, viewWidth, viewHeight, size, margin, SKColorType.Rgba8888, 4);

    private static byte[] Draw(string body, int viewWidth, int viewHeight, int size, int margin, SKColorType type, int bytesPerPixel)
    {
        string svg = string.Create(CultureInfo.InvariantCulture,
            $"<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 {viewWidth} {viewHeight}\" width=\"{viewWidth}\" height=\"{viewHeight}\" color=\"#ffffff\">{body.Replace("currentColor", "#ffffff", StringComparison.Ordinal)}</svg>");
        using var document = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = document.FromSvg(svg);
        }
        catch (System.Xml.XmlException e)
        {
            // A body that is no well-formed SVG is bad data of the icon file, as one that draws nothing.
            throw new InvalidDataException($"the icon's SVG does not read: {e.Message}", e);
        }
        if (picture is null) throw new InvalidDataException("the icon's SVG does not draw");
        var info = new SKImageInfo(size, size, type, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            Place(canvas, viewWidth, viewHeight, size, margin);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        return CopyPixels(bitmap, size, bytesPerPixel);
    }

    // The bitmap's rows, packed.
    private static byte[] CopyPixels(SKBitmap bitmap, int size, int bytesPerPixel)
    {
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
