/*
 * Drives gold, games played and task rewards to the top of the int range and checks that they stop
 * there. Two tests play whole games and read the result from the screen and the saved record; the
 * last calls Counter.Add directly, at both ends of the range.
 */
namespace Shoal.Tests;

/// <summary>The record's counters at the end of their range: they stay there, on screen and on disk, instead of wrapping.</summary>
public class CounterTests
{
    [Fact]
    public void Coins_and_games_past_the_largest_number_keep_it()
    {
        using var g = Flow.Open(d =>
        {
            // Gold and the coin task start one below the top, so three coins carry them past it;
            // the games count is already there when this game ends.
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Coins, 5, progress: int.MaxValue - 1), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = int.MaxValue - 1;
            d.GamesPlayed = int.MaxValue;
        });
        Flow.Start(g);
        for (int i = 0; i < 3; i++) g.Game.Rules.CoinCollected();
        Assert.Equal(int.MaxValue.ToString(), g.TextAt("Canvas/Gold/Gold_Text"));
        Flow.EndGame(g);

        var disk = Flow.OnDisk(g);
        Assert.Equal(int.MaxValue, disk.Gold);
        Assert.Equal(int.MaxValue, disk.GamesPlayed);
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_reward_that_would_pass_the_largest_number_pays_up_to_it(bool triple)
    {
        const string Panel = "Canvas/TaskFInish_Panel";
        using var g = Flow.Open(d =>
        {
            // 1.5 billion plus 1 billion is 2.5 billion, above the largest int of 2,147,483,647.
            // Tripled, the award alone is 3 billion, so the label must be capped as well as the
            // payment.
            Flow.Tasks(d, Flow.MakeTask(TaskKind.Gather, 1, reward: 1_000_000_000), Flow.MakeTask(TaskKind.Score, 40));
            d.Gold = 1_500_000_000;
        });
        Flow.Start(g);
        // Reporting the join straight to the tasks completes the Gather task without any fish on
        // the map, which brings up the finish panel used below.
        g.Game.Rules.Tasks.Joined(2);
        Flow.EndGame(g);
        g.Click(Panel + "/TimeType/Keep_Btn");
        if (triple)
        {
            g.Click(Panel + "/Award/Triple_Btn");
            // Three times the award is past an int too: the panel shows what will be paid at most.
            Assert.Equal("+" + int.MaxValue, g.TextAt(Panel + "/Award/Glod_Text"));
        }
        g.Click(Panel + "/Award/Back_Btn");

        Assert.Equal(int.MaxValue, Flow.OnDisk(g).Gold);
        Assert.Equal(int.MaxValue.ToString(), g.TextAt("Canvas/Gold/Gold_Text"));
        Assert.Equal(0, g.Scene.ExceptionCount);
    }

    /// <summary>
    /// Amounts are long because some do not fit an int: negating int.MinValue gives 2,147,483,648,
    /// hence the cast before the minus. Adding 5 makes 2,147,483,653, which is cut to int.MaxValue.
    /// The first and last rows stay in range and must come out as plain sums.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 1)]
    [InlineData(int.MaxValue, 1, int.MaxValue)]
    [InlineData(int.MaxValue - 1, 3L * int.MaxValue, int.MaxValue)]
    [InlineData(int.MinValue, -1, int.MinValue)]
    [InlineData(5, -(long)int.MinValue, int.MaxValue)]
    [InlineData(-5, 10, 5)]
    public void Sums_stop_at_the_ends_of_an_int(int value, long amount, int expected)
    {
        Assert.Equal(expected, Counter.Add(value, amount));
    }
}
