using System.Text.RegularExpressions;
using StbImageSharp;
using static Desktop.Tests.WindowRunner;

namespace Desktop.Tests;

/// <summary>The share picture in the real window: an offscreen render of a camera pasted onto the share background, kept as a JPEG.</summary>
public sealed class SharePictureWindowTests() : WindowTestFolder("korv-share-")
{
    [Fact]
    public void The_share_picture_pastes_a_410_by_610_render_of_the_battle_camera_onto_the_share_background_and_keeps_it_as_a_jpeg()
    {
        var result = RunScript(Dir, 1280, 720, ["1 wait battle", "+60 dev share-shot combat", "+5 shot " + ShotPath(Dir), "+1 quit"],
            "--battle", "sPVE_1", "--battle-autobuild", "--battle-seed", "20261227");
        var m = Regex.Match(result.Output, @"share-shot (Shared/screen_\d{4}-\d\d-\d\d_\d\d-\d\d-\d\d\.jpg)");
        Assert.True(m.Success, result.Output);
        string path = Path.Combine(Dir, "data", m.Groups[1].Value);
        Assert.True(File.Exists(path), path);
        byte[] bytes = File.ReadAllBytes(path);
        // A JPEG (its start-of-image mark) of the post's size.
        Assert.True(bytes.Length > 2 && bytes[0] == 0xFF && bytes[1] == 0xD8, "not a JPEG");
        ImageResult picture = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        Assert.Equal((1200, 630), (picture.Width, picture.Height));

        // Outside the pasted part the background shows as generated (up to the JPEG's loss): its top-left corner and
        // the logo's mark, on the left.
        var background = (Engine.Texture2D)Korv.GeneratedAssets.Make(Korv.SharingHelper.BackgroundName)!;
        foreach (var (x, yUp) in new[] { (20, 610), (390, 410), (600, 40) })
        {
            Engine.Color32 want = background.GetPixel32(x, yUp);
            Assert.True(Distance(Pixel(picture, x, 629 - yUp), (want.R, want.G, want.B)) < 40, $"background at ({x}, {yUp}): {Pixel(picture, x, 629 - yUp)} for {want}");
        }

        // The pasted part, columns 785 to 1194 and rows 10 to 619 from the bottom, holds the battle camera's picture: the
        // meadow's green ground fills much of it, which the background nowhere shows.
        static bool Green((byte R, byte G, byte B) p) => p.G > p.R + 15 && p.G > p.B + 15;
        int green = 0, count = 0;
        for (int yUp = 10; yUp < 620; yUp += 5)
        {
            for (int x = 785; x < 1195; x += 5)
            {
                count++;
                if (Green(Pixel(picture, x, 629 - yUp))) green++;
            }
        }
        Assert.True(green > count / 5, $"{green} of {count} pixels of the pasted part are the ground's green");
        int greenOutside = Enumerable.Range(0, 150).Count(i => Green(Pixel(picture, 5 + i * 5, 315)));
        Assert.Equal(0, greenOutside);
    }
}
