/*
 * Drives one EntityPreview cell through the five counter values and inspects the mark it shows for
 * each: name, colour, sprite and the pixels behind that sprite. The pixels of a sign are reduced
 * to a mask of dark cells, and the masks are kept until the loop ends, when each pair of them is
 * compared. The log capture opens before the cell is built, so a UI warning raised by the build or
 * by a mode switch fails the test at the end.
 */
using Engine;
using Engine.Ui;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;
using OstrelLog;

namespace Game.Tests.UserInterface;

/// <summary>
/// The level preview's counter marks: each of the five shows a generated sign of its own on a disc
/// in the mark's colour, so the weak and the strong answers are told apart by more than a hue.
/// </summary>
public sealed class CounterMarkTests : IDisposable
{
    /// <summary>
    /// Not read by the test, but xUnit builds the class anew for each test, so this is constructed
    /// before the body runs and disposed after it.
    /// </summary>
    private readonly RootFixture _fx = new();

    public void Dispose() => _fx.Dispose();

    [Fact]
    public void Each_counter_value_shows_a_disc_with_a_sign_of_its_own_in_the_marks_colour()
    {
        using var log = new LogCapture();
        EntityPreview cell = EntityPreview.Build(new SceneObject("cell"));
        (CounterPowers Value, string Mark, Color Colour)[] cases =
        [
            (CounterPowers.No, "StrongFail", EntityPreview.StrongFailColor),
            (CounterPowers.Low, "Fail", EntityPreview.FailColor),
            (CounterPowers.NoNorm, "NoNormal", EntityPreview.NoNormalColor),
            (CounterPowers.Norm, "Normal", EntityPreview.NormalColor),
            (CounterPowers.Strong, "Good", EntityPreview.GoodColor),
        ];
        var signs = new List<bool[]>();
        foreach (var (value, markName, colour) in cases)
        {
            cell.SetCounterMode(value);
            Assert.Equal(markName, cell.ShownMark);
            UISprite mark = cell.SceneObject.Transform.Find(markName)!.SceneObject.GetComponent<UISprite>()!;
            Assert.Equal(colour, mark.Color);
            // A plain white sprite tinted with the right colour would pass the check above, so it
            // is ruled out by name.
            Assert.NotEqual(UiTemplates.WhiteSprite, mark.SpriteName);
            UISpriteData art = UISprites.Find(mark.SpriteName)!;
            Assert.False(UISprites.IsPlaceholder(art), mark.SpriteName);
            Texture2D picture = art.Texture;
            // Round: clear corners; inside the disc a dark sign on the white the colour tints.
            Assert.Equal(0, picture.GetPixel32(0, 0).A);
            Assert.Equal(0, picture.GetPixel32(picture.Width - 1, picture.Height - 1).A);
            // The scan covers 0.35 of the width around the centre, where 0.5 would reach the
            // picture's edge. This keeps the full-alpha check clear of the rim.
            float r = picture.Width * 0.35f, cx = picture.Width / 2f, cy = picture.Height / 2f;
            var dark = new bool[picture.Width * picture.Height];
            int darkCount = 0, lightCount = 0;
            for (int y = 0; y < picture.Height; y++)
                for (int x = 0; x < picture.Width; x++)
                {
                    // The added 0.5 measures from the pixel's middle, which keeps the scanned
                    // circle symmetrical about the centre.
                    if ((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy) > r * r) continue;
                    Color32 p = picture.GetPixel32(x, y);
                    Assert.Equal(255, p.A);
                    // The channel sum runs from 0 to 765. Values from 150 to 700 count as neither
                    // dark nor light, so blended edge pixels do not disturb the counts.
                    if (p.R + p.G + p.B < 150) { dark[y * picture.Width + x] = true; darkCount++; }
                    else if (p.R + p.G + p.B > 700) lightCount++;
                }
            Assert.True(darkCount > 40 && lightCount > darkCount, $"{mark.SpriteName}: {darkCount} dark and {lightCount} light pixels in the disc");
            // Added in case order, so signs[i] belongs to cases[i]. The masks are compared index
            // by index, which relies on pictures of equal size.
            signs.Add(dark);
        }
        // Five different signs.
        for (int i = 0; i < signs.Count; i++)
            for (int j = i + 1; j < signs.Count; j++)
                Assert.True(signs[i].Zip(signs[j]).Count(p => p.First != p.Second) > 20, $"{cases[i].Mark} and {cases[j].Mark} show the same sign");
        Assert.Empty(log.Lines(LogLevel.Warning, LogChannels.UI));
    }
}
