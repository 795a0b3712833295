using Reef;

namespace Shoal;

/// <summary>The main menu: sign-up, start, the dialog buttons, the gold counter and the stored score.</summary>
public sealed class MainMenu : Component
{
    RecordStore Store = null!;
    Button StartButton = null!;
    Button SettingsButton = null!;
    Button GoldButton = null!;
    Button ShopButton = null!;
    Button SignUpButton = null!;
    Text BestScoreText = null!;
    public Button AddGoldButton = null!;
    Text GoldText = null!;
    Transform SignUpPanel = null!;
    InputField NameField = null!;
    Button ConfirmSignUpButton = null!;
    Button CloseSignUpButton = null!;
    Button NoAdsButton = null!;
    Button RankingButton = null!;
    Image FingerImage = null!;
    public SceneObject MenuButtons = null!;
    public Text CountryNameText = null!;
    public SceneObject? Finger;

    // The last numbers written, so an unchanged counter builds no new string.
    int _shownGold = int.MinValue, _shownScore = int.MinValue;

    GameManager Game => this.Services().Game;
    Rules Rules => Game.Rules;
    PlayerRecord Data => Store.Record;

    T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The main menu has no {typeof(T).Name} at '{path}'");

    public void Init()
    {
        Store = Game.Store;
        var me = Transform;
        var canvas = Game.Canvas.Transform;

        StartButton = Find<Button>(me, "Star_Btn");
        StartButton.onClick.AddListener(OnStartClicked);
        SettingsButton = Find<Button>(me, "Set_Btn");
        SettingsButton.onClick.AddListener(OnSettingsClicked);
        GoldButton = Find<Button>(me, "Image/GetGold_Btn");
        GoldButton.onClick.AddListener(OnGoldClicked);
        SetLabel(GoldButton, TextIds.GoldButton);
        ShopButton = Find<Button>(me, "Image/Shop_Btn");
        ShopButton.onClick.AddListener(OnShopClicked);
        SetLabel(ShopButton, TextIds.ShopButton);
        AddGoldButton = Find<Button>(canvas, "Gold/AddGold_Btn");
        AddGoldButton.onClick.AddListener(OnAddGoldClicked);
        SignUpButton = Find<Button>(me, "SeleState_Btn");
        SignUpButton.onClick.AddListener(OnSignUpClicked);
        BestScoreText = Find<Text>(me, "ScoreImage/ScoreText");
        GoldText = Find<Text>(canvas, "Gold/Gold_Text");
        SignUpPanel = me.Find("SeleState_Panel") ?? throw new InvalidOperationException("The main menu has no SeleState_Panel");
        NameField = Find<InputField>(SignUpPanel, "InputField");
        NameField.onRefused.AddListener(_ => Tools.Tip(this.Services().Texts.Get(TextIds.CharacterNotShown, 0, 0)));

        var species = Data.Species;
        if (species.Count > 0)
            NameField.text = this.Services().Texts.Get(species[GameRandom.Range(0, species.Count)].NameText, 0, 0);

        CountryNameText = Find<Text>(SignUpPanel, "Scroll View/statename/StateName_Text");
        ConfirmSignUpButton = Find<Button>(SignUpPanel, "Ensure_Btn");
        ConfirmSignUpButton.onClick.AddListener(OnConfirmSignUpClicked);
        CloseSignUpButton = Find<Button>(SignUpPanel, "Scroll View/BackSeleState_Btn");
        CloseSignUpButton.onClick.AddListener(OnCloseSignUpClicked);
        NoAdsButton = Find<Button>(me, "ADS_Btn");
        NoAdsButton.onClick.AddListener(OnNoAdsClicked);
        RankingButton = Find<Button>(me, "Image/Rank_Btn");
        SetLabel(RankingButton, TextIds.RankButton);
        RankingButton.onClick.AddListener(OnRankingClicked);
        FingerImage = Find<Image>(me, "Star_Btn/Finger_Image");
        MenuButtons = (me.Find("Image") ?? throw new InvalidOperationException("The main menu has no button group 'Image'")).GameObject;

        Refresh();
        ShowAfterFirstGame();
        Rules.Changed += RefreshMainMenu;

        if (Store.RecordSalvaged)
        {
            Store.RecordSalvaged = false;
            Tools.Tip(this.Services().Texts.Get(TextIds.SavedGameDamaged, Path.GetFileName(Store.RecordAside ?? ""), 0));
        }
    }

    static void SetLabel(Button b, int id)
    {
        var label = b.Transform.Find("Text")?.GetComponent<Text>();
        if (label != null) label.text = GameServices.Current.Texts.Get(id, 0, 0);
    }

    /// <summary>A signed-up player sees the finger on the start button instead of the sign-up button.</summary>
    public void Refresh()
    {
        if (Data.IsSignedUp)
        {
            SignUpButton.GameObject.SetActive(false);
            FingerImage.GameObject.SetActive(true);
        }
        else
        {
            FingerImage.GameObject.SetActive(false);
        }
    }

    /// <summary>Gold, shop and ranking, the score box and the gold counter appear once a first game was started.</summary>
    public void ShowAfterFirstGame()
    {
        bool show = Data.FirstGameStarted;
        MenuButtons.SetActive(show);
        BestScoreText.Transform.Parent!.GameObject.SetActive(show);
        AddGoldButton.Transform.Parent!.GameObject.SetActive(show);
    }

    /// <summary>The gold counter and the stored score, as the rules have them now.</summary>
    public void RefreshMainMenu()
    {
        int gold = Rules.Purse.Shown, score = Data.BestScore;
        if (gold != _shownGold)
        {
            _shownGold = gold;
            GoldText.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (score != _shownScore)
        {
            _shownScore = score;
            BestScoreText.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    public bool IsOnline() => Platform.InternetReachability != NetworkReachability.NotReachable;

    void OnStartClicked()
    {
        if (!Data.IsSignedUp)
        {
            Tools.Tip(this.Services().Texts.Get(TextIds.StartBeforeSignUpTip, 0, 0));
            return;
        }
        if (!Data.FirstGameStarted)
        {
            Data.FirstGameStarted = true;
            Tools.SaveRecord();
            ShowAfterFirstGame();
        }
        Rules.StartGame();
        Game.Play.GameObject.SetActive(true);
        GameObject.SetActive(false);
        this.Services().School.StartGame();
        AddGoldButton.GameObject.SetActive(false);
    }

    static void OpenDialog()
    {
        GameServices.Current.Audio.PlaySound("se_open");
        GameServices.Current.School.HideLead(false);
    }

    void OnSettingsClicked()
    {
        OpenDialog();
        Log.Info("打开设置面板");
        Game.Settings.GameObject.SetActive(true);
    }

    void OnGoldClicked()
    {
        OpenDialog();
        (IsOnline() ? Game.GoldDialog.GameObject : Game.NoNetwork.GameObject).SetActive(true);
    }

    void OnAddGoldClicked()
    {
        bool online = IsOnline();
        if (online) CloseDialogsInFrontOfGold();
        OpenDialog();
        if (online)
        {
            Log.Info("添加金币按钮");
            if (Game.Shop.GameObject.ActiveSelf) Game.Shop.GameObject.SetActive(false);
            Game.GoldDialog.GameObject.SetActive(true);
        }
        else
        {
            Game.NoNetwork.GameObject.SetActive(true);
        }
    }

    // The "+" stays in front of every dialog, but these lie in front of the gold dialog: it would open behind them,
    // and closing them would bring the lead fish back over it. They close first, as the shop does.
    void CloseDialogsInFrontOfGold()
    {
        foreach (var dialog in new[] { Game.Rating.GameObject, Game.Settings.GameObject, Game.Ranking.GameObject, Game.NoAds.GameObject })
            if (dialog.ActiveSelf) dialog.SetActive(false);
    }

    void OnShopClicked()
    {
        OpenDialog();
        Log.Info("打开商店界面");
        Game.EndShopWarmUp();
        Game.Shop.GameObject.SetActive(true);
    }

    void OnNoAdsClicked()
    {
        OpenDialog();
        (IsOnline() ? Game.NoAds.GameObject : Game.NoNetwork.GameObject).SetActive(true);
    }

    void OnRankingClicked()
    {
        OpenDialog();
        Game.Ranking.GameObject.SetActive(true);
    }

    void OnSignUpClicked()
    {
        OpenDialog();
        SignUpPanel.GameObject.SetActive(true);
    }

    void OnConfirmSignUpClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        if (Game.CountryPicker != null) Data.CountryIndex = Game.CountryPicker.CurrentIndex;
        Data.UserName = NameField.text;
        Data.IsSignedUp = true;
        Refresh();
        Tools.SaveRecord();
        SignUpPanel.GameObject.SetActive(false);
        Tools.Tip(this.Services().Texts.Get(TextIds.SignedUpTip, 0, 0));
        this.Services().School.ShowLead();
    }

    void OnCloseSignUpClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        this.Services().School.ShowLead();
        SignUpPanel.GameObject.SetActive(false);
    }
}
