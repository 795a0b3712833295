using Reef;

namespace Shoal;

/// <summary>
/// A ranking row for the player of this machine: name, flag and stored score, read from the record each time the
/// row is shown. Nothing else is known here, so no other player is ever listed.
/// </summary>
public sealed class LocalScoreRow : Component
{
    /// <summary>What the scene builder made for the row.</summary>
    public sealed class Widgets
    {
        public required Text NameText { get; init; }
        public required Text ScoreText { get; init; }
        public required Image Flag { get; init; }
    }

    Widgets _ui = null!;

    /// <summary>Takes the widgets from the builder that made them, before the row first shows.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    protected override void OnEnable()
    {
        var game = this.Services().Game;
        if (game?.Store?.Record is not { } data) return;
        var states = game.Store.Countries;
        string country = data.CountryIndex >= 0 && data.CountryIndex < states.Count ? states[data.CountryIndex].Name : "";

        _ui.NameText.text = data.IsSignedUp && data.UserName.Length > 0 ? data.UserName : this.Services().Texts.Get(TextIds.You, 0, 0);
        _ui.ScoreText.text = data.BestScore.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var flag = _ui.Flag;
        flag.Sprite = data.IsSignedUp ? Resources.LoadSprite("ChangeUI/State/" + country) : null;
        flag.Enabled = flag.Sprite != null;
    }
}
