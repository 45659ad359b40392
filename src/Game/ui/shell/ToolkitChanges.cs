using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// Puts the game's own behaviour into four toolkit components: the label's text setter (Arabic
/// shaping), the localization component's lookup (the text manager), the key binding's reachability
/// test and the UI camera's start (letterboxing). Start-up installs them before any UI is built;
/// installing again changes nothing. A world reset takes them out again.
/// </summary>
public static class ToolkitChanges
{
    private static bool _installed;

    static ToolkitChanges() => World.RegisterStaticReset(() =>
    {
        if (!_installed) return;
        _installed = false;
        UICamera.CameraStarted -= OnCameraStarted;
    });

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        UILabel.TextSetter = ArabicLabelTextSetter.Instance;
        UILocalize.Lookup = TextManager.GetText;
        UIKeyBinding.ReachabilityCheck = Ui.CheckColliderReachability;
        UICamera.CameraStarted += OnCameraStarted;
    }

    private static void OnCameraStarted(Camera camera) => Ui.AdjustCamForTallDevices(camera);
}

/// <summary>
/// The label's text setter: in Arabic, a label shows the shaped form of the text it is given (the toolkit's codes
/// kept round the characters they colour, wherever the ordering puts them) and keeps the given text, so the same text is
/// not shaped again;
/// text that already is in display form is never shaped a second time, but put back into the reading order it shows
/// (<see cref="ArabicShaper.TryReadingOrder"/>) so that it wraps as it is read too. The letters are joined in
/// reading order and the label wraps them so, turning each line into display order on its own: a
/// paragraph's lines follow each other as they are read. A line the label cuts is cut at its end as it is read and
/// ended by <see cref="ArabicShaper.EndCut"/> (its last letter ending the word, the ellipsis where it ends).
/// In every other language a text holding right-to-left letters (a player's Arabic name or message, alone or inside
/// a sentence) is shaped the same way with its codes kept, each line put in display order for a left-to-right line
/// (<see cref="ArabicShaper.ToLeftToRightOrder"/>); any other text is set as the toolkit sets it, at the cost of one
/// look over its characters when it changes.
/// A label that opts out sets its text as the toolkit does.
/// </summary>
public sealed class ArabicLabelTextSetter : ILabelTextSetter
{
    public const string ArabicLanguage = "Arabic";

    public static readonly ArabicLabelTextSetter Instance = new();

    // Each printed line ends the words its edges cut (a long word broken across lines), then goes into display order,
    // with the codes it opens closed at its end (the label opens them again on the next line).
    private static readonly Func<string, string> RightToLeft = line => Closed(ArabicShaper.ToVisualOrder(ArabicShaper.EndLine(line)));
    private static readonly Func<string, string> LeftToRight = line => Closed(ArabicShaper.ToLeftToRightOrder(ArabicShaper.EndLine(line)));

    private static string Closed(string line) => line.IndexOf('[') < 0 ? line : line + TextMarkup.ClosingAtEnd(line);
    private static readonly Func<string, string, string> CutEnd = ArabicShaper.EndCut;

    public void SetText(UILabel label, string? value)
    {
        bool arabic = TextManager.Language == ArabicLanguage;
        bool shapes = !label.IgnoreArabicRevert;
        // The same text again, shaped already for the UI's direction: nothing changes.
        if (shapes && value == label.mOriginArabicText && arabic != (label.LineToDisplay == LeftToRight)) return;

        if (string.IsNullOrEmpty(value))
        {
            if (label.Text.Length != 0)
            {
                label.mOriginArabicText = "";
                label.AssignText("");
            }
        }
        else if (arabic && shapes)
        {
            label.mOriginArabicText = value;
            // Text is shaped in reading order and wrapped so; each line is then put in display order, its codes kept
            // round the runs they colour. Text that is already in display form (the languages' own names are stored so,
            // a screen copies another label's text) is never shaped again: it is wrapped, without its codes, in the
            // reading order it comes from, and shown as it is where that order cannot be found back.
            string plain = TextMarkup.Strip(value);
            if (!ArabicShaper.IsShaped(plain)) label.AssignText(label.SupportEncoding ? ArabicShaper.ShapeLettersKeepingCodes(value) : ArabicShaper.ShapeLetters(plain), RightToLeft, CutEnd);
            else if (ArabicShaper.TryReadingOrder(plain, leftToRight: false, out string reading)) label.AssignText(reading, RightToLeft, CutEnd);
            else label.AssignText(plain);
        }
        else if (value != label.Text || label.LineToDisplay is not null)
        {
            if (shapes && ArabicShaper.ContainsRightToLeft(value))
            {
                label.mOriginArabicText = value;
                if (!ArabicShaper.IsShaped(value)) label.AssignText(ArabicShaper.ShapeLetters(value), LeftToRight, CutEnd);
                else if (ArabicShaper.TryReadingOrder(value, leftToRight: true, out string reading)) label.AssignText(reading, LeftToRight, CutEnd);
                else label.AssignText(value);
            }
            else if (value != label.Text)
            {
                label.AssignText(value);
            }
        }

        if (label.AutoResizeBoxCollider) label.ResizeCollider();
    }
}
