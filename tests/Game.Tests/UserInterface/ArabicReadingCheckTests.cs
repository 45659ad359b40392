using Engine;
using Engine.Ui;
using Game.Tests.WorldMap;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>
/// The layout check reads an Arabic screen as its reader does, right to left along each drawn line: a signed number whose
/// sign the reader meets after its digits, a value beside its Arabic caption read in the caption's line, a tier written as
/// a Roman numeral among Arabic words. Each fixture is a label or two over the map HUD, drawn as given.
/// </summary>
public sealed class ArabicReadingCheckTests : IDisposable
{
    private readonly MapUiKit _kit = new();

    public ArabicReadingCheckTests()
    {
        ToolkitChanges.Install(); // as the desktop start-up does
        TextManager.Language = ArabicLabelTextSetter.ArabicLanguage;
    }

    public void Dispose() => _kit.Dispose();

    private SceneObject Parent => _kit.Hud.SceneObject;

    private string[] Found(string kind)
    {
        _kit.Fx.Step(2);
        return [.. LayoutCheck.Run().Where(i => i.Kind == kind).Select(static i => i.Widget[(i.Widget.LastIndexOf('/') + 1)..]).Order(StringComparer.Ordinal)];
    }

    private UILabel Drawn(string name, string drawn, float x, float y)
    {
        UILabel label = UiTemplates.AddLabel(Parent, name, "", 30, Color.White, 3, x, y);
        label.AssignText(drawn);
        return label;
    }

    // "Up to +3 Lumen": drawn with the number's sign on the left of its digits among the words (as the shaper drew it
    // before), its reader, right to left, meets "3" then "+", a threshold; the check finds it. The sentence as the game's
    // labels now draw it, the same number alone, and a sum among words are read right.
    [Fact]
    public void A_sign_read_after_its_digits_in_an_arabic_sentence_is_found()
    {
        Drawn("SignOnTheLeft", ArabicShaper.Shape("لومن") + " +3 " + ArabicShaper.Shape("حتى"), 0, 200);
        UiTemplates.AddLabel(Parent, "AsTheGameWrites", "حتى +3 لومن", 30, Color.White, 3, 0, 120);
        Drawn("Alone", "+3", 0, 40);
        Drawn("Sum", ArabicShaper.Shape("المجموع 165+3"), 0, -40);

        Assert.Equal(["SignOnTheLeft"], Found(LayoutCheck.SignAfterDigits));
    }

    // A value label of no Arabic of its own ("+100") right beside its Arabic caption, on the caption's line, is read in the
    // caption's right-to-left line: its sign on the left of its digits is read after them. The same value on a line of its
    // own under its caption ("+1" under "experience"), and a "+9 more" chip in a box of its own beside a card's name, are
    // read alone, left to right.
    [Fact]
    public void A_value_beside_its_arabic_caption_is_read_in_the_captions_line()
    {
        UILabel caption = UiTemplates.AddLabel(Parent, "Caption", "اللومن المكتسب", 24, Color.White, 3, 0, 100);
        UILabel value = Drawn("Value", "+100", 0, 100);
        value.Transform.LocalPosition = new System.Numerics.Vector3(-(caption.Width + value.Width) / 2f - 8f, 100, 0);
        UiTemplates.AddLabel(Parent, "ExpCaption", "الخبرة", 24, Color.White, 3, 300, 100);
        Drawn("ExpValue", "+1", 300, 40);
        UILabel name = UiTemplates.AddLabel(Parent.AddChild("Card"), "Name", "التنين", 24, Color.White, 3, 0, -100);
        UILabel chip = UiTemplates.AddLabel(Parent.AddChild("More"), "Count", "", 24, Color.White, 3, 0, -100);
        chip.AssignText("+9");
        chip.Transform.LocalPosition = new System.Numerics.Vector3(-(name.Width + chip.Width) / 2f - 8f, -100, 0);

        Assert.Equal(["Value"], Found(LayoutCheck.SignAfterDigits));

        // Put in the caption's line as the game writes it, with its sign on the right, it reads right.
        value.Text = SignedNumbers.BesideCaption("+100");
        Assert.Empty(Found(LayoutCheck.SignAfterDigits));
    }

    // A tier as a Roman numeral among Arabic words: "I" reads as an alef, the others as stray Latin letters; an alef
    // standing alone as a word is one too. The tier in digits, and an English name with its numeral, are not found.
    [Fact]
    public void A_roman_numeral_or_a_lone_alef_among_arabic_words_is_found()
    {
        Drawn("RuneI", ArabicShaper.Shape("رون برج: ضرر I"), 0, 240);
        Drawn("StoneII", ArabicShaper.Shape("الحجر II"), 0, 180);
        Drawn("LoneAlef", ArabicShaper.Shape("خلاصة البطل الذهبي ا"), 0, 120);
        Drawn("RuneDigit", ArabicShaper.Shape("رون برج: ضرر 1"), 0, 60);
        Drawn("Word", ArabicShaper.Shape("إعادة سهلة"), 0, 0);
        Drawn("English", "Damage Tower Rune I", 0, -60);

        Assert.Equal(["LoneAlef", "RuneI", "StoneII"], Found(LayoutCheck.RomanNumeral));
    }
}
