namespace Shoal;

/// <summary>Reach a score of N in one game; the game's score becomes the stored score.</summary>
public sealed class ScoreTask : TaskRule
{
    public override string LoggedName => "ScoreTask";
    public override bool EndsWithScore => true;

    public override void Joined(TaskBook book, TaskRecord task)
    {
        if (book.GameScore >= task.Target) book.Complete("分数类型任务完成");
    }

    // The stored score is the score of the game that finished the score task, even a lower one.
    public override void Committed(TaskBook book, TaskRecord task, PlayerRecord record) => record.BestScore = book.GameScore;

    public override int ProgressInGame(TaskBook book, TaskRecord task) => book.GameScore;

    public override int ProgressShown(TaskBook book, TaskRecord task) => book.ChangeRequested ? 0 : book.GameScore;

    public override string Icon(PlayerRecord record) => "UI/star_on";
}
