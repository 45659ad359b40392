using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>The first story battle's HUD in Arabic: every text it draws comes out of the shaper.</summary>
public sealed class ArabicBattleHudTests : IDisposable
{
    private readonly HudBattle _b = new(beforeBattle: static () =>
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
    });

    public void Dispose() => _b.Dispose();

    // The next-wave button's caption is a line of its template's copy: it reads as the shaper draws the text, right to
    // left and joined, and the layout check finds no Arabic on the HUD that skipped the shaper.
    [Fact]
    public void The_next_wave_caption_and_every_hud_text_are_drawn_shaped()
    {
        var caption = NextWaveUiController.Instance!._caption!;
        _b.Fx.Step(2);

        Assert.Empty(LayoutCheck.Run().Where(static i => i.Kind == LayoutCheck.UnshapedArabic).Select(static i => i.ToString()));
        Assert.Equal(ArabicShaper.Shape(TextManager.GetText(NextWaveUiController.CaptionKey)), caption.ProcessedText);
    }
}
