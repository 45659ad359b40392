namespace Korv.UserInterface;

/// <summary>The sell panel's running total: one row per currency a sale can pay, shown while its amount is above 0.</summary>
public sealed class SellPanelResourcesView
{
    /// <summary>The currency names of the rows, in row order.</summary>
    public static readonly string[] RowNames = ["Lumen", "HeroBronze", "HeroSilver", "HeroGold"];

    private readonly Dictionary<string, int> _shown = [];

    /// <summary>The rows shown and their amounts.</summary>
    public IReadOnlyDictionary<string, int> ShownAmounts => _shown;

    public void HideAll() => _shown.Clear();

    public void SetResources(IEnumerable<KeyValuePair<string, PlayerResource>> resources)
    {
        HideAll();
        foreach ((string name, PlayerResource total) in resources) Set(name, total.Amount);
    }

    public void Set(string currencyName, int amount)
    {
        if (Array.IndexOf(RowNames, currencyName) < 0)
        {
            Log.Warning(LogChannels.UI, "Sell panel undefined resource type");
            return;
        }
        if (amount > 0) _shown[currencyName] = amount;
        else _shown.Remove(currencyName);
    }
}
