namespace Korv;

public static partial class SettingsStorage
{
    /// <summary>
    /// Adds card types the catalogue lacks until the returned handle is disposed (tests and tools);
    /// ids the catalogue already holds are left as they are.
    /// </summary>
    internal static IDisposable AddCardTypesForTests(params CardType[] cardTypes)
    {
        var added = new List<string>();
        foreach (CardType cardType in cardTypes)
        {
            if (_cardTypes.TryAdd(cardType.Id, cardType))
            {
                added.Add(cardType.Id);
            }
        }
        return new Removal(added);
    }

    /// <summary>Adds an evolve recipe for a card type at a rarity until the returned handle is disposed.</summary>
    internal static IDisposable AddEvolveRecipeForTests(string cardTypeId, int rarity, params EvolveRecipe[] recipe)
    {
        string key = GetEvolveRecipeKey(cardTypeId, rarity);
        return _evolveRecipes.TryAdd(key, recipe) ? new Removal([key], _evolveRecipes) : new Removal([]);
    }

    /// <summary>Adds entity settings, by key, that the registry lacks until the returned handle is disposed.</summary>
    internal static IDisposable AddEntitySettingsForTests(params EntitySettings[] settings)
    {
        var added = new List<string>();
        foreach (EntitySettings entry in settings)
        {
            if (entry.Key is not null && _entitySettings.TryAdd(entry.Key, entry))
            {
                added.Add(entry.Key);
            }
        }
        return new Removal(added, _entitySettings);
    }

    private sealed class Removal(List<string> ids, System.Collections.IDictionary? from = null) : IDisposable
    {
        public void Dispose()
        {
            foreach (string id in ids)
            {
                if (from is null)
                {
                    _cardTypes.Remove(id);
                }
                else
                {
                    from.Remove(id);
                }
            }
            ids.Clear();
        }
    }

    /// <summary>
    /// Builds the loot tables and the offer loot again into fresh collections and puts the registry's own back
    /// afterwards (benchmarks); returns how many tables the build registered.
    /// </summary>
    internal static int RebuildLootSettingsForTools() => RebuildLootSettingsForTools(out _);

    /// <summary>As above; <paramref name="lootSettingsCount"/> tells how many of them the loot-table families registered before the offer loot.</summary>
    internal static int RebuildLootSettingsForTools(out int lootSettingsCount)
    {
        (Dictionary<string, LootSettings> loot, HashSet<string> premium, HashSet<string> random, HashSet<string> offers) =
            (_lootSettings, _premiumShopLoot, _randomLoot, _offerLootSettings);
        try
        {
            InitializeLootSettings();
            lootSettingsCount = _lootSettings.Count;
            InitializeLootOffersSettings();
            return _lootSettings.Count;
        }
        finally
        {
            (_lootSettings, _premiumShopLoot, _randomLoot, _offerLootSettings) = (loot, premium, random, offers);
        }
    }

    /// <summary>
    /// Puts loot tables in the registry until the returned handle is disposed (tests and tools); a
    /// table of an id the registry holds stands in for the registry's own, which comes back then.
    /// </summary>
    internal static IDisposable AddLootSettingsForTests(params LootSettings[] tables)
    {
        var added = new List<(string Id, LootSettings? Replaced)>();
        foreach (LootSettings table in tables)
        {
            _lootSettings.TryGetValue(table.Id, out LootSettings? replaced);
            _lootSettings[table.Id] = table;
            added.Add((table.Id, replaced));
        }
        return new LootRemoval(added);
    }

    /// <summary>Takes the registry's tables of those ids out until the returned handle is disposed (tests and tools).</summary>
    internal static IDisposable HideLootSettingsForTests(params string[] ids)
    {
        var hidden = new List<(string Id, LootSettings? Replaced)>();
        foreach (string id in ids)
        {
            if (_lootSettings.Remove(id, out LootSettings? table))
            {
                hidden.Add((id, table));
            }
        }
        return new LootRemoval(hidden);
    }

    /// <summary>Takes tables registered by a test out of the registry and its premium-shop ids.</summary>
    internal static void RemoveLootSettingsForTests(params string[] ids)
    {
        foreach (string id in ids)
        {
            _lootSettings.Remove(id);
            _premiumShopLoot.Remove(id);
        }
    }

    private sealed class LootRemoval(List<(string Id, LootSettings? Replaced)> tables) : IDisposable
    {
        public void Dispose()
        {
            for (int i = tables.Count - 1; i >= 0; i--)
            {
                (string id, LootSettings? replaced) = tables[i];
                if (replaced is null)
                {
                    _lootSettings.Remove(id);
                }
                else
                {
                    _lootSettings[id] = replaced;
                }
            }
            tables.Clear();
        }
    }

    /// <summary>Adds quests and achievements the task tables lack until the returned handle is disposed (tests and tools).</summary>
    internal static IDisposable AddTasksForTests(params TaskSettings[] tasks)
    {
        var added = new List<TaskSettings>();
        foreach (TaskSettings task in tasks)
        {
            Dictionary<string, TaskSettings> table = task.Type == TaskType.Achievment ? _achieveDictionary : _questDictionary;
            if (table.TryAdd(task.Name, task))
            {
                added.Add(task);
            }
        }
        return new TaskRemoval(added);
    }

    private sealed class TaskRemoval(List<TaskSettings> tasks) : IDisposable
    {
        public void Dispose()
        {
            foreach (TaskSettings task in tasks)
            {
                (task.Type == TaskType.Achievment ? _achieveDictionary : _questDictionary).Remove(task.Name);
            }
            tasks.Clear();
        }
    }
}

public static partial class SettingsStorage
{
    /// <summary>The context offers as the registry builds them, in a table of their own (the registry's own is left alone).</summary>
    internal static Dictionary<string, ContextOfferSetting> BuildContextOfferSettingsForTests()
    {
        Dictionary<string, ContextOfferSetting> kept = _contextOfferSettings;
        try
        {
            InitializeContextOfferSettings();
            return _contextOfferSettings;
        }
        finally
        {
            _contextOfferSettings = kept;
        }
    }

    /// <summary>
    /// Keeps what the server's offer records may change in the configured offers and their offer
    /// items, and puts it back when the handle is disposed (tests that apply records).
    /// </summary>
    internal static IDisposable KeepOfferSettingsForTests()
    {
        var offers = _contextOfferSettings.Values.Select(o => (o, o.Enabled, o.Group, o.ForSpenders, o.AppearLevel, o.DisappearLevel, o.ActivateStartHour,
            o.ActivateEndHour, o.BuyCount, o.Repeatable, o.Rebuyable, o.ForHud, o.DurationInHours, o.Trigger, o.HudIconId)).ToList();
        var items = _offerShopSettings.Values.Select(i => (i, i.Loot?.Select(c => c.ToArray()).ToArray(), i.TitleKey, i.Description, i.Caption, i.IconName,
            i.Preview, i.ForFbShare, i.BannerId)).ToList();
        return new Restore(() =>
        {
            foreach (var (o, enabled, group, spenders, appear, disappear, start, end, buy, repeat, rebuy, hud, hours, trigger, icon) in offers)
            {
                (o.Enabled, o.Group, o.ForSpenders, o.AppearLevel, o.DisappearLevel, o.ActivateStartHour, o.ActivateEndHour) =
                    (enabled, group, spenders, appear, disappear, start, end);
                (o.BuyCount, o.Repeatable, o.Rebuyable, o.ForHud, o.DurationInHours, o.Trigger, o.HudIconId) = (buy, repeat, rebuy, hud, hours, trigger, icon);
            }
            foreach (var (i, loot, title, description, caption, icon, preview, share, banner) in items)
            {
                (i.Loot, i.TitleKey, i.Description, i.Caption, i.IconName, i.Preview, i.ForFbShare, i.BannerId) =
                    (loot, title, description, caption, icon, preview, share, banner);
            }
        });
    }

    private sealed class Restore(Action restore) : IDisposable
    {
        private Action? _restore = restore;

        public void Dispose()
        {
            _restore?.Invoke();
            _restore = null;
        }
    }
}
