/*
 * Wires the main menu's buttons and labels to their scene objects and turns each click into an
 * opened dialog, a started round or a stored sign-up. Init has to run first, since it fills the
 * fields the other methods rely on; it ends by setting what is visible from the record through
 * Refresh and FirstPlayGame. A click that changes one of the record's two flags, signed up or
 * first game started, also saves and runs the matching method again. Gold and score belong to
 * GameManager, and RefreshManinUI copies them into the texts.
 */
using Reef;

namespace Shoal;

/// <summary>The main menu: sign-up, start, the dialog buttons, the gold counter and the stored score.</summary>
public sealed class Main_Panel : Component
{
    DataManager dataManager = null!;
    Button Star_Btn = null!;
    Button Set_Btn = null!;
    Button GetGold_Btn = null!;
    Button Shop_Btn = null!;
    Button SeleState_Btn = null!;
    Text BestScoreText = null!;
    public Button AddGold_Btn = null!;
    Text Gold_Text = null!;
    Transform SeleState_Panel = null!;
    InputField InputName = null!;
    Button Ensure_Btn = null!;
    Button BackSeleState_Btn = null!;
    Button ADS_Btn = null!;
    Button Rank_Btn = null!;
    Image Finger_Image = null!;
    /// <summary>
    /// AddGlod sets this when a coin task reaches its target, and from then on coins no longer move
    /// the task. This class does not set it back to false, so the start of another coin task
    /// depends on code elsewhere doing it.
    /// </summary>
    public bool TaskIsFinish;
    public SceneObject Btus = null!;
    public Text StateName_Text = null!;
    public SceneObject? Finger;

    // The last numbers written, so an unchanged counter builds no new string.
    int _shownGold = int.MinValue, _shownScore = int.MinValue;

    static GameManager Game => GameManager._Instance;
    /// <summary>
    /// Goes through dataManager on each use, so it cannot be read before Init has set that field.
    /// </summary>
    PlayerRecord Data => dataManager.Usedata;

    /// <summary>
    /// A missing object and a missing component both end in the same exception, so a changed scene
    /// fails in Init with the path named instead of at a later click.
    /// </summary>
    T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The main menu has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        // Has to come first: Data reads through it, and the species list, Refresh and
        // FirstPlayGame below all need Data.
        dataManager = Game.dataManager;
        var me = Transform;
        // The gold counter and its add button hang under the canvas, not under this menu, so
        // hiding the menu leaves them on screen.
        var canvas = Game.Canvas.Transform;

        Star_Btn = Find<Button>(me, "Star_Btn");
        Star_Btn.onClick.AddListener(InitStar_BtnOnClick);
        Set_Btn = Find<Button>(me, "Set_Btn");
        Set_Btn.onClick.AddListener(InitSet_BtnOnClick);
        GetGold_Btn = Find<Button>(me, "Image/GetGold_Btn");
        GetGold_Btn.onClick.AddListener(InitGetGold_BtnOnClick);
        SetLabel(GetGold_Btn, TextIds.GoldButton);
        Shop_Btn = Find<Button>(me, "Image/Shop_Btn");
        Shop_Btn.onClick.AddListener(InitShop_BtnOnClick);
        SetLabel(Shop_Btn, TextIds.ShopButton);
        AddGold_Btn = Find<Button>(canvas, "Gold/AddGold_Btn");
        AddGold_Btn.onClick.AddListener(InitAddGold_BtnOnClick);
        SeleState_Btn = Find<Button>(me, "SeleState_Btn");
        SeleState_Btn.onClick.AddListener(InitSeleState_BtnOnClick);
        BestScoreText = Find<Text>(me, "ScoreImage/ScoreText");
        Gold_Text = Find<Text>(canvas, "Gold/Gold_Text");
        SeleState_Panel = me.Find("SeleState_Panel") ?? throw new InvalidOperationException("The main menu has no SeleState_Panel");
        InputName = Find<InputField>(SeleState_Panel, "InputField");
        InputName.onRefused.AddListener(_ => Tools.Tip(TextTable.Instance.Get(TextIds.CharacterNotShown, 0, 0)));

        // Suggests a random species name as the player's name. The index relies on an exclusive
        // upper bound: three species give 0 to 2. With an empty list the field keeps the text it
        // has.
        var species = Data.Species;
        if (species.Count > 0)
            InputName.text = TextTable.Instance.Get(species[GameRandom.Range(0, species.Count)].NameText, 0, 0);

        StateName_Text = Find<Text>(SeleState_Panel, "Scroll View/statename/StateName_Text");
        Ensure_Btn = Find<Button>(SeleState_Panel, "Ensure_Btn");
        Ensure_Btn.onClick.AddListener(InitEnsure_BtnOnClick);
        BackSeleState_Btn = Find<Button>(SeleState_Panel, "Scroll View/BackSeleState_Btn");
        BackSeleState_Btn.onClick.AddListener(InitBackSeleState_BtnOnClick);
        ADS_Btn = Find<Button>(me, "ADS_Btn");
        ADS_Btn.onClick.AddListener(InitADS_BtnOnClick);
        Rank_Btn = Find<Button>(me, "Image/Rank_Btn");
        SetLabel(Rank_Btn, TextIds.RankButton);
        Rank_Btn.onClick.AddListener(InitRank_BtnOnClick);
        Finger_Image = Find<Image>(me, "Star_Btn/Finger_Image");
        // The parent of the gold, shop and rank buttons found above, so one SetActive in
        // FirstPlayGame switches the three together.
        Btus = (me.Find("Image") ?? throw new InvalidOperationException("The main menu has no button group 'Image'")).GameObject;

        Refresh();
        FirstPlayGame();

        if (dataManager.RecordSalvaged)
        {
            // Cleared before the tip, so the message about the damaged save is given once.
            dataManager.RecordSalvaged = false;
            Tools.Tip(TextTable.Instance.Get(TextIds.SavedGameDamaged, 0, 0));
        }
    }

    /// <summary>
    /// Unlike Find, this accepts a button with no Text child and leaves it as it is.
    /// </summary>
    static void SetLabel(Button b, int id)
    {
        var label = b.Transform.Find("Text")?.GetComponent<Text>();
        if (label != null) label.text = TextTable.Instance.Get(id, 0, 0);
    }

    /// <summary>A signed-up player sees the finger on the start button instead of the sign-up button.</summary>
    public void Refresh()
    {
        // The sign-up button is only ever hidden here. For a player who is not signed up it stays
        // as the scene has it, and just the finger is switched off.
        if (Data.IsSignedUp)
        {
            SeleState_Btn.GameObject.SetActive(false);
            Finger_Image.GameObject.SetActive(true);
        }
        else
        {
            Finger_Image.GameObject.SetActive(false);
        }
    }

    /// <summary>Gold, shop and ranking, the score box and the gold counter appear once a first game was started.</summary>
    public void FirstPlayGame()
    {
        bool show = Data.FirstGameStarted;
        Btus.SetActive(show);
        // The parents are switched, not the text and the button: this takes the whole score box,
        // and the next line takes the gold counter along with its add button.
        BestScoreText.Transform.Parent!.GameObject.SetActive(show);
        AddGold_Btn.Transform.Parent!.GameObject.SetActive(show);
    }

    public void RefreshManinUI()
    {
        // Both remembered numbers start at int.MinValue, so the first call writes the text even
        // when the gold is 0.
        if (Game.CurrentGold != _shownGold)
        {
            _shownGold = Game.CurrentGold;
            Gold_Text.text = Game.CurrentGold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Game.Scros != _shownScore)
        {
            _shownScore = Game.Scros;
            BestScoreText.text = Game.Scros.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        // Reached on each call, also when neither number changed. AddGlod relies on this for its
        // save when the coin moved no task.
        Tools.SaveData();
    }

    /// <summary>
    /// Each answer except NotReachable counts as online. The gold and no-ads buttons use it to
    /// choose between their own dialog and the no-network one.
    /// </summary>
    public bool isNet() => Platform.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>One coin of gold, and one step of a gold task.</summary>
    public void AddGlod()
    {
        Game.CurrentGold = Counter.Add(Game.CurrentGold, 1);
        var task = Game.CurrentTask;
        if (task.Kind == TaskKind.Coins && !TaskIsFinish && !task.IsDone)
        {
            task.Progress = Counter.Add(task.Progress, 1);
            Game.play_Panel.SetPlanText(task.Progress, task.Target);
            // Equality is enough because progress moves by one. With a target of 10, the tenth
            // coin takes it from 9 to 10, sets the flag and hides the plan text; the eleventh
            // fails the test above and only adds gold.
            if (task.Progress == task.Target)
            {
                TaskIsFinish = true;
                Game.play_Panel.HidePlanText();
                Log.Info("得金币任务完成");
            }
            Tools.SaveData();
        }
        RefreshManinUI();
    }

    void InitStar_BtnOnClick()
    {
        if (!Data.IsSignedUp)
        {
            Tools.Tip(TextTable.Instance.Get(TextIds.StartBeforeSignUpTip, 0, 0));
            return;
        }
        // Done on the first start only, and saved before the round begins, so quitting in the
        // middle of it does not hide the shop and gold buttons again.
        if (!Data.FirstGameStarted)
        {
            Data.FirstGameStarted = true;
            Tools.SaveData();
            FirstPlayGame();
        }
        // Both flags are reset before the play panel is activated, so code that runs when the
        // panel appears already sees them false.
        Game.IsChangeTask = false;
        Game.IsChangeSucceed = false;
        Game.play_Panel.GameObject.SetActive(true);
        GameObject.SetActive(false);
        FishesManager._Instance.GameStart();
        // The gold counter stays visible during the round; only its add button goes, and it needs
        // its own call because it is not a child of this menu.
        AddGold_Btn.GameObject.SetActive(false);
    }

    /// <summary>
    /// Puts the lead fish away before a dialog shows. The counterpart lies with whatever closes:
    /// dialogs such as Set_Panel bring it back in OnDisable, while the two buttons of the sign-up
    /// panel call OpenMasterFish themselves.
    /// </summary>
    static void OpenDialog()
    {
        AudioManager._Instance.PlaySound("se_open");
        FishesManager._Instance.CloseMasterFish(false);
    }

    void InitSet_BtnOnClick()
    {
        OpenDialog();
        Log.Info("打开设置面板");
        Game.set_Panel.GameObject.SetActive(true);
    }

    void InitGetGold_BtnOnClick()
    {
        OpenDialog();
        (isNet() ? Game.award_Panel.GameObject : Game.noNet_Panel.GameObject).SetActive(true);
    }

    void InitAddGold_BtnOnClick()
    {
        // Asked once and kept, so that the closing step and the choice of dialog agree even if the
        // network drops in between.
        bool online = isNet();
        // Has to precede OpenDialog: closing the settings or no-ads dialog brings the lead fish
        // back, and OpenDialog then puts it away again.
        if (online) CloseDialogsInFrontOfGold();
        OpenDialog();
        if (online)
        {
            Log.Info("添加金币按钮");
            if (Game.shop_Panel.GameObject.ActiveSelf) Game.shop_Panel.GameObject.SetActive(false);
            Game.award_Panel.GameObject.SetActive(true);
        }
        else
        {
            Game.noNet_Panel.GameObject.SetActive(true);
        }
    }

    // The "+" stays in front of every dialog, but these lie in front of the gold dialog: it would open behind them,
    // and closing them would bring the lead fish back over it. They close first, as the shop does.
    static void CloseDialogsInFrontOfGold()
    {
        // A further dialog that is drawn in front of the gold dialog belongs in this list too.
        foreach (var dialog in new[] { Game.rate_Panel.GameObject, Game.set_Panel.GameObject, Game.top_Panel.GameObject, Game.noADS_Panel.GameObject })
            if (dialog.ActiveSelf) dialog.SetActive(false);
    }

    void InitShop_BtnOnClick()
    {
        OpenDialog();
        Log.Info("打开商店界面");
        Game.EndShopWarmUp();
        Game.shop_Panel.GameObject.SetActive(true);
    }

    void InitADS_BtnOnClick()
    {
        OpenDialog();
        (isNet() ? Game.noADS_Panel.GameObject : Game.noNet_Panel.GameObject).SetActive(true);
    }

    /// <summary>
    /// Makes no network test, so the ranking opens offline, as the shop and the settings do.
    /// </summary>
    void InitRank_BtnOnClick()
    {
        OpenDialog();
        Game.top_Panel.GameObject.SetActive(true);
    }

    void InitSeleState_BtnOnClick()
    {
        OpenDialog();
        SeleState_Panel.GameObject.SetActive(true);
    }

    void InitEnsure_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        // Without a grid to read the choice from, the country already in the record is kept.
        if (Game.easyAutoGrid != null) Data.CountryIndex = Game.easyAutoGrid.CurrentIndex;
        // This is the species name suggested by Init unless the player has changed it.
        Data.UserName = InputName.text;
        Data.IsSignedUp = true;
        // Needs IsSignedUp set just before, as it reads the flag to swap the sign-up button for
        // the finger. The save after it stores country, name and flag together.
        Refresh();
        Tools.SaveData();
        SeleState_Panel.GameObject.SetActive(false);
        Tools.Tip(TextTable.Instance.Get(TextIds.SignedUpTip, 0, 0));
        FishesManager._Instance.OpenMasterFish();
    }

    /// <summary>
    /// Closes without writing to the record, so the player is still not signed up and the sign-up
    /// button remains.
    /// </summary>
    void InitBackSeleState_BtnOnClick()
    {
        AudioManager._Instance.PlaySound("se_close");
        FishesManager._Instance.OpenMasterFish();
        SeleState_Panel.GameObject.SetActive(false);
    }
}
