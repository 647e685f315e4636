namespace Poplar.Game.Play;

/// <summary>
/// What the game asks of the advertising services: to be told about every change of the game
/// state, and whether a rewarded video is ready. The desktop game has no advert network.
/// </summary>
public interface IAdvertHook
{
    /// <summary>The game state is about to become <paramref name="state"/>.</summary>
    void OnStateChanging(GameState state);

    /// <summary>Whether a rewarded video could be shown now.</summary>
    bool RewardedVideoReady { get; }
}

/// <summary>No advert network: state changes go unnoticed and no video is ever ready.</summary>
public sealed class NoAdverts : IAdvertHook
{
    public static readonly NoAdverts Instance = new();

    public void OnStateChanging(GameState state) { }

    public bool RewardedVideoReady => false;
}
