namespace Korv;

/// <summary>
/// The server's random-shop configuration: discount parameters per spender group and the loot of
/// each slot per player-level range. The balance constants hold the current one.
/// </summary>
public sealed class RandomShopConfig
{
    /// <summary>Not sent.</summary>
    public string Id = "random_shop_config";

    [Zovev.Member(1)] public Dictionary<SpenderGroup, RandomShopDiscountParams?>? Discounts =
        Enum.GetValues<SpenderGroup>().ToDictionary(g => g, _ => (RandomShopDiscountParams?)new RandomShopDiscountParams());

    /// <summary>Slot loot per player-level range.</summary>
    [Zovev.Member(2)] public RandomShopLootParams?[]? LootParams = [new RandomShopLootParams()];

    [Zovev.Member(3)] public int Version;

    /// <summary>
    /// Whether the configuration may be used; stops at the first fault. Discounts outside 0 to 1,
    /// price multipliers that are not above 0, and values that are not numbers are faults: they
    /// would make a price negative, free or undefined.
    /// </summary>
    public bool Validate(out string error)
    {
        error = string.Empty;
        if (Discounts is null)
        {
            error = "Discounts dict is empty";
            return false;
        }
        foreach (var (group, discount) in Discounts)
        {
            if (discount is null)
            {
                error = $"{group} spender group discount is empty";
                return false;
            }
            if (!discount.Validate(out string reason))
            {
                error = $"{group} spender group discount: {reason}";
                return false;
            }
        }
        if (LootParams is null || LootParams.Length == 0)
        {
            error = "LootParams array is empty";
            return false;
        }
        for (int i = 0; i < LootParams.Length; i++)
        {
            var p = LootParams[i];
            if (p is null)
            {
                error = $"LootParams[{i}] is empty";
                return false;
            }
            if (p.LevelRange is null)
            {
                error = $"LootParams[{i}].LevelRange is empty";
                return false;
            }
            if (!p.LevelRange.Validate(out string rangeError))
            {
                error = $"Invalid LootParams[{i}].LevelRange: {rangeError}";
                return false;
            }
            if (p.Loot is null)
            {
                error = $"LootParams[{i}].Loot dict is empty";
                return false;
            }
            foreach (var (group, slots) in p.Loot)
            {
                if (slots is null)
                {
                    error = $"LootParams[{i}].Loot[{group}] is empty";
                    return false;
                }
                for (int s = 0; s < slots.Length; s++)
                {
                    float m = slots[s]?.Multiplier ?? 1f;
                    if (!(m > 0f) || float.IsInfinity(m))
                    {
                        error = $"LootParams[{i}].Loot[{group}][{s}].Multiplier is not above 0";
                        return false;
                    }
                }
            }
        }
        return true;
    }
}

/// <summary>Discount parameters of one spender group; carried and validated, not used by slot prices.</summary>
public sealed class RandomShopDiscountParams
{
    [Zovev.Member(1)] public bool Enabled;

    [Zovev.Member(2)] public int PriceLimit = 1000;

    [Zovev.Member(3)] public float Chance;

    [Zovev.Member(4)] public float Discount = 0.5f;

    public bool Validate(out string error)
    {
        if (PriceLimit < 0)
        {
            error = "PriceLimit is negative";
            return false;
        }
        if (!float.IsFinite(Chance) || Chance < 0f)
        {
            error = "Chance is not a number of 0 or more";
            return false;
        }
        if (!(Discount >= 0f && Discount <= 1f))
        {
            error = "Discount not in range (0 - 1)";
            return false;
        }
        error = string.Empty;
        return true;
    }
}

/// <summary>The slots' loot for one player-level range, by spender-group name.</summary>
public sealed class RandomShopLootParams
{
    /// <summary>Entries per group: one per random-shop slot.</summary>
    public const int LootParamsCount = 15;

    [Zovev.Member(1)] public IntRange? LevelRange = new(0, 0);

    [Zovev.Member(2)] public Dictionary<string, RandomShopSlotLootParams?[]?>? Loot =
        Enum.GetNames<SpenderGroup>().ToDictionary(n => n, _ => (RandomShopSlotLootParams?[]?)Enumerable.Range(0, LootParamsCount)
            .Select(_ => (RandomShopSlotLootParams?)new RandomShopSlotLootParams()).ToArray());
}

/// <summary>One slot's server settings: its loot box, price multiplier and currency.</summary>
public sealed class RandomShopSlotLootParams
{
    [Zovev.Member(1)] public bool Enabled;

    /// <summary>A loot box id.</summary>
    [Zovev.Member(2)] public string? LootId;

    [Zovev.Member(3)] public float Multiplier = 1f;

    /// <summary>"Premium", "Lumen" or empty (then drawn per slot).</summary>
    [Zovev.Member(4)] public string? CurrencyStr;

    [Zovev.Member(5)] public bool ForPremium;
}

/// <summary>The answer to the random shop's configuration request: a version of 0 means nothing changed.</summary>
public sealed class GetRandomShopConfigResult
{
    public const int NoUpdates = 0;

    [Zovev.Member(1)] public int Version;
    [Zovev.Member(2)] public RandomShopConfig? Config;

    public static GetRandomShopConfigResult Empty() => new() { Version = NoUpdates };
}
