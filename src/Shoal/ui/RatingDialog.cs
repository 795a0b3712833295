using System.Collections;
using Reef;

namespace Shoal;

/// <summary>The rating dialog: a row of stars that the player lights; the rating is the number of lit stars.</summary>
public sealed class RatingDialog : Component
{
    SceneObject StarRow = null!;
    Button RateButton = null!;
    Button BackButton = null!;

    /// <summary>What the last count found.</summary>
    public int LastLitCount { get; private set; }

    public void Init()
    {
        StarRow = Transform.Find("Parent")?.GameObject ?? throw new InvalidOperationException("The rating dialog has no 'Parent' of stars");
        RateButton = Transform.Find("Rate_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The rating dialog has no Rate_Btn");
        BackButton = Transform.Find("Back_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The rating dialog has no Back_Btn");
        RateButton.onClick.AddListener(OnRateClicked);
        BackButton.onClick.AddListener(Close);
        RefreshInit();
    }

    void RefreshInit()
    {
        var stars = StarRow.Transform;
        for (int i = 0; i < stars.ChildCount; i++)
        {
            var button = stars.GetChild(i).GameObject.GetComponent<Button>();
            if (button == null) continue;
            button.onClick.AddListener(() => ShoeStar(button));
        }
    }

    static SceneObject? Mark(Transform star) => star.ChildCount > 0 ? star.GetChild(0).GameObject : null;

    void ShoeStar(Button button)
    {
        this.Services().Audio.PlaySound("se_open");
        StartCoroutine(CountAtEndOfFrame());
        var stars = StarRow.Transform;
        int k = -1;
        for (int i = 0; i < stars.ChildCount; i++)
            if (stars.GetChild(i) == button.Transform) k = i;
        if (k < 0) return;

        bool lit = Mark(stars.GetChild(k))?.ActiveInHierarchy == true;
        for (int i = 0; i < stars.ChildCount; i++)
        {
            // A lit star clicked again goes out with every star after it; an unlit one lights the row up to itself.
            bool on = lit ? i < k && Mark(stars.GetChild(i))?.ActiveSelf == true : i <= k;
            Mark(stars.GetChild(i))?.SetActive(on);
        }
    }

    IEnumerator CountAtEndOfFrame()
    {
        yield return WaitForEndOfFrame.Instance;
        LastLitCount = CountLitStars();
    }

    /// <summary>The number of stars whose lit mark is shown.</summary>
    public int CountLitStars()
    {
        var stars = StarRow.Transform;
        int n = 0;
        for (int i = 0; i < stars.ChildCount; i++)
            if (Mark(stars.GetChild(i))?.ActiveInHierarchy == true) n++;
        return n;
    }

    // There is no store to send a rating to on a desktop, so the button answers here: a thank-you that closes the
    // dialog, or a word that a star comes first.
    void OnRateClicked()
    {
        LastLitCount = CountLitStars();
        var texts = this.Services().Texts;
        if (LastLitCount == 0)
        {
            Tools.Tip(texts.Get(TextIds.RateNeedsAStar, 0, 0));
            return;
        }
        Tools.Tip(texts.Get(TextIds.RatingThanks, LastLitCount, 0));
        Close();
    }

    void Close()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }
}
