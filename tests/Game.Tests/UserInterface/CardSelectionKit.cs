using Engine;
using Game.Tests.Profile;
using Game.Tests.Shell;
using Korv;
using Korv.UserInterface;

namespace Game.Tests.UserInterface;

/// <summary>A grid cell that records what the selection rules show on it.</summary>
public sealed class RecordingCell(ICardInstance? card) : ISelectableCardCell
{
    public ICardInstance? CardInstance { get; } = card;

    public SceneObject SceneObject { get; } = new("cell");

    public CollectionCardView.ViewMode Mode { get; set; }

    public int BadgeStep { get; private set; }

    public bool BadgeMaximum { get; private set; }

    public PlayerResource? Price { get; private set; }

    public void SetSelectionCount(int selectStep, bool isMaximumSelect)
    {
        BadgeStep = selectStep;
        BadgeMaximum = isMaximumSelect;
    }

    public void SetCardSellPrice(PlayerResource price) => Price = price;
}

/// <summary>A grid of recording cells.</summary>
public sealed class RecordingGrid : ISelectableCardGrid
{
    private readonly List<ISelectableCardCell> _cells = [];

    public IReadOnlyList<ISelectableCardCell> CreatedCards => _cells;

    public RecordingCell Add(ICardInstance card)
    {
        var cell = new RecordingCell(card);
        _cells.Add(cell);
        return cell;
    }

    public void SetCardMode(ISelectableCardCell cardView, CollectionCardView.ViewMode mode) => ((RecordingCell)cardView).Mode = mode;
}

/// <summary>
/// A profile set on the root with an empty collection, the test card types and the modal
/// controller: what the selection rules and the fuse and sell panels need.
/// </summary>
public sealed class CardSelectionFixture : IDisposable
{
    public const string AshTower = "sel_ash_tower";
    public const string ElmTower = "sel_elm_tower";
    public const string HailMagic = "sel_hail_magic";
    public const string OakShardTower = "sel_oak_tower";
    public const string UseEnchant = "sel_use_enchant";
    public const string FuseEnchant = "sel_fuse_enchant";
    public const string PineShardTower = "sel_pine_tower";

    private readonly RootFixture _fx = new();
    private readonly IDisposable _kit = ProfileKit.Cards();
    private readonly IDisposable _types;
    private readonly SceneObject _root;

    public CardSelectionFixture()
    {
        _types = SettingsStorage.AddCardTypesForTests(
            new TowerCardType(AshTower, AshTower, 81001) { BaseUseCount = 1, BaseMaxUseCount = 5 },
            new TowerCardType(ElmTower, ElmTower, 81002) { BaseUseCount = 1, BaseMaxUseCount = 5 },
            new MagicCardType(HailMagic, HailMagic, 81003) { BaseUseCount = 1, BaseMaxUseCount = 3 },
            new TowerCardType(OakShardTower, OakShardTower, 81004) { BaseRarity = 3, BaseUseCount = 1, BaseMaxUseCount = 2, ShardsForAssemble = 10 },
            new TowerCardType(UseEnchant, UseEnchant, 81005) { Role = CardRole.UseEnchant },
            new TowerCardType(FuseEnchant, FuseEnchant, 81006) { Role = CardRole.FuseEnchant },
            new TowerCardType(PineShardTower, PineShardTower, 81007) { BaseUseCount = 1, BaseMaxUseCount = 2, ShardsForAssemble = 20 });
        _fx.CreateUi();
        Profile = ProfileKit.New();
        Profile.Collection!.Clear();
        _root = new SceneObject("core");
        Core core = _root.AddComponent<Core>();
        core.StartsGame = false;
        core.SetPlayerProfile(Profile);
    }

    public PlayerProfile Profile { get; }

    public PlayerProfileCardCollection Collection => Profile.Collection!;

    public ModalController Modal => Ui.Require<ModalController>();

    public RootFixture Root => _fx;

    /// <summary>A card of the type at the rarity, owned by the player.</summary>
    public RegularCardInstance Own(string typeId, int rarity = 0) => Add(New(typeId, rarity));

    public static RegularCardInstance New(string typeId, int rarity) =>
        PlayerProfileCardCollection.CheckCardType<RegularCardInstance>(CardInstanceHelper.InstantiateCardWithRarity(typeId, rarity, CurrencyAction.Startup));

    // The unique ids the cards get, counting down: equal cards stand in the order of their ids, and
    // random ids would set them in another order on every run; from these each card made stands
    // before those made earlier, so a test that takes the first card made for the first shown
    // fails every time, not one run in a few.
    private uint _nextId = uint.MaxValue;

    private RegularCardInstance Add(RegularCardInstance card)
    {
        card.UniqueId = _nextId--.ToString("x32", System.Globalization.CultureInfo.InvariantCulture);
        Collection.Data.Collection.Add(card);
        Collection.AddCardToCache(card);
        return card;
    }

    /// <summary>A stack of shards of the type, owned by the player.</summary>
    public RegularCardInstance OwnShards(string typeId, int shards, int rarity)
    {
        RegularCardInstance card = New(typeId, rarity);
        card.IsShard = true;
        card.ShardsCount = shards;
        return Add(card);
    }

    /// <summary>Equal runes of rarity 0, owned by the player; the first of them.</summary>
    public RegularCardInstance OwnRunes(int count)
    {
        RegularCardInstance? first = null;
        for (int i = 0; i < count; i++)
        {
            RegularCardInstance rune = Add(New("kit_speed_tower_rune2", 0));
            first ??= rune;
        }
        return first!;
    }

    public void SetLumen(int lumen) =>
        Profile.Resources!.UpdateResource(ResourceTypes.Lumen, lumen - Profile.Resources.Lumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);

    public AlertDialogButtonView Button(AlertButtonType type) => Modal.DialogView.ButtonViews.Single(b => b.Button!.Type == type);

    public void Dispose()
    {
        SceneObject.DestroyImmediate(_root);
        _types.Dispose();
        _kit.Dispose();
        _fx.Dispose();
    }
}
