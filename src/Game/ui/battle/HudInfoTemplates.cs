using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The builders of the battle HUD's read-out panels: the indicators (with the call-next-wave button
/// and the wave-edge indicators), the magic deck, the boss mark and the cinematic overlay. Colours are
/// flat so that a screenshot can be checked by pixels; blocks are pinned to the screen's edges.
/// </summary>
public static class HudInfoTemplates
{
    public const int BarWidth = 1180;

    /// <summary>The icon table's rows of the buttons under the bar: leave the battle, start it again.</summary>
    public const string LeaveIcon = "hud:leave", RestartIcon = "hud:restart";
    public const int BarHeight = 150;
    public const int ButtonSize = 150;
    public const int CardWidth = 200;
    public const int CardHeight = 230;
    public const int NextWaveSize = 190;

    /// <summary>The next-wave button's caption plate under its bubble.</summary>
    public const int NextWaveCaptionWidth = 340, NextWaveCaptionHeight = 120;

    /// <summary>The next-wave info badge: its side, and the icon table row of its picture.</summary>
    public const int InfoBadgeSize = 84;
    public const string InfoBadgeIcon = "hud:info";

    /// <summary>The generated pictures of the call-next-wave button, of a wave's mark at the screen's edge and of its arrow.</summary>
    public const string NextWaveSprite = SpriteGenerator.MarkerPrefix + "next_wave", WaveMarkSprite = SpriteGenerator.MarkerPrefix + "wave",
        WaveArrowSprite = SpriteGenerator.MarkerPrefix + "wave_arrow";

    /// <summary>
    /// The HUD is drawn at this share of its design size: on desktop one UI unit is about one screen pixel
    /// (the UI root is as many units high as the screen has pixels, within its limits).
    /// </summary>
    public const float HudScale = 0.45f;

    /// <summary>
    /// The least font size of the HUD's texts: drawn at <see cref="HudScale"/>, it stands as high as a window's text does
    /// (<see cref="UiTemplates.ReadableFontSizeAt"/>), so it reads in the smallest window too.
    /// </summary>
    public static readonly int ReadableSize = UiTemplates.ReadableFontSizeAt(HudScale);

    // The panel's content sits under a scaled child; pins work in that child's space.
    private static SceneObject Scaled(SceneObject o)
    {
        SceneObject r = o.AddChild("Content");
        r.Transform.LocalScale = new Vector3(HudScale, HudScale, 1f);
        return r;
    }

    /// <summary>Pins the widget on enabling, when the UI camera is known.</summary>
    public sealed class Pinned : Behaviour
    {
        public UIWidget? Widget;
        public float RelX, RelY, X, Y;

        protected override void Awake()
        {
            if (Widget is not null) HudLayout.Pin(Widget, RelX, RelY, X, Y);
        }
    }

    private static T Pin<T>(T widget, float relX, float relY, float x, float y) where T : UIWidget
    {
        var pinned = widget.SceneObject.AddComponent<Pinned>();
        pinned.Widget = widget;
        (pinned.RelX, pinned.RelY, pinned.X, pinned.Y) = (relX, relY, x, y);
        return widget;
    }

    public static void BuildIndicators(SceneObject o)
    {
        var c = o.AddComponent<SessionIndicatorsController>();
        UiTemplates.AddPanel(o, HudLayout.IndicatorsDepth);
        SceneObject r = Scaled(o);
        Color text = HudLayout.TextColor;

        UISprite bar = Pin(UiTemplates.AddSprite(r, "TopBar", HudLayout.BarColor, BarWidth, BarHeight, 0), 0f, 1f, BarWidth / 2f + 20f, -BarHeight / 2f - 20f);
        // The counters stand on a gold-rimmed plate, as the windows' grounds are, not on a bare dark box.
        UiSkin.Use(bar, UiSkin.DialogGround);
        SceneObject b = bar.SceneObject;
        float left = -BarWidth / 2f;
        UiTemplates.AddArtSprite(b, "HpIcon", IconTable.SpriteName("hud:lives"), 96, 96, 1, left + 70, 0).Color = HudLayout.HpColor;
        c._hpLabel = UiTemplates.AddLabel(b, "Hp", "", 64, text, 2, left + 190, 0);
        c._hpPoolLabel = UiTemplates.AddLabel(b, "HpPool", "", ReadableSize, text, 2, left + 320, 0);
        UiTemplates.AddArtSprite(b, "LumenIcon", IconTable.SpriteName("currency:lumen"), 96, 96, 1, left + 450, 0).Color = HudLayout.LumenColor;
        c._lumenLabel = UiTemplates.AddLabel(b, "Lumen", "", 64, text, 2, left + 590, 0);
        c._lumenLabel.SupportEncoding = true;

        SceneObject waves = b.AddChild("Waves");
        waves.Transform.LocalPosition = new Vector3(left + 860, 0, 0);
        c._wavesIndicatorGo = waves;
        UiTemplates.AddArtSprite(waves, "WaveIcon", IconTable.SpriteName("hud:waves"), 96, 96, 1, -120, 0).Color = HudLayout.WaveColor;
        c._wavesLabel = UiTemplates.AddLabel(waves, "Wave", "", 64, text, 2, 0, 0);
        UiTemplates.AddLabel(waves, "Left", "+", ReadableSize, text, 2, 90, 0);
        c._maxWavesLabel = UiTemplates.AddLabel(waves, "WavesLeft", "", 48, text, 2, 160, 0);

        SceneObject endless = b.AddChild("Endless");
        endless.Transform.LocalPosition = new Vector3(left + 120, -130, 0);
        c._endlessPveElements = endless;
        c._epStageLabel = UiTemplates.AddLabel(endless, "Stage", "", 48, text, 2);
        endless.SetActive(false);

        SceneObject timers = b.AddChild("MagicTimers");
        timers.Transform.LocalPosition = new Vector3(left + 110, -(BarHeight + 130), 0);
        c.magicLifeTimeRoot = timers.Transform;
        var grid = timers.AddComponent<UIGrid>();
        grid.Layout = UIGrid.Arrangement.Horizontal;
        grid.CellWidth = 230;
        grid.CellHeight = 120;
        c.magicLifeTimeGrid = grid;
        c.magicLifeTimeView = BuildTimerTemplate(r);

        // The top-left group under the bar: leave the battle, restart it.
        SceneObject group = b.AddChild("LeftTopButtons");
        group.Transform.LocalPosition = new Vector3(left + 90, -(BarHeight + 10), 0);
        c._leftTopButtons = group;
        // Each shows its picture, as the pause and speed buttons do: the door out of the battle, the arrows that start it again.
        UISprite options = HudLayout.AddButton(group, "Options", HudLayout.ButtonColor, 140, 100, 3, 0, 0, "", 48);
        ScreenWidgets.ShowIcon(UiTemplates.AddArtSprite(options.SceneObject, "Icon", IconTable.SpriteName(LeaveIcon), 80, 80, 5), LeaveIcon, HudLayout.ButtonColor);
        c._optionsBtn = options.SceneObject;
        // The back key answers as the options button does: an aimed spell is cancelled, else the leave question opens.
        var back = options.SceneObject.AddComponent<UIKeyBinding>();
        back.KeyCode = KeyCode.Escape;
        back.KeyModifier = UIKeyBinding.Modifier.None;
        back.Action = UIKeyBinding.BindingAction.PressAndClick;
        UISprite restart = HudLayout.AddButton(group, "Restart", HudLayout.ButtonColor, 140, 100, 3, 160, 0, "", 48);
        ScreenWidgets.ShowIcon(UiTemplates.AddArtSprite(restart.SceneObject, "Icon", IconTable.SpriteName(RestartIcon), 80, 80, 5), RestartIcon, HudLayout.ButtonColor);
        c._restartBtn = restart.SceneObject;
        options.SceneObject.SetActive(false);
        restart.SceneObject.SetActive(false);

        UISprite pause = Pin(UiTemplates.AddSprite(r, "Pause", HudLayout.ButtonColor, ButtonSize, ButtonSize, 3), 1f, 1f, -ButtonSize / 2f - 20f, -ButtonSize / 2f - 20f);
        c._pauseCollider = UITools.AddWidgetCollider(pause.SceneObject);
        pause.SceneObject.AddComponent<ControlLook>();
        var toggle = pause.SceneObject.AddComponent<UIToggle>();
        toggle.ActiveSprite = UiTemplates.AddSprite(pause.SceneObject, "Paused", HudLayout.PauseOnColor, ButtonSize - 30, ButtonSize - 30, 4);
        toggle.ActiveSprite.Alpha = 0f;
        UiTemplates.AddArtSprite(pause.SceneObject, "PauseIcon", IconTable.SpriteName("hud:pause"), ButtonSize - 40, ButtonSize - 40, 5).Color = text;
        c._pauseToggle = toggle;
        // While the pause cannot be used (a cinematic, a dialog's hard pause) the button is dimmed, its sign still shown.
        c._pauseDisableIcon = UiTemplates.AddSprite(pause.SceneObject, "Disabled", HudLayout.DisabledColor.WithAlpha(0.6f), ButtonSize, ButtonSize, 6).SceneObject;
        c._pauseDisableIcon.SetActive(false);

        UISprite speed = Pin(UiTemplates.AddSprite(r, "SpeedUp", HudLayout.ButtonColor, ButtonSize, ButtonSize, 3), 1f, 1f, -ButtonSize * 1.5f - 50f, -ButtonSize / 2f - 20f);
        UITools.AddWidgetCollider(speed.SceneObject);
        speed.SceneObject.AddComponent<ControlLook>();
        c._speedUpButton = speed.SceneObject;
        speed.SceneObject.AddComponent<TutorialElement>()._id = SpeedUpScenario.TutorialElementName;
        c.speedUpGlow = UiTemplates.AddSprite(speed.SceneObject, "Glow", HudLayout.SpeedColor, ButtonSize - 20, ButtonSize - 20, 4).SceneObject;
        c.speedUp1 = UiTemplates.AddLabel(speed.SceneObject, "x1", "x1", 56, text, 5).SceneObject;
        c.speedUp2 = UiTemplates.AddLabel(speed.SceneObject, "x2", "x2", 56, text, 5).SceneObject;
        c.speedUp4 = UiTemplates.AddLabel(speed.SceneObject, "x4", "x4", 56, text, 5).SceneObject;
        c.speedUpGlow.SetActive(false);
        // The hint button, left of the speed-up button.
        c._tutorialButton = TutorialButton.Build(r, TutorialScreens.SessionBattle, 0, 0, 3, ButtonSize);
        Pin(c._tutorialButton.SceneObject.GetComponent<UISprite>()!, 1f, 1f, -ButtonSize * 2.5f - 80f, -ButtonSize / 2f - 20f);
        c.speedUp2.SetActive(false);
        c.speedUp4.SetActive(false);

        (UISprite nextWave, UISprite nextWaveInfo) = BuildNextWave(r);
        WaveIndicatorsController edgeMarks = BuildWaveIndicators(r);
        // The wave-edge markers keep clear of the read-outs and the buttons; what stands under the bar goes with it (the leave
        // and restart buttons, the spell timers). The battle HUD adds the magic deck.
        edgeMarks._keepClearOf.AddRange([bar.Transform, pause.Transform, speed.Transform, c._tutorialButton.Transform, nextWave.Transform, nextWaveInfo.Transform]);
    }

    private static MagicLifeTimeView BuildTimerTemplate(SceneObject o)
    {
        SceneObject t = o.AddChild("MagicLifeTimeTemplate");
        var view = t.AddComponent<MagicLifeTimeView>();
        UiTemplates.AddSprite(t, "Back", HudLayout.CardColor, 210, 110, 1);
        var picture = t.AddChild("Picture").AddComponent<BundledUITexture>();
        picture.Transform.LocalPosition = new Vector3(-55, 0, 0);
        picture.SetDimensions(90, 90);
        picture.Depth = 2;
        picture._autoTouched = true;
        view.texture = picture;
        view.liveTimeLabel = UiTemplates.AddLabel(t, "Time", "", ReadableSize, HudLayout.TextColor, 3, 45, 0);
        t.SetActive(false);
        return view;
    }

    // The call-next-wave button and its info badge.
    private static (UISprite Body, UISprite Info) BuildNextWave(SceneObject o)
    {
        // In the lower right corner, right of the deck: a corner the roads cross least, inside the screen.
        UISprite body = Pin(UiTemplates.AddArtSprite(o, "NextWave", NextWaveSprite, NextWaveSize, NextWaveSize, 3), 1f, 0f, -NextWaveCaptionWidth / 2f - 30f,
            NextWaveCaptionHeight + NextWaveSize / 2f + 40f);
        SceneObject b = body.SceneObject;
        var control = b.AddComponent<NextWaveUiController>();
        control._collider = UITools.AddWidgetCollider(b);
        // The button takes taps on its caption as well as on its bubble.
        body.AutoResizeBoxCollider = false;
        if (control._collider is BoxCollider2D box)
        {
            box.Size = new Vector2(NextWaveCaptionWidth, NextWaveSize + NextWaveCaptionHeight);
            box.Offset = new Vector2(0f, -NextWaveCaptionHeight / 2f);
        }
        // Its caption under the bubble: what the button does and the Lumen an early call may earn.
        UISprite plate = UiTemplates.AddSprite(b, "CaptionBack", HudLayout.ButtonColor, NextWaveCaptionWidth, NextWaveCaptionHeight, 2, 0f,
            -NextWaveSize / 2f - NextWaveCaptionHeight / 2f + 10f);
        control._sprites.Add(plate);
        control._caption = UiTemplates.AddLabel(plate.SceneObject, "Caption", TextManager.GetText(NextWaveUiController.CaptionKey), ReadableSize, HudLayout.TextColor, 6, 0f, 24f);
        control._rewardLabel = UiTemplates.AddLabel(plate.SceneObject, "Reward", "", ReadableSize, HudLayout.LumenColor, 6, 0f, -30f);
        foreach (UILabel label in new[] { control._caption, control._rewardLabel })
        {
            label.Overflow = LabelOverflow.ShrinkContent;
            label.Width = NextWaveCaptionWidth - 24;
            label.Height = NextWaveCaptionHeight / 2 - 8;
        }
        control._toggle = b.AddComponent<UIToggle>();
        control._longPressComponent = b.AddComponent<LongPressComponent>();
        control._sprites.Add(body);
        UISprite fill = UiTemplates.AddSprite(b, "Fill", UiPalette.TimerFill, NextWaveSize - 30, NextWaveSize - 30, 4);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Vertical;
        fill.FillAmount = 0f;
        control._filledSprites.Add(fill);
        var icon = b.AddChild("Icon").AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(110, 110);
        icon.Depth = 5;
        control._nextWaveIcons.Add(icon);
        UISprite mark = UiTemplates.AddSprite(b, "ConstantCall", HudLayout.LumenColor, 40, 40, 6, NextWaveSize / 2f - 20f, -NextWaveSize / 2f + 40f);
        mark.SceneObject.SetActive(false);
        control._constantNewWaveCallIndicator = mark;
        // The info badge sitting on the call button's upper right rim opens the next enemy's infocard: a small
        // button of the HUD's look, its right edge in line with the bubble's, so the two read as one control.
        UISprite info = HudLayout.AddButton(o, "NextWaveInfo", Color.Lerp(HudLayout.ButtonColor, Color.Black, 0.45f), InfoBadgeSize, InfoBadgeSize, 7, 0, 0, "", 0);
        Pin(info, 1f, 0f, -NextWaveCaptionWidth / 2f - 30f + (NextWaveSize - InfoBadgeSize) / 2f, NextWaveCaptionHeight + NextWaveSize + 40f + InfoBadgeSize / 2f + 4f);
        UiTemplates.AddSprite(info.SceneObject, "Face", HudLayout.ButtonColor, InfoBadgeSize - 10, InfoBadgeSize - 10, 8);
        UiTemplates.AddArtSprite(info.SceneObject, "InfoIcon", IconTable.SpriteName(InfoBadgeIcon), InfoBadgeSize - 24, InfoBadgeSize - 24, 9);
        control._infoButton = info.SceneObject;
        return (body, info);
    }

    private static WaveIndicatorsController BuildWaveIndicators(SceneObject o)
    {
        SceneObject root = o.AddChild("WaveIndicators");
        var panel = root.AddComponent<WaveIndicatorsController>();
        // The polygon's corners follow the screen's corners, 160 units in.
        (float RelX, float RelY, float X, float Y)[] corners = [(0f, 1f, 160f, -160f), (1f, 1f, -160f, -160f), (1f, 0f, -160f, 160f), (0f, 0f, 160f, 160f)];
        for (int i = 0; i < corners.Length; i++)
        {
            UISprite corner = Pin(UiTemplates.AddSprite(root, "Corner" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), UiPalette.Clear, 2, 2, 0),
                corners[i].RelX, corners[i].RelY, corners[i].X, corners[i].Y);
            panel._limitersSample.Add(corner.Transform);
        }

        SceneObject t = root.AddChild("IndicatorTemplate");
        var indicator = t.AddComponent<NextWaveIndicator>();
        SceneObject pivot = t.AddChild("Pivot");
        indicator._pivot = pivot.Transform;
        UISprite arrow = UiTemplates.AddArtSprite(pivot, "Arrow", WaveArrowSprite, 40, 60, 7, 0, -70);
        UISprite back = UiTemplates.AddArtSprite(pivot, "Back", WaveMarkSprite, 110, 110, 7);
        indicator._collider = UITools.AddWidgetCollider(back.SceneObject);
        indicator._sprites.Add(arrow);
        indicator._sprites.Add(back);
        UISprite fill = UiTemplates.AddSprite(pivot, "Fill", UiPalette.TimerFill, 90, 90, 8);
        fill.Type = SpriteType.Filled;
        fill.FillDirection = FillDirection.Vertical;
        fill.FillAmount = 0f;
        indicator._filledSprite = fill;
        SceneObject decor = pivot.AddChild("IconDecor");
        indicator._iconDecor = decor.Transform;
        var icon = decor.AddComponent<UIAtlasedSprite>();
        icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
        icon.SetDimensions(80, 80);
        icon.Depth = 9;
        indicator._icon = icon;
        t.SetActive(false);
        panel._indicatorTemplate = t;
        return panel;
    }

    public static void BuildMagicDeck(SceneObject o)
    {
        var deck = o.AddComponent<MagicDeck>();
        o.AddComponent<TutorialElement>()._id = UseMagicScenario.MagicDeckId;
        UiTemplates.AddPanel(o, HudLayout.MagicDeckDepth);
        SceneObject r = Scaled(o);
        int width = (CardWidth + 30) * MagicDeck.SlotCount + 30;
        UISprite back = Pin(UiTemplates.AddSprite(r, "DeckBack", HudLayout.BarColor, width, CardHeight + 40, 0), 0.5f, 0f, 0f, (CardHeight + 40) / 2f + 20f);
        UiSkin.Use(back, UiSkin.DialogGround);
        // The grid centres its row on its own origin, the middle of the deck's back.
        SceneObject gridObj = back.SceneObject.AddChild("Grid");
        var grid = gridObj.AddComponent<UIGrid>();
        grid.Layout = UIGrid.Arrangement.Horizontal;
        grid.CellWidth = CardWidth + 30;
        grid.CellHeight = CardHeight;
        grid.Pivot = UIPivot.Center;
        deck._grid = grid;
        // The deck's top corners: the aimed card's pop-up stands above the left one.
        deck._leftAnchor = back.SceneObject.AddChild("LeftAnchor").Transform;
        deck._leftAnchor.LocalPosition = new Vector3(-width / 2f, (CardHeight + 40) / 2f, 0f);
        deck._rightAnchor = back.SceneObject.AddChild("RightAnchor").Transform;
        deck._rightAnchor.LocalPosition = new Vector3(width / 2f, (CardHeight + 40) / 2f, 0f);
        deck._cardTemplate = BuildCardTemplate(r);
    }

    private static SceneObject BuildCardTemplate(SceneObject o)
    {
        SceneObject t = o.AddChild("CardTemplate");
        var card = t.AddComponent<MagicDeckCard>();
        // The card's own object is its body and takes the taps and drags.
        UiTemplates.RegisterArt();
        var body = t.AddComponent<UISprite>();
        body.SpriteName = UiTemplates.WhiteSprite;
        body.Color = HudLayout.CardColor;
        body.Depth = 2;
        body.SetDimensions(CardWidth, CardHeight);
        UITools.AddWidgetCollider(t);
        card._selection = UiTemplates.AddSprite(t, "Selection", HudLayout.SelectionColor, CardWidth + 24, CardHeight + 24, 1).SceneObject;
        card._selection.SetActive(false);
        var picture = t.AddChild("Picture").AddComponent<BundledUITexture>();
        picture.Transform.LocalPosition = new Vector3(0, 15, 0);
        picture.SetDimensions(170, 170);
        picture.Depth = 3;
        picture._autoTouched = true;
        card._texture = picture;
        UISprite cover = UiTemplates.AddSprite(t, "Cooldown", HudLayout.CoverColor, CardWidth, CardHeight, 4);
        cover.Type = SpriteType.Filled;
        cover.FillDirection = FillDirection.Vertical;
        cover.FillAmount = 0f;
        card._cdCover = cover;
        SceneObject counter = t.AddChild("Counter");
        counter.Transform.LocalPosition = new Vector3(CardWidth / 2f - 35, -CardHeight / 2f + 35, 0);
        UiTemplates.AddSprite(counter, "Back", HudLayout.BarColor, 60, 60, 5);
        card._counter = counter;
        // Large enough to read in the smallest window, where a lesson sends the player to read it.
        card._counterLabel = UiTemplates.AddLabel(counter, "Count", "", 46, HudLayout.TextColor, 6);
        card._lockedSprite = UiTemplates.AddSprite(t, "Locked", HudLayout.DisabledColor, CardWidth, CardHeight, 7).SceneObject;
        // A slot the deck does not fill yet shows a padlock, not a bare dark frame.
        UiTemplates.AddArtSprite(card._lockedSprite, "Lock", IconTable.SpriteName("badge:locked"), 96, 96, 8, 0, 6).Color = HudLayout.LockColor;
        card._lockedSprite.SetActive(false);
        SceneObject index = t.AddChild("Index");
        index.Transform.LocalPosition = new Vector3(-CardWidth / 2f + 34, CardHeight / 2f - 34, 0);
        UiTemplates.AddSprite(index, "Back", HudLayout.BarColor, 56, 56, 8);
        card._cardIndexLabel = UiTemplates.AddLabel(index, "Key", "", ReadableSize, HudLayout.TextColor, 9);
        index.SetActive(false);
        t.SetActive(false);
        return t;
    }

    public static void BuildBossSpawnNotifications(SceneObject o)
    {
        var panel = o.AddComponent<BossSpawnNotifications>();
        UiTemplates.AddPanel(o, HudLayout.BossMarksDepth);
        SceneObject t = o.AddChild("MarkTemplate");
        var mark = t.AddComponent<BossSpawnNotification>();
        // The boss's mark over it: the icon table's boss marker, in the boss colour.
        UiTemplates.AddArtSprite(t, "Body", IconTable.SpriteName("marker:boss"), 64, 64, 1).Color = HudLayout.BossColor;
        var tween = t.AddComponent<TweenScale>();
        tween.From = Vector3.One;
        tween.To = new Vector3(1.25f, 1.25f, 1f);
        tween.Duration = 0.6f;
        tween.Style = TweenStyle.PingPong;
        mark.ScaleTween = tween;
        t.SetActive(false);
        panel._markTemplate = t;

        // The spawn and finish pins, on a panel of their own under the preview, its notices and every
        // window (the boss mark stands higher over its spawn tile).
        SceneObject routeRoot = o.AddChild("RouteMarks");
        UiTemplates.AddPanel(routeRoot, RouteMarksDepth);
        var route = routeRoot.AddComponent<RouteMarks>();
        route._spawnTemplate = RouteMarkTemplate(routeRoot, "SpawnMarkTemplate", SpriteGenerator.SpawnMarkSprite);
        route._finishTemplate = RouteMarkTemplate(routeRoot, "FinishMarkTemplate", SpriteGenerator.FinishMarkSprite);
    }

    /// <summary>The side of a spawn or finish pin, in UI units.</summary>
    public const int RouteMarkSize = 84;

    /// <summary>The route marks' panel depth: under the level preview and its notices (<see cref="HudLayout.FieldMarksDepth"/>).</summary>
    public const int RouteMarksDepth = HudLayout.FieldMarksDepth;

    private static SceneObject RouteMarkTemplate(SceneObject o, string name, string sprite)
    {
        SceneObject t = o.AddChild(name);
        UiTemplates.AddArtSprite(t, "Body", sprite, RouteMarkSize, RouteMarkSize, 0);
        t.SetActive(false);
        return t;
    }

    public static void BuildCinematic(SceneObject o)
    {
        var c = o.AddComponent<CinematicUiController>();
        UiTemplates.AddPanel(o, 70);
        SceneObject r = Scaled(o);
        UISprite backdrop = UiTemplates.AddSprite(r, "Backdrop", HudLayout.CinematicColor, 2 * ShellTemplates.FullScreen, 520, 0);
        UITools.AddWidgetCollider(backdrop.SceneObject);
        c._animatedPart = backdrop.Transform;
        c._upLabel = UiTemplates.AddLabel(backdrop.SceneObject, "Title", "", 96, HudLayout.BossColor, 2, 0, 90);
        c._downLabel = UiTemplates.AddLabel(backdrop.SceneObject, "Description", "", 48, HudLayout.TextColor, 2, 0, -80);
        SceneObject soft = r.AddChild("SoftPosition");
        soft.Transform.LocalPosition = new Vector3(0, 620, 0);
        c._softPosition = soft.Transform;
        c._notSoftPosition = r.AddChild("NotSoftPosition").Transform;
        var tween = backdrop.SceneObject.AddComponent<TweenScale>();
        tween.From = new Vector3(1f, 0.2f, 1f);
        tween.To = Vector3.One;
        tween.Duration = 0.35f;
        tween.Enabled = false;
        c._animation = tween;
        c._softTimeout = 3f;
    }
}
