using System.Globalization;
using System.Text;
using Reef;

namespace Shoal.Tests;

/// <summary>
/// Colliders pair only where one side's handlers react to the other. Leaving out the other pairs must change
/// nothing the player sees or the game saves: a seeded game plays the same whether or not masks are used.
/// </summary>
public sealed class ContactMaskTests
{
    sealed class Played
    {
        public string User = "", State = "", Log = "";
        public readonly StringBuilder Trace = new();
        public int MaxSchool, Joins, Deaths, PeakPairs;
        public int GoldAtStart = -1, GoldAtEnd;
    }

    static Played Play(int seed, bool masks)
    {
        string path = Path.Combine(TestGame.RepoRoot, "tests", "scripts", "circles.txt");
        var script = ScriptRunner.Parse(File.ReadAllText(path), path);
        var p = new Played();
        using (var g = new TestGame(seed))
        {
            g.Scene.Physics.UseMasks = masks;
            g.Host.BeforeFrame = () => script.BeforeFrame(g.Scene, g.Host);
            var school = GameServices.Current.School;
            int members = 0, after = 0;
            for (int frame = 0; frame < 60 * 60 * 10 && !script.Finished && after < 120; frame++)
            {
                g.Frame();
                Assert.True(script.Error == null, script.Error);
                p.PeakPairs = Math.Max(p.PeakPairs, g.Scene.Physics.ContactCount);
                if (!school.IsPlaying)
                {
                    if (p.GoldAtStart >= 0) after++;
                    continue;
                }
                if (p.GoldAtStart < 0) p.GoldAtStart = g.Game.Rules.Purse.Shown;
                int count = school.SchoolContainer.ChildCount;
                if (count > members) p.Joins += count - members;
                else p.Deaths += members - count;
                members = count;
                p.MaxSchool = Math.Max(p.MaxSchool, count);
                p.GoldAtEnd = g.Game.Rules.Purse.Shown;
                // What the player sees of the school and the sea, exactly.
                var lead = school.Lead;
                var at = lead.Alive() ? lead!.Transform.Position : default;
                p.Trace.Append(CultureInfo.InvariantCulture, $"{frame} {count} {g.Game.Rules.Purse.Shown} {at.X:R} {at.Y:R} {school.Map.Transform.LocalPosition.Y:R} {school.Map.Creatures.Count}\n");
            }
            g.AssertNoExceptions();
            p.User = File.ReadAllText(g.RecordFile);
            p.State = File.Exists(g.CountryFile) ? File.ReadAllText(g.CountryFile) : "";
            lock (g.LogLines) p.Log = string.Join("\n", g.LogLines);
        }
        return p;
    }

    [Fact]
    [Trait("Speed", "Slow")]
    public void A_seeded_game_saves_logs_and_shows_the_same_with_and_without_masks_and_tracks_far_fewer_pairs()
    {
        var masked = Play(seed: 8, masks: true);
        var everyPair = Play(seed: 8, masks: false);

        // A game that shows it: fish joined and died, predators ate the whole school, coins paid.
        Assert.True(masked.Joins >= 5 && masked.Deaths >= masked.MaxSchool, $"joins {masked.Joins}, deaths {masked.Deaths}, school up to {masked.MaxSchool}");
        Assert.True(masked.GoldAtEnd > masked.GoldAtStart, "no coin was picked up");

        Assert.Equal(everyPair.Trace.ToString(), masked.Trace.ToString());
        Assert.Equal(everyPair.User, masked.User);
        Assert.Equal(everyPair.State, masked.State);
        Assert.Equal(everyPair.Log, masked.Log);
        Assert.True(masked.PeakPairs * 4 < everyPair.PeakPairs, $"pairs touching at most: {masked.PeakPairs} with masks, {everyPair.PeakPairs} without");
    }
}
