using Engine;

namespace Korv.UserInterface;

/// <summary>
/// The UI's palette: the colours the screens draw their texts, panels and buttons in. Light text stands on the
/// dark panels and buttons, dark text on the bright buttons; every text colour keeps a contrast of at least
/// <see cref="MinContrast"/> to the backgrounds it stands on, across the skin's shading (<see cref="UiSkin"/>).
/// </summary>
public static class UiPalette
{
    public static readonly Color LightText = new(0.95f, 0.95f, 0.95f, 1f);
    public static readonly Color DarkText = Color.Black;
    public static readonly Color Hud = new(28 / 255f, 34 / 255f, 52 / 255f, 1f);
    public static readonly Color HudAccent = new(60 / 255f, 78 / 255f, 120 / 255f, 1f);
    public static readonly Color Dialog = new(38 / 255f, 44 / 255f, 66 / 255f, 1f);
    public static readonly Color Window = new(46 / 255f, 52 / 255f, 94 / 255f, 1f);
    public static readonly Color Button = new(230 / 255f, 150 / 255f, 40 / 255f, 1f);
    public static readonly Color Locked = new(0.42f, 0.42f, 0.42f, 1f);

    // The windows' chrome: the painted screen behind them, their gold-rimmed frame and the title's ribbon.
    public static readonly Color BackdropTop = new(40 / 255f, 34 / 255f, 86 / 255f, 1f);
    public static readonly Color BackdropBottom = new(10 / 255f, 10 / 255f, 34 / 255f, 1f);
    public static readonly Color BackdropPattern = new(1f, 0.86f, 0.5f, 0.05f);
    public static readonly Color Gold = new(250 / 255f, 206 / 255f, 96 / 255f, 1f);
    public static readonly Color GoldDark = new(150 / 255f, 98 / 255f, 30 / 255f, 1f);
    public static readonly Color FrameEdge = new(12 / 255f, 10 / 255f, 28 / 255f, 1f);
    public static readonly Color RibbonTop = new(178 / 255f, 52 / 255f, 84 / 255f, 1f);
    public static readonly Color RibbonBottom = new(110 / 255f, 26 / 255f, 58 / 255f, 1f);
    public static readonly Color RibbonTail = new(88 / 255f, 20 / 255f, 50 / 255f, 1f);
    /// <summary>The faint lattice over a window's ground: a pale lavender at a whisper of opacity.</summary>
    public static readonly Color GroundPattern = new(0.78f, 0.8f, 1f, 0.075f);
    /// <summary>A tab not chosen: a deep blue-purple under light text (the chosen one takes the buttons' gold).</summary>
    public static readonly Color TabIdle = new(64 / 255f, 60 / 255f, 122 / 255f, 1f);
    /// <summary>The recessed strip a row of tabs sits on: the window's ground in deep shadow.</summary>
    public static readonly Color TabStripBody = new(14 / 255f, 12 / 255f, 40 / 255f, 0.55f);
    /// <summary>The band of a section's header plate.</summary>
    public static readonly Color SectionBody = new(26 / 255f, 22 / 255f, 62 / 255f, 1f);
    /// <summary>The shadow under a title's letters.</summary>
    public static readonly Color TitleShadow = new(0.1f, 0.02f, 0.08f, 0.8f);

    // The battle HUD: its bar, buttons and read-outs, the deck's cards, covers and the boss mark.
    public static readonly Color HudBar = new(24 / 255f, 30 / 255f, 48 / 255f, 1f);
    public static readonly Color HudButton = new(60 / 255f, 70 / 255f, 100 / 255f, 1f);
    public static readonly Color HudText = new(0.96f, 0.96f, 0.96f, 1f);
    public static readonly Color HitPoints = new(220 / 255f, 40 / 255f, 40 / 255f, 1f);
    public static readonly Color Lumen = new(250 / 255f, 200 / 255f, 30 / 255f, 1f);
    public static readonly Color Waves = new(70 / 255f, 150 / 255f, 240 / 255f, 1f);
    public static readonly Color PauseOn = new(240 / 255f, 130 / 255f, 30 / 255f, 1f);
    public static readonly Color SpeedOn = new(40 / 255f, 190 / 255f, 90 / 255f, 1f);
    public static readonly Color HudDisabled = new(40 / 255f, 40 / 255f, 40 / 255f, 1f);
    public static readonly Color DeckCard = new(90 / 255f, 60 / 255f, 140 / 255f, 1f);
    public static readonly Color Cover = new(0f, 0f, 0f, 0.6f);
    public static readonly Color Selection = new(1f, 1f, 1f, 1f);
    public static readonly Color Boss = new(250 / 255f, 90 / 255f, 20 / 255f, 1f);
    public static readonly Color Cinematic = new(10 / 255f, 10 / 255f, 16 / 255f, 0.85f);
    /// <summary>The light sweep of a filling timer over a button or mark.</summary>
    public static readonly Color TimerFill = new(1f, 1f, 1f, 0.35f);
    /// <summary>Nothing drawn: a widget that only stands for a place or catches taps.</summary>
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    /// <summary>Next to nothing drawn, so a full-screen blocker still takes its taps.</summary>
    public static readonly Color Blocker = new(0f, 0f, 0f, 0.01f);

    // The battle's build ring and tower menu, their prices and the field's notices.
    public static readonly Color RingTint = new(0f, 0f, 0f, 0.45f);
    public static readonly Color Ring = new(0.11f, 0.16f, 0.30f, 0.85f);
    public static readonly Color CellFrame = new(0.86f, 0.70f, 0.25f, 1f);
    public static readonly Color Selected = new(1f, 0.95f, 0.35f, 1f);
    public static readonly Color BuildMark = new(0.25f, 0.85f, 0.30f, 1f);
    public static readonly Color Unavailable = new(0.05f, 0.05f, 0.08f, 0.65f);
    public static readonly Color EmptySlot = new(0.30f, 0.32f, 0.38f, 1f);
    public static readonly Color Price = new(1f, 0.86f, 0.30f, 1f);
    /// <summary>A price the balance cannot pay: red, yet light enough to read on the ring.</summary>
    public static readonly Color PriceUnavailable = new(1f, 0.42f, 0.36f, 1f);
    public static readonly Color Upgrade = new(0.20f, 0.72f, 0.30f, 1f);
    public static readonly Color UpgradeAll = new(0.10f, 0.50f, 0.22f, 1f);
    /// <summary>The sell button: a red dark enough for its light price text.</summary>
    public static readonly Color Sell = new(0.72f, 0.16f, 0.15f, 1f);
    public static readonly Color Repair = new(0.92f, 0.55f, 0.15f, 1f);
    public static readonly Color Rotate = new(0.55f, 0.35f, 0.85f, 1f);
    public static readonly Color Move = new(0.15f, 0.70f, 0.75f, 1f);
    public static readonly Color Info = new(0.25f, 0.45f, 0.90f, 1f);
    public static readonly Color MenuDisabled = new(0.40f, 0.40f, 0.42f, 1f);
    public static readonly Color HealthBack = new(0.10f, 0.05f, 0.05f, 1f);
    public static readonly Color Health = new(0.25f, 0.90f, 0.25f, 1f);
    public static readonly Color Fail = new(1f, 0.45f, 0.40f, 1f);
    /// <summary>The level preview's "New!" notices: a red dark enough for their white text.</summary>
    public static readonly Color Notice = new(0.78f, 0.2f, 0.1f, 1f);
    public static readonly Color NextWaveActive = new(1f, 1f, 1f, 1f);
    public static readonly Color NextWaveInactive = new(0.6f, 0.6f, 0.6f, 1f);

    // The battle's windows and panels: the level preview and its marks, the side panels, the victory window.
    public static readonly Color PreviewPanel = new(30 / 255f, 36 / 255f, 58 / 255f, 1f);
    public static readonly Color PreviewCell = new(120 / 255f, 60 / 255f, 60 / 255f, 1f);
    public static readonly Color MarkStrongFail = new(200 / 255f, 30 / 255f, 30 / 255f, 1f);
    public static readonly Color MarkFail = new(230 / 255f, 120 / 255f, 30 / 255f, 1f);
    public static readonly Color MarkNoNormal = new(230 / 255f, 210 / 255f, 40 / 255f, 1f);
    public static readonly Color MarkNormal = new(120 / 255f, 200 / 255f, 80 / 255f, 1f);
    public static readonly Color MarkGood = new(40 / 255f, 180 / 255f, 230 / 255f, 1f);
    public static readonly Color SidePanel = new(30 / 255f, 36 / 255f, 58 / 255f, 0.96f);
    public static readonly Color VictoryCardsBack = new(20 / 255f, 24 / 255f, 30 / 255f, 1f);
    public static readonly Color Victory = new(40 / 255f, 110 / 255f, 70 / 255f, 1f);
    public static readonly Color Defeat = new(120 / 255f, 40 / 255f, 44 / 255f, 1f);
    public static readonly Color VictoryLocked = new(110 / 255f, 110 / 255f, 110 / 255f, 1f);

    // The map HUD's player badge and counters.
    public static readonly Color HudBadge = new(220 / 255f, 50 / 255f, 50 / 255f, 1f);
    public static readonly Color ExpBack = new(20 / 255f, 24 / 255f, 40 / 255f, 1f);
    public static readonly Color Exp = new(110 / 255f, 200 / 255f, 90 / 255f, 1f);
    public static readonly Color LumenGlow = new(250 / 255f, 230 / 255f, 140 / 255f, 1f);
    public static readonly Color Gain = new(250 / 255f, 230 / 255f, 120 / 255f, 1f);

    /// <summary>The least contrast between a text and its background (the accessibility guidelines' level for body text).</summary>
    public const float MinContrast = 4.5f;

    /// <summary>The relative luminance of a colour (its sRGB channels made linear, weighted by the eye's response).</summary>
    public static float Luminance(Color c)
    {
        static float Linear(float v) => v <= 0.04045f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
        return 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);
    }

    /// <summary>The contrast ratio of two colours, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }
}
