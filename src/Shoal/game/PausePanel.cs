using Reef;

namespace Shoal;

/// <summary>
/// The pause panel: the current task with a change offer, the way back into the game, and the way out of it to the
/// main menu (after a question), which ends the game as the school's end would.
/// </summary>
public sealed class PausePanel : Component
{
    /// <summary>What the scene builder made for the panel; the task row itself is made afresh at each showing.</summary>
    public sealed class Widgets
    {
        public required SceneObject TaskLabel { get; init; }
        public required Transform TaskRowHolder { get; init; }
        public required SceneObject TaskDone { get; init; }
        public required Button KeepSwimmingButton { get; init; }
        public required Button MainMenuButton { get; init; }
        public required ConfirmDialog LeaveDialog { get; init; }
    }

    Widgets _ui = null!;

    GameManager Game => this.Services().Game;

    /// <summary>Takes the widgets from the builder that made them, before the panel is first set up.</summary>
    public void Bind(Widgets ui) => _ui = ui;

    public void Init()
    {
        _ui.KeepSwimmingButton.onClick.AddListener(OnKeepSwimmingClicked);
        _ui.MainMenuButton.onClick.AddListener(_ui.LeaveDialog.Open);
        _ui.LeaveDialog.Init(LeaveGame);
    }

    protected override void OnEnable() => ShowTask();

    void ShowTask()
    {
        // A task completed in this game is no longer worth showing or changing, and its heading goes with it.
        bool showTask = !Game.Rules.Tasks.DoneThisGame;
        _ui.TaskLabel.SetActive(showTask);
        _ui.TaskDone.SetActive(!showTask);
        if (showTask) DrawTaskRow();
    }

    public void DrawTaskRow() => TaskRow.Draw(_ui.TaskRowHolder, OnChangeTaskClicked, onPausePanel: true);

    public void RemoveTaskRow()
    {
        var holder = _ui.TaskRowHolder;
        for (int i = 0; i < holder.ChildCount; i++) Destroy(holder.GetChild(i).GameObject);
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
        // The countdown runs on the routine host, so hiding this panel on the next line does not
        // stop it.
        this.Services().Routines.StartResumeCountdown();
        GameObject.SetActive(false);
    }

    void LeaveGame()
    {
        GameObject.SetActive(false);
        this.Services().School.LeaveGame();
    }

    protected override void OnDisable()
    {
        RemoveTaskRow();
        Game.Play.ClearCountdown();
    }
}
