/*
 * Keeps the shop's display in step with the carousel by comparing, each frame, the centred index,
 * its ownership and HiddenOnce with what was last drawn. The player record is the shared state:
 * Update and Show read it, while buying and choosing write to it. Init comes first, as it fetches
 * the record and the widgets and wires the buttons. The game, sounds, texts and school are reached
 * through static instances, so those must exist by the time a handler or a redraw uses them.
 */
using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The fish shop: the carousel of every species, the centred one's name, kind and unlock condition, buying for
/// gold, a jump to a random owned species, and choosing the species that leads the school.
/// </summary>
public sealed class Shop_Panel : Component
{
    DataManager dataManager = null!;
    DragScale dragScale = null!;
    Button Back_Btn = null!;
    public Text FishName_Text = null!;
    public Text FishType_Text = null!;
    public Text FishLockCondition_Text = null!;
    Button Fight_Btn = null!;
    Button UnLocked_Btn = null!;
    Button WatchVideoButton = null!;
    Button Buy_Btn = null!;
    Text HaveFishNum_Text = null!;
    Button Random_Button = null!;
    public SceneObject SelectionFrame = null!;
    public bool HiddenOnce;
    PlayerRecord record = null!;
    /// <summary>
    /// Holds the ids of owned species, despite its name; RandonFish empties and refills it on every
    /// press.
    /// </summary>
    readonly List<int> lockfishlist = new();

    Text _price = null!;
    // What the display shows now; it is rebuilt only when one of these changes.
    int _shownIndex = -1;
    /// <summary>
    /// What the last redraw was based on, besides the index; a difference in either one makes
    /// Update draw again.
    /// </summary>
    bool _shownOwned, _shownFirst;

    /// <summary>
    /// Read afresh on each use, so the panel keeps no reference of its own to the manager.
    /// </summary>
    static GameManager Game => GameManager._Instance;

    /// <summary>
    /// A missing child and a child without the wanted component end in the same exception, which
    /// names both path and type.
    /// </summary>
    T Find<T>(string path) where T : class =>
        Transform.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The shop has no {typeof(T).Name} at '{path}'");

    /// <summary>
    /// Must run once, before the first OnEnable: that already needs the record and the count text,
    /// and a second call would add every click handler again.
    /// </summary>
    public void Init()
    {
        dataManager = Game.dataManager;
        record = dataManager.Usedata;
        dragScale = Find<DragScale>("LevelPanel/Scroll View");
        Back_Btn = Find<Button>("Back_Btn");
        FishName_Text = Find<Text>("FishName_Text");
        FishType_Text = Find<Text>("FishType_Text");
        FishLockCondition_Text = Find<Text>("FishLockCondition_Text");
        Fight_Btn = Find<Button>("Fight_Btn");
        UnLocked_Btn = Find<Button>("UnLocked_Btn");
        WatchVideoButton = Find<Button>("SeeADS_Btn");
        Buy_Btn = Find<Button>("Buy_Btn");
        _price = Find<Text>("Buy_Btn/Text");
        HaveFishNum_Text = Find<Text>("Image/HaveFishNum_Text");
        Random_Button = Find<Button>("Random_Button");
        SelectionFrame = Transform.Find("BG/yu_xuanzhong")?.GameObject ?? throw new InvalidOperationException("The shop has no selection frame");

        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);
        Fight_Btn.onClick.AddListener(InitFight_BtnOnClick);
        WatchVideoButton.onClick.AddListener(OnWatchVideoClicked);
        Buy_Btn.onClick.AddListener(InitBuy_BtnOnClick);
        Random_Button.onClick.AddListener(RandonFish);
    }

    protected override void OnEnable()
    {
        ReHavaFish();
        // Resets the redraw key to an index no species can have, so reopening always draws afresh.
        _shownIndex = -1;
    }

    /// <summary>
    /// The first hide turns this on and nothing in this class turns it off again; Update notices
    /// the change and redraws owned species unlocked.
    /// </summary>
    protected override void OnDisable() => HiddenOnce = true;

    public int HaveFishNum()
    {
        int n = 0;
        foreach (var s in record.Species)
            if (s.IsOwned) n++;
        return n;
    }

    /// <summary>
    /// Shows owned over total, so 3 owned out of 12 reads "3/12"; it has to be called again after
    /// ownership changes, as Update does not refresh it.
    /// </summary>
    public void ReHavaFish() =>
        HaveFishNum_Text.text = HaveFishNum().ToString(CultureInfo.InvariantCulture) + "/" + record.Species.Count.ToString(CultureInfo.InvariantCulture);

    protected override void Update()
    {
        int k = dragScale.CurrentIndex;
        // Guards the lookup below, for instance when the record has no species at all.
        if (k < 0 || k >= record.Species.Count) return;
        var s = record.Species[k];
        if (k == _shownIndex && s.IsOwned == _shownOwned && HiddenOnce == _shownFirst) return;
        // The key is stored before drawing, so an unchanged species costs only the comparison on
        // later frames.
        _shownIndex = k;
        _shownOwned = s.IsOwned;
        _shownFirst = HiddenOnce;
        Show(s);
    }

    void Show(Species s)
    {
        var words = TextTable.Instance;
        FishName_Text.text = words.Get(s.NameText, 0, 0);
        FishType_Text.text = words.Get(s.KindText, 0, 0);
        // The cover, buttons and condition text are reset first, because the owned branch returns
        // early and the unlock rules below only switch things on.
        UnLocked_Btn.GameObject.SetActive(true);
        WatchVideoButton.GameObject.SetActive(false);
        Buy_Btn.GameObject.SetActive(false);
        FishLockCondition_Text.text = "";
        // Until the warm-up has hidden the panel once, owned species are shown as if they were not.
        if (s.IsOwned && HiddenOnce)
        {
            UnLocked_Btn.GameObject.SetActive(false);
            SelectionFrame.SetActive(true);
            return;
        }
        SelectionFrame.SetActive(false);
        if (s.Unlock != UnlockRule.None) FishLockCondition_Text.text = words.Get(s.ConditionText, s.Amount, 0);
        // The rules exclude each other, so at most one of the video and buy buttons is visible.
        if (s.Unlock == UnlockRule.AdsWatched) WatchVideoButton.GameObject.SetActive(true);
        if (s.Unlock == UnlockRule.Gold)
        {
            Buy_Btn.GameObject.SetActive(true);
            _price.text = s.Amount.ToString(CultureInfo.InvariantCulture);
        }
    }

    void InitBuy_BtnOnClick()
    {
        int k = dragScale.CurrentIndex;
        var s = record.Species[k];
        // Both the rule and the gold must fit; if either does not, the purchase falls through to
        // the dialog below and the record stays untouched.
        if (s.Unlock == UnlockRule.Gold && record.Gold >= s.Amount)
        {
            record.Gold = Counter.Add(record.Gold, -(long)s.Amount);
            // Update sees this flag differ from the drawn one and redraws the species, so no
            // direct call to Show is needed.
            s.IsOwned = true;
            Game.RefershData();
            ReHavaFish();
            AudioManager._Instance.PlaySound("se_buy");
            dragScale.Glow(k);
            return;
        }
        AudioManager._Instance.PlaySound("se_open");
        Game.award_Panel.GameObject.SetActive(true);
        // Closes the shop so that the dialog opened above takes its place; the hide also runs
        // OnDisable.
        GameObject.SetActive(false);
    }

    void RandonFish()
    {
        lockfishlist.Clear();
        foreach (var s in record.Species)
            if (s.IsOwned) lockfishlist.Add(s.Id);
        // Nothing owned, nothing to jump to: the button does nothing at all.
        if (lockfishlist.Count == 0) return;
        AudioManager._Instance.PlaySound("se_chose");
        // Range is used here with an exclusive top, so a single owned species always gives index
        // 0.
        int id = lockfishlist[GameRandom.Range(0, lockfishlist.Count)];
        // Converts the id, counted from 1, to the zero-based position the carousel uses: id 1
        // becomes 0.
        dragScale.CentreOn(id - 1);
    }

    void InitFight_BtnOnClick()
    {
        int k = dragScale.CurrentIndex;
        if (record.Species[k].IsOwned)
        {
            // The lead is kept as a position in the species list and is written before the save
            // and before the school loads it.
            record.LeadSpecies = k;
            Tools.SaveData();
        }
        Log.Info("当前使用得鱼是：" + record.LeadSpecies.ToString(CultureInfo.InvariantCulture));
        FishesManager._Instance.LoadPlayerFish();
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Returns to the school without saving or changing the lead, whatever species is centred.
    /// </summary>
    void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        GameObject.SetActive(false);
        FishesManager._Instance.OpenMasterFish();
    }

    void OnWatchVideoClicked() => AudioManager._Instance.PlaySound("se_open");
}
