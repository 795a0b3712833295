using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The fishing game: three fish swim across the water, the target (a fishing-locked species the player does not
/// own yet) always in the first slot, and the hook catches the first one it touches.
/// </summary>
public sealed class FishingPanel : Component
{
    const int SwimmingFish = 3;
    static readonly Vector3 Mirrored = new(-1, 1, 1);

    public List<FishCaughtAnimation> fishAnimations = new();
    public Transform oldFishAnimationParent = null!;
    public List<SceneObject> Figures = new();
    public FishAnimation fishhookAnimation = null!;
    public int targetID;
    public Transform getOldFishPanel = null!;
    public Transform gatNewFishPanel = null!;
    public Transform fishPanel = null!;
    public Image newFishPanelFishImage = null!;
    public Button GetNewFishPanelRetryBtn = null!;

    Text? _newFishName;

    Transform Child(string path) => Transform.Find(path) ?? throw new InvalidOperationException($"The fishing panel has no '{path}'");

    protected override void Awake()
    {
        fishPanel = Child("FishPanel");
        fishhookAnimation = Child("FishPanel/Fishhook").GetComponent<FishAnimation>() ?? throw new InvalidOperationException("The hook has no FishAnimation");
        oldFishAnimationParent = Child("FishPanel/FishPoint");
        gatNewFishPanel = Child("GetNewFishPanel");
        getOldFishPanel = Child("GetOldFishPanel");
        newFishPanelFishImage = Child("GetNewFishPanel/FishImage").GetComponent<Image>() ?? throw new InvalidOperationException("The catch panel has no fish image");
        _newFishName = gatNewFishPanel.Find("FishName_Text")?.GetComponent<Text>();
        GetNewFishPanelRetryBtn = Child("GetNewFishPanel/RetryBtn").GetComponent<Button>() ?? throw new InvalidOperationException("The catch panel has no retry button");
        GetNewFishPanelRetryBtn.onClick.AddListener(CloseFishingPanel);
    }

    /// <summary>Sets up a fresh fishing game from the school manager's two lists of species.</summary>
    public void ResetFishingPanel()
    {
        fishPanel.GameObject.SetActive(true);
        targetID = 0;
        fishAnimations.Clear();
        foreach (var f in Figures) Destroy(f);
        Figures.Clear();

        for (int i = 1; i <= oldFishAnimationParent.ChildCount; i++)
        {
            var slot = oldFishAnimationParent.Find("fish_" + i)?.GetComponent<FishCaughtAnimation>();
            if (slot != null) fishAnimations.Add(slot);
        }
        foreach (var slot in fishAnimations)
        {
            slot.GoToOldPoint();
            slot.GameObject.SetActive(false);
        }

        var school = FishesManager._Instance;
        int first = 0;
        if (school.needFishhookFishes.Count > 0 && fishAnimations.Count > 0)
        {
            targetID = school.needFishhookFishes[GameRandom.Range(0, school.needFishhookFishes.Count)];
            Launch(fishAnimations[0], targetID, isTarget: true, mirrored: true);
            first = 1;
        }
        var owned = school.notNeedFishhookFishes;
        for (int i = first; i < SwimmingFish && i < fishAnimations.Count && owned.Count > 0; i++)
            Launch(fishAnimations[i], owned[GameRandom.Range(0, owned.Count)], isTarget: false, mirrored: i == 0 || i == 2);
    }

    void Launch(FishCaughtAnimation slot, int id, bool isTarget, bool mirrored)
    {
        slot.curFishID = id;
        slot.GameObject.SetActive(true);
        var figure = Resources.Instantiate("Prefabs/FishingFish/fish_" + id);
        if (figure == null)
        {
            // An empty slot would still take the hook: keep it out of the water.
            Log.Error("There is no fishing figure for species " + id);
            slot.GameObject.SetActive(false);
            return;
        }
        figure.Transform.SetParent(slot.Transform, worldPositionStays: false);
        figure.Transform.SetAsFirstSibling();
        figure.Transform.LocalScale = Vector3.One;
        figure.Transform.LocalPosition = Vector3.Zero;
        var label = figure.Transform.Find("Text");
        label?.GameObject.SetActive(isTarget);
        Figures.Add(figure);
        if (mirrored)
        {
            figure.Transform.LocalScale = Mirrored;
            if (figure.Transform.ChildCount > 0) figure.Transform.GetChild(0).LocalScale = Mirrored;
        }
        slot.StopAndPalyAllTweener();
    }

    /// <summary>Tears the game down and goes back to whatever lies underneath.</summary>
    public void CloseFishingPanel()
    {
        fishhookAnimation.isFished = false;
        foreach (var f in Figures) Destroy(f);
        Figures.Clear();
        foreach (var slot in fishAnimations)
        {
            slot.Transform.SetParent(oldFishAnimationParent, worldPositionStays: false);
            slot.GameObject.SetActive(true);
            slot.GoToOldPoint();
        }
        fishAnimations.Clear();
        // Back to the main menu underneath, where the gold counter has its "+" again.
        GameManager._Instance.mainPanel.AddGold_Btn.GameObject.SetActive(true);
        FishesManager._Instance.OpenMasterFish();
        getOldFishPanel.GameObject.SetActive(false);
        gatNewFishPanel.GameObject.SetActive(false);
        GameObject.SetActive(false);
    }

    /// <summary>
    /// Escape: leaves the fishing game as the miss panel's leave does, from the water before a cast or from either
    /// result panel; during a cast the hook is under way and Escape waits for it. True when it left.
    /// </summary>
    public bool Leave()
    {
        if (getOldFishPanel.GameObject.ActiveSelf)
        {
            getOldFishPanel.GetComponent<GetFishPanel>()!.retryBtn.onClick.Invoke();
            return true;
        }
        if (gatNewFishPanel.GameObject.ActiveSelf)
        {
            GetNewFishPanelRetryBtn.onClick.Invoke();
            return true;
        }
        if (!fishhookAnimation.fishBtn.GameObject.ActiveSelf) return false;
        Log.Info("回到主界面");
        CloseFishingPanel();
        return true;
    }

    public void ClosefishhookAndFishes() => fishPanel.GameObject.SetActive(false);

    public void OpenfishhookAndFishes() => fishPanel.GameObject.SetActive(true);

    public void OpenGetNewFishPanel()
    {
        gatNewFishPanel.GameObject.SetActive(true);
        Log.Info("图片id是:" + targetID + "++++++");
        newFishPanelFishImage.Sprite = Resources.LoadSprite("ChangeUI/Fish/" + targetID);
        if (_newFishName != null && targetID > 0)
            _newFishName.text = TextTable.Instance.Get(GameManager._Instance.dataManager.Usedata.Species[targetID - 1].NameText, 0, 0);
    }

    public void OpenGetOldFishPanel()
    {
        getOldFishPanel.GameObject.SetActive(true);
        var miss = getOldFishPanel.GetComponent<GetFishPanel>() ?? throw new InvalidOperationException("The miss panel has no GetFishPanel");
        miss.SetFishImage(targetID);
        miss.StartTiming();
    }
}
