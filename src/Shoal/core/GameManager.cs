using System.Collections;
using Reef;

namespace Shoal;

/// <summary>
/// Starts the game and holds what every panel shares: the player's record, its rules and the panel registry.
/// </summary>
public sealed class GameManager : Component
{
    public RecordStore Store = null!;
    public Canvas Canvas = null!;
    public MainMenu MainMenu = null!;
    public ShopPanel Shop = null!;
    public SpeciesCarousel? ShopCarousel;
    public CountryPicker? CountryPicker;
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

        var canvasObject = SceneObject.Find("Canvas") ?? throw new InvalidOperationException("The scene has no Canvas");
        Canvas = canvasObject.GetComponent<Canvas>() ?? throw new InvalidOperationException("The Canvas object has no canvas");
        var root = canvasObject.Transform;

        MainMenu = Part<MainMenu>(Child(root, "Main_Panel"));
        MainMenu.Init();

        Shop = Part<ShopPanel>(Child(root, "Shop_Panel"));
        Shop.Init();
        // Warm the shop up unseen so that its carousel is built before the player first opens it.
        Shop.GameObject.SetActive(true);
        SetShopSeen(false);
        _shopWarmingUp = true;

        GoldDialog = Part<GoldDialog>(Child(root, "Award_Panel"));
        GoldDialog.Init();

        Settings = Part<SettingsDialog>(Child(root, "Set_Panel"));
        Settings.Init();

        Play = Part<PlayPanel>(Child(root, "Play_Panel"));
        Play.Init();

        Pause = Part<PausePanel>(Child(root, "Puase_Panel"));
        Pause.Init();

        GameOver = Part<GameOverPanel>(Child(root, "Over_Panel"));
        GameOver.Init();

        Purchase = Part<PurchaseDialog>(Child(root, "IapPanel"));

        TaskFinished = Part<TaskFinishedPanel>(Child(root, "TaskFInish_Panel"));
        TaskFinished.Init();

        Rating = Part<RatingDialog>(Child(root, "Rate_Panel"));
        Rating.Init();

        NoAds = Part<NoAdsDialog>(Child(root, "NoADS_Panel"));
        NoAds.Init();

        NoNetwork = Part<NoNetworkDialog>(Child(root, "NoNet_Panel"));

        ShopCarousel = (Shop.GameObject.Transform.Find("LevelPanel/ScrollRect") ?? Shop.GameObject.Transform.Find("LevelPanel/Scroll View"))?.GetComponent<SpeciesCarousel>();
        CountryPicker = MainMenu.GameObject.Transform.Find("SeleState_Panel/Scroll View")?.GetComponent<CountryPicker>();

        NewFish = Part<NewFishPanel>(Child(root, "NewFish_Panel"));

        Ranking = Part<RankingDialog>(Child(root, "Top_Panel"));
        Ranking.Init();

        Fishing = Part<FishingPanel>(Child(root, "FishingPanel"));

        MainMenu.RefreshMainMenu();
        Rules.Tasks.ChooseCurrent();
        IsReady = true;
        StartCoroutine(EndShopWarmUpLater());
    }

    static SceneObject Child(Transform canvas, string name) =>
        canvas.Find(name)?.GameObject ?? throw new InvalidOperationException($"The canvas has no panel '{name}'");

    static T Part<T>(SceneObject o) where T : class =>
        o.GetComponent<T>() ?? throw new InvalidOperationException($"'{o.Name}' has no {typeof(T).Name}");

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
        var group = Part<CanvasGroup>(Shop.GameObject);
        group.Alpha = seen ? 1f : 0f;
        group.BlocksRaycasts = seen;
        group.Interactable = seen;
    }
}
