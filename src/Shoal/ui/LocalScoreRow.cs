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
        var game = GameManager._Instance;
        if (game?.dataManager?.Usedata is not { } data) return;
        var states = game.dataManager.StatedList;
        string country = data.StateType >= 0 && data.StateType < states.Count ? states[data.StateType].StateName : "";

        SetText("Name", data.Isregister && data.UserName.Length > 0 ? data.UserName : LanguageData.Instance.LanguageText(TextIds.You, 0, 0));
        SetText("Score", data.HaveScore.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var flag = Transform.Find("Flag")?.GetComponent<Image>();
        if (flag != null)
        {
            flag.Sprite = data.Isregister ? Resources.LoadSprite("ChangeUI/State/" + country) : null;
            flag.Enabled = flag.Sprite != null;
        }
    }

    void SetText(string child, string text)
    {
        var label = Transform.Find(child)?.GetComponent<Text>();
        if (label != null) label.text = text;
    }
}
