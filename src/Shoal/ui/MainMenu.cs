using Reef;

namespace Shoal;

/// <summary>The main menu: sign-up, start, the dialog buttons, the gold counter and the stored score.</summary>
public sealed class MainMenu : Component
{
    /// <summary>What the scene builder made for the menu, its sign-up panel and the gold counter beside it.</summary>
    public sealed class Widgets
    {
        public required Button StartButton { get; init; }
        public required Image FingerImage { get; init; }
        public required Button SettingsButton { get; init; }
        public required Button NoAdsButton { get; init; }
        public required Button QuitButton { get; init; }
        public required ConfirmDialog QuitDialog { get; init; }
        public required SceneObject ScoreBox { get; init; }
        public required Text BestScoreText { get; init; }
        public required Button SignUpButton { get; init; }
        public required SceneObject MenuButtons { get; init; }
        public required Button GoldButton { get; init; }
        public required Text GoldLabel { get; init; }
        public required Button ShopButton { get; init; }
        public required Text ShopLabel { get; init; }
        public required Button RankingButton { get; init; }
        public required Text RankingLabel { get; init; }
        public required SceneObject SignUpPanel { get; init; }
        public required InputField NameField { get; init; }
        public required CountryPicker CountryPicker { get; init; }
        public required Text CountryNameText { get; init; }
        public required Button ConfirmSignUpButton { get; init; }
        public required Button CloseSignUpButton { get; init; }
        public required SceneObject GoldCounter { get; init; }
        public required Text GoldText { get; init; }
        public required Button AddGoldButton { get; init; }
    }

    Widgets _ui = null!;
    RecordStore Store = null!;

    public Button AddGoldButton => _ui.AddGoldButton;
    public Text CountryNameText => _ui.CountryNameText;
    public CountryPicker CountryPicker => _ui.CountryPicker;
    public SceneObject SignUpPanel => _ui.SignUpPanel;

    // The last numbers written, so an unchanged counter builds no new string.
    int _shownGold = int.MinValue, _shownScore = int.MinValue;

    GameManager Game => this.Services().Game;
    Rules Rules => Game.Rules;
    PlayerRecord Data => Store.Record;

    /// <summary>Takes the widgets from the builder that made them, before the menu is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        Store = Game.Store;
        var ui = _ui;

        ui.StartButton.onClick.AddListener(OnStartClicked);
        ui.SettingsButton.onClick.AddListener(OnSettingsClicked);
        ui.GoldButton.onClick.AddListener(OnGoldClicked);
        ui.GoldLabel.text = this.Services().Texts.Get(TextIds.GoldButton, 0, 0);
        ui.ShopButton.onClick.AddListener(OnShopClicked);
        ui.ShopLabel.text = this.Services().Texts.Get(TextIds.ShopButton, 0, 0);
        ui.AddGoldButton.onClick.AddListener(OnAddGoldClicked);
        ui.SignUpButton.onClick.AddListener(OnSignUpClicked);
        ui.NameField.onRefused.AddListener(_ => Tools.Tip(this.Services().Texts.Get(TextIds.CharacterNotShown, 0, 0)));

        var species = Data.Species;
        if (species.Count > 0)
            ui.NameField.text = this.Services().Texts.Get(species[GameRandom.Range(0, species.Count)].NameText, 0, 0);

        ui.ConfirmSignUpButton.onClick.AddListener(OnConfirmSignUpClicked);
        ui.CloseSignUpButton.onClick.AddListener(OnCloseSignUpClicked);
        ui.NoAdsButton.onClick.AddListener(OnNoAdsClicked);
        ui.RankingLabel.text = this.Services().Texts.Get(TextIds.RankButton, 0, 0);
        ui.RankingButton.onClick.AddListener(OnRankingClicked);
        ui.QuitButton.onClick.AddListener(OnQuitClicked);
        ui.QuitDialog.Init(Quit);

        Refresh();
        ShowAfterFirstGame();
        Rules.Changed += RefreshMainMenu;

        if (Store.RecordSalvaged)
        {
            Store.RecordSalvaged = false;
            Tools.Tip(this.Services().Texts.Get(TextIds.SavedGameDamaged, Path.GetFileName(Store.RecordAside ?? ""), 0));
        }
    }

    /// <summary>A signed-up player sees the finger on the start button instead of the sign-up button.</summary>
    public void Refresh()
    {
        if (Data.IsSignedUp)
        {
            _ui.SignUpButton.GameObject.SetActive(false);
            _ui.FingerImage.GameObject.SetActive(true);
        }
        else
        {
            _ui.FingerImage.GameObject.SetActive(false);
        }
    }

    /// <summary>Gold, shop and ranking, the score box and the gold counter appear once a first game was started.</summary>
    public void ShowAfterFirstGame()
    {
        bool show = Data.FirstGameStarted;
        _ui.MenuButtons.SetActive(show);
        _ui.ScoreBox.SetActive(show);
        _ui.GoldCounter.SetActive(show);
    }

    /// <summary>The gold counter and the stored score, as the rules have them now.</summary>
    public void RefreshMainMenu()
    {
        int gold = Rules.Purse.Shown, score = Data.BestScore;
        if (gold != _shownGold)
        {
            _shownGold = gold;
            _ui.GoldText.text = gold.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (score != _shownScore)
        {
            _shownScore = score;
            _ui.BestScoreText.text = score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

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

    /// <summary>
    /// Back on the menu after a game that was left rather than lost: nothing in front of it, the "+" of the gold
    /// counter back as the game-over panel would give it.
    /// </summary>
    public void ShowAfterGame()
    {
        GameObject.SetActive(true);
        AddGoldButton.GameObject.SetActive(true);
    }

    void OnQuitClicked() => AskToQuit();

    /// <summary>Escape on the menu, or its quit button: the game asks before it ends. True when the question opened.</summary>
    public bool AskToQuit()
    {
        if (_ui.QuitDialog.IsOpen) return false;
        _ui.QuitDialog.Open();
        return true;
    }

    // The window's close does the rest, so that the quit button saves exactly as closing the window does.
    void Quit()
    {
        Log.Info("退出游戏");
        Scene.Window.Close();
    }

    static void OpenDialog()
    {
        GameServices.Current.Audio.PlaySound("se_open");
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
        Game.GoldDialog.GameObject.SetActive(true);
    }

    void OnAddGoldClicked()
    {
        // Nothing in the gold dialog needs a network: it opens whether or not there is one.
        CloseDialogsInFrontOfGold();
        OpenDialog();
        Log.Info("添加金币按钮");
        if (Game.Shop.GameObject.ActiveSelf) Game.Shop.GameObject.SetActive(false);
        Game.GoldDialog.GameObject.SetActive(true);
    }

    // The "+" stays in front of every dialog, but these lie in front of the gold dialog: it would open behind them.
    // They close first, as the shop does.
    void CloseDialogsInFrontOfGold()
    {
        foreach (var dialog in new[] { Game.Rating.GameObject, Game.Settings.GameObject, Game.Ranking.GameObject, Game.NoAds.GameObject })
            if (dialog.ActiveSelf) dialog.SetActive(false);
    }

    void OnShopClicked()
    {
        OpenDialog();
        Log.Info("打开商店界面");
        // The shop is warmed up unseen at start-up, so that state is ended before the panel is
        // shown. Unlike the gold and no-ads buttons, this one does not depend on the network.
        Game.EndShopWarmUp();
        Game.Shop.GameObject.SetActive(true);
    }

    void OnNoAdsClicked()
    {
        OpenDialog();
        Game.NoAds.GameObject.SetActive(true);
    }

    void OnRankingClicked()
    {
        OpenDialog();
        Game.Ranking.GameObject.SetActive(true);
    }

    void OnSignUpClicked()
    {
        OpenDialog();
        _ui.SignUpPanel.SetActive(true);
    }

    void OnConfirmSignUpClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        Data.CountryIndex = _ui.CountryPicker.CurrentIndex;
        Data.UserName = _ui.NameField.text;
        Data.IsSignedUp = true;
        Refresh();
        Tools.SaveRecord();
        _ui.SignUpPanel.SetActive(false);
        Tools.Tip(this.Services().Texts.Get(TextIds.SignedUpTip, 0, 0));
    }

    void OnCloseSignUpClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        _ui.SignUpPanel.SetActive(false);
    }
}
