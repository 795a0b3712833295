using System.Collections;
using Reef;

namespace Shoal;

/// <summary>
/// Starts the game and holds what every panel shares: the player's record, its rules and the panel registry.
/// </summary>
public sealed class GameManager : Component
{
    /// <summary>The panels the canvas builder made, handed over before the game starts.</summary>
    public sealed class Panels
    {
        public required Canvas Canvas { get; init; }
        public required MainMenu MainMenu { get; init; }
        public required ShopPanel Shop { get; init; }
        public required GoldDialog GoldDialog { get; init; }
        public required SettingsDialog Settings { get; init; }
        public required PlayPanel Play { get; init; }
        public required PausePanel Pause { get; init; }
        public required GameOverPanel GameOver { get; init; }
        public required PurchaseDialog Purchase { get; init; }
        public required TaskFinishedPanel TaskFinished { get; init; }
        public required RatingDialog Rating { get; init; }
        public required NoAdsDialog NoAds { get; init; }
        public required NoNetworkDialog NoNetwork { get; init; }
        public required NewFishPanel NewFish { get; init; }
        public required RankingDialog Ranking { get; init; }
        public required FishingPanel Fishing { get; init; }
    }

    Panels _panels = null!;
    public RecordStore Store = null!;
    public Canvas Canvas = null!;
    public MainMenu MainMenu = null!;
    public ShopPanel Shop = null!;
    public GoldDialog GoldDialog = null!;
    public SettingsDialog Settings = null!;
    public PlayPanel Play = null!;
    public PausePanel Pause = null!;
    public GameOverPanel GameOver = null!;
    public PurchaseDialog Purchase = null!;
    public TaskFinishedPanel TaskFinished = null!;
    public RatingDialog Rating = null!;
    public NoAdsDialog NoAds = null!;
    public NoNetworkDialog NoNetwork = null!;
    public NewFishPanel NewFish = null!;
    public RankingDialog Ranking = null!;
    public FishingPanel Fishing = null!;
    public Rules Rules = null!;

    /// <summary>True once Init has run; the school waits for it before loading the lead fish.</summary>
    public bool IsReady { get; private set; }

    /// <summary>Takes the panels from the builder that made them; Init sets them up once the record is read.</summary>
    public void Bind(Panels panels) => _panels = panels;

    protected override void Awake()
    {
        this.Services().Game ??= this;
        Invoke(Init, 0.01f);
    }

    void Init()
    {
        Store = new RecordStore();
        Store.Init();
        var record = Store.Record;
        Rules = new Rules(record, () => Tools.WriteRecord(record));
        this.Services().Rules ??= Rules;

        // The panel fields stay unset until here, so that the audio skips an effect asked for before the settings exist.
        var panels = _panels;
        Canvas = panels.Canvas;

        MainMenu = panels.MainMenu;
        MainMenu.Init();

        Shop = panels.Shop;
        Shop.Init();
        // Warm the shop up unseen so that its carousel is built before the player first opens it.
        Shop.GameObject.SetActive(true);
        SetShopSeen(false);
        _shopWarmingUp = true;

        GoldDialog = panels.GoldDialog;
        GoldDialog.Init();

        Settings = panels.Settings;
        Settings.Init();

        Play = panels.Play;
        Play.Init();

        Pause = panels.Pause;
        Pause.Init();

        GameOver = panels.GameOver;
        GameOver.Init();

        Purchase = panels.Purchase;

        TaskFinished = panels.TaskFinished;
        TaskFinished.Init();

        Rating = panels.Rating;
        Rating.Init();

        NoAds = panels.NoAds;
        NoAds.Init();

        NoNetwork = panels.NoNetwork;


        NewFish = panels.NewFish;

        Ranking = panels.Ranking;
        Ranking.Init();

        Fishing = panels.Fishing;

        Rules.SettleLeftovers();
        MainMenu.RefreshMainMenu();
        Rules.Tasks.ChooseCurrent();
        IsReady = true;
        StartCoroutine(EndShopWarmUpLater());
    }

    IEnumerator EndShopWarmUpLater()
    {
        yield return new WaitForSeconds(0.5f);
        if (!_shopWarmingUp) yield break; // the player opened the shop meanwhile: it stays
        EndShopWarmUp();
        Shop.GameObject.SetActive(false);
    }

    bool _shopWarmingUp;

    /// <summary>Makes the warmed-up shop a normal panel again; opening the shop during the warm-up ends it early.</summary>
    public void EndShopWarmUp()
    {
        if (!_shopWarmingUp) return;
        _shopWarmingUp = false;
        SetShopSeen(true);
    }

    // Unseen, the shop must not take the pointer either: it lies in front of the main menu.
    void SetShopSeen(bool seen)
    {
        var group = Shop.Group;
        group.Alpha = seen ? 1f : 0f;
        group.BlocksRaycasts = seen;
        group.Interactable = seen;
    }
}
