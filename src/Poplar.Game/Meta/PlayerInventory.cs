using Poplar.Engine.Scene;

namespace Poplar.Game.Meta;

/// <summary>
/// The player's lives, gems and booster stocks, kept in the settings store. Every change is stored
/// and saved at once. The first launch grants 5 lives, 50 gems and both volumes at 1.0.
/// </summary>
public sealed class PlayerInventory : Component
{
    /// <summary>Lives never go above this through <see cref="AddLife"/>.</summary>
    public const int MaxLifes = 5;

    public const int FirstLaunchLifes = 5;
    public const int FirstLaunchGems = 50;

    /// <summary>The inventory of the running game.</summary>
    public static PlayerInventory? Instance;

    /// <summary>A booster bubble is waiting in the launcher (cleared when a bubble is shot).</summary>
    public bool BoostActivated;

    /// <summary>Which booster is waiting.</summary>
    public BoostType ActiveBoost = BoostType.None;

    protected override void Awake() => throw NotBuilt.Yet(nameof(Awake));

    /// <summary>Lives; writing stores them at once.</summary>
    public int Lifes
    {
        get => throw NotBuilt.Yet(nameof(Lifes));
        set => throw NotBuilt.Yet(nameof(Lifes));
    }

    /// <summary>Gems; writing stores them at once.</summary>
    public int Gems
    {
        get => throw NotBuilt.Yet(nameof(Gems));
        set => throw NotBuilt.Yet(nameof(Gems));
    }

    /// <summary>Gems + n, stored and saved.</summary>
    public void AddGems(int n) => throw NotBuilt.Yet(nameof(AddGems));

    /// <summary>Plays the coins sound, gems − n, stored and saved. Callers check the balance.</summary>
    public void SpendGems(int n) => throw NotBuilt.Yet(nameof(SpendGems));

    /// <summary>Lives + n, lowered to <see cref="MaxLifes"/> if above, stored and saved.</summary>
    public void AddLife(int n) => throw NotBuilt.Yet(nameof(AddLife));

    /// <summary>The stored count of a booster.</summary>
    public int GetBoostCount(BoostType type) => throw NotBuilt.Yet(nameof(GetBoostCount));

    /// <summary>Spends <paramref name="price"/> gems and sets the booster's stock to exactly <paramref name="count"/>.</summary>
    public void BuyBoost(BoostType type, int count, int price) => throw NotBuilt.Yet(nameof(BuyBoost));

    /// <summary>Uses one booster: a bubble booster goes into the launcher, the extra-moves booster adds 5 moves.</summary>
    public void UseBoost(BoostType type) => throw NotBuilt.Yet(nameof(UseBoost));
}
