using Reef;

namespace Shoal;

/// <summary>The pause panel: the current task with a change offer, and the way back into the game.</summary>
public sealed class PausePanel : Component
{
    Button KeepSwimmingButton = null!;
    Transform taskRowParent = null!;
    SceneObject? taskLabel, taskDone;

    GameManager Game => this.Services().Game;

    public void Init()
    {
        KeepSwimmingButton = Transform.Find("Keep_Btn")?.GetComponent<Button>() ?? throw new InvalidOperationException("The pause panel has no 'Keep_Btn'");
        KeepSwimmingButton.onClick.AddListener(OnKeepSwimmingClicked);
        taskRowParent = Transform.Find("GameObject") ?? throw new InvalidOperationException("The pause panel has no task row holder 'GameObject'");
        taskLabel = Transform.Find("TaskLabel")?.GameObject;
        taskDone = Transform.Find("TaskDone_Text")?.GameObject;
    }

    protected override void OnEnable() => ShowTask();

    void ShowTask()
    {
        // A task completed in this game is no longer worth showing or changing, and its heading goes with it.
        bool showTask = !Game.Rules.Tasks.DoneThisGame;
        taskLabel?.SetActive(showTask);
        taskDone?.SetActive(!showTask);
        if (showTask) DrawTaskRow();
    }

    public void DrawTaskRow() => TaskRow.Draw(taskRowParent, OnChangeTaskClicked, onPausePanel: true);

    public void RemoveTaskRow()
    {
        for (int i = 0; i < taskRowParent.ChildCount; i++) Destroy(taskRowParent.GetChild(i).GameObject);
    }

    void OnChangeTaskClicked()
    {
        // The play panel follows the new task on its own: it is told of the change. A task done since the row was
        // drawn (the tick that the pause lets happen) is not changed away from: the panel shows it done instead.
        Game.Rules.Tasks.RequestChange();
        RemoveTaskRow();
        ShowTask();
    }

    void OnKeepSwimmingClicked()
    {
        this.Services().Audio.PlaySound("se_close");
        this.Services().Routines.StartResumeCountdown();
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        RemoveTaskRow();
        Game.Play.ClearCountdown();
        this.Services().School.ShowLead();
    }
}
