namespace Shoal;

/// <summary>Who steers a fish: the player (the lead) or nobody (followers and free fish).</summary>
public enum Steering
{
    Player = 0,
    Nobody = 1,
}
