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

    /// <summary>Adds loot tables the registry lacks until the returned handle is disposed (tests and tools).</summary>
    internal static IDisposable AddLootSettingsForTests(params LootSettings[] tables)
    {
        var added = new List<string>();
        foreach (LootSettings table in tables)
        {
            if (_lootSettings.TryAdd(table.Id, table))
            {
                added.Add(table.Id);
            }
        }
        return new LootRemoval(added);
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

    private sealed class LootRemoval(List<string> ids) : IDisposable
    {
        public void Dispose()
        {
            foreach (string id in ids)
            {
                _lootSettings.Remove(id);
            }
            ids.Clear();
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
