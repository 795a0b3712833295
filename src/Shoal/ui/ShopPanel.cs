using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The fish shop: the carousel of every species, the centred one's name, kind and unlock condition, buying for
/// gold, a jump to a random owned species, and choosing the species that leads the school.
/// </summary>
public sealed class ShopPanel : Component, IUpdate
{
    /// <summary>What the scene builder made for the shop.</summary>
    public sealed class Widgets
    {
        public required CanvasGroup Group { get; init; }
        public required SpeciesCarousel Carousel { get; init; }
        public required Button BackButton { get; init; }
        public required Text OwnedCountText { get; init; }
        public required SceneObject SelectionFrame { get; init; }
        public required Text SpeciesNameText { get; init; }
        public required Text SpeciesKindText { get; init; }
        public required Text UnlockConditionText { get; init; }
        public required Button BuyButton { get; init; }
        public required Text PriceText { get; init; }
        public required Button WatchVideoButton { get; init; }
        public required Button ChooseButton { get; init; }
        public required Button LockCover { get; init; }
        public required Button RandomButton { get; init; }
    }

    Widgets _ui = null!;
    RecordStore Store = null!;
    SpeciesCarousel _carousel = null!;
    public bool HiddenOnce;
    PlayerRecord record = null!;
    /// <summary>
    /// Scratch list of species ids for the random jump; it is cleared and refilled on each press,
    /// so it holds nothing meaningful between presses.
    /// </summary>
    readonly List<int> ownedIndices = new();

    // What the display shows now; it is rebuilt only when one of these changes.
    int _shownIndex = -1;
    /// <summary>
    /// The ownership and HiddenOnce values at the last redraw; with the index they form the key
    /// that Update compares.
    /// </summary>
    bool _shownOwned, _shownFirst;

    GameManager Game => this.Services().Game;
    Unlocks Unlocks => Game.Rules.Unlocks;

    /// <summary>Fades the whole shop; the game warms the shop up unseen.</summary>
    public CanvasGroup Group => _ui.Group;
    public SpeciesCarousel Carousel => _ui.Carousel;

    /// <summary>Takes the widgets from the builder that made them, before the shop is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        Store = Game.Store;
        record = Store.Record;
        _carousel = _ui.Carousel;

        _ui.BackButton.onClick.AddListener(OnBackClicked);
        _ui.ChooseButton.onClick.AddListener(OnChooseClicked);
        _ui.BuyButton.onClick.AddListener(OnBuyClicked);
        _ui.RandomButton.onClick.AddListener(ShowRandomOwnedSpecies);
    }

    protected override void OnEnable()
    {
        RefreshOwnedCount();
        // No species has index -1, so the next Update with a valid index redraws even if the same
        // species is still centred.
        _shownIndex = -1;
    }

    protected override void OnDisable() => HiddenOnce = true;

    public void RefreshOwnedCount() =>
        _ui.OwnedCountText.text = Unlocks.OwnedCount.ToString(CultureInfo.InvariantCulture) + "/" + record.Species.Count.ToString(CultureInfo.InvariantCulture);

    public void Update()
    {
        int k = _carousel.CurrentIndex;
        if (k < 0 || k >= record.Species.Count) return;
        var s = record.Species[k];
        if (k == _shownIndex && s.IsOwned == _shownOwned && HiddenOnce == _shownFirst) return;
        _shownIndex = k;
        _shownOwned = s.IsOwned;
        _shownFirst = HiddenOnce;
        Show(s);
    }

    void Show(Species s)
    {
        var words = this.Services().Texts;
        var ui = _ui;
        ui.SpeciesNameText.text = words.Get(s.NameText, 0, 0);
        ui.SpeciesKindText.text = words.Get(s.KindText, 0, 0);
        ui.LockCover.GameObject.SetActive(true);
        ui.WatchVideoButton.GameObject.SetActive(false);
        ui.BuyButton.GameObject.SetActive(false);
        ui.UnlockConditionText.text = "";
        // Until the warm-up has hidden the panel once, owned species are shown as if they were not.
        if (s.IsOwned && HiddenOnce)
        {
            ui.LockCover.GameObject.SetActive(false);
            ui.SelectionFrame.SetActive(true);
            return;
        }
        ui.SelectionFrame.SetActive(false);
        // The desktop game has no videos: such a species says so once instead of offering a button that cannot work.
        if (s.Unlock == UnlockRule.AdsWatched) ui.UnlockConditionText.text = words.Get(TextIds.NoVideosOnDesktop, 0, 0);
        else if (s.Unlock != UnlockRule.None) ui.UnlockConditionText.text = words.Get(s.ConditionText, s.Amount, 0);
        if (s.Unlock == UnlockRule.Gold)
        {
            ui.BuyButton.GameObject.SetActive(true);
            ui.PriceText.text = s.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    void OnBuyClicked()
    {
        int k = _carousel.CurrentIndex;
        if (Unlocks.Buy(k))
        {
            RefreshOwnedCount();
            this.Services().Audio.PlaySound("se_buy");
            _carousel.Glow(k);
            return;
        }
        // The gold dialog has no gold to sell: the shop stays, and the player learns what the fish costs.
        Tools.Tip(this.Services().Texts.Get(TextIds.NeedsGold, record.Species[k].Amount, 0));
    }

    void ShowRandomOwnedSpecies()
    {
        ownedIndices.Clear();
        foreach (var s in record.Species)
            if (s.IsOwned) ownedIndices.Add(s.Id);
        // Nothing owned, nothing to jump to: the button does nothing at all.
        if (ownedIndices.Count == 0) return;
        this.Services().Audio.PlaySound("se_chose");
        int id = ownedIndices[GameRandom.Range(0, ownedIndices.Count)];
        _carousel.CentreOn(id - 1);
    }

    void OnChooseClicked()
    {
        int k = _carousel.CurrentIndex;
        Unlocks.ChooseLead(k);
        Log.Info("当前使用得鱼是：" + record.LeadSpecies.ToString(CultureInfo.InvariantCulture));
        this.Services().School.LoadLead();
        GameObject.SetActive(false);
    }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
    }
}
