using System.Text.Json;
using Reef;
using Xunit.Abstractions;

namespace Shoal.Tests;

/// <summary>
/// Whole games played from tests/scripts/circles.txt through the real pointer: the school swims, the map recycles,
/// fish join and die, coins are picked up, the school is eaten and the game's gold is saved.
/// </summary>
public sealed class OceanGameTests
{
    const int MaxFrames = 60 * 60 * 40; // 40 minutes of play: far longer than any of these games lasts

    readonly ITestOutputHelper _out;

    public OceanGameTests(ITestOutputHelper output) => _out = output;

    static string ScriptPath => Path.Combine(TestGame.RepoRoot, "tests", "scripts", "circles.txt");

    sealed class Watch
    {
        public readonly HashSet<string> Recycles = new();
        public readonly HashSet<int> Depths = new();
        public readonly HashSet<string> Backgrounds = new();
        public int MaxSchool;
        public int Deaths;
        public int GoldAtStart = -1;
        public int GoldAtEnd;
        public double StartTime, EndTime = -1;
    }

    /// <summary>Plays the script until the game has ended (and a little after), watching the map and the school.</summary>
    Watch Play(TestGame g)
    {
        var script = ScriptRunner.Parse(File.ReadAllText(ScriptPath), ScriptPath);
        var w = new Watch();
        var school = GameServices.Current.School;
        var map = school.Map;
        SceneObject? centre = null;
        int members = 0, after = 0;
        g.Host.BeforeFrame = () => script.BeforeFrame(g.Scene, g.Host);
        for (int frame = 0; frame < MaxFrames && !script.Finished && after < 120; frame++)
        {
            g.Frame();
            Assert.True(script.Error == null, script.Error);
            var now = map.Tiles[4];
            if (centre != null && now != centre)
            {
                // The new centre tile came from the side the old one drifted away from.
                var shift = now.Transform.LocalPosition - centre.Transform.LocalPosition;
                w.Recycles.Add(shift.X < 0 ? "right" : shift.X > 0 ? "left" : shift.Y < 0 ? "up" : "down");
            }
            centre = now;
            w.Depths.Add(map.Depth);
            for (int i = 0; i < 9; i++)
                if (map.Tiles[i].GetComponent<Image>()?.Sprite is { } s) w.Backgrounds.Add(s.Name);

            if (school.IsPlaying)
            {
                if (w.GoldAtStart < 0) { w.GoldAtStart = g.Game.Rules.Purse.Shown; w.StartTime = g.Scene.Time; }
                int count = school.SchoolContainer.ChildCount;
                if (count < members) w.Deaths += members - count;
                members = count;
                w.MaxSchool = Math.Max(w.MaxSchool, count);
                w.GoldAtEnd = g.Game.Rules.Purse.Shown;
            }
            else if (w.GoldAtStart >= 0)
            {
                if (w.EndTime < 0) w.EndTime = g.Scene.Time;
                after++;
            }
        }
        _out.WriteLine($"played {w.EndTime - w.StartTime:F1} s; school up to {w.MaxSchool}, {w.Deaths} died; gold {w.GoldAtStart} -> {w.GoldAtEnd}; "
            + $"recycled {string.Join(", ", w.Recycles.Order())}; depths {string.Join(", ", w.Depths.Order())}");
        return w;
    }

    bool ShowsEverything(Watch w) =>
        w.Recycles.Count == 4 && w.Depths.Contains(2) && w.Backgrounds.Contains("mapbackItem/bg_4")
        && w.MaxSchool > 1 && w.GoldAtEnd > w.GoldAtStart;

    // Seed 1 is the game of the command line in the script's header. A game is chaotic: any change in the order of
    // random draws (a new particle burst, say) makes another one. The sea is full from the start and the laps are
    // blind, so only about one game in eight lives long enough to recycle every way, go deep and pick up a coin.
    // So the next seeds stand in if seed 1 no longer shows everything; each game must still end, save its gold and
    // run without a fault.
    [Fact]
    [Trait("Speed", "Slow")]
    public void The_circles_game_recycles_every_way_changes_depth_grows_picks_coins_is_eaten_and_saves_its_gold()
    {
        for (int seed = 1; seed <= 40; seed++)
        {
            using var g = new TestGame(seed);
            var w = Play(g);

            Assert.True(w.EndTime > 0, $"seed {seed}: the school was never eaten");
            Assert.True(w.Deaths >= w.MaxSchool, $"seed {seed}: the school must have lost every member");
            Assert.Equal(0, g.Scene.ExceptionCount);
            Assert.True(g.Shown("Canvas/Over_Panel") || g.Shown("Canvas/TaskFInish_Panel"));
            Assert.False(g.Shown("Canvas/Play_Panel"));
            using var saved = JsonDocument.Parse(File.ReadAllText(g.RecordFile));
            Assert.Equal(w.GoldAtEnd, saved.RootElement.GetProperty("HaveGold").GetInt32());

            // Hiding the in-game panel put the map back and loaded a fresh lead, waiting behind the panels.
            var map = GameServices.Current.School.Map;
            for (int i = 0; i < 9; i++) Assert.Equal(Map.StartPosition(i), map.Tiles[i].Transform.LocalPosition);
            Assert.Equal(1, map.Depth);
            Assert.Equal(System.Numerics.Vector3.Zero, map.Transform.LocalPosition);
            Assert.Empty(map.Creatures);
            Assert.Equal(1, GameServices.Current.School.SchoolContainer.ChildCount);
            var lead = GameServices.Current.School.SchoolContainer.GetChild(0);
            Assert.Same(lead.GetComponent<Fish>(), GameServices.Current.School.Lead);
            Assert.Equal(ShoalScene.FishSortingOrder, GameServices.Current.School.Lead!.Body!.GetComponent<Canvas>()!.SortingOrder);

            if (ShowsEverything(w))
            {
                _out.WriteLine($"seed {seed} shows every part of the ocean");
                return;
            }
        }
        Assert.Fail("none of the seeded games recycled the map every way, went deep, grew and picked up a coin");
    }

    [Fact]
    public void A_player_who_signed_up_before_plays_the_same_script_and_keeps_the_gold_he_had()
    {
        int goldBefore;
        string kept;
        using (var first = new TestGame(seed: 1))
        {
            Play(first);
            goldBefore = first.Game.Rules.Purse.Shown;
            kept = File.ReadAllText(first.RecordFile);
        }

        using var g = new TestGame(seed: 2, dir => { Directory.CreateDirectory(Path.Combine(dir, "DataJson")); File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), kept); });
        var w = Play(g);

        Assert.True(w.EndTime > 0, "the school was never eaten");
        Assert.Equal(goldBefore, w.GoldAtStart);
        Assert.Equal(0, g.Scene.ExceptionCount);
        using var saved = JsonDocument.Parse(File.ReadAllText(g.RecordFile));
        Assert.Equal(w.GoldAtEnd, saved.RootElement.GetProperty("HaveGold").GetInt32());
    }
}
