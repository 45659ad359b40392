namespace Korv;

public static partial class ConstantData
{
    /// <summary>A shop slot's price after its discount: the ceiling of (1 − discount) × price, in single precision.</summary>
    public static int GetSlotPriceWithDiscount(RandomShopSlot slot)
    {
        ArgumentNullException.ThrowIfNull(slot);
        float price = (1f - slot.Discount) * slot.Price;
        return (int)MathF.Ceiling(price);
    }
}
