using System.Globalization;
using Reef;

namespace Shoal;

/// <summary>
/// The game-over panel: one of four views drawn at random (the player's fish, a fishing offer, the current
/// task with a change offer, a fish for gold), and the way back to the main menu.
/// </summary>
public sealed class GameOverPanel : Component
{
    /// <summary>What the scene builder made for the panel: the score line, the views and the buttons.</summary>
    public sealed class Widgets
    {
        public required Text ScoreText { get; init; }
        public required Transform Views { get; init; }
        public required SceneObject FishView { get; init; }
        public required Image FishImage { get; init; }
        public required Text SpeciesNameText { get; init; }
        public required SceneObject FishingOffer { get; init; }
        public required Button GoFishingButton { get; init; }
        public required Text GoFishingPrice { get; init; }
        public required SceneObject BuyOffer { get; init; }
        public required Transform BuyFigureHolder { get; init; }
        public required Text BuyFishNameText { get; init; }
        public required Button BuyFishButton { get; init; }
        public required Text BuyFishPrice { get; init; }
        public required Button BackButton { get; init; }
        public required Button ShareButton { get; init; }
    }

    Widgets _ui = null!;
    RecordStore Store = null!;
    /// <summary>
    /// Zero-based index into Data.Species, or -1 when no fish is on offer. Figures are numbered
    /// from 1, so index 4 asks for figure 5.
    /// </summary>
    public int OfferedSpecies = -1;
    public SceneObject? NewFishFigure;
    public SceneObject? BuyFigure;

    // The task row on show, if the task view was drawn; a change replaces it.
    SceneObject? _taskRow;

    GameManager Game => this.Services().Game;
    Rules Rules => Game.Rules;
    PlayerRecord Data => Store.Record;
    static string Lang(int id) => GameServices.Current.Texts.Get(id, 0, 0);

    /// <summary>Takes the widgets from the builder that made them, before the panel is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        Store = Game.Store;
        var ui = _ui;
        ui.BackButton.onClick.AddListener(OnBackClicked);
        ui.ShareButton.onClick.AddListener(OnShareClicked);
        ui.GoFishingButton.onClick.AddListener(OnGoFishingClicked);
        ui.BuyFishButton.onClick.AddListener(OnBuyFishClicked);

        ui.FishView.SetActive(false);
        ui.FishingOffer.SetActive(false);
        ui.BuyOffer.SetActive(false);
    }

    protected override void OnEnable()
    {
        _ui.ScoreText.text = this.Services().Texts.Get(TextIds.ScoreValue, Game.Play.GameScore, 0);
        ShowRandomView();
    }

    /// <summary>Shows one of the four views, each as likely as the others.</summary>
    public void ShowRandomView()
    {
        // The default branch takes whatever the named cases do not, so a draw cannot leave the
        // panel without a view.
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
        _ui.FishView.SetActive(true);
        int index = Data.LeadSpecies;
        _ui.FishImage.Sprite = Resources.LoadSprite("ChangeUI/Fish/" + (index + 1).ToString(CultureInfo.InvariantCulture));
        _ui.SpeciesNameText.text = Lang(Data.Species[index].NameText);
    }

    void ShowFishingOffer()
    {
        _ui.FishingOffer.SetActive(true);
        _ui.GoFishingPrice.text = Purse.FishingPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void ShowTaskRow()
    {
        _taskRow = TaskRow.Draw(_ui.Views, OnChangeTaskClicked, onPausePanel: false);
    }

    void ShowBuyOffer()
    {
        var ui = _ui;
        ui.BuyOffer.SetActive(true);
        OfferedSpecies = Rules.Unlocks.FirstForSale();
        if (OfferedSpecies < 0)
        {
            // Every fish for sale is owned already: the offer says so and its button only leads back.
            ui.BuyFishNameText.text = Lang(TextIds.EveryFishOwned);
            ui.BuyFishPrice.text = Lang(TextIds.Back);
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        ui.BuyFishNameText.text = Lang(fish.NameText);
        ui.BuyFishPrice.text = fish.Amount.ToString(CultureInfo.InvariantCulture);
        BuyFigure = GameTemplates.FishFigure(OfferedSpecies + 1, ui.BuyFigureHolder);
        BuyFigure.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        BuyFigure.Transform.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1.2f);
    }

    public void OnBackClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        if (NewFishFigure.Alive()) Destroy(NewFishFigure);
        NewFishFigure = null;
        if (BuyFigure.Alive()) Destroy(BuyFigure);
        BuyFigure = null;
        Game.MainMenu.GameObject.SetActive(true);
        var items = _ui.Views;
        for (int i = 0; i < items.ChildCount; i++) items.GetChild(i).GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    // The desktop's share: a short text with the name and best score, on the clipboard, and a tip that says so.
    void OnShareClicked()
    {
        Log.Info("点击分享");
        var data = Store.Record;
        var texts = this.Services().Texts;
        // The stored name is used only for a signed-up player whose name is not empty; otherwise
        // the general player text stands in.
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
            Tools.Tip(this.Services().Texts.Get(TextIds.NeedsGold, Purse.FishingPrice, 0));
            return;
        }
        // The first cast is free; only a further cast after a miss costs gold.
        _ui.FishingOffer.SetActive(false);
        this.Services().Audio.PlaySound("se_open");
        this.Services().School.OpenFishing();
    }

    void OnBuyFishClicked()
    {
        if (!Rules.Unlocks.Buy(OfferedSpecies))
        {
            // Back to the menu, saying what the fish costs (with every fish owned the button only leads back).
            bool tooDear = OfferedSpecies >= 0 && OfferedSpecies < Data.Species.Count && !Data.Species[OfferedSpecies].IsOwned;
            OnBackClicked();
            Game.GoldDialog.GameObject.SetActive(false);
            if (tooDear) Tools.Tip(this.Services().Texts.Get(TextIds.NeedsGold, Data.Species[OfferedSpecies].Amount, 0));
            return;
        }
        var fish = Data.Species[OfferedSpecies];
        _ui.BuyOffer.SetActive(false);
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
        var holder = _ui.BuyFigureHolder;
        for (int i = 0; i < holder.ChildCount; i++) Destroy(holder.GetChild(i).GameObject);
        // Rows of earlier showings would pile up hidden under the views: a row lives for one showing.
        if (_taskRow.Alive()) Destroy(_taskRow);
        _taskRow = null;
    }
}
