namespace Shoal;

/// <summary>Survive N seconds in one game: a countdown from N, done when it reaches 0.</summary>
public sealed class SurviveTask : TaskRule
{
    public override string LoggedName => "TimeTask";
    public override bool CountsDown => true;

    public override void SecondSurvived(TaskBook book, TaskRecord task)
    {
        if (book.SecondsLeft == 0) book.Complete("时间类型任务完成");
    }

    public override int ProgressInGame(TaskBook book, TaskRecord task) => -1;

    // Nothing before the first tick: no second has been played yet, not all of them. A task taken on by a change
    // starts from nothing in this game.
    public override int ProgressShown(TaskBook book, TaskRecord task) =>
        book.ChangeRequested ? 0 : book.SecondsLeft > 0 || book.DoneThisGame ? task.Target - book.SecondsLeft : 0;

    public override string Icon(PlayerRecord record) => "UI/countdown_circle";
}
