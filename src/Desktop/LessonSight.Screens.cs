using Engine;
using Engine.Ui;
using Korv;
using Korv.UserInterface;
using Korv.Utils;

namespace Desktop;

internal static partial class LessonSight
{
    // The screens' things:
    // - the collection's deck-slots (the shown deck's places), deck-cards (the cards in them), deck-free (its free places),
    //   deck-count (its "2/3" panel), deck-buttons (the deck window's Back and Attack, the attack's price over it), collection-row (the cards of its shown tab on the screen), collection-copies (those of the
    //   first card it holds more than one copy of), stronger-copy-level (the level on the face of the one of them the fuse lesson picks,
    //   where it stands above every other copy's), collection-tabs (its tab buttons), collection-sort (its sort line), info-card
    //   (the card its panel shows), info-shards (the panel's shard count), card-sockets (the shown card's rune sockets, on the
    //   collection's panel or the infocard), socket-tiers (the numbers on the collection panel's sockets, telling which runes each
    //   takes) and evolve-cost (the infocard's evolve recipe cells and Lumen price);
    // - the collection's info panel, as it shows the chosen card (in the infocard's fuse mode too): info-name (its name),
    //   info-level (its level and fuse bar, with the bar's count), info-stats (its stat rows) and rune-gains (the values of its rune
    //   rows that read as what the runes add: signed, "+4"); in the fuse mode fuse-line (the
    //   line over the cards to pick, saying what they are for) and fuse-chosen (the cards picked to feed the card);
    // - the infocard: infocard-card (the card's face: its frame, picture and stars), infocard-name (its title), infocard-top-level
    //   (the line naming the card's top level, over its level's line in the Evolve mode), infocard-next-top-level (the level line
    //   that names the top level the card's next rarity reaches, which evolving raises it to),
    //   infocard-mode:NAME (the button of a mode: info, runes, fuse, evolve), infocard-buttons (every button it shows, its modes', its
    //   close and its fuse and evolve buttons, with the fuse and evolve prices), runes-head (the runes list's title and sort button),
    //   runes-empty (the list's empty line while it shows), rune-stats-hint (the words of the collection panel's box in the place of the rune
    //   rows, which tell what runes do), rune-chosen (the runes mode's chosen rune, its picture and name), runes-list (the runes
    //   mode's list of the runes that fit the card: its title, rows and sort line), limit-numbers:uses and :sockets (the value
    //   and gain of an Evolve mode's limit row, where both are numbers) and card-open-sockets (the face's open rune sockets, where it opens as many as the card's rarity: the rest locked);
    // - a battle's preview: preview-enemies (its enemy cells), preview-enemy:KEY (the cells of one enemy), preview-weak (the
    //   cell of the enemy the deck answers worst), preview-answered:KEY (the cells of one enemy whose marks show the deck answering it
    //   in full), preview-unanswered (the cells whose marks show the deck answering them less than in full), preview-marks:deck and preview-marks:card (the enemy cells while their counter
    //   marks show the deck's, and while they show one card's alone);
    // - the world map: map-point:NAME (a point as the map draws it), zone-sign:ZONE (a closed zone's sign), zone-land:ZONE (the
    //   zone's land as the map draws it, under its clouds while it is closed, and its name), closed-lands (the clouds of every closed
    //   land drawn wholly on the screen and on none of the map HUD's widgets, with their names), land-names (the names of the shown
    //   area's lands drawn wholly on the screen), map-side-buttons (the buttons of the HUD's right-hand column), popup-header (the
    //   point pop-up's head, its battle's kind) and map-counter:lumen, map-counter:gems, map-counter:keys (the HUD's balances);
    // - the chest window: chest (the chest over the cards), chest-cards and chest-hint (the line under them);
    // - the mailbox: mailbox-reports (the rows of its shown tab in its list's view);
    // - the league screens: league-rows (the leagues tab's rows in its list's view), league-row:LEAGUE (one of them, as "Stone3"),
    //   league-details-rewards (the league details' reward cards), league-mines (the mines tab's cards and their Go buttons),
    //   league-mine-buttons (the mines tab's Go buttons), league-group-me (the player's row in a group's leaderboard),
    //   league-group-rows (the words of the other players' rows of it: place, name and mine level),
    //   league-group-outcomes (its blocks of the places each outcome takes, and the league changes beside them),
    //   league-group-outcome:up, :stay and :down (the block of one outcome) and league-group-change:up and :down (the league change
    //   beside the blocks to the league above, and to the one below);
    // - the victory window: victory-banner (its title), victory-chests (the chests its loot offers), victory-buttons (its bottom
    //   row's buttons that show) and victory-button:restart, :challenge, :rating and :continue (one of them);
    // - deck-names (the name plates under the shown deck's cards);
    // - the chest window's chest-keys (the key prices on its cards face down) and chest-collect (its collect button);
    // - the league details' league-details-head (its title, the league's badge and name, the line over the rewards) and
    //   league-details-names (the names under its reward cards) and league-details-new (the "new" marks on them);
    // - a league group's league-group-league (the league's badge and name beside the blocks), league-group-chest (the league's
    //   chest under them) and league-group-heads (the heads of the board's columns: place, player, mine level).
    private static IReadOnlyList<SceneObject>? FindOnScreens(string what, string arg)
    {
        WindowController? windows = Ui.Get<WindowController>();
        // The collection's tabs and decks stand beside its window (the infocard's fuse mode shows them over it): they show while they do.
        CollectionWindow? collection = windows?.CollectionWindow;
        CollectionInfo? info = collection?.GetCurrentCollectionInfo();
        LevelPreviewController? preview = Ui.Get<SessionUiController>()?.LevelPreview;
        return what switch
        {
            "deck-slots" => Shown(collection?.ActiveDeck?.Slots ?? []),
            "deck-cards" => collection?.ActiveDeck is { } cards ? Shown(DeckCountersScenario.FilledSlots(cards).Select(c => c.Transform)) : [],
            "deck-free" => collection?.ActiveDeck is { } free ? Shown(DeckCountersScenario.FreeSlots(free).Select(c => c.Transform)) : [],
            "deck-count" => Shown(collection?.ActiveDeck?.CountPanel),
            "deck-buttons" => collection is { Context.Mode: CollectionWindow.Mode.Deck } deckWindow ? Shown(deckWindow.BackButton, deckWindow.AttackButton) : [],
            "collection-row" => Shown(collection?.ActiveTab?.PageCards.Select(c => c.Widget) ?? []),
            "collection-copies" => collection?.ActiveTab is { } tab && FuseScenario.FusableTypeId(tab.PageCards.Select(c => c.CardInstance).OfType<ICardInstance>()) is { Length: > 0 } type
                ? Shown(tab.PageCards.Where(c => c.CardInstance is { IsShard: false } card && card.CardType?.Id == type)) : [],
            "stronger-copy-level" => collection?.ActiveTab is { } copies ? Shown(StrongerCopyLevel(copies)) : [],
            "collection-tabs" => Shown(Enum.GetValues<CollectionWindow.TabKind>().Select(k => collection?.GetTabButton(k))),
            "collection-sort" => Shown(collection?.ActiveTab?.SortLabel),
            "info-card" => Shown(info?.ActiveView?._collectionCard?.Transform),
            "info-shards" => Shown(info?.ShardsGo?.Transform),
            "card-sockets" => windows?.NewInfocard is { Enabled: true, CurrentView._runeFrame: { ActiveInHierarchy: true } face }
                ? Shown(face.Transform) : Shown(info?.Sockets ?? []),
            "socket-tiers" => Shown(info?.Sockets.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => c._tier) ?? []),
            "info-name" => Shown(info?.ActiveView?._cardName),
            "info-level" => info?.ActiveView is { } level ? Shown(level._levelTitle, level._levelLabel, level._fuseProgress, level._fuseProgressLabel) : [],
            "info-stats" => Shown(info?.ActiveView?.BaseStatRows ?? []),
            "rune-gains" => Shown(info?.ActiveView?.RuneStatRows.Values.Where(r => r is { IsDestroyed: false } && ReadsAsGain(r.Text)).Select(r => r._baseValue) ?? []),
            "fuse-line" => windows?.NewInfocard is { Enabled: true, FuseShown: true } fusing ? Shown(fusing.FusePickLine) : [],
            "fuse-chosen" => collection?.ActiveTab is { } feeding ? Shown(feeding.GetCardsByMode(CollectionCardView.ViewMode.SelectedForFuse)) : [],
            "infocard-card" => Infocard(windows)?.CurrentView is { } face ? Shown([face._border, face._borderSprite, face._largeImage, .. face._rarityStars]) : [],
            "infocard-name" => Shown(Infocard(windows)?.CurrentView?._titleLabel),
            "infocard-top-level" => Shown(Infocard(windows)?.CurrentView?._needFuseLevelText),
            "infocard-next-top-level" => Infocard(windows)?.CurrentView is { Model: { } model } face ? Shown(NamingNextTopLevel(model, face._needFuseLevelText, face._levelLabel)) : [],
            "infocard-mode" => Infocard(windows) is { } modes ? Shown(arg switch
            {
                "info" => modes.InfoTab,
                "runes" => modes.RunesTab,
                "fuse" => modes.FuseTab,
                "evolve" => modes.EvolveTab,
                _ => throw new ArgumentException($"no mode of the infocard is called '{arg}'"),
            }) : [],
            "limit-numbers" => Infocard(windows) is { EvolveShown: true } evolving ? Shown(LimitNumbers(arg switch
            {
                "uses" => NewInfocard.MaxCountStatId,
                "sockets" => NewInfocard.MaxRunesStatId,
                _ => throw new ArgumentException($"the Evolve mode's limits are 'uses' and 'sockets', not '{arg}'"),
            })) : [],
            "card-open-sockets" => Infocard(windows)?.CurrentView is { Model: { } opened } sockets ? Shown(OpenSockets(sockets, opened)) : [],
            "infocard-buttons" => Infocard(windows) is { } buttons
                ? Shown([.. buttons.SceneObject.GetComponentsInChildren<UIButton>().Where(b => b.SceneObject.ActiveInHierarchy), buttons.FusePriceLabel, buttons.EvolvePriceLabel]) : [],
            "runes-head" => Infocard(windows) is { RunesShown: true, RunesPanel: { } head } ? Shown(head.TitleLabel, head.SortButton) : [],
            "runes-empty" => Infocard(windows) is { RunesShown: true, RunesPanel.EmptyLine: { ActiveInHierarchy: true } empty } ? Shown(empty.Transform) : [],
            "rune-stats-hint" => Shown(info?.ActiveView?.RuneStatsHint?.GetComponentsInChildren<UILabel>() ?? []),
            "rune-chosen" => Infocard(windows)?.RunesPanel?.Details is { SceneObject.ActiveInHierarchy: true } rune ? Shown(rune._runeName, rune._runePoint?.Transform) : [],
            "runes-list" => Infocard(windows)?.RunesPanel is { SceneObject.ActiveInHierarchy: true } runes ? Shown(runes.ListParts.Select(p => p.Transform)) : [],
            "evolve-cost" => windows?.NewInfocard is { Enabled: true, EvolveShown: true } evolving
                ? Shown([.. evolving.EvolveEssenceViews, evolving.EvolvePriceLabel]) : [],
            "preview-enemies" => Shown(preview?.EntityPreviews ?? []),
            "preview-enemy" => Shown(preview?.EntityPreviews.Where(p => p.Settings?.Key == arg) ?? []),
            "preview-weak" => Shown(preview?.GetNonCounteredEntityPreview()?.Transform),
            "preview-answered" => preview is { CountersCard: null } answered
                ? Shown(answered.EntityPreviews.Where(p => p.Settings?.Key == arg && p.CountersValue >= CounterPowers.Norm)) : [],
            "preview-unanswered" => preview is { CountersCard: null } unanswered
                ? Shown(unanswered.EntityPreviews.Where(p => p.CountersValue < CounterPowers.Norm)) : [],
            "preview-marks" => preview is null ? [] : arg switch
            {
                "deck" => preview.CountersCard is null ? Shown(preview.EntityPreviews) : [],
                "card" => preview.CountersCard is not null ? Shown(preview.EntityPreviews) : [],
                _ => throw new ArgumentException($"the preview's marks show 'deck' or 'card', not '{arg}'"),
            },
            "map-point" => Ui.Get<WorldmapUIController>()?.Points.GetValueOrDefault(arg) is { IsShown: true, Controller: { } point } ? Shown(point) : [],
            "zone-land" => Ui.Get<WorldmapUIController>()?.Zones.GetValueOrDefault(arg) is { } zone ? ZoneLand(zone) : [],
            "zone-sign" => Shown(Ui.Get<WorldmapUIController>()?.Zones.GetValueOrDefault(arg)?.UnlockComponentGo?.Transform),
            "closed-lands" => ClosedLands(),
            "land-names" => LandNames(),
            "map-side-buttons" => Ui.Get<MapUiController>() is { SceneObject.ActiveInHierarchy: true, _rightButtonsTable: { } column }
                ? Shown(Enumerable.Range(0, column.Transform.ChildCount).Select(column.Transform.GetChild)) : [],
            "popup-header" => Shown(((MapUiController.CurrentPopUpMenu as WorldMapPopUpDecorator)?.Current as WorldMapPopUp)?.HeaderObject?.Transform),
            "map-counter" => Ui.Get<MapUiController>() is { } hud ? Shown(arg switch
            {
                "lumen" => hud._lumenLabel,
                "gems" => hud._starsLabel,
                "keys" => hud._keysLabel,
                _ => throw new ArgumentException($"no map counter is called '{arg}'"),
            }) : [],
            "chest" => Shown(OpenChest(windows)?.Chest),
            "chest-cards" => Shown(OpenChest(windows)?.LootCards ?? []),
            "chest-hint" => Shown(OpenChest(windows)?.HintLabel),
            "mailbox-reports" => windows?.Mailbox is { Enabled: true } mailbox ? Shown(mailbox.GetTab(mailbox.ActiveTab)?.Messages.Where(InItsView) ?? []) : [],
            // The amounts the shown tab's reports pay, on their rows beside their collect buttons.
            "mailbox-report-rewards" => windows?.Mailbox is { Enabled: true } paying
                ? Shown(paying.GetTab(paying.ActiveTab)?.Messages.OfType<MailboxPvPMessage>().Where(InItsView).Select(m => m._collectChip?.Transform).Where(c => c is { SceneObject.ActiveSelf: true }) ?? []) : [],
            "league-rows" => Shown(LeagueWindow(windows)?.LeaguesPanelController?.Products.Where(InItsView) ?? []),
            "league-row" => Shown(LeagueWindow(windows)?.LeaguesPanelController?.Products.Where(p => p.League.ToString() == arg) ?? []),
            "league-details-rewards" => windows?.LeagueDetailsPopup is { Enabled: true } details ? Shown(details.Cells) : [],
            "league-mine-buttons" => Shown(LeagueWindow(windows)?._minesPanelController?.Profucts.Select(m => m._gotoMineBtn) ?? []),
            "league-mines" => Shown(LeagueWindow(windows)?._minesPanelController?.Profucts.SelectMany(m => new Component?[] { m, m._gotoMineBtn }) ?? []),
            "league-group-me" => Shown(LeagueGroup(windows)?.Groups.SelectMany(g => g.Rows).Where(r => r.IsOwnRow) ?? []),
            "league-group-rows" => Shown(LeagueGroup(windows)?.Groups.SelectMany(g => g.Rows).Where(r => !r.IsOwnRow).SelectMany(r => r.SceneObject.GetComponentsInChildren<UILabel>()) ?? []),
            "league-group-outcomes" => LeagueGroup(windows) is { } group
                ? Shown([.. group.Groups, group.topLeagueChange, group.bottomLeagueChange]) : [],
            "victory-banner" => Shown(windows?.VictoryWindow?.WinHeader().Select(o => o.GetComponent<UILabel>()) ?? []),
            "victory-chests" => Shown(windows?.VictoryWindow?.OfferedChests().Select(o => o.Transform) ?? []),
            "victory-buttons" => Shown(windows?.VictoryWindow?.ShownButtons().Select(o => o.Transform) ?? []),
            "victory-button" => windows?.VictoryWindow is { } buttons ? Shown((arg switch
            {
                "restart" => buttons.RestartButton,
                "challenge" => buttons.ChallengeButton,
                "rating" => buttons.RatingButton,
                "continue" => buttons.ContinueButton,
                _ => throw new ArgumentException($"'{arg}' is no button of the victory window"),
            })?.Transform) : [],
            "deck-names" => collection?.ActiveDeck is { } named
                ? Shown(named.Slots.Where(s => s.SlotIn is { CardInstance: not null, SceneObject.ActiveInHierarchy: true }).Select(s => s.Transform.Find(CollectionDeck.NamePlateName))) : [],
            "chest-keys" => Shown(OpenChest(windows)?.LootCards.Where(c => c.KeyPriceText.Length > 0).Select(c => c._lockGrid) ?? []),
            "chest-collect" => Shown(OpenChest(windows)?.CollectButton),
            "league-details-head" => windows?.LeagueDetailsPopup is { Enabled: true } head
                ? Shown(head.HeadParts) : [],
            "league-details-names" => windows?.LeagueDetailsPopup is { Enabled: true } names
                ? Shown(names.Cells.Select(c => c.Transform.Find(LeagueDetailsPopup.NameLabelName))) : [],
            "league-details-new" => windows?.LeagueDetailsPopup is { Enabled: true } marked
                ? Shown(marked.Cells.Select(c => c.Transform.Find(LeagueDetailsPopup.NewMarkName)).Where(m => m is not null && InItsView(m))) : [],
            "league-group-league" => LeagueGroup(windows) is { } badge ? Shown(badge._leagueSprite, badge._subleague, badge._title) : [],
            "league-group-chest" => Shown(LeagueGroup(windows)?._chestSprite),
            "league-group-change" => LeagueGroup(windows) is { } changes ? Shown(arg switch
            {
                "up" => changes.topLeagueChange,
                "down" => changes.bottomLeagueChange,
                _ => throw new ArgumentException($"a league group's change is 'up' or 'down', not '{arg}'"),
            }) : [],
            "league-group-outcome" => LeagueGroup(windows) is { } outcomes ? Shown(outcomes.Groups.Where(g => g.RewardState == arg switch
            {
                "up" => LeagueRewardState.ToNext,
                "stay" => LeagueRewardState.DontChange,
                "down" => LeagueRewardState.ToPrev,
                _ => throw new ArgumentException($"a league group's outcome is 'up', 'stay' or 'down', not '{arg}'"),
            })) : [],
            "league-group-heads" => Shown(LeagueGroup(windows)?.HeaderLabels ?? []),
            _ => null,
        };
    }

    // Those of the face's level lines that name the top fuse level the card's next rarity has, as a number of its own (the top
    // level evolving raises it to): none for a card at its last rarity, or one whose next rarity's top level is its own.
    private static IEnumerable<UILabel?> NamingNextTopLevel(InfocardModel model, params UILabel?[] lines)
    {
        int rarity = model[InfocardCountData.Rarity];
        if (rarity >= ConstantData.MaxRarity) return [];
        int next = ConstantData.GetMaxFuseLevel(rarity + 1);
        if (next <= model[InfocardCountData.MaxFuseLevel]) return [];
        var number = new System.Text.RegularExpressions.Regex($@"(?<!\d){next}(?!\d)");
        return lines.Where(l => l is { IsActiveAndEnabled: true } && number.IsMatch(l.ProcessedText));
    }

    // The value and the evolve's gain of an Evolve mode's limit row where both read as numbers ("4", "+1"), which the words' "more"
    // compares; none where either is a word ("MAX").
    private static IEnumerable<UILabel?> LimitNumbers(string rowId)
    {
        if (TutorialUi.FindTutorialElement(rowId)?.SceneObject.GetComponent<InfocardStat>() is not { } row) return [];
        static bool Number(string text) => System.Text.RegularExpressions.Regex.IsMatch(
            System.Text.RegularExpressions.Regex.Replace(text, @"\[[0-9A-Fa-f]{6}\]|\[-\]", "").Trim(), @"^[+\-]?\d+(\.\d+)?$");
        return Number(row.Text) && (!row.AddShown || Number(row.AddText)) ? [row._baseValue, row.AddShown ? row._addValue : null] : [];
    }

    // The face's rune sockets standing open, where the row opens as many as the card's rarity does (one more than the rarity, the
    // rest locked): what tells the player how many the card has; none where the row shows another count.
    private static IEnumerable<SceneObject?> OpenSockets(InfocardView face, InfocardModel model)
    {
        if (face._runeFrame is not { ActiveInHierarchy: true } row || model.Kind == InfocardModel.CardKind.Rune) return [];
        int opens = Math.Min(model[InfocardCountData.Rarity] + 1, InfocardView.RuneSockets);
        if (face.OpenRuneSockets != opens) return [];
        return Enumerable.Range(0, opens).Select(i => row.Transform.Find("Socket" + i.ToString(System.Globalization.CultureInfo.InvariantCulture))?.SceneObject);
    }

    // Whether a stat's value reads as what something adds to it: a number signed as a gain or a loss ("+4", "-2%"), its colour
    // codes aside; a bare number ("4") reads as the stat itself.
    private static bool ReadsAsGain(string text) =>
        System.Text.RegularExpressions.Regex.IsMatch(System.Text.RegularExpressions.Regex.Replace(text, @"\[[0-9A-Fa-f]{6}\]|\[-\]", "").Trim(), @"^[+\-]\d");

    // The level on the face of the copy the fuse lesson picks (of the first card the row holds copies of, the one of most fuse
    // experience), where that level stands above every other copy's: what tells the player which copy is the stronger; none where
    // another copy shows as high a level.
    private static IEnumerable<UILabel?> StrongerCopyLevel(CollectionTab tab)
    {
        List<CollectionCardView> row = [.. tab.PageCards];
        string type = FuseScenario.FusableTypeId(row.Select(c => c.CardInstance).OfType<ICardInstance>());
        if (type.Length == 0) return [];
        CollectionCardView? picked = null, other = null;
        FuseScenario.PickPair(row, type, ref picked, ref other);
        if (picked?.CardInstance is not { } card) return [];
        bool above = row.Where(c => !ReferenceEquals(c, picked) && c.CardInstance is { IsShard: false } copy && copy.CardType?.Id == type)
            .All(c => c.CardInstance!.FuseLevel < card.FuseLevel);
        return above ? [picked._fuseLevel] : [];
    }

    private static NewInfocard? Infocard(WindowController? windows) => windows?.NewInfocard is { Enabled: true } infocard ? infocard : null;

    // A zone's land: its clouds while it is closed, else its island, and its name plate.
    private static IReadOnlyList<SceneObject> ZoneLand(WorldMapZone zone)
    {
        SceneObject? clouds = zone._decor, land = zone.SceneObject.GetChildWithName(WorldMapLayout.LandObjectName);
        return Shown(clouds is { ActiveInHierarchy: true } ? clouds : land, zone._nameObject);
    }

    // The closed lands a player sees whole in the open: of the shown area's zones still closed, the clouds drawn wholly on the screen
    // and on none of the map HUD's widgets, with the zone's name.
    private static IReadOnlyList<SceneObject> ClosedLands()
    {
        if (Ui.Get<WorldmapUIController>() is not { } map) return [];
        List<Rect> hud = Ui.Get<MapUiController>() is { SceneObject.ActiveInHierarchy: true } shown ? shown.WidgetBoxes() : [];
        List<SceneObject> lands = [];
        foreach (WorldMapZone zone in map.Zones.Values.Where(z => z.State != MapZoneState.Unlocked && ReferenceEquals(z.ParentArea, map.CurrentArea)))
        {
            if (zone._decor is not { ActiveInHierarchy: true } clouds || TutorialUi.DrawnOnScreen(clouds) is not { } at
                || at.X < 0f || at.Y < 0f || at.XMax > Screen.Width || at.YMax > Screen.Height || hud.Exists(at.Overlaps)) continue;
            lands.AddRange(Shown(clouds, zone._nameObject));
        }
        return lands;
    }

    // The names of the shown area's lands drawn wholly on the screen.
    private static IReadOnlyList<SceneObject> LandNames()
    {
        if (Ui.Get<WorldmapUIController>() is not { SceneObject.ActiveInHierarchy: true } map) return [];
        return [.. map.Zones.Values.Where(z => ReferenceEquals(z.ParentArea, map.CurrentArea)).Select(z => z._nameObject).OfType<SceneObject>()
            .Where(n => n.ActiveInHierarchy && TutorialUi.DrawnOnScreen(n) is { } at && at.X >= 0f && at.Y >= 0f && at.XMax <= Screen.Width && at.YMax <= Screen.Height)];
    }

    private static TakeCardWindow? OpenChest(WindowController? windows) => windows?.TakeCardWindow is { Enabled: true } chest ? chest : null;

    private static LeagueWindowController? LeagueWindow(WindowController? windows) => windows?.LeaguesWindow is { Enabled: true } leagues ? leagues : null;

    private static LeagueGroupLeaderboardWindow? LeagueGroup(WindowController? windows) =>
        windows?.LeagueGroupLeaderboardWindow is { Enabled: true } group ? group : null;

    // Whether a row of a scrolling list shows in its list's view: its middle inside the clip of every clipping panel over it
    // (a row scrolled away stands outside it, where the player does not see it).
    private static bool InItsView(Component row)
    {
        if (TutorialUi.DrawnOnScreen(row.SceneObject) is not { } at || UICamera.FindCameraForLayer(row.SceneObject.Layer)?.Camera is not { } camera) return false;
        float x = at.X + at.Width / 2f, y = at.Y + at.Height / 2f;
        for (UIPanel? panel = row.SceneObject.GetComponentInParent<UIPanel>(); panel is not null; panel = panel.ParentPanel)
        {
            if (!panel.HasClipping) continue;
            System.Numerics.Vector3[] corners = panel.WorldCorners;
            System.Numerics.Vector3 a = camera.WorldToScreenPoint(corners[0]), b = camera.WorldToScreenPoint(corners[2]);
            if (x < MathF.Min(a.X, b.X) || x > MathF.Max(a.X, b.X) || y < MathF.Min(a.Y, b.Y) || y > MathF.Max(a.Y, b.Y)) return false;
        }
        return true;
    }
}
