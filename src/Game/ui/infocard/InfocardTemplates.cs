using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The infocard's face, built in code: the art with its rarity frame on the left, the rarity letter,
/// gem and stars under it and the rune sockets below; the description, target, role, use counts,
/// level, the two stat columns and the counters on the right.
/// </summary>
public static class InfocardTemplates
{
    public const int ArtSize = 400;
    public const int StatRowHeight = 50;
    public const int RuneCellSize = 64;
    /// <summary>The size of a rune card's stone on the infocard's face, most of the art area.</summary>
    public const int RuneArtSize = ArtSize * 3 / 4;
    public const int RuneCellSpacing = 76;
    public const int CounterCellSize = 64;

    /// <summary>A stat row's icon, and where its name starts after it.</summary>
    public const int StatIconSize = 40;

    /// <summary>A stat's number: its size, the room it has before the bonus text, and its colour.</summary>
    public const int StatValueFontSize = 36, StatValueMaxWidth = 96;

    public static readonly Color StatValueColor = new(1f, 0.86f, 0.5f, 1f);
    public const float StatNameX = 52;

    /// <summary>
    /// A stat row in its column (the columns 400 apart): the name's room, where the number starts, the gap before the bonus
    /// after it and the bonus's room.
    /// </summary>
    public const int StatNameMaxWidth = 180, StatValueX = 240, StatAddGap = 8, StatAddMaxWidth = 72;

    /// <summary>The icon a face's stat row leads with: the stat's own, a percent bonus showing the icon of the stat it raises.</summary>
    public static string FaceIconName(CardStat stat) => InfocardStat.IconSpriteName(stat switch
    {
        CardStat.FireRatePercentBonus => CardStat.FireRate,
        CardStat.DamagePercentBonus => CardStat.Damage,
        CardStat.RangePercentBonus => CardStat.Range,
        _ => stat,
    });

    /// <summary>The stats' plate: its colour, width, its margin around the rows and the first row's centre line.</summary>
    public static readonly Color StatsBackColor = new(36 / 255f, 40 / 255f, 76 / 255f, 1f);
    public const int StatsBackWidth = 800, StatsBackPad = 16;
    public const float StatsTop = -60;

    /// <summary>
    /// The lowest the stats' plate reaches on the Info face (clear above the button row), and the widest
    /// the rows are spread to fill the room down to it: a face of few rows spreads them rather than
    /// leaving the room under its plate empty.
    /// </summary>
    public const float StatsBottom = -262;
    public const int StatRowMaxHeight = 80;

    /// <summary>The description's plate: its margin round the text lines on the Info face.</summary>
    public const float DescriptionPlatePad = 14;

    /// <summary>The lowest the description's plate's top part reaches at least, and the width of the description's lines.</summary>
    public const float DescriptionPlateBottom = 152;
    public const int DescriptionWidth = 764;

    /// <summary>
    /// The rarity mark's gem: its height and width (it stands on the art's upper edge right of the evolution's gem, the
    /// name's ribbon along the frame's upper edge), and the size of the rarity's name.
    /// </summary>
    public const int RarityChipHeight = 76, RarityGemWidth = 68, RarityNameSize = 26;

    /// <summary>The level bar's size, and the size of the share of the level reached written on it.</summary>
    public const int LevelBarWidth = 400, LevelBarHeight = 26, LevelBarTextSize = 20;

    /// <summary>The room the level's line has before the level bar (the bar's left end, less a margin).</summary>
    public const int LevelLabelRoom = 420 - LevelBarWidth / 2 - 12;

    /// <summary>The role's chip: the margin round its name.</summary>
    public const int RoleChipPadX = 18, RoleChipHeight = 36;

    /// <summary>Where the parts lie in the window (its centre at 0, 0).</summary>
    public static readonly Vector2 ArtCentre = new(-390, 70);

    /// <summary>The rarity mark's gem's centre and its ribbon's middle line (after the art's centre, which they are laid from).</summary>
    public static readonly Vector2 RarityGemCentre = new(ArtCentre.X - ArtSize / 2f + 70, ArtCentre.Y + ArtSize / 2f + RarityChipHeight / 2f + 4);
    public static readonly float RarityRibbonY = ArtCentre.Y + ArtSize / 2f + 14;
    /// <summary>The rune row's centre line (its sockets centred under the art) and the size it is drawn at.</summary>
    public static readonly Vector2 RunesOrigin = new(-618, -258);
    public const float RuneRowScale = 0.75f;
    public static readonly Vector2 StarsOrigin = new(-556, -190);

    /// <summary>The step between two stars of the row (the shown ones are centred under the art).</summary>
    public const int StarStep = 40;
    public static readonly Vector2 CountersOrigin = new(40, -250);

    /// <summary>The role chip's colour: the stats' plate's, a step lighter.</summary>
    public static readonly Color RoleChipColor = new(60 / 255f, 66 / 255f, 120 / 255f, 1f);

    private static readonly Color Text = new(230 / 255f, 230 / 255f, 230 / 255f, 1f);
    private static readonly Color Dim = new(150 / 255f, 150 / 255f, 150 / 255f, 1f);
    public static readonly Color RuneFrameColor = new(34 / 255f, 36 / 255f, 46 / 255f, 1f);

    internal static void Register() => UiTemplates.Register(InfocardView.Template, Ui.UiWindowsLayerName, Build);

    private static UILabel Label(SceneObject parent, string name, int size, Color color, float x, float y, int width = 0)
    {
        UILabel label = UiTemplates.AddLabel(parent, name, "", size, color, 5, x, y);
        label.Pivot = UIPivot.Left;
        if (width > 0)
        {
            label.Overflow = LabelOverflow.ResizeHeight;
            label.Width = width;
        }
        return label;
    }

    private static InfocardSettingsView BuildSettingsView(SceneObject face)
    {
        SceneObject obj = face.AddChild("SettingsView");
        obj.Transform.LocalPosition = new Vector3(460, 200, 0);
        var view = obj.AddComponent<InfocardSettingsView>();
        UISprite back = UiTemplates.AddSprite(obj, "Back", ShellTemplates.DialogColor, 420, 330, 20);
        UITools.AddWidgetCollider(back.SceneObject);
        view._lockedCB = SortDropDownItem.Build(obj, "LockCB", 22);
        view._lockedCB.Transform.LocalPosition = new Vector3(-170, 110, 0);
        view._lockedCB.Title = "";
        view._lockedCB._name!.SceneObject.AddComponent<UILocalize>().key = InfocardTexts.LockCard;
        view._sharedCB = SortDropDownItem.Build(obj, "SharedCB", 22);
        view._sharedCB.Transform.LocalPosition = new Vector3(-170, 30, 0);
        view._sharedCB._name!.SceneObject.AddComponent<UILocalize>().key = InfocardTexts.ShareCard;
        view._sellPrice = Label(obj, "SellPrice", 36, Text, -110, -50);
        view.lumenIcon = obj.AddChild("LumenIcon");
        view.lumenIcon.Transform.LocalPosition = new Vector3(-150, -50, 0);
        var lumen = view.lumenIcon.AddComponent<UIAtlasedSprite>();
        lumen.SetAtlasName(AtlasDataManager.CommonAtlasName);
        lumen.SetSpriteName("silvercoin_icon");
        lumen.SetDimensions(48, 48);
        lumen.Depth = 22;
        var essence = obj.AddChild("EssenceIcon").AddComponent<UIAtlasedSprite>();
        essence.SetAtlasName(AtlasDataManager.CommonAtlasName);
        essence.Transform.LocalPosition = new Vector3(-150, -50, 0);
        essence.SetDimensions(48, 48);
        essence.Depth = 22;
        view.essenceIcon = essence;
        view._sellButton = ScreenWidgets.AddButton(obj, "SellButton", InfocardActions.Keys.Sell, ShellTemplates.ButtonColor, 170, 60, 22, 100, -50, null).SceneObject;
        view._shareButton = ScreenWidgets.AddButton(obj, "ShareButton", InfocardTexts.Share, ShellTemplates.ButtonColor, 360, 60, 22, 0, -125, null).SceneObject;
        obj.SetActive(false);
        return view;
    }

    /// <summary>The width of the rune description's text, and where a parameter's value starts after its title.</summary>
    public const int RuneTextWidth = 780;
    public const int RuneValueOffset = 240;

    /// <summary>A rune effect row: its plate's height, its icon's size, where its name starts and its value's width.</summary>
    public const int RuneEffectRowHeight = 60, RuneEffectIconSize = 44, RuneEffectNameX = 68, RuneEffectValueWidth = 200;

    // A rune's description in the ordinary description's place: three parameter rows (a title with its
    // value beside it), the free text and the socket line, stacked by a one-column table.
    private static RuneDescriptionController BuildRuneDescription(SceneObject face, float x, float top)
    {
        SceneObject obj = face.AddChild("RuneDescription");
        obj.Transform.LocalPosition = new Vector3(x, top, 0);
        var panel = obj.AddComponent<RuneDescriptionController>();
        SceneObject tableObj = obj.AddChild("Table");
        var table = tableObj.AddComponent<UITable>();
        table.Columns = 1;
        table.Pivot = UIPivot.TopLeft;
        panel._table = table;
        (UILabel, UILabel) Row(string name, int size, Color title, Color value)
        {
            // The caption's box spans the row, its value inside it.
            UILabel caption = Label(tableObj, name, size, title, 0, 0);
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(RuneTextWidth, size + 8);
            UILabel shown = Label(caption.SceneObject, "Value", size, value, RuneValueOffset, 0);
            shown.Overflow = LabelOverflow.ShrinkContent;
            shown.SetDimensions(RuneTextWidth - RuneValueOffset, size + 8);
            return (caption, shown);
        }
        // A parameter row is one of the rune's effects on a plate across the text's width: the stat's icon,
        // its name, and its value at the plate's right end.
        (UISprite, UIAtlasedSprite, UILabel, UILabel) EffectRow(string name)
        {
            UISprite plate = UiTemplates.AddSprite(tableObj, name, StatsBackColor, RuneTextWidth, RuneEffectRowHeight, 2);
            plate.SpriteName = UiSkin.Panel.Name;
            plate.Type = SpriteType.Sliced;
            plate.Pivot = UIPivot.Left;
            var icon = plate.SceneObject.AddChild("Icon").AddComponent<UIAtlasedSprite>();
            icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
            icon.SetDimensions(RuneEffectIconSize, RuneEffectIconSize);
            icon.Transform.LocalPosition = new Vector3(12 + RuneEffectIconSize / 2f, 0, 0);
            icon.Depth = 5;
            UILabel caption = Label(plate.SceneObject, "Name", 32, Dim, RuneEffectNameX, 0);
            caption.Overflow = LabelOverflow.ShrinkContent;
            caption.SetDimensions(RuneTextWidth - RuneEffectNameX - RuneEffectValueWidth - 16, 40);
            UILabel shown = Label(plate.SceneObject, "Value", 34, Text, RuneTextWidth - 16, 0);
            shown.Pivot = UIPivot.Right;
            shown.Overflow = LabelOverflow.ShrinkContent;
            shown.SetDimensions(RuneEffectValueWidth, 42);
            return (plate, icon, caption, shown);
        }
        for (int i = 0; i < RuneDescriptionController.ParameterRows; i++)
        {
            (panel._paramPlates[i], panel._paramIcons[i], UILabel caption, UILabel value) = EffectRow("Param" + (i + 1));
            switch (i)
            {
                case 0: (panel._param1Title, panel._param1Value) = (caption, value); break;
                case 1: (panel._param2Title, panel._param2Value) = (caption, value); break;
                default: (panel._param3Title, panel._param3Value) = (caption, value); break;
            }
        }
        panel._textLabel = Label(tableObj, "Text", 32, Text, 0, 0, RuneTextWidth);
        (panel._targetTitle, panel._targetValue) = Row("Target", 30, Dim, Text);
        panel._targetTitle.SceneObject.AddComponent<UILocalize>().key = RuneDescriptionController.Keys.TargetTitle;
        obj.SetActive(false);
        return panel;
    }

    private static void Build(SceneObject o)
    {
        var view = o.AddComponent<InfocardView>();

        // The art and its frame in the rarity's colour.
        view._border = UiTemplates.AddSprite(o, "Border", Color.White, ArtSize + 24, ArtSize + 24, 1, ArtCentre.X, ArtCentre.Y);
        var back = o.AddChild("CardBack").AddComponent<UIAtlasedSprite>();
        back.SetAtlasName(AtlasDataManager.CommonAtlasName);
        back.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        back.SetDimensions(ArtSize + 8, ArtSize + 8);
        back.Depth = 2;
        view._borderSprite = back;
        var art = o.AddChild("LargeImage").AddComponent<BundledUITexture>();
        art.SetAtlasName(AtlasDataManager.CommonAtlasName);
        art.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        art.SetDimensions(ArtSize, ArtSize);
        art.Depth = 3;
        art._autoTouched = true;
        view._largeImage = art;
        view._runeRoot = o.AddChild("RuneRoot");
        view._runeRoot.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        // A rune card has no picture of its own: its face is the art area filled in the rune's rarity
        // colour under the rune's stone and glyph, drawn large, inside the same frame as every card.
        view._runeBack = UiTemplates.AddSprite(view._runeRoot, "RuneBack", Color.White, ArtSize, ArtSize, 3);
        view._runeItem = RuneItemView.Create(view._runeRoot, "RuneItem", RuneArtSize);
        view._runeRoot.SetActive(false);

        view._titleLabel = UiTemplates.AddLabel(o, "Title", "", 56, Text, 5, 0, 360);

        // The rarity mark on the frame's upper edge (its gem right of the evolution's gem in the art's corner,
        // the name's ribbon running right along the edge), the stars under the art.
        Vector2 letterAt = RarityGemCentre + new Vector2((RarityMark.TableCentre.X - 0.5f) * RarityGemWidth, (RarityMark.TableCentre.Y - 0.5f) * RarityChipHeight);
        view._rarityLetter = UiTemplates.AddLabel(o, "RarityLetter", "", 40, Text, 8, letterAt.X, letterAt.Y);
        view.RarityMarkView = RarityMark.Build(view._rarityLetter, RarityGemWidth, RarityChipHeight, RarityNameSize, RarityRibbonY - letterAt.Y, 5);
        view._rarityChip = view.RarityMarkView.Gem;
        view.RarityMarkView.SetShown(false);
        // The evolution's gem: a cut stone in the evolution's colour on the art's corner.
        view._gem = UiTemplates.AddArtSprite(o, "Gem", IconTable.SpriteName("hud:gem"), 40, 40, 4, ArtCentre.X - ArtSize / 2f + 10, ArtCentre.Y + ArtSize / 2f - 10);
        view._grayStars = o.AddChild("GrayStars");
        var stars = new UIAtlasedSprite[8];
        for (int i = 0; i < stars.Length; i++)
        {
            var star = o.AddChild("Star" + i).AddComponent<UIAtlasedSprite>();
            star.SetAtlasName(AtlasDataManager.CommonAtlasName);
            star.Transform.LocalPosition = new Vector3(StarsOrigin.X + i * StarStep, StarsOrigin.Y, 0);
            star.SetDimensions(36, 36);
            star.Depth = 5;
            stars[i] = star;
        }
        view._rarityStars = stars;

        // Rune sockets under the stars, drawn smaller so the row keeps clear of the button row under it: each the
        // collection card's round gold-ringed socket, which shows its place while it holds no rune.
        view._runeFrame = o.AddChild("RuneFrame");
        view._runeFrame.Transform.LocalPosition = new Vector3(ArtCentre.X, RunesOrigin.Y, 0);
        view._runeFrame.Transform.LocalScale = new Vector3(RuneRowScale, RuneRowScale, 1);
        var frame = view._runeFrame.AddComponent<UIAtlasedSprite>();
        frame.SetAtlasName(AtlasDataManager.CommonAtlasName);
        frame.SetDimensions(InfocardView.RuneSockets * RuneCellSpacing + 20, RuneCellSize + 24);
        frame.Depth = 3;
        view._runeFrameSprite = frame;
        float firstSocket = -(InfocardView.RuneSockets - 1) * RuneCellSpacing / 2f;
        // A socket the card's rarity has not opened yet carries a lock, as the collection panel's sockets do.
        view._runeLocks = new SceneObject?[InfocardView.RuneSockets];
        for (int i = 0; i < InfocardView.RuneSockets; i++)
        {
            string digit = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            CardFaceArt.Add(view._runeFrame, "Socket" + digit, CardFaceArt.Socket, RuneCellSize - 8, RuneCellSize - 8, 4, firstSocket + i * RuneCellSpacing, 0);
            UISprite socketLock = UiTemplates.AddArtSprite(view._runeFrame, "Lock" + digit, IconTable.SpriteName(CollectionWindow.TabLockIcon), RuneCellSize - 24, RuneCellSize - 24, 6, firstSocket + i * RuneCellSpacing, 0);
            ScreenWidgets.ShowIcon(socketLock, CollectionWindow.TabLockIcon);
            socketLock.SceneObject.SetActive(false);
            view._runeLocks[i] = socketLock.SceneObject;
        }
        view._runesGrid = o.AddChild("RunesGrid");
        view._runesGrid.Transform.LocalPosition = new Vector3(ArtCentre.X + firstSocket * RuneRowScale, RunesOrigin.Y, 0);
        view._runesGrid.Transform.LocalScale = new Vector3(RuneRowScale, RuneRowScale, 1);

        // The right side: description, target, role, uses, level, stats, counters.
        const float right = -120;
        // The description and the foil line stand on a plate of their own on the Info face (InfocardView.FitFacePlates).
        view._descriptionPlate = ShellTemplates.AddSectionPlate(o, "DescriptionPlate", StatsBackWidth, 100, 2, right - StatsBackPad + StatsBackWidth / 2f, 240);
        view._descriptionPlate.SceneObject.SetActive(false);
        view._description = Label(o, "Description", 32, Text, right, 270, DescriptionWidth);
        view._foilDescriptionContainer = o.AddChild("FoilDescription");
        view._foilDescription = Label(view._foilDescriptionContainer, "Text", 28, Dim, right, 190, DescriptionWidth);
        view._resourceInfo = Label(o, "ResourceInfo", 30, Dim, right, 150, DescriptionWidth);
        view._runeDescriptionPanel = BuildRuneDescription(o, right, 290);
        view._targetRoot = o.AddChild("Target");
        view._targetCaption = Label(view._targetRoot, "Caption", 30, Dim, right, 120);
        view._targetValue = Label(view._targetRoot, "Value", 30, Text, right + 200, 120);
        view._roleRoot = o.AddChild("Role");
        // The role's name on a chip fitted to it (InfocardView.FitFacePlates).
        view._roleChip = UiTemplates.AddSprite(view._roleRoot, "Chip", RoleChipColor, 120, RoleChipHeight, 4, right, 80);
        view._roleChip.SpriteName = UiSkin.Panel.Name;
        if (!ReferenceEquals(UISprites.Find(UiSkin.Panel.Name), UiSkin.Panel)) UISprites.Register(UiSkin.Panel);
        view._roleChip.Type = SpriteType.Sliced;
        view._roleLabel = Label(view._roleRoot, "Label", 30, Text, right + RoleChipPadX, 80);
        view._towersRoot = o.AddChild("Uses");
        view._usesCountLabel = Label(view._towersRoot, "Count", 30, Text, right, 40);
        var lit = new UIAtlasedSprite[InfocardView.MAX_VISIBLE_USES_COUNT];
        var dark = new UIAtlasedSprite[InfocardView.MAX_VISIBLE_USES_COUNT];
        for (int i = 0; i < lit.Length; i++)
        {
            UIAtlasedSprite Icon(string name, int depth)
            {
                var icon = view._towersRoot.AddChild(name + i).AddComponent<UIAtlasedSprite>();
                icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
                icon.Transform.LocalPosition = new Vector3(right + 110 + i * 30, 40, 0);
                icon.SetDimensions(26, 26);
                icon.Depth = depth;
                return icon;
            }
            dark[i] = Icon("Max", 5);
            lit[i] = Icon("Use", 6);
        }
        view._usesCountProgressBar = lit;
        view._maxUsesCountProgressBar = dark;
        view._arrow = Label(view._towersRoot, "Arrow", 30, Text, right + 110 + lit.Length * 30, 40).SceneObject;
        ((UILabel)view._arrow.GetComponent<UILabel>()!).Text = ">";
        view._levelRoot = o.AddChild("Level");
        view._levelLabel = Label(view._levelRoot, "Label", 30, Text, right, 0);
        // The level's line shrinks to the room before its bar (a longer notice, such as the fuse level evolving asks for).
        view._levelLabel.Overflow = LabelOverflow.ShrinkContent;
        view._levelLabel.SetDimensions(LevelLabelRoom, 40);
        UISprite barBack = UiTemplates.AddSprite(view._levelRoot, "BarBack", RuneFrameColor, LevelBarWidth, LevelBarHeight, 4, right + 420, 0);
        UISprite barFill = UiTemplates.AddSprite(view._levelRoot, "BarFill", new Color(0.35f, 0.8f, 0.35f, 1f), LevelBarWidth, LevelBarHeight, 5, right + 420, 0);
        barFill.Type = SpriteType.Filled;
        barFill.FillDirection = FillDirection.Horizontal;
        view._levelProgressBar = view._levelRoot.AddComponent<UIProgressBar>();
        view._levelProgressBar.Foreground = barFill;
        view._levelProgressBar.Background = barBack;
        SceneObject nextBar = view._levelRoot.AddChild("NextBar");
        UISprite nextFill = UiTemplates.AddSprite(nextBar, "Fill", new Color(0.6f, 0.95f, 0.6f, 1f), LevelBarWidth, LevelBarHeight, 4, right + 420, 0);
        nextFill.Type = SpriteType.Filled;
        nextFill.FillDirection = FillDirection.Horizontal;
        view._nexLevelProgressBar = nextBar.AddComponent<UIProgressBar>();
        view._nexLevelProgressBar.Foreground = nextFill;
        nextBar.SetActive(false);
        // The share of the level reached, written on the bar.
        view._levelBarText = UiTemplates.AddLabel(view._levelRoot, "BarText", "", LevelBarTextSize, Text, 7, right + 420, 0);
        view._levelBarText.Effect = LabelEffect.Outline;
        view._needFuseLevelRoot = o.AddChild("NeedFuseLevel");
        // The top level the card may reach, over the level's line (the Evolve face hides the uses' row there): below it the
        // stats' plate begins.
        view._needFuseLevelText = Label(view._needFuseLevelRoot, "Text", 28, Dim, right, 36);
        view._needFuseLevelRoot.SetActive(false);
        view._separator = UiTemplates.AddSprite(o, "Separator", RuneFrameColor, 780, 4, 4, right + 390, 0).SceneObject;

        // The stats stand on a plate of their own, sized to the rows shown (InfocardView.FitStatsBack).
        view._statsBack = UiTemplates.AddSprite(o, "StatsBack", StatsBackColor, StatsBackWidth, StatRowHeight, 2, right - StatsBackPad + StatsBackWidth / 2f, StatsTop);
        view._statsBack.SceneObject.SetActive(false);
        view._leftStatsGrid = o.AddChild("LeftStats");
        view._leftStatsGrid.Transform.LocalPosition = new Vector3(right, StatsTop, 0);
        view._rightStatsGrid = o.AddChild("RightStats");
        view._rightStatsGrid.Transform.LocalPosition = new Vector3(right + 400, StatsTop, 0);
        var unused = o.AddChild("Stats");
        foreach (CardStat stat in Enum.GetValues<CardStat>().Where(s => s != CardStat.None))
        {
            SceneObject rowObj = unused.AddChild(stat.ToString());
            var row = rowObj.AddComponent<InfocardStat>();
            row._stat = stat;
            // The stat's icon leads the row, its name after it.
            var icon = rowObj.AddChild("Icon").AddComponent<UIAtlasedSprite>();
            icon.SetAtlasName(AtlasDataManager.CommonAtlasName);
            icon.SetSpriteName(FaceIconName(stat));
            icon.SetDimensions(StatIconSize, StatIconSize);
            icon.Transform.LocalPosition = new Vector3(StatIconSize / 2f, 0, 0);
            icon.Depth = 5;
            row._icon = icon;
            row._statName = Label(rowObj, "Name", 30, Dim, StatNameX, 0);
            row._statName.MaxWidth = StatNameMaxWidth;
            // The number leads its row: larger than the stat's name and warm, held short of the bonus beside it; the bonus
            // follows the number (InfocardStat places it), the whole row inside its column.
            row._baseValue = Label(rowObj, "Value", StatValueFontSize, StatValueColor, StatValueX, 0);
            row._baseValue.MaxWidth = StatValueMaxWidth;
            row._addValue = Label(rowObj, "Add", 30, Text, StatValueX + StatValueMaxWidth + StatAddGap, 0);
            row._addValue.MaxWidth = StatAddMaxWidth;
            row._addValue.SceneObject.SetActive(false);
            rowObj.SetActive(false);
            view._stats.Add(row);
        }

        view._countersFram = o.AddChild("Counters");
        view._countersGrid = view._countersFram.AddChild("Grid");
        view._countersGrid.Transform.LocalPosition = new Vector3(CountersOrigin.X, CountersOrigin.Y, 0);

        // The settings button and its drop-down, the share button, the fuse card flight.
        view._btnSettings = ScreenWidgets.AddButton(o, InfocardSettingsView.SettingsButtonName, InfocardTexts.Settings, ShellTemplates.ButtonColor, 220, 60, 8, 520, 360, null).SceneObject;
        view._btnShare = ScreenWidgets.AddButton(o, "ShareBtn", InfocardTexts.Share, ShellTemplates.ButtonColor, 200, 60, 8, 290, 360, null).SceneObject;
        view._settingsViwe = BuildSettingsView(o);
        view._cardAnimationContainer = o.AddChild("CardAnimations");
        view._cardAnimationContainer.Transform.LocalPosition = new Vector3(ArtCentre.X, ArtCentre.Y, 0);
        view._cardAnimation = o.AddChild("CardAnimation");
        UiTemplates.AddSprite(view._cardAnimation, "Card", new Color(0.9f, 0.85f, 0.6f, 1f), 120, 160, 10);
        view._cardAnimation.SetActive(false);

        view._shardRoot = o.AddChild("Shards");
        view._shardsCount = Label(view._shardRoot, "Count", 34, Text, ArtCentre.X - 40, ArtCentre.Y - ArtSize / 2f - 30);
        view._shardRoot.SetActive(false);
    }
}
