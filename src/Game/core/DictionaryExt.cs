namespace Code.Utils;

public static class DictionaryExt
{
    /// <summary>
    /// Looks a key up and hands the value back as a more specific type. An absent key or a stored null
    /// gives the default and false; a value of another type is a cast error.
    /// </summary>
    public static bool TryGetValue<TKey, TBase, TValue>(this IDictionary<TKey, TBase> dictionary, TKey key, out TValue? value)
        where TValue : TBase
    {
        ArgumentNullException.ThrowIfNull(dictionary);
        if (!dictionary.TryGetValue(key, out TBase? stored) || stored is null)
        {
            value = default;
            return false;
        }
        value = (TValue)stored;
        return true;
    }
}
