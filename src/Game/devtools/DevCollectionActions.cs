/*
 * Works as a small state machine advanced by Update. SetActions fills a queue, the first Update on
 * a free map stocks the profile and shows the window, and later ones either let Follow watch the
 * running action or, once nothing covers the collection, hand the next one to Begin. Begin notes
 * the state before the action, and End records the result and clears _running, which lets the
 * queue move on. An action ends in Begin itself when it has no card to work on, in Follow when the
 * window shows it is over, or, for assemble, in a callback.
 */
using System.Globalization;
using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>
/// <c>--collection-actions</c>: once the map is shown, stocks the profile for the collection's
/// actions (Lumen, a tower fused for an evolve with its recipe's essences, shards to assemble),
/// opens the collection window on the towers and enters the listed actions one after the other,
/// each when the one before has ended: <c>sell</c> (the multi-sell), <c>craft</c> (a tower with a
/// craft list, with a rarer tower as material), <c>evolve</c> and <c>assemble</c>. The player's
/// taps do the rest; <see cref="Picks"/> names the cells to tap. Each ended action adds a line to
/// <see cref="Lines"/>.
/// </summary>
public sealed class DevCollectionActions : Behaviour
{
    public const string Sell = "sell";
    public const string Craft = "craft";
    public const string Evolve = "evolve";
    public const string Assemble = "assemble";

    /// <summary>The Lumen the stock adds.</summary>
    public const int StockLumen = 100000;

    private readonly Queue<string> _actions = new();
    private readonly List<string> _lines = [];
    private readonly List<ICardInstance> _picks = [];
    /// <summary>
    /// Null means idle. Begin sets it and End clears it, so while it is set Update only follows and
    /// starts nothing.
    /// </summary>
    private string? _running;
    private bool _started;
    private bool _stocked;
    private int _lumenBefore;
    private int _cardsBefore;
    /// <summary>
    /// The last non-empty total or price the window showed. It is kept here because the result line
    /// is written after the mode or panel showing it has closed.
    /// </summary>
    private string _shownTotal = "";
    /// <summary>
    /// Picked once in Stock and held back for evolve: the sell picks, the craft target and the
    /// craft material all exclude it, so following those picks cannot use it up first.
    /// </summary>
    private ICardInstance? _evolveCard;
    private int _rarityBefore;
    private ICardInstance? _craftTarget;
    private ICardInstance? _shards;
    /// <summary>
    /// The last reason logged for waiting, so that a wait of many updates logs one line and not one
    /// per update.
    /// </summary>
    private string? _waiting;

    /// <summary>The actions to run, in order ("sell", "craft", "evolve", "assemble").</summary>
    public void SetActions(IEnumerable<string> actions)
    {
        ArgumentNullException.ThrowIfNull(actions);
        foreach (string action in actions)
        {
            // Checked item by item, so the actions before an unknown one are already queued when
            // this throws. Further calls append to the queue.
            if (action is not (Sell or Craft or Evolve or Assemble)) throw new ArgumentException("unknown collection action '" + action + "'", nameof(actions));
            _actions.Enqueue(action);
        }
    }

    /// <summary>The cards the running action wants tapped, on the tab page shown.</summary>
    public IReadOnlyList<ICardInstance> Picks => _picks;

    /// <summary>One line per ended action, and the last line once all have ended.</summary>
    public IReadOnlyList<string> Lines => _lines;

    public string? Running => _running;

    private static CollectionWindow? Window => Ui.Get<WindowController>()?.CollectionWindow;

    private static PlayerProfile? Profile => Core.PlayerProfile;

    private static int Lumen => Profile?.Resources?.Lumen ?? 0;

    private static int CardCount => Profile?.Collection?.AllCards().Count() ?? 0;

    protected override void Update()
    {
        if (Core.Instance is not { StartupFinished: true } core || Profile?.Collection is not { } collection) return;
        if (!_started)
        {
            // A missing WindowController holds the start back, while a missing ModalController
            // counts as no dialog.
            if (core.SessionFlow is not { OnMap: true } || Ui.Get<WindowController>() is not { HasActiveWindows: false } windows || Ui.Get<ModalController>() is { HasActiveDialogs: true }) return;
            _started = true;
            Stock(collection);
            windows.ShowWindow(new CollectionWindowContext(collection, CollectionWindow.Mode.CollectionWithInfo, CollectionWindow.TabKind.Tower, null, false));
        }
        if (_running is not null)
        {
            Follow();
            return;
        }
        // The first reason that applies is the one named. The missing or disabled window must be
        // tested first, because the next test reads Window without a null check.
        string? waiting = Window is not { Enabled: true } ? "the collection window"
            : Window.InSubMode ? "an action mode"
            : Ui.Get<ModalController>() is { HasActiveDialogs: true } ? "a dialog"
            : Ui.Get<WindowController>()?.ActiveContext is not CollectionWindowContext ? "a window over the collection"
            : null;
        if (waiting != _waiting)
        {
            _waiting = waiting;
            if (waiting is not null) Log.Info(LogChannels.UI, "--collection-actions waits for {0}", waiting);
        }
        if (waiting is not null || Window is not { } window) return;
        if (_actions.Count == 0)
        {
            // Update comes here again and again once the queue is empty, so the prefix of the last
            // line keeps the closing line from repeating. Actions queued later would end with a
            // closing line of their own.
            if (_lines.Count == 0 || !_lines[^1].StartsWith("collection done", StringComparison.Ordinal)) _lines.Add(Invariant($"collection done lumen {Lumen} cards {CardCount}"));
            return;
        }
        Begin(_actions.Dequeue(), window, collection);
    }

    private static string Invariant(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);

    private void Stock(PlayerProfileCardCollection collection)
    {
        if (_stocked || Profile?.Resources is not { } resources) return;
        _stocked = true;
        resources.UpdateResource(ResourceTypes.Lumen, StockLumen, CurrencyAction.Cheat, EssenceTypes.Air, 0);
        _evolveCard = Spare(collection, c => c.Upgrades.Rarity < ConstantData.MaxRarity && InfocardHelpers.HasEvolve(c)).FirstOrDefault();
        if (_evolveCard is not null)
        {
            // Raises the experience to what the rarity's minimum fuse level for evolving takes;
            // Max keeps a card that already has more from losing any.
            _evolveCard.Upgrades.FuseExp = Math.Max(_evolveCard.Upgrades.FuseExp,
                ConstantData.GetTotalExpForFuse(ConstantData.GetMinFuseLevelForEvolve(_evolveCard.Upgrades.Rarity), _evolveCard.BaseRarity, false));
            foreach (EvolveRecipe entry in SettingsStorage.GetEvolveRecipeForCard(_evolveCard))
            {
                resources.UpdateResource(ResourceTypes.Essence, entry.NeedCount, CurrencyAction.Cheat, entry.Type, entry.Quality);
            }
        }
        CardType? shardType = SettingsStorage.CardTypes.Values.FirstOrDefault(t => t is TowerCardType && !t.NotUsed && t.GetShardsForAssemble(t.BaseRarity) > 0);
        if (shardType is not null)
        {
            _shards = CardInstanceHelper.InstantiateCardShardsWithBaseRarity(shardType.Id, shardType.GetShardsForAssemble(shardType.BaseRarity), CurrencyAction.Cheat);
            collection.AddCard(_shards);
            // Takes the shard card the collection lists for this type, which need not be the
            // instance just created, and falls back to that one if none is listed.
            _shards = collection.AllCards().FirstOrDefault(c => c.IsShard && c.CardType?.Id == shardType.Id) ?? _shards;
        }
        Profile.SaveLocal();
    }

    // Owned whole towers that no deck, mine or fuse holds, in the collection's order.
    private static IEnumerable<ICardInstance> Spare(PlayerProfileCardCollection collection, Func<ICardInstance, bool> also) =>
        collection.AllCards(CardInstanceKind.Tower, false)
            .Where(c => !c.IsShard && !c.IsInDeck && !c.IsLockedForFuse && !c.IsUsedInMining && c.CardType is { Role: not (CardRole.FuseEnchant or CardRole.UseEnchant) } && also(c));

    private void Begin(string action, CollectionWindow window, PlayerProfileCardCollection collection)
    {
        _running = action;
        Log.Info(LogChannels.UI, "--collection-actions begins {0}", action);
        _picks.Clear();
        _shownTotal = "";
        // The counts are taken before the switch, since the action it starts may already change
        // them.
        _lumenBefore = Lumen;
        _cardsBefore = CardCount;
        switch (action)
        {
            case Sell:
                window.TryEnableMultiSell();
                if (window.ActiveTab is { } tab)
                {
                    bool Sellable(ICardInstance c) => !c.IsShard && !c.IsInDeck && !c.IsLockedForFuse && !ReferenceEquals(c, _evolveCard) && c.Upgrades.Rarity < 2;
                    if (tab.CreatedCardViews.Select(c => c.CardInstance).OfType<ICardInstance>().FirstOrDefault(Sellable) is { } first)
                    {
                        ShowPageOf(tab, first);
                        // Only cards of the page now shown are taken, at most two, so both can be
                        // tapped without paging. With three sellable cards on the page the first
                        // two are picked.
                        _picks.AddRange(tab.PageCards.Select(c => c.CardInstance).OfType<ICardInstance>().Where(Sellable).Take(2));
                    }
                }
                break;
            case Craft:
                _craftTarget = Spare(collection, c => CraftPanel.CraftListOf(c) is not null && !ReferenceEquals(c, _evolveCard)).FirstOrDefault();
                if (_craftTarget is null || !window.ShowCraftPanel(_craftTarget))
                {
                    End("collection craft: no card to craft");
                    return;
                }
                // The material needs a base rarity of at least 3 and at most one below the
                // target's: a target of 5 takes 4 or more, a target of 2 still takes 3 or more. It
                // must also have a view in the active tab, which is asked only after the craft
                // panel has opened.
                ICardInstance? material = Spare(collection, c => !ReferenceEquals(c, _craftTarget) && !ReferenceEquals(c, _evolveCard)
                        && (c.CardType?.BaseRarity ?? 0) >= 3 && (c.CardType?.BaseRarity ?? 0) >= _craftTarget.CardType!.BaseRarity - 1)
                    .FirstOrDefault(c => window.ActiveTab?.GetCardView(c) is not null);
                if (material is not null && window.ActiveTab is { } craftTab)
                {
                    ShowPageOf(craftTab, material);
                    _picks.Add(material);
                }
                break;
            case Evolve:
                if (_evolveCard is null)
                {
                    End("collection evolve: no card to evolve");
                    return;
                }
                // Follow recognises a finished evolve by the rarity differing from this value.
                _rarityBefore = _evolveCard.Upgrades.Rarity;
                window.ShowEvolvePanel(_evolveCard);
                break;
            case Assemble:
                if (_shards is null)
                {
                    End("collection assemble: no shards");
                    return;
                }
                ICardInstance shards = _shards;
                string id = shards.CardType?.Id ?? "";
                // Counted before the call and again in the callback, so with two whole cards owned
                // and one assembled the line reads "whole 2 3". Follow has no case for assemble,
                // so the action runs until the callback comes.
                int wholeBefore = collection.AllCards().Count(c => !c.IsShard && c.CardType?.Id == id);
                InfocardActions.OnAssemble(shards, (_, left) =>
                    End(Invariant($"collection assemble whole {wholeBefore} {collection.AllCards().Count(c => !c.IsShard && c.CardType?.Id == id)} lumen {_lumenBefore} {Lumen} of {id}")));
                break;
        }
    }

    private static void ShowPageOf(CollectionTab tab, ICardInstance card)
    {
        // PageCards covers the page shown, so each page has to be shown to be searched. The search
        // stops on the card's page; if the card is on none, the last page stays shown. Cards are
        // matched by reference because several may share a type.
        for (int page = 0; page < tab.PageCount; page++)
        {
            tab.ShowPage(page);
            if (tab.PageCards.Any(c => ReferenceEquals(c.CardInstance, card))) return;
        }
    }

    private void Follow()
    {
        CollectionWindow? window = Window;
        switch (_running)
        {
            case Sell:
                if (window is { IsMultiSellMode: true })
                {
                    if (window.SellTotalText.Length > 0) _shownTotal = window.SellTotalText;
                    return;
                }
                // Reached once multi-sell mode is off, whether cards were sold or the mode was
                // just left; the before and after counts tell which.
                End(Invariant($"collection sell lumen {_lumenBefore} {Lumen} cards {_cardsBefore} {CardCount} shown {_shownTotal}"));
                break;
            case Craft:
                if (Ui.Get<WindowController>()?.NewInfocard is { CraftShown: true } crafting && crafting.CraftPriceText.Length > 0) _shownTotal = crafting.CraftPriceText;
                // Craft is over only when the collection window is enabled again with neither its
                // craft view nor its craft panel active; until then the action keeps running.
                if (window is null || !window.Enabled || window.IsCraftShown || window.CraftPanel.Active) return;
                End(Invariant($"collection craft lumen {_lumenBefore} {Lumen} cards {_cardsBefore} {CardCount} shown {_shownTotal}"));
                break;
            case Evolve:
                if (_evolveCard is null || _evolveCard.Upgrades.Rarity == _rarityBefore)
                {
                    // An unchanged rarity means the evolve is still pending while its panel is
                    // shown, and given up once the panel is gone. With no window at all it keeps
                    // waiting.
                    if (window is { IsEvolveShown: false }) End(Invariant($"collection evolve left rarity {_rarityBefore}"));
                    return;
                }
                window?.CloseEvolvePanel();
                End(Invariant($"collection evolve rarity {_rarityBefore} {_evolveCard.Upgrades.Rarity} lumen {_lumenBefore} {Lumen}"));
                break;
        }
    }

    private void End(string line)
    {
        _lines.Add(line);
        Log.Info(LogChannels.UI, "{0}", line);
        _running = null;
        // Emptied with the action, so that Picks does not offer its cards while the next one waits
        // to begin.
        _picks.Clear();
    }
}
