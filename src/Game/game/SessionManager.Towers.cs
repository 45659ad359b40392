using Engine;
using Korv.UserInterface;

namespace Korv;

/// <summary>Towers on the battle map: building from the deck, prices, selling, upgrading and moving.</summary>
public partial class SessionManager
{
    /// <summary>Asks the HUD to open a build menu (fly-only tiles set <c>onlyFly</c>) for a node.</summary>
    public event Action<Node, bool>? BuildMenuRequested;

    /// <summary>Asks the HUD to open the tower menu for a node and the tower on it.</summary>
    public event Action<Node, Entity>? TowerMenuRequested;

    /// <summary>
    /// The battle's tap handler: the ray from the session camera through the pointer picks the tapped
    /// tile, whose node then opens the build or tower menu (<see cref="OnNodeClick"/>); in the level
    /// preview a tapped entity, or the entity on the tapped tile, opens its infocard.
    /// </summary>
    public void OnClick()
    {
        if (IsCastleZoneSession && !_castleSessionInit)
        {
            return;
        }
        ReycastMousePosition(out int hits, out EntityView? entityView, out TileView? tileView);
        if (hits > 0)
        {
            if (tileView?.Node is { } node)
            {
                // A tap that opened a menu ends here: the fall-through below would dismiss it.
                if (OnNodeClick(node))
                {
                    return;
                }
                ShowInfocardIfNeeded(node, null, true);
            }
            else if (entityView?.Owner is { } entity)
            {
                ShowInfocardIfNeeded(null, entity, true);
            }
        }
        Ui.Get<SessionUiController>()?.FallTrough();
    }

    /// <summary>Does nothing: a double tap only zooms the camera.</summary>
    public void OnDoubleClick()
    {
    }

    /// <summary>A drag or zoom of the battle camera resets the UI's miss-click guard.</summary>
    public void GameCameraWasDragged() => Ui.MissClickController?.ForceReset();

    /// <summary>
    /// Casts the session camera's ray through the pointer. Of the tiles hit, the last one on a build
    /// node is taken, else the first tile hit; the entity view comes from the parent of the first
    /// non-tile hit that has one.
    /// </summary>
    public void ReycastMousePosition(out int hitCount, out EntityView? entityView, out TileView? tileView)
    {
        entityView = null;
        tileView = null;
        hitCount = 0;
        if (SessionCamera is not { } camera)
        {
            return;
        }
        RaycastHit[] hits = Physics.RaycastAll(camera.ScreenPointToRay(Input.PointerPosition));
        hitCount = hits.Length;
        TileView? firstTile = null;
        TileView? buildTile = null;
        foreach (RaycastHit hit in hits)
        {
            if (hit.SceneObject.GetComponent<TileView>() is { } tile)
            {
                firstTile ??= tile;
                if (tile.Node is { IsBuildNode: true })
                {
                    buildTile = tile;
                }
            }
            else if (entityView is null && hit.Transform.Parent?.SceneObject.GetComponent<EntityView>() is { } view)
            {
                entityView = view;
            }
        }
        tileView = buildTile ?? firstTile;
    }

    /// <summary>
    /// A tap on a map node: a free build tile opens the build menu, a fly-only tile the fly build
    /// menu when the deck holds a fly tower, a tile with a tower the tower menu. True when the tap
    /// was taken (a menu opened, or a fly-only tile was reported); nothing is taken in the preview.
    /// </summary>
    public bool OnNodeClick(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (IsCastleZoneSession && !_castleSessionInit)
        {
            return false;
        }
        if (IsPreview)
        {
            return false;
        }
        bool buildAllowed = !(IsCastleZoneSession && _castleSessionStarted);
        bool anomalyNode = IsTowerAnomalyNode(node);
        if (buildAllowed && node.CanBuild && !anomalyNode)
        {
            BuildMenuRequested?.Invoke(node, false);
            OnTileChange?.Invoke(false);
            return true;
        }
        if (buildAllowed && node.CanBuildOnlyFly && !anomalyNode)
        {
            if (FlyTowersInDeck)
            {
                BuildMenuRequested?.Invoke(node, true);
            }
            else
            {
                OnBuildRefused?.Invoke(node.CenterPosition, TextManager.GetText(BuildRefusal.Road));
            }
            OnTileChange?.Invoke(true);
            return true;
        }
        Entity? tower = _spawnManager?.PathManager.GetOccupierEntitiesInNode(node)?.FirstOrDefault(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0);
        if (tower is null)
        {
            // A pad that takes no tower says why.
            if (node.IsBuildNode && BuildRefusal.Of(node, buildAllowed, anomalyNode) is { } reason)
            {
                OnBuildRefused?.Invoke(node.CenterPosition, TextManager.GetText(reason));
            }
            return false;
        }
        TowerMenuRequested?.Invoke(node, tower);
        return true;
    }

    /// <summary>A tap on a build pad that takes no tower: where, and the short text that says why.</summary>
    public event Action<System.Numerics.Vector3, string>? OnBuildRefused;

    /// <summary>Why a build pad takes no tower, as the keys of the short texts the battle shows.</summary>
    [TextKeySource]
    public static class BuildRefusal
    {
        public const string Closed = "build_refused_closed";
        public const string Anomaly = "build_refused_anomaly";
        public const string Night = "build_refused_night";
        public const string Road = "build_refused_road";
        public const string Occupied = "build_refused_occupied";

        /// <summary>The reason a pad refuses a tower (null when it takes one, or only refuses a ground tower while fly towers may stand).</summary>
        public static string? Of(Node node, bool buildAllowed, bool anomalyNode) =>
            !buildAllowed ? Closed
            : anomalyNode ? Anomaly
            : node.InNight ? Night
            : node.OccupierType != PathTypes.None ? Occupied
            : node.IsLockPath ? Road
            : null;
    }

    // A tile where a tower anomaly stands. The level's lists of tower-anomaly tiles only say where one
    // may be placed: nearly every build tile inside a map is on them, and a tile none was placed on
    // takes towers like any other.
    private static bool IsTowerAnomalyNode(Node node) => node.IsTowerAnomalyNode;

    /// <summary>Does nothing: choosing a card only arms the build menu.</summary>
    public void SelectBuildCardCallBack(Node node, ICardInstance card)
    {
    }

    /// <summary>For a lesson: opens the tower menu of the first tower on the node; false (nothing opens) when none stands there.</summary>
    public bool ShowTowerMenuForTutorial(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        Entity? tower = _spawnManager?.PathManager.GetOccupierEntitiesInNode(node)?.FirstOrDefault(e => (e.Modifiers.Flags & EntityFlags.Tower) != 0);
        if (tower is null) return false;
        TowerMenuRequested?.Invoke(node, tower);
        return true;
    }

    /// <summary>
    /// The build menu's confirmation: pays, spends one use of the card and builds the tower on the node.
    /// The first tower starts the battle (outside castle battles). Nothing for an unconfirmed build, a
    /// card the deck cannot build now (no uses left, too dear) or a node a tower cannot stand on (a
    /// ground tower on a tile that keeps the creeps' last route open).
    /// </summary>
    public Entity? ConfirmCardBuild(ICardInstance card, Node node, bool confirm)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(node);
        if (!confirm || card.CardType is not { } type || _spawnManager is not { } spawner || !CanPlay)
        {
            return null;
        }
        // A tower that stands on the ground may not go where it would cut a route the creeps need: by
        // the tile's lock mark and by the routes as they are now, so several builds in one frame
        // never close the last route between them.
        bool ground = IsGroundOccupierCard(type.Id);
        bool fits = ground ? node.CanBuild && !spawner.PathManager.ClosesGroundRoute(node) : node.CanBuildOnlyFly;
        if (!CanBuildTower(type.Id) || !fits)
        {
            Log.Warning(LogChannels.Session, "Build of {0} on {1} refused", type.Id, node.Name);
            return null;
        }
        if (!EntityBuilder.BuildsEntity(card))
        {
            Log.Error(LogChannels.Session, "Tower card {0} builds no entity; nothing is built", type.Id);
            return null;
        }
        Pay(GetTowerBuildPrice(type.Id));
        StartOnFirstBuild();
        int oldCount = GetCardUseCount(type.Id);
        SetCardUseCount(type.Id, oldCount - 1);
        SetupFlyTowersInDeck();
        Entity tower = spawner.SpawnEntityFromCard(card, node)!;
        tower.GetComponent<OccupierComponent>()?.Reset();
        PlayerProfile? profile = Profile;
        profile?.SetTutorialTrigger(TutorialHelperTriggers.BuildTower);
        _sessionProgress.BuiltTowers++;
        if (_sessionProgress.BuiltTowers > 1)
        {
            profile?.Registry?.SetNumberValue(ProfileRegistryKeys.FirstCombatScenario, 1);
        }
        if ((tower.Modifiers.Flags & EntityFlags.AirOccupier) != 0)
        {
            profile?.SetTutorialTrigger(TutorialHelperTriggers.BuildAirOccupierTower);
        }
        if (oldCount <= 1)
        {
            profile?.SetTutorialTrigger(TutorialHelperTriggers.UseCountZero);
        }
        if (IsCastleSession && node.Name is { Length: > 0 } tile)
        {
            // The castle remembers the tower on its tile for its next battles.
            profile?.Castle?.CreateTowerDisposition(card, tile);
        }
        return tower;
    }

    // The tile a tower stands on, as the castle remembers it.
    private static string? TowerTile(Entity tower) => (tower.GetComponent<OccupierComponent>()?.OccupiedNode ?? tower.CurrentNode)?.Name;

    /// <summary>
    /// Stands a tower of the card on the tile as a build would (the first one starts a battle that
    /// waits for it), but without paying for it or taking one of the card's uses (scripted battles
    /// and development runs). Null when the battle cannot be
    /// played, the tile would not take the tower (a ground tower never closes the creeps' last route)
    /// or the card builds nothing.
    /// </summary>
    public Entity? PlaceTower(ICardInstance card, Node node)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(node);
        if (card.CardType is not { } type || _spawnManager is not { } spawner || !CanPlay)
        {
            return null;
        }
        bool fits = IsGroundOccupierCard(type.Id) ? node.CanBuild && !spawner.PathManager.ClosesGroundRoute(node) : node.CanBuildOnlyFly;
        if (!fits || !EntityBuilder.BuildsEntity(card))
        {
            Log.Warning(LogChannels.Session, "Placing {0} on {1} refused", type.Id, node.Name);
            return null;
        }
        StartOnFirstBuild();
        Entity? tower = spawner.SpawnEntityFromCard(card, node);
        tower?.GetComponent<OccupierComponent>()?.Reset();
        return tower;
    }

    // The first tower of a battle that waits for it starts the fight (a castle battle starts on its own command).
    private void StartOnFirstBuild()
    {
        if (!WaitsForFirstWave)
        {
            return;
        }
        if (!IsCastleZoneSession)
        {
            LeaveFirstWaveWait();
        }
        ResetMagicCooldownOnSessionStart();
    }

    /// <summary>Whether a tower of the card type holds the ground of its tile (flying towers do not).</summary>
    public static bool IsGroundOccupierTower(string cardTypeId) => IsGroundOccupierCard(cardTypeId);

    private static bool IsGroundOccupierCard(string cardTypeId) =>
        SettingsStorage.GetEntitySettingsByCardTypeId(cardTypeId) is not { } settings || (settings.Flags & EntityFlags.GroundOccupier) != 0;

    /// <summary>The build price recorded for a tower card type, 0 for an unknown one.</summary>
    public int GetTowerBuildPrice(string id) => _towerBuildPrices.GetValueOrDefault(id);

    /// <summary>What selling the tower returns, and whether its card gets its use back.</summary>
    public (int Price, bool FullRefund) GetTowerSellPrice(Entity? entity, CardType? cardType)
    {
        if (entity is null || cardType is null)
        {
            return (0, false);
        }
        int price = GetTowerBuildPrice(cardType.Id);
        float coefficient = IsCastleZoneSession ? 1f : entity.Modifiers.SellCoef;
        int level = entity.Upgrade?.Level ?? 0;
        int sell = Math.Max(1, (int)(coefficient * price) + (level >= 1 ? level * (int)(price * 0.5f * coefficient) : 0));
        bool fullRefund = IsCastleZoneSession || (entity.Repair?.IsNew ?? false);
        return (sell, fullRefund);
    }

    /// <summary>
    /// Sells a standing tower: its price is paid, it goes, and with a full refund (or when asked) its
    /// card gets its use back. A tower sold already (or gone otherwise) is not sold again and pays nothing.
    /// </summary>
    public void SellTower(Entity? entity, CardType? cardType, bool restoreUseCount)
    {
        if (entity is null || cardType is null)
        {
            return;
        }
        if (!IsStanding(entity))
        {
            Log.Warning(LogChannels.Session, "Tower {0} in state {1} is not sold again", entity.Name, entity.State);
            return;
        }
        (int sell, bool fullRefund) = GetTowerSellPrice(entity, cardType);
        if (IsCastleSession && TowerTile(entity) is { } tile)
        {
            Profile?.Castle?.RemoveTowerDisposition(cardType.Id, tile);
        }
        AddLumen(sell, true);
        OnLumenReward?.Invoke(entity, sell);
        entity.State = EntityStates.Despawn;
        if (fullRefund || restoreUseCount)
        {
            SetCardUseCount(cardType.Id, GetCardUseCount(cardType.Id) + 1);
            _sessionProgress.BuiltTowers--;
            int level = entity.Upgrade?.Level ?? 0;
            if (level > 0)
            {
                _sessionProgress.UpgradeTowers -= level;
            }
        }
        SetupFlyTowersInDeck();
    }

    private static bool IsStanding(Entity tower) => tower.State is EntityStates.Spawn or EntityStates.Alive;

    /// <summary>
    /// What the next upgrade of a tower costs: half its build price (the tower's own use price when no
    /// build price is recorded for its card), truncated, at least 1. <see cref="CanUpgradeTower"/> and
    /// <see cref="UpgradeTower"/> both ask this price.
    /// </summary>
    public int GetTowerUpgradePrice(Entity tower, string? cardTypeId)
    {
        ArgumentNullException.ThrowIfNull(tower);
        int basePrice = GetTowerBuildPrice(cardTypeId ?? tower.Key);
        if (basePrice < 1)
        {
            basePrice = tower.Modifiers.UsePrice;
        }
        return Math.Max(1, (int)(basePrice * 0.5f));
    }

    public void UpgradeTower(Entity? entity, CardType? cardType)
    {
        if (entity is null || cardType is null || !CanUpgrade(entity, cardType.Id, out int price))
        {
            return;
        }
        Pay(price);
        entity.Upgrade!.Do();
        _sessionProgress.UpgradeTowers++;
        if (IsCastleSession && TowerTile(entity) is { } tile)
        {
            Profile?.Castle?.IncreaseTowerUpgradesCount(cardType.Id, tile);
        }
        Profile?.SetTutorialTrigger(TutorialHelperTriggers.UpgradedTower);
        Profile?.Registry?.SetNumberValue(ProfileRegistryKeys.TowerUpgrade, 1);
    }

    /// <summary>Whether <see cref="UpgradeTower"/> would upgrade the standing tower now: it can go up a level and the battle's Lumen pays the upgrade's price.</summary>
    public bool CanUpgradeTower(Entity tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        return CanUpgrade(tower, tower.Key, out _);
    }

    private bool CanUpgrade(Entity tower, string? cardTypeId, out int price)
    {
        price = 0;
        if (tower.Upgrade is not { } upgrade || !upgrade.Can() || !IsStanding(tower))
        {
            return false;
        }
        price = GetTowerUpgradePrice(tower, cardTypeId);
        return SessionCurrency >= price;
    }

    /// <summary>
    /// Everything the tower menu offers for a standing tower, priced by the battle: one upgrade, the
    /// upgrade-all (as many levels as are left and the Lumen pays, at least one), the repair (the
    /// tower's use price) and the sale; which of them apply. Null for an entity that is not a tower card.
    /// </summary>
    public TowerOffer? GetTowerOffer(Entity tower)
    {
        ArgumentNullException.ThrowIfNull(tower);
        if (SettingsStorage.GetCardType(tower.Key) is not TowerCardType card)
        {
            return null;
        }
        int up = GetTowerUpgradePrice(tower, card.Id);
        int levelsLeft = Math.Max(0, tower.Modifiers.MaxUpgradeLevel - (tower.Upgrade?.Level ?? 0));
        int lumen = Math.Max(0, SessionCurrency);
        int allLevels = Math.Min(levelsLeft, lumen / up);
        int allPrice = Math.Max(up, Math.Min(up * levelsLeft, lumen / up * up));
        bool playerCard = IsPlayerCard(card.Id);
        return new TowerOffer(card, up, allPrice, allLevels, tower.Modifiers.UsePrice, GetTowerSellPrice(tower, card).Price,
            playerCard, IsCastleZoneSession && IsCastleAlreadyStarted(), !playerCard && (tower.Health?.IsBroken ?? false));
    }

    /// <summary>Upgrades a tower up to <paramref name="levels"/> times, each one checked and paid; returns how many were done.</summary>
    public int UpgradeTower(Entity? entity, CardType? cardType, int levels)
    {
        int done = 0;
        for (int i = 0; i < levels && entity is not null && cardType is not null && CanUpgrade(entity, cardType.Id, out _); i++)
        {
            UpgradeTower(entity, cardType);
            done++;
        }
        return done;
    }

    /// <summary>
    /// Mends a broken tower for its use price. Refused (false, nothing paid) for a tower that is not
    /// broken, has no price, or costs more than the battle's Lumen.
    /// </summary>
    public bool RepairTower(Entity? tower)
    {
        if (tower?.Health is not { IsBroken: true } health)
        {
            return false;
        }
        int price = tower.Modifiers.UsePrice;
        if (price < 1 || SessionCurrency < price)
        {
            return false;
        }
        Pay(price);
        health.Repair();
        return true;
    }

    public bool CanBuildTower(string towerKey) =>
        _towerBuildPrices.TryGetValue(towerKey, out int price) && price <= SessionCurrency && GetCardUseCount(towerKey) > 0;

    /// <summary>
    /// Moves a tower to another tile: its node changes and it walks to the tile's centre. Refused
    /// (false) onto the tile it stands on, a tile a tower cannot be built on (not a build tile, taken,
    /// in the night, a tower-anomaly tile), or, for a tower that stands on the ground, a tile whose
    /// occupation would close the creeps' last route once the tower has left its own. The tower holds
    /// its new tile at once, so a later placement in the same frame sees it.
    /// </summary>
    public bool MoveTower(Entity tower, Node node)
    {
        ArgumentNullException.ThrowIfNull(tower);
        ArgumentNullException.ThrowIfNull(node);
        Node? from = tower.CurrentNode;
        bool ground = (tower.Modifiers.Flags & EntityFlags.GroundOccupier) != 0;
        if (ReferenceEquals(from, node) || !node.CanBuildOnlyFly || IsTowerAnomalyNode(node)
            || (ground && _spawnManager?.PathManager.ClosesGroundRoute(node, from) != false))
        {
            Log.Warning(LogChannels.Session, "Move of {0} to {1} refused", tower.Key, node.Name);
            return false;
        }
        tower.CurrentNode = node;
        tower.GetComponent<OccupierComponent>()?.Reset();
        tower.Mover?.SetMoveTargetPosition(node.CenterPosition);
        return true;
    }

    public bool IsPlayerCard(string cardId)
    {
        IEnumerable<ICardInstance> deck = (IsCastleSession ? CardCollection?.GetCastleTowerDeck() : CardCollection?.TowerDeck) ?? [];
        return deck.Any(c => c.CardType?.Id == cardId);
    }

    /// <summary>Whether the tower deck still holds a usable tower that may stand on fly-only tiles.</summary>
    public void SetupFlyTowersInDeck()
    {
        FlyTowersInDeck = false;
        IEnumerable<ICardInstance> deck = (IsCastleSession ? CardCollection?.GetCastleTowerDeck() : CardCollection?.TowerDeck) ?? [];
        foreach (ICardInstance card in deck)
        {
            if (card.CardType is not { } type || SettingsStorage.GetEntitySettingsByCardTypeId(type.Id) is not { } settings)
            {
                continue;
            }
            if ((settings.Flags & EntityFlags.GroundOccupier) == 0 && GetCardUseCount(type.Id) >= 1)
            {
                FlyTowersInDeck = true;
                return;
            }
        }
    }
}

/// <summary>The tower menu's offer for one tower, priced by the battle session; the menu only shows it.</summary>
public sealed record TowerOffer(TowerCardType Card, int UpgradePrice, int UpgradeAllPrice, int UpgradeAllLevels, int RepairPrice,
    int SellPrice, bool PlayerCard, bool CastleLocked, bool ShowRepair);
