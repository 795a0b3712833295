/*
 * Shows the current task while play is paused and gives the way back into the game. Init must run
 * before the first showing, since OnEnable and OnDisable use the objects it looks up. A showing
 * draws the task row afresh and hiding destroys it, so rows do not pile up under the holder.
 */
using Reef;

namespace Shoal;

/// <summary>The pause panel: the current task with a change offer, and the way back into the game.</summary>
public sealed class Puase_Panel : Component
{
    DataManager dataManager = null!;
    Button KeepSwimmingButton = null!;
    Transform itemParent = null!;
    /// <summary>
    /// Null when the scene lacks them; a missing button or row holder makes Init throw instead.
    /// </summary>
    SceneObject? taskLabel, taskDone;

    static GameManager Game => GameManager._Instance;

    public void Init()
    {
        dataManager = Game.dataManager;
        KeepSwimmingButton = Transform.Find("Keep_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The pause panel has no 'Keep_Btn'");
        KeepSwimmingButton.onClick.AddListener(InitKeep_BtnOnCkick);
        itemParent = Transform.Find("GameObject") ?? throw new InvalidOperationException("The pause panel has no task row holder 'GameObject'");
        taskLabel = Transform.Find("TaskLabel")?.GameObject;
        taskDone = Transform.Find("TaskDone_Text")?.GameObject;
    }

    protected override void OnEnable()
    {
        // A task completed in this game is no longer worth showing or changing, and its heading goes with it.
        bool showTask = !Game.play_Panel.TimeTaskDone && !Game.mainPanel.TaskIsFinish;
        taskLabel?.SetActive(showTask);
        taskDone?.SetActive(!showTask);
        if (showTask) RefreshPuaseUI();
    }

    public void RefreshPuaseUI() => TaskRow.Draw(itemParent, OnChangeTaskClicked, onPausePanel: true);

    public void OnDestroyTaskItem()
    {
        // Counting upwards relies on Destroy leaving the child list intact during the loop; with
        // immediate removal, the middle of three rows would survive.
        for (int i = 0; i < itemParent.ChildCount; i++) Destroy(itemParent.GetChild(i).GameObject);
    }

    void OnChangeTaskClicked()
    {
        // Comes first because ShowChangedTask reads the current task.
        TaskRow.RequestChange();
        OnDestroyTaskItem();
        RefreshPuaseUI();
        Game.play_Panel.ShowChangedTask();
    }

    void InitKeep_BtnOnCkick()
    {
        AudioManager._Instance.PlaySound("se_close");
        CoroutineManager._Instance.starContine();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        OnDestroyTaskItem();
        Game.play_Panel.ClearCountdown();
        // Counterpart of the CloseMasterFish(false) call the play panel makes on pausing.
        FishesManager._Instance.OpenMasterFish();
    }
}
