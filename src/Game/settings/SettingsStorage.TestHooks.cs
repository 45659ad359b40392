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

    private sealed class Removal(List<string> ids) : IDisposable
    {
        public void Dispose()
        {
            foreach (string id in ids)
            {
                _cardTypes.Remove(id);
            }
            ids.Clear();
        }
    }
}
