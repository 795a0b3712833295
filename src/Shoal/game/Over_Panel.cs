/*
 * Presents the result of a finished game with one of four randomly chosen views and carries out
 * what the player picks there. Init has to come first, as it binds the widgets and button
 * handlers; each enabling then writes the score and calls RefreshOverUI. InitBuyFish leaves its
 * choice in OfferedSpecies for the purchase handler, which changes gold, ownership and lead
 * species in the shared record and saves them. InitBack_BtnOnClick is the common way out: it
 * removes the figures, hides the views and deactivates the panel, after which OnDisable removes
 * the task row and shows the lead.
 */
using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The game-over panel: one of four views drawn at random (the player's fish, a fishing offer, the current
/// task with a change offer, a fish for gold), and the way back to the main menu.
/// </summary>
public sealed class Over_Panel : Component
{
    /// <summary>
    /// Serves both as the button's label and as the least gold that lets the player through to
    /// fishing. This class takes no gold for it.
    /// </summary>
    public const int FishingPrice = 500;

    DataManager dataManager = null!;
    Button Back_Btn = null!;
    Button Share_Btn = null!;
    SceneObject Views = null!;
    SceneObject FishView = null!;
    Image FishImage = null!;
    Text FishName_Text = null!;
    SceneObject FishingOffer = null!;
    Button GoFishi_Btn = null!;
    SceneObject BuyOffer = null!;
    Button BuyFishi_Btn = null!;
    Text BuyFishName_Text = null!;
    Text? ScoreText;
    /// <summary>
    /// Position of the offered fish in Data.Species, counted from 0; -1 means nothing to sell, and
    /// the purchase handler then simply goes back.
    /// </summary>
    public int OfferedSpecies = -1;
    public SceneObject? newFishFigure;
    public SceneObject? BuyFIsh;

    // The task row on show, if the task view was drawn; a change replaces it.
    SceneObject? _taskRow;

    /// <summary>
    /// Read through the singleton at each use and not stored, so the panel follows whichever
    /// manager is current.
    /// </summary>
    static GameManager Game => GameManager._Instance;
    PlayerRecord Data => dataManager.Usedata;
    static string Lang(int id) => TextTable.Instance.Get(id, 0, 0);

    /// <summary>
    /// Throws with the type and path when the child or its component is absent, so the fields
    /// filled through it are not null once Init has returned.
    /// </summary>
    static T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The game-over panel has no {typeof(T).Name} at '{path}'");

    static SceneObject Child(Transform root, string path) =>
        root.Find(path)?.GameObject ?? throw new InvalidOperationException($"The game-over panel has no '{path}'");

    public void Init()
    {
        dataManager = Game.dataManager;
        var me = Transform;
        Back_Btn = Find<Button>(me, "Back_Btn");
        Share_Btn = Find<Button>(me, "Share_Btn");
        Views = Child(me, "OvreItems");
        FishView = Child(me, "OvreItems/Icon");
        FishImage = Find<Image>(FishView.Transform, "FishImage");
        FishName_Text = Find<Text>(FishView.Transform, "FishName_Text");
        FishingOffer = Child(me, "OvreItems/Diaoyu");
        GoFishi_Btn = Find<Button>(FishingOffer.Transform, "GoFishi_Btn");
        BuyOffer = Child(me, "OvreItems/BuyFish");
        BuyFishi_Btn = Find<Button>(BuyOffer.Transform, "BuyFishi_Btn");
        BuyFishName_Text = Find<Text>(BuyOffer.Transform, "BuyFishName_Text");
        // Looked up without a throw, because the panel works without a score text; OnEnable tests
        // for null.
        ScoreText = me.Find("Score_Text")?.GetComponent<Text>();

        Back_Btn.onClick.AddListener(InitBack_BtnOnClick);
        Share_Btn.onClick.AddListener(InitShare_BtnOnClick);
        GoFishi_Btn.onClick.AddListener(InitGoFishi_BtnOnClick);
        BuyFishi_Btn.onClick.AddListener(InitBuyFishi_BtnOnClick);

        // RefreshOverUI only turns views on, so any view left active here would show beside the
        // drawn one.
        FishView.SetActive(false);
        FishingOffer.SetActive(false);
        BuyOffer.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (ScoreText != null) ScoreText.text = TextTable.Instance.Get(TextIds.ScoreValue, Game.play_Panel.OnceScore, 0);
        RefreshOverUI();
    }

    /// <summary>Shows one of the four views, each as likely as the others.</summary>
    public void RefreshOverUI()
    {
        // Values 1 to 3 have their own cases and anything else falls to the fish offer, so some
        // view is shown for each draw.
        switch (GameRandom.Range(1, 5))
        {
            case 1: InitIcon(); break;
            case 2: InitDiaoyu(); break;
            case 3: InitCurTask(); break;
            default: InitBuyFish(); break;
        }
    }

    void InitIcon()
    {
        FishView.SetActive(true);
        int index = Data.LeadSpecies;
        // The picture's number is the species index plus one: index 2 loads "ChangeUI/Fish/3". The
        // invariant culture keeps the path the same under any regional settings.
        FishImage.Sprite = Resources.LoadSprite("ChangeUI/Fish/" + (index + 1).ToString(CultureInfo.InvariantCulture));
        FishName_Text.text = Lang(Data.Species[index].NameText);
    }

    void InitDiaoyu()
    {
        FishingOffer.SetActive(true);
        SetLabel(GoFishi_Btn, FishingPrice.ToString(CultureInfo.InvariantCulture));
    }

    public void InitCurTask()
    {
        // The row is kept so that a change of task can remove it and OnDisable can destroy it at
        // the end of the showing.
        _taskRow = TaskRow.Draw(Views.Transform, OnChangeTaskClicked, onPausePanel: false);
    }

    void InitBuyFish()
    {
        BuyOffer.SetActive(true);
        // Searches in list order for a fish sold for gold and not yet owned. If species 0 is owned
        // and species 1 and 3 are for sale, species 1 is offered.
        OfferedSpecies = Data.Species.FindIndex(static s => s.Unlock == UnlockRule.Gold && !s.IsOwned);
        if (OfferedSpecies < 0)
        {
            // Every fish for sale is owned already: the offer says so and its button only leads back.
            BuyFishName_Text.text = Lang(TextIds.EveryFishOwned);
            SetLabel(BuyFishi_Btn, Lang(TextIds.Back));
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        BuyFishName_Text.text = Lang(fish.NameText);
        SetLabel(BuyFishi_Btn, fish.Amount.ToString(CultureInfo.InvariantCulture));
        // The figure goes under the "GameObject" child if there is one, where OnDisable can clear
        // it, and otherwise straight under the offer.
        var holder = BuyOffer.Transform.Find("GameObject") ?? BuyOffer.Transform;
        BuyFIsh = GameTemplates.FishFigure(OfferedSpecies + 1, holder);
        BuyFIsh.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        BuyFIsh.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1.2f);
    }

    static void SetLabel(Button b, string text)
    {
        // A button without a "Text" child keeps its look and raises no error.
        var label = b.Transform.Find("Text")?.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    /// <summary>
    /// Shared by the back button, the fishing and purchase handlers and the new-fish display's
    /// button. Both figures are cleared and their fields set to null, so a later call finds nothing
    /// left to destroy.
    /// </summary>
    public void InitBack_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        if (newFishFigure.Alive()) Destroy(newFishFigure);
        newFishFigure = null;
        if (BuyFIsh.Alive()) Destroy(BuyFIsh);
        BuyFIsh = null;
        Game.mainPanel.GameObject.SetActive(true);
        var items = Views.Transform;
        // The drawn view must be switched off here, or it would still be visible beside the next
        // draw.
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(false);
        GameObject.SetActive(false);
        FishesManager._Instance.OpenMasterFish();
    }

    // The desktop's share: a short text with the name and best score, on the clipboard, and a tip that says so.
    void InitShare_BtnOnClick()
    {
        Log.Info("点击分享");
        var data = dataManager.Usedata;
        var texts = TextTable.Instance;
        string name = data.IsSignedUp && data.UserName.Length > 0 ? data.UserName : texts.Get(TextIds.Player, 0, 0);
        // The result of the copy chooses the tip, so the player is told when the clipboard did not
        // take the text.
        bool copied = Platform.CopyToClipboard(texts.Get(TextIds.ShareText, name, data.BestScore));
        Tools.Tip(texts.Get(copied ? TextIds.ShareCopied : TextIds.ShareNotCopied, 0, 0));
    }

    void InitGoFishi_BtnOnClick()
    {
        // Captured ahead of the way back, so the decision rests on the balance at the moment of
        // the click.
        int gold = Data.Gold;
        InitBack_BtnOnClick();
        if (gold < FishingPrice)
        {
            Game.award_Panel.GameObject.SetActive(false);
            return;
        }
        // The first cast is free; only a further cast after a miss costs gold.
        FishingOffer.SetActive(false);
        AudioManager._Instance.PlaySound("se_open");
        // The way back has just shown the lead, so this call has to come after it to have an
        // effect.
        FishesManager._Instance.CloseMasterFish(false);
        FishesManager._Instance.OpenFishhookPanel();
    }

    void InitBuyFishi_BtnOnClick()
    {
        // The order of the tests matters: both bounds are checked before the list is indexed. An
        // owned fish or too little gold leads back without a purchase; with a price of 500, 499
        // gold is refused and 500 accepted.
        if (OfferedSpecies < 0 || OfferedSpecies >= Data.Species.Count || Data.Species[OfferedSpecies].IsOwned || Data.Gold < Data.Species[OfferedSpecies].Amount)
        {
            InitBack_BtnOnClick();
            Game.award_Panel.GameObject.SetActive(false);
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        BuyOffer.SetActive(false);
        // The cast makes the negation happen in long, where no int price can overflow. The test
        // above has ensured that the price does not exceed the gold, so the balance cannot fall
        // below zero.
        Data.Gold = Counter.Add(Data.Gold, -(long)fish.Amount);
        fish.IsOwned = true;
        Game.RefershData();
        // Saved before any display object is created, so the paid fish is on record even if the
        // template turns out to be missing.
        Tools.SaveData();
        AudioManager._Instance.PlaySound("se_buy");

        newFishFigure = Resources.Instantiate(GameTemplates.NewFishPanelPath, Transform);
        if (newFishFigure != null)
        {
            var display = newFishFigure.Transform;
            var holder = display.Find("GameObject") ?? display;
            var figure = GameTemplates.FishFigure(OfferedSpecies + 1, holder);
            figure.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            var glow = figure.Transform.Find("yu_baoxiang");
            if (glow != null)
            {
                glow.GameObject.SetActive(true);
                glow.LocalScale = System.Numerics.Vector3.One;
            }
            var quality = display.Find("QuaityText")?.GetComponent<Text>();
            if (quality != null) quality.text = Lang(fish.KindText);
            var name = display.Find("NameText")?.GetComponent<Text>();
            if (name != null) name.text = Lang(fish.NameText);
            // The display covers the purchase only; its button closes the whole panel through the
            // usual way back, which also destroys the display.
            display.Find("RetryBtn")?.GetComponent<Button>()?.onClick.AddListener(InitBack_BtnOnClick);
        }
        else
        {
            Log.Error("The new-fish display template is missing: " + GameTemplates.NewFishPanelPath);
        }

        // Done whether or not the display could be made: the bought fish becomes the lead, is
        // saved as such, and only then is the player's fish loaded.
        Data.LeadSpecies = OfferedSpecies;
        Tools.SaveData();
        FishesManager._Instance.LoadPlayerFish();
        // The new lead would swim in front of the display; it comes forward again with the main menu.
        FishesManager._Instance.CloseMasterFish(true);
    }

    void OnChangeTaskClicked()
    {
        AudioManager._Instance.PlaySound("se_open");
        TaskRow.RequestChange();
        // The reference must be taken before InitCurTask stores the new row in the same field, or
        // the replaced row could no longer be removed.
        var old = _taskRow;
        InitCurTask();
        RefreshChangeTask(old);
    }

    /// <summary>Removes the row that a change replaced, so one row is left on screen.</summary>
    public void RefreshChangeTask(SceneObject? replaced)
    {
        if (replaced.Alive()) Destroy(replaced);
    }

    /// <summary>
    /// Runs for any hiding of the panel, so the figures under the offer and the task row do not
    /// depend on the back button for their removal.
    /// </summary>
    protected override void OnDisable()
    {
        Game.mainPanel.AddGold_Btn.GameObject.SetActive(true);
        var holder = BuyOffer.Transform.Find("GameObject");
        if (holder != null)
            for (int i = 0; i < holder.ChildCount; i++) Destroy(holder.GetChild(i).GameObject);
        // Rows of earlier showings would pile up hidden under the views: a row lives for one showing.
        if (_taskRow.Alive()) Destroy(_taskRow);
        _taskRow = null;
        FishesManager._Instance.OpenMasterFish();
    }
}
