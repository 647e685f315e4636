namespace Poplar.Game.Meta;

/// <summary>A pack of gems a store sells for money: its product name, the gems it grants and the price text it shows.</summary>
public sealed record GemPack(string Id, int Gems, string Price);

/// <summary>
/// A store that takes real payments for gem packs. The game shows its packs in the gem shop, asks it to
/// buy one, and grants the gems only once the store says the payment went through.
/// </summary>
public interface IPurchaseService
{
    /// <summary>The packs on sale, in shop order.</summary>
    IReadOnlyList<GemPack> Packs { get; }

    /// <summary>Whether purchases go through a stand-in that takes no money (the shop says so before buying).</summary>
    bool IsStandIn { get; }

    /// <summary>Buys a pack; calls <paramref name="completed"/> with whether it was paid for.</summary>
    void Purchase(GemPack pack, Action<bool> completed);
}

/// <summary>
/// The desktop's stand-in store: there is no store for real payments on the desktop, so a purchase
/// confirmed in its window takes no money and completes at once.
/// </summary>
public sealed class StandInPurchaseService : IPurchaseService
{
    public static readonly GemPack[] StandardPacks =
    [
        new("gems_100", 100, "0.99"),
        new("gems_300", 300, "2.99"),
        new("gems_1000", 1000, "7.99"),
    ];

    public IReadOnlyList<GemPack> Packs => StandardPacks;

    public bool IsStandIn => true;

    public void Purchase(GemPack pack, Action<bool> completed) => completed(true);
}
