/*
 * Builds in code the object trees behind the battle HUD's radial menu, entity notices and sell
 * dialog. RegisterAll hands one builder per template to UiTemplates; a builder gets a root object,
 * adds behaviours and widgets beneath it, and stores them in the behaviours' fields, which is how
 * the running code reaches them. The build cell, the notices and the marks are left inactive, as
 * sources to copy or parts to switch on later. Round shapes go through Disc, which makes sure the
 * generated art is registered before a sprite names it. Positions are offsets from the parent's
 * centre, and depth numbers decide what covers what within a panel.
 */
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>
/// The templates of the battle HUD's build parts: the radial menu with its build ring and tower
/// ring, the per-entity notices and the sell confirmation. Colours are flat so that a screenshot
/// can be checked by pixels; card pictures come from the card picture generator by name.
/// </summary>
public static class HudBuildTemplates
{
    /// <summary>
    /// These colours are read from the palette once, when this type is initialised, so a palette
    /// value changed afterwards does not reach templates built later.
    /// </summary>
    public static readonly Color TintColor = UiPalette.RingTint;
    public static readonly Color RingColor = UiPalette.Ring;
    public static readonly Color CellFrameColor = UiPalette.CellFrame;
    public static readonly Color SelectedColor = UiPalette.Selected;
    public static readonly Color BuildMarkColor = UiPalette.BuildMark;
    public static readonly Color UnavailableColor = UiPalette.Unavailable;
    public static readonly Color EmptySlotColor = UiPalette.EmptySlot;
    public static readonly Color PriceColor = UiPalette.Price;
    /// <summary>
    /// Used for the second price label that lies exactly over the affordable one; the choice
    /// between the two labels carries the colour, so no label is recoloured.
    /// </summary>
    public static readonly Color PriceUnavailableColor = UiPalette.PriceUnavailable;
    public static readonly Color UpgradeColor = UiPalette.Upgrade;
    public static readonly Color UpgradeAllColor = UiPalette.UpgradeAll;
    public static readonly Color SellColor = UiPalette.Sell;
    public static readonly Color RepairColor = UiPalette.Repair;
    public static readonly Color RotateColor = UiPalette.Rotate;
    public static readonly Color MoveColor = UiPalette.Move;
    public static readonly Color InfoColor = UiPalette.Info;
    /// <summary>
    /// Serves two purposes: the tint that dims an unavailable button's icon, and the flat fill of a
    /// locked slot in the build ring. A change here shows in both menus.
    /// </summary>
    public static readonly Color DisabledColor = UiPalette.MenuDisabled;
    public static readonly Color HealthBackColor = UiPalette.HealthBack;
    public static readonly Color HealthColor = UiPalette.Health;

    /// <summary>The frame round a hit bar's track.</summary>
    public static readonly Color HealthFrameColor = new(0.04f, 0.04f, 0.06f, 0.9f);

    /// <summary>A hit bar's outer size in UI units, and its frame's width round the track.</summary>
    public const int HealthBarWidth = 72, HealthBarHeight = 15, HealthBarBorder = 2;

    /// <summary>The name of a hit bar's frame sprite.</summary>
    public const string HealthFrameName = "Frame";
    public static readonly Color TextColor = UiPalette.LightText;
    /// <summary>
    /// Shared by the rising text notice and the change label of the cheat display.
    /// </summary>
    public static readonly Color FailColor = UiPalette.Fail;
    public static readonly Color DialogColor = UiPalette.Dialog;

    /// <summary>
    /// The names under which the generated textures are registered and by which sprites refer to
    /// them. Art already registered under the same name takes precedence over the generated
    /// picture.
    /// </summary>
    public const string DiscSprite = "radial_menu_disc";
    public const string RingSprite = "radial_menu_ring";

    /// <summary>The ring background's hole, as a share of its radius: the tile and its tower stay in sight.</summary>
    public const float RingInnerShare = 0.55f;
    /// <summary>
    /// In pixels, so the disc's radius is 128 and the ring's hole, at a share of 0.55, has a radius
    /// of 70.4. The texture is stretched to each sprite's own size.
    /// </summary>
    public const int DiscTextureSize = 256;
    /// <summary>
    /// The parts of a cell derive their sizes and places from these two, but the price plate hangs
    /// below the cell: its centre is at -75 - 18 = -93 and it covers -76 to -110. Neighbouring
    /// cells need room for that too.
    /// </summary>
    public const int CellWidth = 120;
    public const int CellHeight = 150;
    public const int ButtonSize = 120;
    /// <summary>
    /// Buttons stand 60 degrees apart, so neighbouring centres are 2 * 175 * sin 30 = 175 units
    /// apart, which leaves 55 units between buttons 120 wide. A smaller radius or a larger button
    /// eats into that gap.
    /// </summary>
    public const float ButtonRadius = 175f;
    /// <summary>
    /// Each build cell has a panel of its own one above this depth, so the cells lie over the tint
    /// and the ring, which belong to the menu's panel.
    /// </summary>
    public const int RadialMenuDepth = HudLayout.RadialMenuDepth;
    public const int NotificationsDepth = HudLayout.FieldMarksDepth;

    /// <summary>
    /// Passes the builders as callbacks under the template names that the owning classes declare.
    /// The sell confirmation goes to the modal layer, the other two to the main UI layer.
    /// </summary>
    internal static void RegisterAll()
    {
        UiTemplates.Register(SessionUiController.RadialMenuTemplate, Ui.UiMainLayerName, BuildRadialMenu);
        UiTemplates.Register(SessionUiController.EntityNotificationsTemplate, Ui.UiMainLayerName, BuildNotifications);
        UiTemplates.Register(SellTowerConfirm.Template, Ui.UiModalLayerName, BuildSellConfirm);
    }

    /// <summary>A white disc on clear (the round buttons) and a white ring on clear (the menus' background), soft at their rims.</summary>
    public static void RegisterArt()
    {
        // A share of 0 means no hole, which Register treats as a case of its own.
        Register(DiscSprite, 0f);
        Register(RingSprite, RingInnerShare);
    }

    /// <summary>
    /// Draws a white circle whose alpha carries the shape, so a sprite's colour alone decides how
    /// it looks. The inner share is the hole's radius divided by the outer radius.
    /// </summary>
    private static void Register(string name, float innerShare)
    {
        // Real art under this name is kept and a placeholder is replaced. The check also makes
        // repeated calls cheap, which matters because Disc comes through here for each round
        // sprite it makes.
        if (UISprites.Find(name) is { } found && !UISprites.IsPlaceholder(found)) return;
        var texture = new Texture2D(DiscTextureSize, DiscTextureSize) { Name = name };
        float r = DiscTextureSize * 0.5f;
        float inner = r * innerShare;
        for (int y = 0; y < DiscTextureSize; y++)
        {
            for (int x = 0; x < DiscTextureSize; x++)
            {
                // Measured from the pixel's centre, hence the half; without it the circle would
                // sit half a pixel off the texture's middle.
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), new Vector2(r, r));
                // Each rim fades over one pixel: with r = 128, a distance of 127.5 gives alpha
                // 0.5, and the corners, farther out than r, give 0. The hole's factor is skipped
                // for a plain disc, since otherwise the four middle pixels, 0.71 from the centre,
                // would come out partly clear.
                float a = Math.Clamp(r - d, 0f, 1f) * (innerShare > 0f ? Math.Clamp(d - inner, 0f, 1f) : 1f);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        }
        // The pixels are applied once, after the whole loop and before the sprite can be found by
        // name.
        texture.Apply();
        UISprites.Register(new UISpriteData(name, texture));
    }

    /// <summary>The icons of the build mark on a chosen cell and of a tower that stands in the air or under the ground.</summary>
    public const string BuildMarkIcon = "hud:confirm", AirMarkIcon = "little:air", UndergroundMarkIcon = "little:underground";

    /// <summary>The size of an occupier mark's disc.</summary>
    public const int OccupierMarkSize = 30;

    // A cell's mark of where its tower stands: a disc for each icon, the next one beside the last.
    private static SceneObject OccupierMark(SceneObject cell, string name, float x, float y, params string[] icons)
    {
        SceneObject mark = cell.AddChild(name);
        mark.Transform.LocalPosition = new Vector3(x, y, 0f);
        for (int i = 0; i < icons.Length; i++)
        {
            // Discs are 30 wide with a gap of 2, so the second starts 32 to the right. The first
            // stays on the mark's own position, which keeps single and double marks aligned at the
            // left.
            float at = i * (OccupierMarkSize + 2);
            Disc(mark, "Back" + i, DialogColor, OccupierMarkSize, 8, at, 0f);
            UISprite icon = UiTemplates.AddArtSprite(mark, "Icon" + i, IconTable.SpriteName(icons[i]), OccupierMarkSize - 8, OccupierMarkSize - 8, 9, at, 0f);
            ScreenWidgets.ShowIcon(icon, icons[i], DialogColor);
        }
        return mark;
    }

    /// <summary>
    /// Registers the art first so that the sprite name set below can be resolved, whichever
    /// template is built first. The flat sprite from AddSprite supplies size, depth and tint; just
    /// its picture is exchanged.
    /// </summary>
    private static UISprite Disc(SceneObject parent, string name, Color color, int size, int depth, float x = 0f, float y = 0f)
    {
        RegisterArt();
        UISprite sprite = UiTemplates.AddSprite(parent, name, color, size, size, depth, x, y);
        sprite.SpriteName = DiscSprite;
        return sprite;
    }

    /// <summary>
    /// Takes a disc and swaps its picture for the ring, at depth 0 so that everything else in the
    /// menu's panel lies over it.
    /// </summary>
    private static UISprite RingBackground(SceneObject parent, int size)
    {
        UISprite sprite = Disc(parent, "Background", RingColor, size, 0);
        sprite.SpriteName = RingSprite;
        return sprite;
    }

    private static UIPanel Panel(SceneObject obj, int depth) => UiTemplates.AddPanel(obj, depth);

    // ----- the radial menu -----

    private static void BuildRadialMenu(SceneObject o)
    {
        RadialMenu menu = o.AddComponent<RadialMenu>();
        Panel(o, RadialMenuDepth);

        SceneObject tintObj = o.AddChild("RadialMenuTint");
        menu.RadialMenuTint = TutorialTint.Build(tintObj, TintColor, 0);
        // Starts hidden. BuildTowerMenu.Activate resizes the tint to the ring's layout but does
        // not switch it on.
        tintObj.SetActive(false);

        // Both menus receive the same owner, through which the build menu finds the tint assigned
        // above.
        menu._buildMenu = BuildBuildMenu(o.AddChild("BuildTowerMenu"), menu);
        menu._towerMenu = BuildTowerMenu(o.AddChild("TowerMenu"), menu);
    }

    /// <summary>
    /// The ring path is looked up from the object that carries the animation, so it must match the
    /// child's name; renaming the Ring object without changing the path would leave the clip with
    /// nothing to scale.
    /// </summary>
    private static Engine.Animation OpeningAnimation(SceneObject owner, string ringPath)
    {
        Engine.Animation anim = owner.AddComponent<Engine.Animation>();
        anim.PlayAutomatically = false;
        // The opening runs in real time, so it still plays when the battle's time scale is slowed
        // or zero.
        anim.UseUnscaledTime = true;
        // The ring grows from 0.6 to 1.06 in 0.15 seconds and settles at 1 by 0.22. The last key
        // must be full scale, because the ring keeps it while the menu stands open.
        var clip = new AnimationClip("radial_menu_open").AddTrack(new TransformTrack(ringPath)
        {
            Scale = new Vector3Track([0f, 0.15f, 0.22f], [new Vector3(0.6f, 0.6f, 1f), new Vector3(1.06f, 1.06f, 1f), Vector3.One]),
        });
        anim.AddClip(clip);
        anim.Clip = clip;
        return anim;
    }

    private static BuildTowerMenu BuildBuildMenu(SceneObject o, RadialMenu owner)
    {
        BuildTowerMenu menu = o.AddComponent<BuildTowerMenu>();
        menu._owner = owner;
        SceneObject pivot = o.AddChild("Pivot");
        SceneObject ring = pivot.AddChild("Ring");
        // The menu moves the pivot; the opening clip scales the ring, which holds the cells.
        menu._pivot = pivot;
        // RepositionCards puts the cells under this object, beside the background. It can
        // therefore scale the background for a larger layout, for example 1.42 for eight cells,
        // without enlarging the cells, whose distance CellPosition scales separately.
        menu._cellRoot = ring;
        // Reaches half a cell's width past the circle on which the cell centres lie, at layout
        // scale 1.
        menu._bg = RingBackground(ring, (int)(RadialMenu.MenuRadius * 2f + CellWidth));
        menu._animation = OpeningAnimation(pivot, "Ring");
        // Kept outside the ring, so the template is neither scaled by the opening clip nor mixed
        // with the cells. RepositionCards copies it and switches each copy on once its card or
        // empty slot is set.
        menu._template = BuildCell(o);
        return menu;
    }

    /// <summary>
    /// Builds one cell with the pictures of all its states stacked in place. BuildTowerCard gets a
    /// reference to each and changes state by switching objects on and off, so depth order matters:
    /// selection 1, frame 2, rarity 3, picture 4, unavailable veil 5, price and counter 6 to 7,
    /// marks 8 to 9.
    /// </summary>
    private static SceneObject BuildCell(SceneObject parent)
    {
        SceneObject cell = parent.AddChild("CellTemplate");
        BuildTowerCard card = cell.AddComponent<BuildTowerCard>();
        card._panel = Panel(cell, RadialMenuDepth + 1);
        UIWidget hit = cell.AddComponent<UIWidget>();
        hit.SetDimensions(CellWidth, CellHeight);
        UITools.AddWidgetCollider(cell);

        // Larger than the frame by 16 and behind it, so it shows as a rim 8 units wide around the
        // cell.
        card._selectedSprite = UiTemplates.AddSprite(cell, "Selected", SelectedColor, CellWidth + 16, CellHeight + 16, 1).SceneObject;
        card._borderFrame = UiTemplates.AddSprite(cell, "Frame", CellFrameColor, CellWidth, CellHeight, 2).SceneObject;
        card._emptyBorder = UiTemplates.AddSprite(cell, "EmptyFrame", EmptySlotColor, CellWidth, CellHeight, 2).SceneObject;
        // Smaller than the frame by 8 and over it, which leaves 4 units of the frame visible on
        // each side.
        card._evolColor = UiTemplates.AddSprite(cell, "Rarity", Color.White, CellWidth - 8, CellHeight - 8, 3);

        SceneObject pictureObj = cell.AddChild("Picture");
        BundledUITexture picture = pictureObj.AddComponent<BundledUITexture>();
        picture.SetAtlasName(AtlasDataManager.CommonAtlasName);
        picture.Depth = 4;
        picture.SetDimensions(CellWidth - 16, CellHeight - 20);
        picture._autoTouched = true;
        card._sprite = picture;
        // An empty deck slot's own picture, a recessed wooden panel with the faint emblem of a tower where a card's picture
        // stands, and under it, where a card's price stands, the word the deck's empty slots say.
        UISprite emptySlot = UiTemplates.AddArtSprite(cell, "EmptySlot", BuildTowerCard.EmptySlotPicture, CellWidth - 16, CellHeight - 20, 4);
        // Placed exactly where the price plate stands. As a child of the empty slot's picture it
        // appears and goes with that picture and needs no field of its own.
        UISprite emptyPlate = UiTemplates.AddSprite(emptySlot.SceneObject, "Plate", DialogColor, CellWidth, 34, 6, 0f, -CellHeight * 0.5f - 18f);
        // The word on the plate's body, its letters' tails ("Empty") over the plate's shadow and inside its rim.
        UILabel emptyWord = ScreenWidgets.AddLocalizedLabel(emptyPlate.SceneObject, "Label", CollectionWindow.Keys.EmptySlot, 24, TextColor, 7, 0f, 2f);
        emptyWord.Overflow = LabelOverflow.ShrinkContent;
        emptyWord.SetDimensions(CellWidth - 12, 30);
        card._placeholderTexture = emptySlot.SceneObject;
        card._lockedSlotTexture = UiTemplates.AddSprite(cell, "LockedSlot", DisabledColor, CellWidth - 16, CellHeight - 20, 4).SceneObject;

        // Covers the picture but lies under the price, the counter and the marks, so these stay
        // readable on a cell that can't be used.
        card._unavalableSprite = UiTemplates.AddSprite(cell, "Unavailable", UnavailableColor, CellWidth, CellHeight, 5).SceneObject;

        SceneObject price = cell.AddChild("Price");
        price.Transform.LocalPosition = new Vector3(0f, -CellHeight * 0.5f - 18f, 0f);
        UiTemplates.AddSprite(price, "Back", DialogColor, CellWidth, 34, 6);
        // The two price labels share one place and differ in colour, so they must not both show
        // text at the same time.
        card._priceLabel = UiTemplates.AddLabel(price, "Label", "", 28, PriceColor, 7);
        card._priceLabelUnavalable = UiTemplates.AddLabel(price, "LabelUnavailable", "", 28, PriceUnavailableColor, 7);
        card._priceGo = price;

        SceneObject counter = cell.AddChild("Counter");
        // The counter's disc, 36 wide and centred at (44, 59), reaches 2 units past the cell's
        // right and top edges.
        counter.Transform.LocalPosition = new Vector3(CellWidth * 0.5f - 16f, CellHeight * 0.5f - 16f, 0f);
        Disc(counter, "Back", DialogColor, 36, 6);
        card._counterLabel = UiTemplates.AddLabel(counter, "Label", "", 24, TextColor, 7);
        card._counterGo = counter;
        counter.AddComponent<TutorialElement>();

        // The tick below is a child of this disc, so switching the disc shows or hides both.
        card._selectedOkSprite = Disc(cell, "BuildMark", BuildMarkColor, 44, 8, 0f, 0f).SceneObject;
        UISprite tick = UiTemplates.AddArtSprite(card._selectedOkSprite, "Tick", IconTable.SpriteName(BuildMarkIcon), 30, 30, 9);
        ScreenWidgets.ShowIcon(tick, BuildMarkIcon, BuildMarkColor);
        // Where a tower stands besides the ground (in the air, under it, or both): its marks in the cell's top-left corner.
        float markX = -CellWidth * 0.5f + 18f, markY = CellHeight * 0.5f - 18f;
        // Three alternatives for the same corner, of which one at most should be on: the combined
        // mark is a separate object because the two single marks would cover each other.
        card._airOccupier = OccupierMark(cell, "AirMark", markX, markY, AirMarkIcon);
        card._undergroundOccupier = OccupierMark(cell, "UndergroundMark", markX, markY, UndergroundMarkIcon);
        card._airAndUndergroundOccupier = OccupierMark(cell, "BothMark", markX, markY, AirMarkIcon, UndergroundMarkIcon);
        // What stays on describes an ordinary slot with a card: frame, rarity, picture, price and
        // counter. Each other state starts off, and so does the cell itself.
        card._selectedSprite.SetActive(false);
        card._selectedOkSprite.SetActive(false);
        card._airOccupier.SetActive(false);
        card._undergroundOccupier.SetActive(false);
        card._airAndUndergroundOccupier.SetActive(false);
        card._lockedSlotTexture.SetActive(false);
        card._placeholderTexture.SetActive(false);
        card._emptyBorder.SetActive(false);
        card._unavalableSprite.SetActive(false);
        cell.SetActive(false);
        return cell;
    }

    /// <summary>
    /// Unlike the build ring, whose cells are copied at run time, this ring has its buttons made
    /// here at fixed angles. TowerMenu keeps a reference to each button and to the parts that
    /// change.
    /// </summary>
    private static TowerMenu BuildTowerMenu(SceneObject o, RadialMenu owner)
    {
        TowerMenu menu = o.AddComponent<TowerMenu>();
        menu._owner = owner;
        SceneObject pivot = o.AddChild("Pivot");
        menu._pivot = pivot;
        SceneObject ring = pivot.AddChild("Ring");
        // 175 * 2 + 120 = 470 units across, which brings the ring's rim level with the outer edge
        // of the buttons.
        RingBackground(ring, (int)(ButtonRadius * 2f + ButtonSize));
        menu._animation = OpeningAnimation(pivot, "Ring");

        // Angle 0 is straight up and angles grow clockwise, as in BuildTowerMenu.CellPosition, but
        // here they are in degrees. At(60) gives (151.6, 87.5), the upper right.
        Vector2 At(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f) * ButtonRadius, MathF.Cos(degrees * MathF.PI / 180f) * ButtonRadius);

        // Upgrade on top, with the repair button in its place for a broken level tower.
        SceneObject upgrade = Button(ring, "Upgrade", UpgradeColor, At(0));
        menu._upgradeButton = upgrade;
        upgrade.AddComponent<TutorialElement>()._id = TowerUpgradeScenario.UpgradeButton;
        // Both icons use the same art in the same place and differ in colour, so one has to be
        // hidden whenever the other is shown.
        menu._upgradeAvalable = Icon(upgrade, "IconAvailable", "hud:upgrade", TextColor);
        menu._upgradeUnavalable = Icon(upgrade, "IconUnavailable", "hud:upgrade", DisabledColor);
        (menu._upgradePriceLabel, menu._upgradeLabel, menu._upgradeUnavalbleLabel) = PriceGroup(upgrade);
        menu._upgradeCheckMark = CheckMark(upgrade);

        SceneObject all = Button(ring, "UpgradeAll", UpgradeAllColor, At(60));
        menu._upgradeAllButton = all;
        menu._upgradeAllAvalable = Icon(all, "IconAvailable", "hud:upgradeall", TextColor);
        menu._upgradeAllUnavalable = Icon(all, "IconUnavailable", "hud:upgradeall", DisabledColor);
        (menu._upgradeAllPriceLabel, menu._upgradeAllLabel, menu._upgradeAllUnavalbleLabel) = PriceGroup(all);
        // Sits below the icon, whose lower edge is at -15, and above the price plate, whose upper
        // edge is at -48.
        menu._upgradeAllCountLabel = UiTemplates.AddLabel(all, "Count", "", 26, TextColor, 4, 0f, -30f);
        menu._upgradeAllCheckMark = CheckMark(all);

        // Shares the top position with the upgrade button and starts hidden; showing both would
        // stack two tap areas.
        SceneObject repair = Button(ring, "Repair", RepairColor, At(0));
        menu._repairButton = repair;
        repair.AddComponent<TutorialElement>()._id = TeaserTowerScenario.TutorialElementName;
        menu._repairAvalable = Icon(repair, "IconAvailable", "hud:repair", TextColor);
        menu._repairUnavalable = Icon(repair, "IconUnavailable", "hud:repair", DisabledColor);
        (_, menu._repairLabel, menu._repairUnavalbleLabel) = PriceGroup(repair);
        menu._repairCheckMark = CheckMark(repair);
        repair.SetActive(false);

        SceneObject rotate = Button(ring, "Rotate", RotateColor, At(120));
        Icon(rotate, "Icon", "hud:rotate", TextColor);
        menu._rotateButton = rotate;

        SceneObject sell = Button(ring, "Sell", SellColor, At(180));
        menu._sellLabel = UiTemplates.AddLabel(sell, "Label", "", 30, TextColor, 4);
        // The label is built with an empty text; the localisation component supplies it from this
        // key.
        menu._sellLabel.SceneObject.AddComponent<UILocalize>().key = HudBuildTexts.SellButton;
        menu._sellButton = sell;

        SceneObject move = Button(ring, "Move", MoveColor, At(240));
        menu._moveIconAvalble = Icon(move, "IconAvailable", "hud:move", TextColor);
        menu._moveIconUnavalble = Icon(move, "IconUnavailable", "hud:move", DisabledColor);
        menu._moveButton = move;
        move.SetActive(false);

        // The stats button waits for the small stat pop-up it opens: it stays hidden.
        SceneObject info = Button(ring, "Info", InfoColor, At(300));
        Icon(info, "Icon", HudInfoTemplates.InfoBadgeIcon, TextColor);
        menu._infoButton = info;
        info.SetActive(false);

        // Belongs to the pivot and not to the ring, so it moves with the menu but is not scaled by
        // the opening clip. At 295 units up it clears the top button, which ends at 235.
        menu._tooltip = UiTemplates.AddLabel(pivot, "Tooltip", "", 30, TextColor, 12, 0f, ButtonRadius + ButtonSize);
        menu._tooltip.SceneObject.SetActive(false);
        return menu;
    }

    private static SceneObject Button(SceneObject parent, string name, Color color, Vector2 at)
    {
        UISprite body = Disc(parent, name, color, ButtonSize, 2, at.X, at.Y);
        UITools.AddWidgetCollider(body.SceneObject);
        return body.SceneObject;
    }

    // A button's picture, from its icon table row; an unavailable one is dimmed by its colour.
    private static SceneObject Icon(SceneObject button, string name, string iconRow, Color color)
    {
        // Raised by 14 to leave the lower part of the button free for the price plate.
        UISprite picture = UiTemplates.AddArtSprite(button, name, IconTable.SpriteName(iconRow), IconSize, IconSize, 4, 0f, 14f);
        picture.Color = color;
        return picture.SceneObject;
    }

    private const int IconSize = 58;

    /// <summary>
    /// The group comes first in the result, and callers store it in fields such as
    /// _upgradePriceLabel: despite the name, that is the whole plate, so hiding it hides the back
    /// and both labels. The repair button drops the group and keeps just the labels.
    /// </summary>
    private static (SceneObject Group, UILabel Affordable, UILabel Unaffordable) PriceGroup(SceneObject button)
    {
        SceneObject group = button.AddChild("Price");
        group.Transform.LocalPosition = new Vector3(0f, -ButtonSize * 0.5f - 4f, 0f);
        UiTemplates.AddSprite(group, "Back", DialogColor, ButtonSize - 20, 32, 5);
        UILabel affordable = UiTemplates.AddLabel(group, "Label", "", 26, PriceColor, 6);
        UILabel unaffordable = UiTemplates.AddLabel(group, "LabelUnavailable", "", 26, PriceUnavailableColor, 6);
        return (group, affordable, unaffordable);
    }

    private static SceneObject CheckMark(SceneObject button)
    {
        // Centred at (46, 46), about 65 units from the button's middle, so it straddles the rim of
        // the disc, whose radius is 60.
        SceneObject mark = Disc(button, "CheckMark", BuildMarkColor, 28, 6, ButtonSize * 0.5f - 14f, ButtonSize * 0.5f - 14f).SceneObject;
        mark.SetActive(false);
        return mark;
    }

    // ----- the notices -----

    private static void BuildNotifications(SceneObject o)
    {
        // Fills one component with a template for each kind of notice. They are switched off after
        // being built, so none shows at the root's position.
        SessionEntityNotifications panel = o.AddComponent<SessionEntityNotifications>();
        Panel(o, NotificationsDepth);
        SceneObject rewardPoint = o.AddChild("CallWaveRewardPoint");
        rewardPoint.Transform.LocalPosition = new Vector3(0f, 260f, 0f);
        panel._callWaveRewardPoint = rewardPoint.Transform;

        SceneObject bar = o.AddChild("HealthBar");
        UIProgressBar progress = bar.AddComponent<UIProgressBar>();
        // About a creep's width, thick enough to read its hit points at a glance: a dark frame round the
        // track, which the fill stretches across (the bar lays the fill over its background, so the frame
        // is a sprite of its own: a fill over a framed background would cover the frame).
        UiTemplates.AddSprite(bar, HealthFrameName, HealthFrameColor, HealthBarWidth, HealthBarHeight, 0);
        // The track is the frame's size less the border on both sides: 72 - 4 by 15 - 4, or 68 by
        // 11.
        progress.Background = UiTemplates.AddSprite(bar, "Back", HealthBackColor, HealthBarWidth - 2 * HealthBarBorder, HealthBarHeight - 2 * HealthBarBorder, 1);
        UISprite front = UiTemplates.AddSprite(bar, "Front", HealthColor, HealthBarWidth - 2 * HealthBarBorder, HealthBarHeight - 2 * HealthBarBorder, 2);
        // With the pivot at the left, a falling value shortens the fill from the right. The pivot
        // then marks the fill's left edge, so it is placed at -(36 - 2) = -34, where the track
        // begins.
        front.Pivot = UIPivot.Left;
        front.Transform.LocalPosition = new Vector3(-(HealthBarWidth / 2f - HealthBarBorder), 0f, 0f);
        progress.Foreground = front;
        bar.SetActive(false);
        panel._healthBarView = progress;

        SceneObject reward = o.AddChild("LumenReward");
        EntityRewardNotification rewardNotice = reward.AddComponent<EntityRewardNotification>();
        // The notice has its own panel because RisingNotification fades the panel's object: icon
        // and number fade together and other notices are untouched.
        rewardNotice._panel = Panel(reward, NotificationsDepth + 1);
        rewardNotice._label = UiTemplates.AddLabel(reward, "Label", "", 46, PriceColor, 1, 22f, 0f);
        rewardNotice._label.Effect = LabelEffect.Outline;
        // The Lumen sign before the number, as on the HUD's counter.
        UiTemplates.AddArtSprite(reward, "Icon", IconTable.SpriteName("currency:lumen"), 44, 44, 0, -30f, 0f).Color = HudLayout.LumenColor;
        reward.SetActive(false);
        panel._lumenRewardNotification = rewardNotice;

        SceneObject text = o.AddChild("TextNotice");
        EntityTextNotification textNotice = text.AddComponent<EntityTextNotification>();
        textNotice._panel = Panel(text, NotificationsDepth + 1);
        textNotice._label = UiTemplates.AddLabel(text, "Label", "", 36, FailColor, 0);
        text.SetActive(false);
        panel._entityTextNotification = textNotice;

        SceneObject big = o.AddChild("BigNotice");
        BaseNotification bigNotice = big.AddComponent<BaseNotification>();
        // One above the rising notices, so the large text is not covered by them.
        bigNotice._panel = Panel(big, NotificationsDepth + 2);
        bigNotice._label = UiTemplates.AddLabel(big, "Label", "", SessionUiController.BigTextFontSize, TextColor, 0);
        big.SetActive(false);
        panel._textNotification = bigNotice;

        SceneObject cheat = o.AddChild("CheatUi");
        SessionCheatEntityUi cheatUi = cheat.AddComponent<SessionCheatEntityUi>();
        UiTemplates.AddSprite(cheat, "Back", DialogColor, 90, 26, 0);
        cheatUi.mainLabel = UiTemplates.AddLabel(cheat, "Value", "", 22, TextColor, 1);
        SceneObject change = cheat.AddChild("Change");
        // The label hangs under this child, 26 units up, so moving the Change object itself keeps
        // the label's distance from it.
        change.AddChild("Offset").Transform.LocalPosition = new Vector3(0f, 26f, 0f);
        UiTemplates.AddLabel(change.Transform.Find("Offset")!.SceneObject, "Label", "", 22, FailColor, 2);
        change.SetActive(false);
        cheatUi.incrementLabel = change;
        cheat.SetActive(false);
        panel._cheatUi = cheatUi;

        SceneObject mark = o.AddChild("UpgradeMark");
        TowerUpgradeNotification upgrade = mark.AddComponent<TowerUpgradeNotification>();
        mark.Transform.LocalPosition = Vector3.Zero;
        // The body is raised within the mark, so the mark's root can be put on a point while the
        // picture appears 18 units above it.
        SceneObject markBody = mark.AddChild("Body");
        markBody.Transform.LocalPosition = new Vector3(0f, 18f, 0f);
        // SetStarsCount stretches this back through its x scale, so 200 is a full width that the
        // scale cuts down: one star gives 0.25 or 50 units, three give 0.35 or 70, and level 4
        // gives 0.45 or 90.
        upgrade._back = UiTemplates.AddSprite(markBody, "Back", DialogColor, 200, 22, 0).Transform;
        SceneObject grid = markBody.AddChild("Grid");
        UIGrid layout = grid.AddComponent<UIGrid>();
        layout.CellWidth = 16f;
        layout.CellHeight = 16f;
        layout.Pivot = UIPivot.Center;
        upgrade._grid = layout;
        // The star is a source for copies and stays outside the grid, which would otherwise count
        // it as one of its own. SetStarsCount adds the copies to the grid and switches them on.
        UISprite star = Disc(markBody, "Star", SelectedColor, 14, 1);
        star.SceneObject.SetActive(false);
        upgrade._star = star;
        // Stands to the right of the single star that the mark shows above three upgrades; for
        // fewer, SetStarsCount hides it.
        upgrade._label = UiTemplates.AddLabel(markBody, "Number", "", 18, TextColor, 2, 18f, 0f);
        upgrade._labelGo = upgrade._label.SceneObject;
        upgrade._labelGo.SetActive(false);
        mark.SetActive(false);
        panel._towerUpgradeNotification = upgrade;
    }

    // ----- the sell confirmation -----

    private static void BuildSellConfirm(SceneObject o)
    {
        SellTowerConfirm dialog = o.AddComponent<SellTowerConfirm>();
        Panel(o, 100);
        UISprite back = UiTemplates.AddSprite(o, "Back", DialogColor, 720, 400, 0);
        // The back has a tap area too, so a tap on the dialog beside its buttons meets the dialog
        // and not what lies behind it.
        UITools.AddWidgetCollider(back.SceneObject);
        UILabel message = UiTemplates.AddLabel(o, "Message", "", 40, TextColor, 1, 0f, 110f);
        message.SceneObject.AddComponent<UILocalize>().key = HudBuildTexts.SellMessage;
        SceneObject table = o.AddChild("Price");
        table.Transform.LocalPosition = new Vector3(0f, 20f, 0f);
        dialog._table = table.AddComponent<UITable>();
        dialog._lumenAmount = UiTemplates.AddLabel(table, "Lumen", "", 56, PriceColor, 2);
        // The buttons are 260 wide and centred 170 to either side, which leaves 80 units between
        // them and 60 to the dialog's edges.
        dialog._confirmButton = DialogButton(o, "Confirm", UpgradeColor, -170f, ModalController.Texts.Yes);
        dialog._rejectButton = DialogButton(o, "Reject", SellColor, 170f, ModalController.Texts.No);
    }

    /// <summary>
    /// Makes a flat button whose word comes from a text key, so its label starts empty. The caller
    /// gets the object with the tap area, which is what the dialog's fields hold.
    /// </summary>
    private static SceneObject DialogButton(SceneObject parent, string name, Color color, float x, string key)
    {
        UISprite body = UiTemplates.AddSprite(parent, name, color, 260, 90, 2, x, -110f);
        UITools.AddWidgetCollider(body.SceneObject);
        UILabel label = UiTemplates.AddLabel(body.SceneObject, "Label", "", 40, Color.Black, 3);
        label.SceneObject.AddComponent<UILocalize>().key = key;
        return body.SceneObject;
    }
}

/// <summary>The texts of the battle HUD's build parts.</summary>
[TextKeySource]
public static class HudBuildTexts
{
    public const string SellButton = "tower_menu_sell";
    public const string SellMessage = "sell_tower_message";
    /// <summary>
    /// These two repeat constants declared by the classes that show the texts, so the key has one
    /// definition and is still listed with the HUD's other build texts.
    /// </summary>
    public const string CantUseTower = BuildTowerCard.CantUseTowerText;
    public const string NoUpgrades = TowerMenu.NoUpgradesText;
}
