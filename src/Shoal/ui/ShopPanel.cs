using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The fish shop: the carousel of every species, the centred one's name, kind and unlock condition, buying for
/// gold, a jump to a random owned species, and choosing the species that leads the school.
/// </summary>
public sealed class ShopPanel : Component, IUpdate
{
    RecordStore Store = null!;
    SpeciesCarousel dragScale = null!;
    Button BackButton = null!;
    public Text SpeciesNameText = null!;
    public Text SpeciesKindText = null!;
    public Text UnlockConditionText = null!;
    Button ChooseButton = null!;
    Button LockCover = null!;
    Button WatchVideoButton = null!;
    Button BuyButton = null!;
    Text OwnedCountText = null!;
    Button RandomButton = null!;
    public SceneObject SelectionFrame = null!;
    public bool HiddenOnce;
    PlayerRecord record = null!;
    readonly List<int> ownedIndices = new();

    Text _price = null!;
    // What the display shows now; it is rebuilt only when one of these changes.
    int _shownIndex = -1;
    bool _shownOwned, _shownFirst;

    GameManager Game => this.Services().Game;
    Unlocks Unlocks => Game.Rules.Unlocks;

    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The shop has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        Store = Game.Store;
        record = Store.Record;
        dragScale = Find<SpeciesCarousel>("LevelPanel/Scroll View");
        BackButton = Find<Button>("Back_Btn");
        SpeciesNameText = Find<Text>("FishName_Text");
        SpeciesKindText = Find<Text>("FishType_Text");
        UnlockConditionText = Find<Text>("FishLockCondition_Text");
        ChooseButton = Find<Button>("Fight_Btn");
        LockCover = Find<Button>("UnLocked_Btn");
        WatchVideoButton = Find<Button>("SeeADS_Btn");
        BuyButton = Find<Button>("Buy_Btn");
        _price = Find<Text>("Buy_Btn/Text");
        OwnedCountText = Find<Text>("Image/HaveFishNum_Text");
        RandomButton = Find<Button>("Random_Button");
        SelectionFrame = Transform.Find("BG/yu_xuanzhong")?.GameObject ?? throw new InvalidOperationException("The shop has no selection frame");

        BackButton.onClick.AddListener(OnBackClicked);
        ChooseButton.onClick.AddListener(OnChooseClicked);
        WatchVideoButton.onClick.AddListener(OnWatchVideoClicked);
        BuyButton.onClick.AddListener(OnBuyClicked);
        RandomButton.onClick.AddListener(ShowRandomOwnedSpecies);
    }

    protected override void OnEnable()
    {
        RefreshOwnedCount();
        _shownIndex = -1;
    }

    protected override void OnDisable() => HiddenOnce = true;

    public void RefreshOwnedCount() =>
        OwnedCountText.text = Unlocks.OwnedCount.ToString(CultureInfo.InvariantCulture) + "/" + record.Species.Count.ToString(CultureInfo.InvariantCulture);

    public void Update()
    {
        int k = dragScale.CurrentIndex;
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
        SpeciesNameText.text = words.Get(s.NameText, 0, 0);
        SpeciesKindText.text = words.Get(s.KindText, 0, 0);
        LockCover.GameObject.SetActive(true);
        WatchVideoButton.GameObject.SetActive(false);
        BuyButton.GameObject.SetActive(false);
        UnlockConditionText.text = "";
        // Until the warm-up has hidden the panel once, owned species are shown as if they were not.
        if (s.IsOwned && HiddenOnce)
        {
            LockCover.GameObject.SetActive(false);
            SelectionFrame.SetActive(true);
            return;
        }
        SelectionFrame.SetActive(false);
        if (s.Unlock != UnlockRule.None) UnlockConditionText.text = words.Get(s.ConditionText, s.Amount, 0);
        if (s.Unlock == UnlockRule.AdsWatched) WatchVideoButton.GameObject.SetActive(true);
        if (s.Unlock == UnlockRule.Gold)
        {
            BuyButton.GameObject.SetActive(true);
            _price.text = s.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    void OnBuyClicked()
    {
        int k = dragScale.CurrentIndex;
        if (Unlocks.Buy(k))
        {
            RefreshOwnedCount();
            this.Services().Audio.PlaySound("se_buy");
            dragScale.Glow(k);
            return;
        }
        this.Services().Audio.PlaySound("se_open");
        Game.GoldDialog.GameObject.SetActive(true);
        GameObject.SetActive(false);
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
        dragScale.CentreOn(id - 1);
    }

    void OnChooseClicked()
    {
        int k = dragScale.CurrentIndex;
        Unlocks.ChooseLead(k);
        Log.Info("当前使用得鱼是：" + record.LeadSpecies.ToString(CultureInfo.InvariantCulture));
        this.Services().School.LoadLead();
        GameObject.SetActive(false);
    }

    void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        GameObject.SetActive(false);
        this.Services().School.ShowLead();
    }

    void OnWatchVideoClicked() => this.Services().Audio.PlaySound("se_open");
}
