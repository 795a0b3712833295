using System.Globalization;

namespace Shoal;

/// <summary>Gather N fish into the school, over any number of games: each join is a step, saved as it comes.</summary>
public sealed class GatherTask : TaskRule
{
    public override string LoggedName => "FishNumTask";
    public override bool CountsAcrossGames => true;

    public override void Joined(TaskBook book, TaskRecord task)
    {
        if (book.Step(task)) book.Complete("获取鱼任务完成" + task.Progress.ToString(CultureInfo.InvariantCulture));
    }

    public override string Icon(PlayerRecord record) =>
        "ChangeUI/Fish/" + (record.LeadSpecies + 1).ToString(CultureInfo.InvariantCulture);
}
