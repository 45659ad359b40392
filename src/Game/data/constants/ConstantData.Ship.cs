namespace Korv;

public static partial class ConstantData
{
    /// <summary>Base values of the cabin talents; a talent without an entry has 0.</summary>
    public static readonly IReadOnlyDictionary<CabinTalentType, float> CabinTalentBaseValues = new Dictionary<CabinTalentType, float>
    {
        [CabinTalentType.IncreaseInventorySize] = 0f,
        [CabinTalentType.DecreaseChestsCD] = 0f,
        [CabinTalentType.EssencesX2Chance] = 0f,
        [CabinTalentType.DecreaseTowersPrice] = 0f,
        [CabinTalentType.IncreaseMagicAndTowerChance] = 0f,
    };

    /// <summary>The bonus a ship talent gives at a level.</summary>
    public static float GetShipTalentBonus(ShipTalentType type, int level)
    {
        float l = level;
        return type switch
        {
            ShipTalentType.ComboBonus => 0.625f * l,
            ShipTalentType.CabinLevel or ShipTalentType.CardEfficiency or ShipTalentType.OrdersQuantity or ShipTalentType.NodesQuantity => l,
            ShipTalentType.UnlockCabin => 2 * level + 8,
            ShipTalentType.BaseHPRegen => 1f,
            ShipTalentType.MagicCDReduction => 3f * l,
            ShipTalentType.StartLumen => 1.25f * l,
            ShipTalentType.ReturnLumenSpeed or ShipTalentType.MineReward => 2f * l,
            ShipTalentType.NodeSpawnCDReduction => 0.0125f * l,
            ShipTalentType.LeagueMineCostCut => 0.003125f * l,
            _ => 0f,
        };
    }

    public static float GetCabinTalentBaseValue(CabinTalentType type) =>
        CabinTalentBaseValues.TryGetValue(type, out float value) ? value : 0f;
}
