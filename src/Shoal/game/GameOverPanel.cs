using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The game-over panel: one of four views drawn at random (the player's fish, a fishing offer, the current
/// task with a change offer, a fish for gold), and the way back to the main menu.
/// </summary>
public sealed class GameOverPanel : Component
{
    RecordStore Store = null!;
    Button BackButton = null!;
    Button ShareButton = null!;
    SceneObject Views = null!;
    SceneObject FishView = null!;
    Image FishImage = null!;
    Text SpeciesNameText = null!;
    SceneObject FishingOffer = null!;
    Button GoFishingButton = null!;
    SceneObject BuyOffer = null!;
    Button BuyFishButton = null!;
    Text BuyFishNameText = null!;
    Text? ScoreText;
    public int OfferedSpecies = -1;
    public SceneObject? NewFishFigure;
    public SceneObject? BuyFigure;

    // The task row on show, if the task view was drawn; a change replaces it.
    SceneObject? _taskRow;

    GameManager Game => this.Services().Game;
    Rules Rules => Game.Rules;
    PlayerRecord Data => Store.Record;
    static string Lang(int id) => GameServices.Current.Texts.Get(id, 0, 0);

    static T Find<T>(Transform root, string path) where T : class =>
        root.Find(path)?.GetComponent<T>() ?? throw new InvalidOperationException($"The game-over panel has no {typeof(T).Name} at '{path}'");

    static SceneObject Child(Transform root, string path) =>
        root.Find(path)?.GameObject ?? throw new InvalidOperationException($"The game-over panel has no '{path}'");

    public void Init()
    {
        Store = Game.Store;
        var me = Transform;
        BackButton = Find<Button>(me, "Back_Btn");
        ShareButton = Find<Button>(me, "Share_Btn");
        Views = Child(me, "OvreItems");
        FishView = Child(me, "OvreItems/Icon");
        FishImage = Find<Image>(FishView.Transform, "FishImage");
        SpeciesNameText = Find<Text>(FishView.Transform, "FishName_Text");
        FishingOffer = Child(me, "OvreItems/Diaoyu");
        GoFishingButton = Find<Button>(FishingOffer.Transform, "GoFishi_Btn");
        BuyOffer = Child(me, "OvreItems/BuyFish");
        BuyFishButton = Find<Button>(BuyOffer.Transform, "BuyFishi_Btn");
        BuyFishNameText = Find<Text>(BuyOffer.Transform, "BuyFishName_Text");
        ScoreText = me.Find("Score_Text")?.GetComponent<Text>();

        BackButton.onClick.AddListener(OnBackClicked);
        ShareButton.onClick.AddListener(OnShareClicked);
        GoFishingButton.onClick.AddListener(OnGoFishingClicked);
        BuyFishButton.onClick.AddListener(OnBuyFishClicked);

        FishView.SetActive(false);
        FishingOffer.SetActive(false);
        BuyOffer.SetActive(false);
    }

    protected override void OnEnable()
    {
        if (ScoreText != null) ScoreText.text = this.Services().Texts.Get(TextIds.ScoreValue, Game.Play.GameScore, 0);
        ShowRandomView();
    }

    /// <summary>Shows one of the four views, each as likely as the others.</summary>
    public void ShowRandomView()
    {
        switch (GameRandom.Range(1, 5))
        {
            case 1: ShowFishView(); break;
            case 2: ShowFishingOffer(); break;
            case 3: ShowTaskRow(); break;
            default: ShowBuyOffer(); break;
        }
    }

    void ShowFishView()
    {
        FishView.SetActive(true);
        int index = Data.LeadSpecies;
        FishImage.Sprite = Resources.LoadSprite("ChangeUI/Fish/" + (index + 1).ToString(CultureInfo.InvariantCulture));
        SpeciesNameText.text = Lang(Data.Species[index].NameText);
    }

    void ShowFishingOffer()
    {
        FishingOffer.SetActive(true);
        SetLabel(GoFishingButton, Purse.FishingPrice.ToString(CultureInfo.InvariantCulture));
    }

    public void ShowTaskRow()
    {
        _taskRow = TaskRow.Draw(Views.Transform, OnChangeTaskClicked, onPausePanel: false);
    }

    void ShowBuyOffer()
    {
        BuyOffer.SetActive(true);
        OfferedSpecies = Rules.Unlocks.FirstForSale();
        if (OfferedSpecies < 0)
        {
            // Every fish for sale is owned already: the offer says so and its button only leads back.
            BuyFishNameText.text = Lang(TextIds.EveryFishOwned);
            SetLabel(BuyFishButton, Lang(TextIds.Back));
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        BuyFishNameText.text = Lang(fish.NameText);
        SetLabel(BuyFishButton, fish.Amount.ToString(CultureInfo.InvariantCulture));
        var holder = BuyOffer.Transform.Find("GameObject") ?? BuyOffer.Transform;
        BuyFigure = GameTemplates.FishFigure(OfferedSpecies + 1, holder);
        BuyFigure.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        BuyFigure.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1.2f);
    }

    static void SetLabel(Button b, string text)
    {
        var label = b.Transform.Find("Text")?.GetComponent<Text>();
        if (label != null) label.text = text;
    }

    public void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        if (NewFishFigure.Alive()) Destroy(NewFishFigure);
        NewFishFigure = null;
        if (BuyFigure.Alive()) Destroy(BuyFigure);
        BuyFigure = null;
        Game.MainMenu.GameObject.SetActive(true);
        var items = Views.Transform;
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(false);
        GameObject.SetActive(false);
        this.Services().School.ShowLead();
    }

    // The desktop's share: a short text with the name and best score, on the clipboard, and a tip that says so.
    void OnShareClicked()
    {
        Log.Info("点击分享");
        var data = Store.Record;
        var texts = this.Services().Texts;
        string name = data.IsSignedUp && data.UserName.Length > 0 ? data.UserName : texts.Get(TextIds.Player, 0, 0);
        bool copied = Platform.CopyToClipboard(texts.Get(TextIds.ShareText, name, data.BestScore));
        Tools.Tip(texts.Get(copied ? TextIds.ShareCopied : TextIds.ShareNotCopied, 0, 0));
    }

    void OnGoFishingClicked()
    {
        bool canAfford = Rules.Purse.CanAfford(Purse.FishingPrice);
        OnBackClicked();
        if (!canAfford)
        {
            Game.GoldDialog.GameObject.SetActive(false);
            return;
        }
        // The first cast is free; only a further cast after a miss costs gold.
        FishingOffer.SetActive(false);
        this.Services().Audio.PlaySound("se_open");
        this.Services().School.HideLead(false);
        this.Services().School.OpenFishing();
    }

    void OnBuyFishClicked()
    {
        if (!Rules.Unlocks.Buy(OfferedSpecies))
        {
            OnBackClicked();
            Game.GoldDialog.GameObject.SetActive(false);
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        BuyOffer.SetActive(false);
        this.Services().Audio.PlaySound("se_buy");

        NewFishFigure = Resources.Instantiate(GameTemplates.NewFishPanelPath, Transform);
        if (NewFishFigure != null)
        {
            var display = NewFishFigure.Transform;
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
            display.Find("RetryBtn")?.GetComponent<Button>()?.onClick.AddListener(OnBackClicked);
        }
        else
        {
            Log.Error("The new-fish display template is missing: " + GameTemplates.NewFishPanelPath);
        }

        Rules.Unlocks.ChooseLead(OfferedSpecies);
        this.Services().School.LoadLead();
        // The new lead would swim in front of the display; it comes forward again with the main menu.
        this.Services().School.HideLead(true);
    }

    void OnChangeTaskClicked()
    {
        this.Services().Audio.PlaySound("se_open");
        Rules.Tasks.RequestChange();
        var old = _taskRow;
        ShowTaskRow();
        RemoveReplacedTaskRow(old);
    }

    /// <summary>Removes the row that a change replaced, so one row is left on screen.</summary>
    public void RemoveReplacedTaskRow(SceneObject? replaced)
    {
        if (replaced.Alive()) Destroy(replaced);
    }

    protected override void OnDisable()
    {
        Game.MainMenu.AddGoldButton.GameObject.SetActive(true);
        var holder = BuyOffer.Transform.Find("GameObject");
        if (holder != null)
            for (int i = 0; i < holder.ChildCount; i++) Destroy(holder.GetChild(i).GameObject);
        // Rows of earlier showings would pile up hidden under the views: a row lives for one showing.
        if (_taskRow.Alive()) Destroy(_taskRow);
        _taskRow = null;
        this.Services().School.ShowLead();
    }
}
