/*
 * Completes the current task from the book's running game score, keeping no progress of its own.
 */
namespace Shoal;

/// <summary>Reach a score of N in one game.</summary>
public sealed class ScoreTask : TaskRule
{
    public override string LoggedName => "ScoreTask";
    public override bool EndsWithScore => true;

    public override void Joined(TaskBook book, TaskRecord task)
    {
        // A join adds the whole school's size, so the score can skip the target: 48 plus 5 passes
        // 50.
        if (book.GameScore >= task.Target) book.Complete("分数类型任务完成");
    }

    public override int ProgressInGame(TaskBook book, TaskRecord task) => book.GameScore;

    public override int ProgressShown(TaskBook book, TaskRecord task) => book.ChangeRequested ? 0 : book.GameScore;

    public override string Icon(PlayerRecord record) => "UI/star_on";
}
