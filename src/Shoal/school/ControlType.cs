namespace Shoal;

/// <summary>Who steers a fish: the player (the lead) or nobody (followers and free fish).</summary>
public enum ControlType
{
    playerControl = 0,
    noPlayerControl = 1,
}
