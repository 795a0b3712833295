using Reef;

namespace Shoal;

/// <summary>
/// A ranking row for the player of this machine: name, flag and stored score, read from the record each time the
/// row is shown. Nothing else is known here, so no other player is ever listed.
/// </summary>
public sealed class LocalScoreRow : Component
{
    protected override void OnEnable()
    {
        var game = this.Services().Game;
        if (game?.Store?.Record is not { } data) return;
        var states = game.Store.Countries;
        string country = data.CountryIndex >= 0 && data.CountryIndex < states.Count ? states[data.CountryIndex].Name : "";

        SetText("Name", data.IsSignedUp && data.UserName.Length > 0 ? data.UserName : this.Services().Texts.Get(TextIds.You, 0, 0));
        SetText("Score", data.BestScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var flag = Transform.Find("Flag")?.GetComponent<Image>();
        if (flag != null)
        {
            flag.Sprite = data.IsSignedUp ? Resources.LoadSprite("ChangeUI/State/" + country) : null;
            flag.Enabled = flag.Sprite != null;
        }
    }

    void SetText(string child, string text)
    {
        var label = Transform.Find(child)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
