namespace Korv;

/// <summary>The shop catalogue of one profile; ticked every frame by the root object.</summary>
public sealed class PremiumShop
{
    private readonly List<PremiumShopItem> _items = [];

    public PremiumShop(PlayerProfile profile, ICoroutineController routines)
    {
        Profile = profile ?? throw new ArgumentNullException(nameof(profile));
        Routines = routines ?? throw new ArgumentNullException(nameof(routines));
    }

    public PlayerProfile Profile { get; }

    public ICoroutineController Routines { get; }

    public IReadOnlyList<PremiumShopItem> Items => _items;

    /// <summary>Seconds of unscaled time the catalogue has been ticked.</summary>
    public float Elapsed { get; private set; }

    public void Update(float unscaledDeltaTime) => Elapsed += unscaledDeltaTime;
}
