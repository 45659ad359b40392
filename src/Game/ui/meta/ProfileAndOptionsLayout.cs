using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>The parts of the options window inside the frame its template made.</summary>
public static class ProfileAndOptionsLayout
{
    public static readonly Color TabMarkColor = new(230 / 255f, 150 / 255f, 40 / 255f, 1f);
    public static readonly Color EntryColor = new(38 / 255f, 44 / 255f, 66 / 255f, 1f);

    public static void Build(ProfileAndOptionsWindow w)
    {
        var root = w.SceneObject;
        var text = ShellTemplates.TextColor;
        ScreenWidgets.AddButton(root, "Close", ProfileAndOptionsWindow.Keys.Close, ShellTemplates.ButtonColor, 180, 72, 3, 580, 350, w.OnClose);

        var header = root.AddChild("Header");
        // The player's card, clear below the title's ribbon: name, level and experience on the left, rating and
        // id on the right, kept in from the card's edges.
        UiTemplates.AddSprite(header, "Card", EntryColor, 1260, 176, 1, 0, 226);
        // The player's picture in its gold ring at the card's left, as on the profile window; the texts follow it.
        w._avatar = RingedAvatar.Add(header, HeaderAvatarX, 226, HeaderAvatarSize, 2);
        var platform = header.AddChild("PlatformAvatar");
        platform.Transform.LocalPosition = new Vector3(HeaderAvatarX, 226, 0);
        w._platformAvatar = platform.AddComponent<UITexture>();
        w._platformAvatar.SetDimensions(HeaderAvatarSize, HeaderAvatarSize);
        w._platformAvatar.Depth = w._avatar.Depth;
        platform.SetActive(false);
        const float textX = -455;
        w._playerNameLabel = Left(UiTemplates.AddLabel(header, "Name", "", 48, text, 3, textX, 288));
        AddStatIcon(header, "LevelIcon", LevelIcon, textX + 22, 240);
        w._lvlLabel = Left(UiTemplates.AddLabel(header, "Level", "", 36, text, 3, textX + 57, 240));
        w._expLabel = Left(UiTemplates.AddLabel(header, "Exp", "", 32, text, 3, textX, 198));
        w._expSprite = AddExpBar(header, 420, textX + 210, 165);
        // The rating and the id fill the card's right half, each on a tile of its own, its picture large before its text.
        w._ratingLabel = HeaderTile(header, "Rating", RatingIcon, HeaderTileY[0]);
        w._playerId = HeaderTile(header, "PlayerId", PlayerIdIcon, HeaderTileY[1]);

        var tabs = root.AddChild("Tabs");
        w._tabsRoot = tabs;
        UIButton settingsTab = ScreenWidgets.AddButton(tabs, "SettingsTab", ProfileAndOptionsWindow.Keys.SettingsTab, ShellTemplates.ButtonColor, 340, 76, 3, -200, 90, w.SetSettingsTab);
        UIButton languagesTab = ScreenWidgets.AddButton(tabs, "LanguagesTab", ProfileAndOptionsWindow.Keys.LanguagesTab, ShellTemplates.ButtonColor, 340, 76, 3, 200, 90, w.SetLanguageTab);

        var pages = root.AddChild("Pages");
        w._settings = pages;
        var settingsPage = pages.AddChild("SettingsPage");
        var options = settingsPage.AddChild("Options");
        w._optionsRoot = options;
        var grid = options.AddChild("Grid").AddComponent<UIGrid>();
        grid.Transform.LocalPosition = new Vector3(-590, 10, 0);
        grid.Layout = UIGrid.Arrangement.Vertical;
        grid.CellWidth = 600;
        grid.CellHeight = 84;
        grid.Pivot = UIPivot.TopLeft;
        w._optionsGrid = grid;
        var template = SortDropDownItem.Build(settingsPage, "OptionTemplate", 4);
        StyleOptionRow(template);
        template.SceneObject.SetActive(false);
        w._optionTemplate = template;
        // The account's buttons stand on a plate that fills the right column as the option rows fill the left one.
        UiTemplates.AddSprite(settingsPage, "ActionsRim", UiPalette.FrameEdge, ActionsPlateWidth + 6, ActionsPlateHeight + 6, 1, ActionsPlateX, ActionsPlateY);
        UiTemplates.AddSprite(settingsPage, "ActionsPlate", EntryColor, ActionsPlateWidth, ActionsPlateHeight, 2, ActionsPlateX, ActionsPlateY);
        ScreenWidgets.AddButton(settingsPage, "ChangeName", ProfileAndOptionsWindow.Keys.ChangeName, ShellTemplates.ButtonColor, ActionButtonWidth, 80, 3, ActionsPlateX, -10, w.ShowChangeNameDialogue);
        ScreenWidgets.AddButton(settingsPage, "ResetProfile", ProfileAndOptionsWindow.Keys.ResetProfile, ShellTemplates.ButtonColor, ActionButtonWidth, 80, 3, ActionsPlateX, -110, w.ShowResetProfileDialog);
        ScreenWidgets.AddButton(settingsPage, "Credits", ProfileAndOptionsWindow.Keys.Credits, ShellTemplates.ButtonColor, ActionButtonWidth, 80, 3, ActionsPlateX, -210, w.OnCredits);
        ScreenWidgets.AddButton(settingsPage, "Sync", ProfileAndOptionsWindow.Keys.Sync, ShellTemplates.ButtonColor, ActionButtonWidth, 80, 3, ActionsPlateX, -310, w.OnShowProfileSync);

        var languagesPage = pages.AddChild("LanguagesPage");
        // The cards stand in a well the page's width, darker than the window, down to the window's foot.
        UiTemplates.AddSprite(languagesPage, "WellRim", UiPalette.FrameEdge, LanguagesWellWidth + 6, LanguagesWellHeight + 6, 1, 0, LanguagesWellY);
        UiTemplates.AddSprite(languagesPage, "Well", UiPalette.SectionBody, LanguagesWellWidth, LanguagesWellHeight, 2, 0, LanguagesWellY);
        var languages = languagesPage.AddChild("Grid").AddComponent<UIGrid>();
        // The languages stand centred under the tabs (an entry's body sits half a cell right of its origin).
        languages.Transform.LocalPosition = new Vector3(-LanguageCardWidth / 2f, 20, 0);
        languages.Pivot = UIPivot.Top;
        languages.Layout = UIGrid.Arrangement.Horizontal;
        languages.MaxPerLine = 3;
        languages.CellWidth = LanguageCardWidth + 60;
        languages.CellHeight = LanguageCardHeight + 40;
        w._languagesGrid = languages;
        w._languageTemplate = BuildLanguageEntry(languagesPage);
        // Under the cards, what the page offers: the languages the game's texts ship in, switched at a tap.
        UILabel note = ScreenWidgets.AddLocalizedLabel(languagesPage, "Note", ProfileAndOptionsWindow.Keys.LanguagesNote, 30, ShellTemplates.TextColor, 4, 0, -LanguageCardHeight - 55);
        note.Overflow = LabelOverflow.ShrinkContent;
        note.SetDimensions(1100, 44);

        w._tabs =
        [
            new ProfileAndOptionsWindow.TabData { Name = ProfileAndOptionsWindow.TabName.Settings, Active = [settingsPage], Button = settingsTab },
            new ProfileAndOptionsWindow.TabData { Name = ProfileAndOptionsWindow.TabName.Languages, Active = [languagesPage], Button = languagesTab },
        ];

        w._profileSync = ProfileSyncPanel.Build(root);
        w._promptDialog = BuildPrompt(root);
        // The name (or the start-over word) is asked for on its own, not over the card and the page it stands on.
        w._promptDialog.Covered.AddRange([header, tabs, pages]);
    }

    /// <summary>The header's stat tiles in its right half: their middle's x, their size and their rows.</summary>
    public const int HeaderTileX = 370, HeaderTileWidth = 480, HeaderTileHeight = 66;

    public static readonly int[] HeaderTileY = [268, 186];

    /// <summary>The plate under the settings page's buttons (the left column's rows' span, mirrored) and the buttons' width on it.</summary>
    public const int ActionsPlateX = 338, ActionsPlateWidth = 604, ActionsPlateY = -160, ActionsPlateHeight = 410, ActionButtonWidth = 460;

    // A stat of the header on its tile: the picture at the tile's left, the text after it.
    private static UILabel HeaderTile(SceneObject header, string name, string iconKey, float y)
    {
        var tile = header.AddChild(name + "Tile");
        tile.Transform.LocalPosition = new Vector3(HeaderTileX, y, 0);
        UiTemplates.AddSprite(tile, "Back", ShellTemplates.WindowColor, HeaderTileWidth, HeaderTileHeight, 2);
        AddStatIcon(tile, name + "Icon", iconKey, -HeaderTileWidth / 2f + 40, 0, 48);
        UILabel label = Left(UiTemplates.AddLabel(tile, name, "", 34, ShellTemplates.TextColor, 3, -HeaderTileWidth / 2f + 80, 0));
        label.Overflow = LabelOverflow.ShrinkContent;
        label.MaxLineCount = 1;
        label.SetDimensions(HeaderTileWidth - 100, 46);
        return label;
    }

    /// <summary>The header's avatar: its middle's x and its side.</summary>
    public const int HeaderAvatarX = -548, HeaderAvatarSize = 112;

    /// <summary>The option rows: a plate the row's width under the box, the option's picture and its title.</summary>
    public const int OptionRowWidth = 600, OptionRowHeight = 72, OptionIconSize = 48;

    /// <summary>The picture of a checked box (the icon table's ticked box) and the icon row of each option.</summary>
    public const string CheckIcon = "badge:completed";

    /// <summary>The picture before each language's name.</summary>
    public const string LanguageIcon = "icon:language";

    /// <summary>The icon row that pictures an option, by the option's text key; null for an option without one.</summary>
    public static string? OptionIcon(string optionKey) => optionKey switch
    {
        Options.Labels.Music => "icon:option_music",
        Options.Labels.NotificationsAtNight => "icon:option_night",
        Options.Labels.Sound => "icon:option_sound",
        Options.Labels.HighQuality => "icon:option_quality",
        Options.Labels.FullScreen => "icon:option_fullscreen",
        Options.Labels.SimpleLoot => "icon:option_simpleloot",
        _ => null,
    };

    // An option's row reads as one: a plate under the box, the picture and the title; a checked box shows the ticked
    // box's picture in place of a plain square.
    private static void StyleOptionRow(SortDropDownItem item)
    {
        SceneObject obj = item.SceneObject;
        UiTemplates.AddSprite(obj, "Row", EntryColor, OptionRowWidth, OptionRowHeight, 3, OptionRowWidth / 2f - 44, 0);
        UiTemplates.AddSprite(obj, "Icon", Color.White, OptionIconSize, OptionIconSize, 5, 78, 0).SceneObject.SetActive(false);
        item._name?.Transform.LocalPosition = new Vector3(120, 0, 0);
        if (item._toggle is { ActiveSprite: UISprite square } toggle)
        {
            UISprite tick = UiTemplates.AddArtSprite(toggle.SceneObject.Transform.Parent!.SceneObject, "Tick", IconTable.SpriteName(CheckIcon), 52, 52, square.Depth);
            ScreenWidgets.ShowIcon(tick, CheckIcon);
            // The template's box is unchecked: the tick starts hidden, as the template's square does.
            square.Alpha = 0f;
            tick.Alpha = toggle.Value ? 1f : 0f;
            toggle.ActiveSprite = tick;
        }
    }

    /// <summary>Shows <paramref name="optionKey"/>'s picture on a row made from the option template.</summary>
    public static void ShowOptionIcon(SceneObject row, string optionKey)
    {
        if (row.Transform.Find("Icon")?.SceneObject.GetComponent<UISprite>() is not { } icon) return;
        bool has = OptionIcon(optionKey) is not null;
        icon.SceneObject.SetActive(has);
        if (OptionIcon(optionKey) is { } key) ScreenWidgets.ShowIcon(icon, key);
    }

    /// <summary>The icon rows beside the player's level, rating and id.</summary>
    public const string LevelIcon = "currency:exp", RatingIcon = "hud:leagues", PlayerIdIcon = "icon:playerid";

    /// <summary>A stat's picture from the icon table, <paramref name="size"/> square centred at (x, y), before the stat's text.</summary>
    public static UISprite AddStatIcon(SceneObject parent, string name, string iconKey, float x, float y, int size = 44)
    {
        UISprite icon = UiTemplates.AddArtSprite(parent, name, IconTable.SpriteName(iconKey), size, size, 3, x, y);
        ScreenWidgets.ShowIcon(icon, iconKey);
        return icon;
    }

    /// <summary>
    /// The experience bar: a framed dark track with the experience's green filling it from the left (its share of
    /// the level), a light line along the fill's top; returns the fill.
    /// </summary>
    public static UISprite AddExpBar(SceneObject parent, int width, float x, float y)
    {
        UiTemplates.AddSprite(parent, "ExpBack", UiPalette.ExpBack, width + 8, 30, 2, x, y);
        var exp = UiTemplates.AddSprite(parent, "ExpBar", UiPalette.Exp, width, 22, 3, x, y);
        exp.Type = SpriteType.Filled;
        exp.FillDirection = FillDirection.Horizontal;
        return exp;
    }

    private static UILabel Left(UILabel label)
    {
        label.Pivot = UIPivot.Left;
        return label;
    }

    /// <summary>The languages page's well: as wide as the player's card, from the settings page's columns' top down past the note under the cards.</summary>
    public const int LanguagesWellWidth = 1260, LanguagesWellHeight = 430, LanguagesWellY = ActionsPlateY + ActionsPlateHeight / 2 - LanguagesWellHeight / 2;

    /// <summary>A language's card on the languages page.</summary>
    public const int LanguageCardWidth = 380, LanguageCardHeight = 300;

    // A language entry: a card that takes the tap, with a large globe over the language's own name in its own script;
    // the current language's card stands in a gold rim with the ticked box at its corner.
    private static SceneObject BuildLanguageEntry(SceneObject parent)
    {
        var obj = parent.AddChild("LanguageTemplate");
        var body = UiTemplates.AddSprite(obj, "Body", EntryColor, LanguageCardWidth, LanguageCardHeight, 4, LanguageCardWidth / 2f, -LanguageCardHeight / 2f);
        UITools.AddWidgetCollider(body.SceneObject);
        var mark = UiTemplates.AddSprite(body.SceneObject, "Current", TabMarkColor, LanguageCardWidth + 16, LanguageCardHeight + 16, 3);
        var toggle = mark.SceneObject.AddComponent<UIToggle>();
        toggle.ActiveSprite = mark;
        UISprite globe = UiTemplates.AddArtSprite(body.SceneObject, "Globe", IconTable.SpriteName(LanguageIcon), 150, 150, 6, 0, 45);
        ScreenWidgets.ShowIcon(globe, LanguageIcon);
        UILabel name = UiTemplates.AddLabel(body.SceneObject, "Name", "", 54, ShellTemplates.TextColor, 6, 0, -90);
        name.Overflow = LabelOverflow.ShrinkContent;
        name.SetDimensions(LanguageCardWidth - 40, 70);
        // The tick rides on the rim: it shows exactly when the rim does (the window marks both).
        UISprite tick = UiTemplates.AddArtSprite(mark.SceneObject, "Tick", IconTable.SpriteName(CheckIcon), 64, 64, 7, LanguageCardWidth / 2f - 30, LanguageCardHeight / 2f - 30);
        ScreenWidgets.ShowIcon(tick, CheckIcon);
        obj.SetActive(false);
        return obj;
    }

    internal static PromptDialog BuildPrompt(SceneObject parent)
    {
        var obj = parent.AddChild("PromptDialog");
        var prompt = obj.AddComponent<PromptDialog>();
        UiTemplates.AddPanel(obj, 12);
        // The prompt stands over a window of its own colour: a rim sets it off. Its top edge stays at the picture's
        // medallion; the card reaches down under its button.
        prompt._rim = UiTemplates.AddSprite(obj, "Rim", ShellTemplates.ButtonColor, PromptDialog.NarrowWidth + 8, PromptDialog.BoxHeight + 8, -1, 0, PromptDialog.BoxY);
        prompt._back = UiTemplates.AddSprite(obj, "Back", ShellTemplates.DialogColor, PromptDialog.NarrowWidth, PromptDialog.BoxHeight, 0, 0, PromptDialog.BoxY);
        UITools.AddWidgetCollider(prompt._back.SceneObject);
        // What the prompt asks, in its own column: the title, the line, the rules and the button.
        var column = obj.AddChild("Column");
        prompt._column = column;
        prompt._title = UiTemplates.AddLabel(column, "Title", "", 44, ShellTemplates.TextColor, 2, 0, 140);
        // The line to type on stands on a lighter plate inside a gold edge, the caret's place plain to see.
        UiTemplates.AddSprite(column, "InputEdge", UiPalette.Gold, 652, 96, 1, 0, 50);
        var field = UiTemplates.AddSprite(column, "Input", ShellTemplates.WindowColor, 640, 84, 1, 0, 50);
        UITools.AddWidgetCollider(field.SceneObject);
        var input = field.SceneObject.AddComponent<UIInput>();
        input.Label = UiTemplates.AddLabel(field.SceneObject, "Label", "", 40, ShellTemplates.TextColor, 2);
        input.CharacterLimit = PromptDialog.NameLength;
        input.OnSubmitted.Add(new UICallback(prompt.Confirm));
        prompt._input = input;
        // What a name may hold, under the line; the prompt shows it only when it asks for a name.
        prompt._rules = UiTemplates.AddLabel(column, "Rules", "", 28, ShellTemplates.TextColor, 2, 0, -45);
        prompt._rules.Overflow = LabelOverflow.ShrinkContent;
        prompt._rules.SetDimensions(700, 80);
        prompt._rules.SceneObject.SetActive(false);
        ScreenWidgets.AddButton(column, "Confirm", ProfileAndOptionsWindow.Keys.Confirm, ShellTemplates.ButtonColor, 280, 80, 3, 0, -160, prompt.Confirm);
        // A picture of what is asked for, as a medallion over the box's top edge; shown only for a prompt that names one.
        var picture = column.AddChild("Picture");
        picture.Transform.LocalPosition = new Vector3(0, PromptDialog.PictureY, 0);
        UISprite halo = UiTemplates.AddArtSprite(picture, "Halo", ScreenWidgets.EmptyHaloSprite, PromptDialog.PictureSize + 100, PromptDialog.PictureSize + 100, 1);
        halo.Color = ScreenWidgets.EmptyHaloColor;
        prompt._picture = UiTemplates.AddArtSprite(picture, "Icon", IconTable.SpriteName(PromptDialog.NameIcon), PromptDialog.PictureSize, PromptDialog.PictureSize, 3);
        picture.SetActive(false);

        // A name prompt shows whose name it changes at the card's left: the player's picture in its halo and ring, the
        // name now and the level under it, on a plate of their own.
        var player = obj.AddChild("Player");
        player.Transform.LocalPosition = new Vector3(PromptDialog.PlayerX, 0, 0);
        UiTemplates.AddSprite(player, "Plate", EntryColor, PromptDialog.PlayerWidth, PromptDialog.BoxHeight - 40, 1, 0, PromptDialog.BoxY);
        UISprite glow = UiTemplates.AddArtSprite(player, "Halo", ScreenWidgets.EmptyHaloSprite, PromptDialog.PlayerAvatarSize + 110, PromptDialog.PlayerAvatarSize + 110, 1, 0, PromptDialog.PlayerAvatarY);
        glow.Color = ScreenWidgets.EmptyHaloColor;
        prompt._playerAvatar = RingedAvatar.Add(player, 0, PromptDialog.PlayerAvatarY, PromptDialog.PlayerAvatarSize, 2);
        var own = player.AddChild("PlatformAvatar");
        own.Transform.LocalPosition = new Vector3(0, PromptDialog.PlayerAvatarY, 0);
        prompt._playerPlatformAvatar = own.AddComponent<UITexture>();
        prompt._playerPlatformAvatar.SetDimensions(PromptDialog.PlayerAvatarSize, PromptDialog.PlayerAvatarSize);
        prompt._playerPlatformAvatar.Depth = prompt._playerAvatar.Depth;
        own.SetActive(false);
        prompt._playerName = UiTemplates.AddLabel(player, "Name", "", 40, ShellTemplates.TextColor, 3, 0, -100);
        prompt._playerName.Overflow = LabelOverflow.ShrinkContent;
        prompt._playerName.MaxLineCount = 1;
        prompt._playerName.SupportEncoding = false;
        prompt._playerName.SetDimensions(PromptDialog.PlayerWidth - 40, 52);
        prompt._playerLevel = UiTemplates.AddLabel(player, "Level", "", 30, UiPalette.Gold, 3, 0, -155);
        prompt._playerLevel.Overflow = LabelOverflow.ShrinkContent;
        prompt._playerLevel.SetDimensions(PromptDialog.PlayerWidth - 40, 40);
        player.SetActive(false);
        prompt._player = player;
        obj.SetActive(false);
        return prompt;
    }
}
