using System.Collections;
using Reef;

namespace Shoal;

/// <summary>The rating dialog: a row of stars that the player lights; the rating is the number of lit stars.</summary>
public sealed class RatingDialog : Component
{
    /// <summary>What the scene builder made for the dialog: the stars in their row, left to right.</summary>
    public sealed class Widgets
    {
        public required IReadOnlyList<Star> Stars { get; init; }
        public required Button RateButton { get; init; }
        public required Button BackButton { get; init; }
    }

    /// <summary>A star: the button the player clicks and the lit picture over it.</summary>
    public readonly record struct Star(Button Button, SceneObject Lit);

    Widgets _ui = null!;

    /// <summary>What the last count found.</summary>
    public int LastLitCount { get; private set; }

    /// <summary>Takes the widgets from the builder that made them, before the dialog is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        _ui.RateButton.onClick.AddListener(OnRateClicked);
        _ui.BackButton.onClick.AddListener(Close);
        RefreshInit();
    }

    void RefreshInit()
    {
        var stars = _ui.Stars;
        for (int i = 0; i < stars.Count; i++)
        {
            int k = i;
            stars[i].Button.onClick.AddListener(() => ShoeStar(k));
        }
    }

    void ShoeStar(int k)
    {
        this.Services().Audio.PlaySound("se_open");
        StartCoroutine(CountAtEndOfFrame());
        var stars = _ui.Stars;
        bool lit = stars[k].Lit.ActiveInHierarchy;
        for (int i = 0; i < stars.Count; i++)
        {
            // A lit star clicked again goes out with every star after it; an unlit one lights the row up to itself.
            bool on = lit ? i < k && stars[i].Lit.ActiveSelf : i <= k;
            stars[i].Lit.SetActive(on);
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
        var stars = _ui.Stars;
        int n = 0;
        for (int i = 0; i < stars.Count; i++)
            if (stars[i].Lit.ActiveInHierarchy) n++;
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
