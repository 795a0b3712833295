namespace Shoal;

/// <summary>Collect N coins, over any number of games: each coin is a step, saved as it comes.</summary>
public sealed class CoinsTask : TaskRule
{
    public override string LoggedName => "GeGlodTask";
    public override bool CountsAcrossGames => true;

    public override void CoinCollected(TaskBook book, TaskRecord task)
    {
        if (book.Step(task)) book.Complete("得金币任务完成");
    }

    public override string Icon(PlayerRecord record) => "UI/icon_coin";
}
