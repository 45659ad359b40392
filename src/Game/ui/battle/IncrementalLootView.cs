using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Ui;

namespace Korv.UserInterface;

/// <summary>One loot-box cell: the box's picture (named by its id), its title and its count from 2 on; a tap reports the cell.</summary>
public class LootBoxSlotView : CommonView, IClickHandler
{
    public const int Size = 140;

    public UILabel? slotLabel;
    public UISprite? slotIcon;
    public BundledUITextureAutoloader? slotTexture;
    public UILabel? multiplierLabel;
    public SceneObject? chanceObj;
    public UILabel? chanceLabel;

    public event Action<LootBoxSlotView>? OnClickEvent;

    public string LootBoxId { get; set; } = "";

    /// <summary>The large texture's name given last.</summary>
    public string TextureName { get; private set; } = "";

    public string Title => slotLabel?.Text ?? "";

    /// <summary>The count text, or the empty text while it is hidden.</summary>
    public string MultiplierText => multiplierLabel is { } label && label.SceneObject.ActiveSelf ? label.Text : "";

    public static LootBoxSlotView Build(SceneObject obj)
    {
        var view = obj.AddComponent<LootBoxSlotView>();
        // The picture takes the taps; darkening tints every sprite of the cell, so the cell has no other.
        view.slotIcon = UiTemplates.AddSprite(obj, "Icon", Color.White, 110, 110, 2, 0, 10);
        UITools.AddWidgetCollider(view.slotIcon.SceneObject);
        view.BindInput();
        view.slotLabel = UiTemplates.AddLabel(obj, "Title", "", 22, ShellTemplates.TextColor, 3, 0, -70);
        view.multiplierLabel = UiTemplates.AddLabel(obj, "Multiplier", "", 30, ShellTemplates.TextColor, 3, 45, -25);
        view.chanceObj = obj.AddChild("Chance");
        view.chanceLabel = UiTemplates.AddLabel(view.chanceObj, "Label", "", 22, ShellTemplates.TextColor, 3, 0, 80);
        view.chanceObj.SetActive(false);
        return view;
    }

    /// <summary>Shows the box: title, picture, and its count from 2 on. An empty id changes nothing but the id.</summary>
    public void SetLootBox(string? lootBoxId, int multiplier)
    {
        LootBoxId = lootBoxId ?? "";
        if (string.IsNullOrEmpty(lootBoxId)) return;
        slotLabel?.Text = TextManager.GetText(LootBoxExt.GetTitleLocale(lootBoxId));
        if (slotIcon is not null)
        {
            if (UISprites.Find(lootBoxId) is not { } found || UISprites.IsPlaceholder(found))
            {
                if (SpriteGenerator.Make(lootBoxId) is { } made) UISprites.Register(made);
            }
            slotIcon.SpriteName = lootBoxId;
        }
        if (multiplierLabel is { } label)
        {
            label.SceneObject.SetActive(multiplier >= 2);
            if (multiplier >= 2) label.Text = string.Format(CultureInfo.InvariantCulture, "x{0}", multiplier);
        }
    }

    public void SetIconTexture(string textureName)
    {
        TextureName = textureName ?? "";
        slotTexture?.SetTextureName(TextureName);
    }

    public void SetChance(bool visible, string value)
    {
        chanceObj?.SetActive(visible);
        if (visible) chanceLabel?.Text = value;
    }

    public void OnClick() => InvokeInputEvent(OnClickEvent, this);

    /// <summary>Routes taps on the picture to <see cref="OnClick"/>; a copy of a cell binds again.</summary>
    public void BindInput() => ScreenWidgets.BindTap(slotIcon?.SceneObject, OnClick);
}

/// <summary>
/// The loot list of the end-of-battle window: a basic column and a boost column, each showing the
/// one box the battle pays, or the box it pays now with an arrow to the box of the next row and the
/// battles still needed.
/// </summary>
public sealed class IncrementalLootView : CommonView
{
    public const int MainRewardIndex = 0;
    public const int CurrentRewardIndex = 1;
    public const int NextRewardIndex = 2;
    public const string PlaceholderLootBox = "lootbox_epic";

    [TextKeySource]
    public const string NextChallengeKey = "reward_next_challenge";

    public LootBoxSlotView? lootBoxTemplate;
    public List<Transform> basicRewardContainers = [];
    public List<Transform> boostRewardContainers = [];
    public SceneObject? basicArrowObj;
    public UILabel? basicArrowLabel;
    public SceneObject? boostArrowObj;
    public UILabel? boostArrowLabel;
    public SceneObject? fade;
    public SceneObject? basicColumn, boostColumn;

    public event Action<string>? OnLootBoxInfoEvent;
    public event Action? OnLockedLootBoxClicked;

    private readonly List<LootBoxSlotView> _basicRewardViews = [];
    private readonly List<LootBoxSlotView> _boostRewardViews = [];

    public IReadOnlyList<LootBoxSlotView> BasicRewardViews => _basicRewardViews;

    public IReadOnlyList<LootBoxSlotView> BoostRewardViews => _boostRewardViews;

    public bool FadeShown => fade is { ActiveSelf: true };

    /// <summary>
    /// The columns whose chests the loot offers, those with a place shown: the basic one, and the boost one while its lock's cover does
    /// not hide it (out of reach, the boost's chests are none the win offers).
    /// </summary>
    public IEnumerable<SceneObject> OfferedColumns()
    {
        if (basicColumn is { } basic && ShownBasicPlaces.Any()) yield return basic;
        if (boostColumn is { } boost && ShownBoostPlaces.Any() && !FadeShown) yield return boost;
    }

    /// <summary>The titles of the boost column's boxes while its lock's cover hides the column, those that show.</summary>
    public IEnumerable<SceneObject> LockedTitles() => FadeShown
        ? _boostRewardViews.Select(static v => v.slotLabel?.SceneObject).OfType<SceneObject>().Where(static t => t.ActiveInHierarchy)
        : [];

    public string BasicArrowText => basicArrowObj is { ActiveSelf: true } ? basicArrowLabel?.Text ?? "" : "";

    public string BoostArrowText => boostArrowObj is { ActiveSelf: true } ? boostArrowLabel?.Text ?? "" : "";

    /// <summary>The places of the basic column that show now.</summary>
    public IEnumerable<int> ShownBasicPlaces => Shown(basicRewardContainers);

    public IEnumerable<int> ShownBoostPlaces => Shown(boostRewardContainers);

    private static IEnumerable<int> Shown(List<Transform> places) =>
        Enumerable.Range(0, places.Count).Where(i => places[i].SceneObject.ActiveSelf);

    /// <summary>The picture of the arrow between a column's two boxes.</summary>
    public static readonly string ArrowSprite = IconTable.SpriteName("hud:page");

    /// <summary>The local height of the arrow's count: clear above the top of the box pictures.</summary>
    public const float ArrowLabelY = 88;

    /// <summary>How far each column's middle stands from the list's middle, and its two places from the column's middle.</summary>
    public const float ColumnX = 250f, PlaceOffset = 104f;

    /// <summary>The widest a place's title is drawn: its neighbours' titles keep a gap from it.</summary>
    public const int TitleMaxWidth = (int)(2 * PlaceOffset) - 16;

    /// <summary>The boost column's cover: wide enough that the longest titles keep a margin inside it, and its height and centre.</summary>
    public const int CoverWidth = 460, CoverHeight = 236;
    public const float CoverY = -6f;

    /// <summary>Makes the list's template: two columns of three places, the arrows and the cover over the boost column.</summary>
    public static IncrementalLootView Build(SceneObject obj)
    {
        var view = obj.AddComponent<IncrementalLootView>();
        var templateObj = obj.AddChild("SlotTemplate");
        view.lootBoxTemplate = LootBoxSlotView.Build(templateObj);
        templateObj.SetActive(false);
        float[] xs = [0, -PlaceOffset, PlaceOffset];
        foreach (var (column, x0, list) in new[] { ("Basic", -ColumnX, view.basicRewardContainers), ("Boost", ColumnX, view.boostRewardContainers) })
        {
            var columnObj = obj.AddChild(column);
            columnObj.Transform.LocalPosition = new Vector3(x0, 0, 0);
            if (column == "Basic") view.basicColumn = columnObj;
            else view.boostColumn = columnObj;
            for (int i = 0; i < 3; i++)
            {
                var place = columnObj.AddChild("Place" + i.ToString(CultureInfo.InvariantCulture));
                place.Transform.LocalPosition = new Vector3(xs[i], 0, 0);
                list.Add(place.Transform);
            }
            var arrow = columnObj.AddChild("Arrow");
            // The arrow from the box paid now to the next one: the page arrow's silhouette in gold, turned to point on.
            UISprite shaft = UiTemplates.AddArtSprite(arrow, "Shaft", ArrowSprite, 44, 44, 4);
            shaft.Color = UiPalette.Gold;
            shaft.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            // The count stands above the pictures, which leave too narrow a gap beside the shaft for it.
            var label = UiTemplates.AddLabel(arrow, "Label", "", 22, ShellTemplates.TextColor, 5, 0, ArrowLabelY);
            if (column == "Basic") (view.basicArrowObj, view.basicArrowLabel) = (arrow, label);
            else (view.boostArrowObj, view.boostArrowLabel) = (arrow, label);
        }
        // The cover is a rounded dark plate reaching well past the column's titles and pictures; the skin's
        // panel picture draws its corners and rim, tinted see-through dark.
        var cover = UiTemplates.AddSprite(obj, "Fade", UiPalette.Cover, CoverWidth, CoverHeight, 8, ColumnX, CoverY);
        cover.SpriteName = UiSkin.Panel.Name;
        if (!ReferenceEquals(UISprites.Find(UiSkin.Panel.Name), UiSkin.Panel)) UISprites.Register(UiSkin.Panel);
        cover.Type = SpriteType.Sliced;
        UITools.AddWidgetCollider(cover.SceneObject);
        ScreenWidgets.BindTap(cover.SceneObject, view.OnLockedLootBoxClickHandler);
        // The cover says why the column is out of reach: a padlock over it.
        UiTemplates.AddArtSprite(cover.SceneObject, "Lock", IconTable.SpriteName("badge:locked"), 72, 72, 9, 0, 10);
        view.fade = cover.SceneObject;
        return view;
    }

    /// <summary>Makes one cell per place, each showing the placeholder box, once.</summary>
    public void CreateCells()
    {
        if (lootBoxTemplate is null || _basicRewardViews.Count + _boostRewardViews.Count > 0) return;
        foreach (var (places, views) in new[] { (basicRewardContainers, _basicRewardViews), (boostRewardContainers, _boostRewardViews) })
        {
            foreach (Transform place in places)
            {
                var obj = UITools.AddChild(place.SceneObject, lootBoxTemplate.SceneObject);
                obj.SetActive(true);
                var cell = obj.GetComponent<LootBoxSlotView>()!;
                cell.BindInput();
                // Two places of a column stand 2 × PlaceOffset apart: a longer title shrinks rather than meet its neighbour's.
                cell.slotLabel?.MaxWidth = TitleMaxWidth;
                cell.OnClickEvent += OnLootBoxClickHandler;
                cell.SetLootBox(PlaceholderLootBox, 2);
                cell.SetIconTexture(LootBoxExt.GetTextureId(PlaceholderLootBox));
                views.Add(cell);
            }
        }
    }

    public void SetBasicReward()
    {
        ShowPlaces(basicRewardContainers, false, false, false);
        basicArrowObj?.SetActive(false);
    }

    public void SetBasicReward(string id, int amount)
    {
        ShowPlaces(basicRewardContainers, true, false, false);
        Fill(_basicRewardViews, MainRewardIndex, id, amount, false);
        basicArrowObj?.SetActive(false);
    }

    public void SetBasicReward(string idCurrent, int amountCurrent, string idNext, int amountNext, int battles)
    {
        ShowPlaces(basicRewardContainers, false, true, true);
        Fill(_basicRewardViews, CurrentRewardIndex, idCurrent, amountCurrent, false);
        Fill(_basicRewardViews, NextRewardIndex, idNext, amountNext, true);
        Arrow(basicArrowObj, basicArrowLabel, battles);
    }

    public void HideBoostReward()
    {
        ShowPlaces(boostRewardContainers, false, false, false);
        boostArrowObj?.SetActive(false);
    }

    public void SetBoostReward(string id, int amount, bool isMain)
    {
        ShowPlaces(boostRewardContainers, true, false, false);
        Fill(_boostRewardViews, MainRewardIndex, id, amount, !isMain);
        boostArrowObj?.SetActive(false);
    }

    public void SetBoostReward(string idCurrent, int amountCurrent, string idNext, int amountNext, int battles, bool isMain)
    {
        ShowPlaces(boostRewardContainers, false, true, true);
        Fill(_boostRewardViews, CurrentRewardIndex, idCurrent, amountCurrent, !isMain);
        Fill(_boostRewardViews, NextRewardIndex, idNext, amountNext, true);
        Arrow(boostArrowObj, boostArrowLabel, battles);
    }

    public void ShowFade(bool enable) => fade?.SetActive(enable);

    public void RemoveAllLockedLootBoxClickListeners() => OnLockedLootBoxClicked = null;

    public void OnLootBoxClickHandler(LootBoxSlotView sender)
    {
        ArgumentNullException.ThrowIfNull(sender);
        InvokeInputEvent(OnLootBoxInfoEvent, sender.LootBoxId);
    }

    public void OnLockedLootBoxClickHandler()
    {
        if (!InputLocked) OnLockedLootBoxClicked?.Invoke();
    }

    private static void ShowPlaces(List<Transform> places, params bool[] shown)
    {
        for (int i = 0; i < places.Count && i < shown.Length; i++) places[i].SceneObject.SetActive(shown[i]);
    }

    private static void Fill(List<LootBoxSlotView> views, int index, string id, int amount, bool darken)
    {
        if (index >= views.Count) return;
        LootBoxSlotView cell = views[index];
        cell.SetLootBox(id, amount);
        cell.SetIconTexture(LootBoxExt.GetTextureId(id));
        UiUtils.DarkenTint(cell.SceneObject, darken);
    }

    private static void Arrow(SceneObject? arrow, UILabel? label, int battles)
    {
        arrow?.SetActive(true);
        label?.Text = battles < 1 ? "" : TextManager.ParseAndFormat(NextChallengeKey, battles.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>One row of a reward table: the challenges it needs, its basic box and its boost box.</summary>
public sealed class IncrementalLootRowView : CommonView
{
    /// <summary>
    /// The reward's name under its picture: read in the smallest window (800x600, <see cref="LayoutCheck.MinCapHeight"/>) where a
    /// point's pop-up stands at its size, and where a tall one (a mine's) is drawn smaller to stay clear of the HUD, as small as the
    /// shortest window (1024x600) draws it; the longest names of a row's two boxes still keep apart.
    /// </summary>
    public const int RowTitleSize = UiTemplates.ReadableFontSize + 2;
    public const int BoostIconSize = 44;

    /// <summary>
    /// The row's height, and its boxes' pictures and names: each name wraps in a column of its own under its picture, two lines
    /// at the most for the longest shipped names ("Legendary battle chest", in both languages), clear of the next row's pictures
    /// and of its neighbour's name, the threshold and the boost sign.
    /// </summary>
    public const int RowHeight = 142, IconSize = 90, TitleWidth = 180;

    /// <summary>Where a box's picture stands (its middle) and where its name's first line begins (its top), from the row's middle.</summary>
    public const float IconY = 14f, TitleTop = IconY - IconSize / 2f - 2f;

    /// <summary>The picture of the boost sign: the boost hours' icon.</summary>
    public static string BoostIconName => UiUtils.GetResourceImageSmall(ResourceTypes.BoostHour, EssenceTypes.Air);

    public SceneObject? challengeObj;
    public UILabel? challengeLabel;
    public SceneObject? boostIconObj;
    public LootBoxSlotView? basicRewardView;
    public LootBoxSlotView? boostRewardView;

    public LootBoxSlotView? BasicRewardView => basicRewardView;

    public LootBoxSlotView? BoostRewardView => boostRewardView;

    public string ChallengeText => challengeObj is { ActiveSelf: true } ? challengeLabel?.Text ?? "" : "";

    public static IncrementalLootRowView Build(SceneObject obj)
    {
        var view = obj.AddComponent<IncrementalLootRowView>();
        view.challengeObj = obj.AddChild("Challenge");
        view.challengeLabel = UiTemplates.AddLabel(view.challengeObj, "Label", "", 30, ShellTemplates.TextColor, 3, -185, 0);
        // The two cells stand far enough apart, with titles small enough, that the longest box titles
        // side by side do not meet.
        var basic = obj.AddChild("Basic");
        basic.Transform.LocalPosition = new Vector3(-85, 0, 0);
        view.basicRewardView = LootBoxSlotView.Build(basic);
        var boost = obj.AddChild("Boost");
        boost.Transform.LocalPosition = new Vector3(115, 0, 0);
        view.boostRewardView = LootBoxSlotView.Build(boost);
        foreach (LootBoxSlotView cell in new[] { view.basicRewardView, view.boostRewardView })
        {
            cell.slotIcon!.SetDimensions(IconSize, IconSize);
            cell.slotIcon.Transform.LocalPosition = new Vector3(0, IconY, 0);
            cell.multiplierLabel!.Transform.LocalPosition = new Vector3(IconSize * 0.45f, IconY - IconSize / 4f, 0);
            UILabel title = cell.slotLabel!;
            title.FontSize = RowTitleSize;
            title.Overflow = LabelOverflow.ResizeHeight;
            title.Pivot = UIPivot.Top;
            title.Width = TitleWidth;
            title.Transform.LocalPosition = new Vector3(0, TitleTop, 0);
        }
        // The boost sign: the boost's own icon, beside the box it pays.
        view.boostIconObj = UiTemplates.AddArtSprite(obj, "BoostIcon", BoostIconName, BoostIconSize, BoostIconSize, 4, 205, 0).SceneObject;
        return view;
    }

    /// <summary>Shows the threshold, "N+" ("+N" in Arabic), from 1 on; below 1 only the marker hides.</summary>
    public void SetChallenge(int challenges)
    {
        challengeObj?.SetActive(challenges > 0);
        if (challenges > 0) challengeLabel?.Text = SignedNumbers.AtLeast(challenges);
    }

    public void SetBoostIcon(bool visible) => boostIconObj?.SetActive(visible);

    /// <summary>Binds the taps of both cells; a copy of a row binds again.</summary>
    public void BindInput()
    {
        basicRewardView?.BindInput();
        boostRewardView?.BindInput();
    }
}

/// <summary>Fills a reward-table row view from its drop row.</summary>
public static class IncrementalLootRowViewModel
{
    public static void FillView(SessionLootDropRow model, IncrementalLootRowView view, bool boost)
    {
        ArgumentNullException.ThrowIfNull(model);
        ArgumentNullException.ThrowIfNull(view);
        view.SetChallenge(model.challengeCount);
        view.BasicRewardView?.SetLootBox(model.basicLootBoxId, model.basicLootBoxAmount);
        view.BoostRewardView?.SceneObject.SetActive(model.isBoostDefined);
        if (view.BasicRewardView is { } basic) UiUtils.DarkenTint(basic.SceneObject, boost);
        if (view.BoostRewardView is { } boosted) UiUtils.DarkenTint(boosted.SceneObject, !boost);
        view.SetBoostIcon(model.isBoostDefined);
        if (model.isBoostDefined) view.BoostRewardView?.SetLootBox(model.boostLootBoxId, model.boostLootBoxAmount);
    }
}
