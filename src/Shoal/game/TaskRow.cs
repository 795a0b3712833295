using Reef;

namespace Shoal;

/// <summary>
/// The task row of the pause and game-over panels: the current task, its progress and the change button.
/// Both panels draw it the same way; only the change that a press makes differs.
/// </summary>
public static class TaskRow
{
    public const string TemplatePath = "Prefabs/Task/TaskItem";

    /// <summary>Builds the row under the parent, showing the task book's current task. Null when the template is missing.</summary>
    public static SceneObject? Draw(Transform parent, Action onChange, bool onPausePanel)
    {
        var services = GameServices.Current;
        var tasks = services.Rules.Tasks;
        Log.Info("切换得任务是：" + tasks.CurrentIndex);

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
            if (!tasks.ChangeOffered) change.GameObject.SetActive(false);
        }
        if (onPausePanel) Log.Info(tasks.ChangeMade ? "True" : "False");

        var name = t.Find("TaskName_Text")?.GetComponent<Text>();
        var plan = t.Find("Plan_Text")?.GetComponent<Text>();
        var fill = t.Find("Image/SliderImage")?.GetComponent<Image>();
        var icon = t.Find("Icon")?.GetComponent<Image>();
        if (icon != null)
        {
            icon.Sprite = Resources.LoadSprite(tasks.AllDone ? "UI/star_on" : tasks.CurrentRule.Icon(services.Rules.Record));
            icon.Color = icon.Sprite != null ? Color.White : Color.Clear;
        }

        if (tasks.AllDone)
        {
            if (name != null) name.text = services.Texts.Get(TextIds.AllTasksDone, 0, 0);
            if (plan != null) plan.text = "";
            if (fill != null) fill.FillAmount = 1f;
        }
        else
        {
            var task = tasks.Current;
            int target = task.Target;
            int p = tasks.ProgressShown;
            if (name != null) name.text = services.Texts.Get(task.NameText, target, 0);
            if (plan != null) plan.text = PlayPanel.Progress(p, target);
            if (fill != null) fill.FillAmount = target > 0 ? (float)p / target : 0f;
        }

        if (!onPausePanel) tasks.SettleChange();
        return item;
    }
}
