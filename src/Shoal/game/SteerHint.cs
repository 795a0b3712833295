using Reef;

namespace Shoal;

/// <summary>
/// The first games' hint: how to steer, shown at the start of a game until the player steers. A newcomer left alone
/// swims straight into the first big fish. It stays out of sight while the game is paused.
/// </summary>
public sealed class SteerHint : Component, IUpdate
{
    /// <summary>Games played before the hint stops appearing.</summary>
    public const int FirstGames = 3;

    Text? _text;

    public void Update()
    {
        var school = this.Services().School;
        if (school == null) return;
        if (school.PlayerSteered)
        {
            GameObject.SetActive(false);
            return;
        }
        _text ??= GetComponent<Text>();
        if (_text != null && _text.Enabled != school.IsPlaying) _text.Enabled = school.IsPlaying;
    }
}
