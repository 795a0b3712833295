using Reef;

namespace Shoal;

/// <summary>
/// The first games' hint: how to steer, shown at the start of a game until the player steers. A newcomer left alone
/// swims straight into the first big fish.
/// </summary>
public sealed class SteerHint : Component, IUpdate
{
    /// <summary>Games played before the hint stops appearing.</summary>
    public const int FirstGames = 3;

    public void Update()
    {
        if (this.Services().School is { PlayerSteered: true }) GameObject.SetActive(false);
    }
}
