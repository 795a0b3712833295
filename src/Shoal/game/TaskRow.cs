using Reef;

namespace Shoal;

/// <summary>
/// The task row of the pause and game-over panels: the current task, its progress and the change button.
/// Both panels draw it the same way; only the change that a press makes differs.
/// </summary>
public static class TaskRow
{
    public const string TemplatePath = "Prefabs/Task/TaskItem";

    static GameManager Game => GameServices.Current.Game;

    /// <summary>Another unfinished task exists to change to; without one no change is offered.</summary>
    public static bool OtherUnfinishedTaskExists()
    {
        var tasks = Game.Store.Record.Tasks;
        for (int i = 0; i < tasks.Count; i++)
            if (i != Game.TaskIndex && !tasks[i].IsDone) return true;
        return false;
    }

    /// <summary>Whether the row offers a change away from the current task.</summary>
    public static bool ChangeOffered()
    {
        if (Game.ChangeMade || Game.AllTasksDone) return false;
        var task = Game.CurrentTask;
        return task.ChangesUsed < task.ChangesAllowed && OtherUnfinishedTaskExists();
    }

    /// <summary>
    /// Builds the row under the parent. A change that is pending and not yet made is made first, so the row
    /// shows the new task. Null when the template is missing.
    /// </summary>
    public static SceneObject? Draw(Transform parent, Action onChange, bool onPausePanel)
    {
        if (Game.ChangeRequested && !Game.ChangeMade) Game.ChooseCurrentTask();
        Log.Info("切换得任务是：" + Game.TaskIndex);

        var item = Resources.Instantiate(TemplatePath, parent);
        if (item == null)
        {
            Log.Error("The task row template is missing: " + TemplatePath);
            return null;
        }
        item.Transform.LocalPosition = System.Numerics.Vector3.Zero;
        var t = item.Transform;

        var change = t.Find("SeeADS_Btn")?.GetComponent<Button>();
        if (change != null)
        {
            change.onClick.AddListener(onChange);
            if (!ChangeOffered()) change.GameObject.SetActive(false);
        }
        if (onPausePanel) Log.Info(Game.ChangeMade ? "True" : "False");

        var name = t.Find("TaskName_Text")?.GetComponent<Text>();
        var plan = t.Find("Plan_Text")?.GetComponent<Text>();
        var fill = t.Find("Image/SliderImage")?.GetComponent<Image>();
        var icon = t.Find("Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.Sprite = Resources.LoadSprite(IconOf(Game.AllTasksDone ? null : Game.CurrentTask));
            icon.Color = icon.Sprite != null ? Color.White : Color.Clear;
        }

        if (Game.AllTasksDone)
        {
            if (name != null) name.text = GameServices.Current.Texts.Get(TextIds.AllTasksDone, 0, 0);
            if (plan != null) plan.text = "";
            if (fill != null) fill.FillAmount = 1f;
        }
        else
        {
            var task = Game.CurrentTask;
            int target = task.Target;
            int p = Progress(task);
            if (name != null) name.text = GameServices.Current.Texts.Get(task.NameText, target, 0);
            if (plan != null) plan.text = PlayPanel.Progress(p, target);
            if (fill != null) fill.FillAmount = target > 0 ? (float)p / target : 0f;
        }

        if (!onPausePanel) Game.ChangeRequested = false;
        return item;
    }

    static string IconOf(TaskRecord? task) => task?.Kind switch
    {
        TaskKind.Survive => "UI/countdown_circle",
        TaskKind.Gather => "ChangeUI/Fish/" + (Game.Store.Record.LeadSpecies + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        TaskKind.Coins => "UI/icon_coin",
        _ => "UI/star_on",
    };

    /// <summary>What the row shows as done: a task taken on by a change starts from nothing in this game.</summary>
    public static int Progress(TaskRecord task)
    {
        var play = Game.Play;
        return task.Kind switch
        {
            // a is 0 until the first tick: before it no second has been played, not all of them.
            TaskKind.Survive => Game.ChangeRequested ? 0 : play.SecondsLeft > 0 || play.TimeTaskDone ? task.Target - play.SecondsLeft : 0,
            TaskKind.Score => Game.ChangeRequested ? 0 : play.GameScore,
            _ => task.Progress,
        };
    }

    /// <summary>A press of the change button: counts the change against the task and starts its progress over.</summary>
    public static void RequestChange()
    {
        Game.ChangeRequested = true;
        var task = Game.CurrentTask;
        task.ChangesUsed = Counter.Add(task.ChangesUsed, 1);
        task.Progress = 0;
        Tools.SaveRecord();
    }
}
