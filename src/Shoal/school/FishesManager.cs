using System.Numerics;
using Reef;

namespace Shoal;

/// <summary>
/// The school manager: the lead fish, the start and end of a game, culling creatures that drifted away,
/// hiding the school behind menus, and the fishing game's target lists.
/// </summary>
public sealed class FishesManager : Component
{
    const float CullWidth = 720f;
    const float CullHeight = 2560f;

    public static FishesManager _Instance = null!;
    public Vector3 mapVec;
    public Vector3 parentOfFishesPosition;
    public Fish? masterOfFishes;
    public Transform parentOfFish = null!;
    public bool isGameStart;
    public Map map = null!;
    public List<int> needFishhookFishes = new();
    public List<int> notNeedFishhookFishes = new();

    protected override void Awake()
    {
        if (_Instance == null) _Instance = this;
        parentOfFish = SceneObject.Find("Fishes")?.Transform ?? throw new InvalidOperationException("The scene has no school container 'Fishes'");
        parentOfFishesPosition = Scene.Ui.WorldToScreenPoint(parentOfFish.Position);
        map = SceneObject.Find("map")?.GetComponent<Map>() ?? throw new InvalidOperationException("The scene has no 'map' with a Map");
    }

    protected override void Start() => Invoke(FirstLoad, 0.1f);

    void FirstLoad()
    {
        // The record is read at 0.01 s; should start-up be slower than that, wait for it rather than load nothing.
        if (GameManager._Instance is not { IsReady: true })
        {
            Invoke(FirstLoad, 0.1f);
            return;
        }
        if (parentOfFish.ChildCount > 0) return; // a game started earlier and loaded its lead itself
        LoadPlayerFish();
    }

    protected override void Update()
    {
        // Fixed steps do not come in every frame, and the lead reads a press only in one. A touch landing in a
        // frame without a step would leave it measuring its first move from where the last drag ended: note
        // every new touch here, whatever the frame and whether or not the game is moving.
        var input = Scene.Input;
        if (input.PointerDown && masterOfFishes.Alive()) masterOfFishes!.oldMouse = new Vector3(input.PointerPosition, 0);
    }

    public void GameStart()
    {
        // Started in the first tenth of a second, before the lead is loaded: an empty school would end at once.
        if (parentOfFish.ChildCount == 0) LoadPlayerFish();
        isGameStart = true;
        _goldToBank = true;
        float frame = Scene.DeltaTime;
        InvokeRepeating(GameEnd, frame, frame);
    }

    void GameEnd()
    {
        if (parentOfFish.ChildCount > 0) return;
        CancelInvoke(nameof(GameEnd));
        isGameStart = false;
        BankGameGold();
        var game = GameManager._Instance;
        game.play_Panel.GameObject.SetActive(false);
        var data = game.dataManager.Usedata;
        // Only a task finished in this very game pays; with every task done the stored flag alone would pay again.
        if (data.Tasks[game.TaskIndex].IsDone && game.play_Panel.TaskCommittedThisGame) game.taskFInish_Panel.GameObject.SetActive(true);
        else game.over_Panel.GameObject.SetActive(true);
    }

    bool _goldToBank; // from the start of a game until its coins are in the record

    /// <summary>
    /// Writes the coins counted during the game into the record and saves, once a game: when it ends, or when
    /// the player quits in the middle of it (the coins' task progress is saved as they come, the gold is not).
    /// </summary>
    public void BankGameGold()
    {
        if (!_goldToBank) return;
        _goldToBank = false;
        var game = GameManager._Instance;
        game.dataManager.Usedata.Gold = game.CurrentGold;
        Tools.SaveData();
    }

    public void RestartGame() => isGameStart = true;

    public void PauseGame() => isGameStart = false;

    /// <summary>Makes this fish the lead; with no live fish, a random member of the school takes over.</summary>
    public void SetMasterFish(Fish? newLead)
    {
        if (newLead.Alive())
        {
            masterOfFishes = newLead;
            return;
        }
        var old = masterOfFishes;
        if (old == null) return;
        var members = old.selfFishes;
        // Only a member that still exists can lead; the list normally holds no other kind.
        members.RemoveAll(static t => !t.Alive());
        if (members.Count == 0) return; // the school is empty: the game is about to end

        var lead = members[GameRandom.Range(0, members.Count)].GetComponent<Fish>()!;
        lead.controlType = ControlType.playerControl;
        masterOfFishes = lead;
        lead.selfFishes = new List<Transform>(members);
        foreach (var member in lead.selfFishes)
            if (member.GetComponent<Fish>() is { } fish) fish.masterFish = lead;
    }

    /// <summary>Removes a creature whose offset from the school reaches 720 across or 2560 up or down.</summary>
    public void CheckFishDistance(SceneObject target)
    {
        if (!target.Alive()) return;
        var own = target.Transform.LocalPosition;
        var sea = map.Transform.LocalPosition;
        if (MathF.Abs(own.X + sea.X) >= CullWidth) map.DestoryMonster(target);
        if (MathF.Abs(own.Y + sea.Y) >= CullHeight) map.DestoryMonster(target);
    }

    /// <summary>Replaces the lead by a fresh fish of the player's current species.</summary>
    public void LoadPlayerFish()
    {
        if (masterOfFishes.Alive()) Destroy(masterOfFishes!.GameObject);
        var data = GameManager._Instance?.dataManager?.Usedata;
        if (data == null)
        {
            Log.Error("The player record is not read yet: no lead fish to load");
            return;
        }
        int n = data.LeadSpecies + 1;
        Log.Info("Cur_FishIndex:" + n);
        var fish = Resources.Instantiate("Prefabs/Fishes/fish_" + n);
        if (fish == null)
        {
            Log.Error("There is no fish template for species " + n);
            return;
        }
        fish.Transform.SetParent(parentOfFish, worldPositionStays: true);
        fish.Transform.LocalPosition = Vector3.Zero;
        fish.Transform.LocalScale = Vector3.One;
        fish.GetComponent<Fish>()!.controlType = ControlType.playerControl;
    }

    public void CloseMasterFish(bool isLate)
    {
        CancelInvoke(nameof(CloseFish));
        // At the end of a game the new lead registers a frame later; the late call reaches it.
        if (isLate) Invoke(CloseFish, 0.001f);
        CloseFish();
    }

    void CloseFish()
    {
        if (masterOfFishes.Alive()) masterOfFishes!.CloseFishAnimation();
    }

    public void OpenMasterFish()
    {
        if (masterOfFishes.Alive()) masterOfFishes!.OpenFishAnimation();
    }

    public void OpenFishhookPanel()
    {
        CloseMasterFish(false);
        Log.Info("打开钓鱼界面");
        needFishhookFishes.Clear();
        notNeedFishhookFishes.Clear();
        var game = GameManager._Instance;
        foreach (var item in game.dataManager.Usedata.Species)
        {
            if (!item.IsOwned && item.Unlock == UnlockRule.Fishing) needFishhookFishes.Add(item.Id);
            if (item.IsOwned) notNeedFishhookFishes.Add(item.Id);
        }
        game.fishingPanel.GameObject.SetActive(true);
        game.fishingPanel.ResetFishingPanel();
        // The gold counter stays in view over the water, but its "+" would open the gold dialog behind the game.
        game.mainPanel.AddGold_Btn.GameObject.SetActive(false);
    }
}
