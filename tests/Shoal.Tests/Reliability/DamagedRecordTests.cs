using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The real game started on a damaged "user.txt": it never throws, never indexes outside a list, keeps what it could
/// not use aside byte for byte, and comes up on the main menu with a record a player can play on.
/// </summary>
[Trait("Speed", "Slow")]
public class DamagedRecordTests
{
    readonly Xunit.Abstractions.ITestOutputHelper _out;

    public DamagedRecordTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public static TheoryData<string> Damaged
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in DamagedRecords.Names) data.Add(name);
            return data;
        }
    }

    public static TheoryData<string> OddValues
    {
        get
        {
            var data = new TheoryData<string>();
            foreach (var name in DamagedRecords.OddValues) data.Add(name);
            return data;
        }
    }

    static string DefaultsAsSaved => DamagedRecords.Compact;

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_game_starts_on_a_damaged_record_without_a_fault_and_keeps_what_it_could_not_use(string damage)
    {
        byte[] bytes = DamagedRecords.Bytes(damage);
        using var g = new TestGame(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllBytes(Path.Combine(dir, "DataJson", "user.txt"), bytes);
        });
        g.Run(1.0);
        g.AssertNoExceptions();

        var d = g.Data;
        Assert.NotEmpty(d.Species);
        Assert.NotEmpty(d.Tasks);
        Assert.InRange(d.LeadSpecies, 0, d.Species.Count - 1);
        Assert.True(d.Species[d.LeadSpecies].IsOwned, "the fish in use is not owned");
        Assert.InRange(g.Game.Rules.Tasks.CurrentIndex, 0, d.Tasks.Count - 1);
        Assert.InRange(d.CountryIndex, 0, g.Game.Store.Countries.Count - 1);
        Assert.True(g.Shown("Canvas/Main_Panel"), "the main menu is not shown");

        var aside = Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*");
        Assert.True(aside.Length <= 1, "more than one copy was kept aside");
        if (aside.Length == 1)
        {
            // Kept aside: the player's bytes untouched, and the tip (when anything could be kept) names that file.
            // Not JSON as a whole: every field and list entry that still reads is kept, the rest is the defaults'
            // (the damaged records are the defaults, so one cut short loses nothing); otherwise each value that
            // reads on its own.
            Assert.Equal(bytes, File.ReadAllBytes(aside[0]));
            string? tip = g.Scene.FindPath("Canvas/TipPrefab(Clone)") == null ? null : g.TextAt("Canvas/TipPrefab(Clone)");
            if (tip != null) Assert.Equal(GameServices.Current.Texts.Get(TextIds.SavedGameDamaged, Path.GetFileName(aside[0]), 0), tip);
            var values = JsonObjectIn(AsTheGameReadsIt(bytes));
            if (values == null)
            {
                if (damage.StartsWith("truncated", StringComparison.Ordinal)) Assert.Equal(DefaultsAsSaved, RecordJson.Serialize(d));
            }
            else
            {
                Assert.NotNull(tip);
                var defaults = RecordJson.Deserialize<PlayerRecord>(DefaultsAsSaved);
                foreach (var (key, value) in values)
                {
                    PlayerRecord alone;
                    try { alone = RecordJson.Deserialize<PlayerRecord>("{\"" + key + "\":" + (value?.ToJsonString() ?? "null") + "}"); }
                    catch (PlainJsonException) { alone = defaults; }
                    if (key == "HaveScore") Assert.Equal(alone.BestScore, d.BestScore);
                    if (key == "UserName") Assert.Equal(alone.UserName, d.UserName);
                    if (key == "IsMusic") Assert.Equal(alone.MusicOn, d.MusicOn);
                    if (key == "isFirst") Assert.Equal(alone.FirstGameStarted, d.FirstGameStarted);
                }
            }
        }
        else
        {
            // Used: then the record reader took the text, and the game runs on what it said, mended where the
            // game cannot play on it (no negative gold, no name longer than any real one).
            var read = RecordJson.Deserialize<PlayerRecord>(AsTheGameReadsIt(bytes));
            Assert.Equal(Math.Max(0, read.Gold), d.Gold);
            var name = new System.Globalization.StringInfo(read.UserName);
            Assert.Equal(name.LengthInTextElements > RecordLimits.NameCharacters ? name.SubstringByTextElements(0, RecordLimits.NameCharacters) : read.UserName, d.UserName);
        }
        var onDisk = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
        Assert.NotEmpty(onDisk.Species);
        Assert.NotEmpty(onDisk.Tasks);

        Play(g);
    }

    static System.Text.Json.Nodes.JsonObject? JsonObjectIn(string text)
    {
        try { return System.Text.Json.Nodes.JsonNode.Parse(text.TrimStart('\uFEFF')) as System.Text.Json.Nodes.JsonObject; }
        catch (System.Text.Json.JsonException) { return null; }
    }

    // As File.ReadAllText does: UTF-8 unless a byte-order mark says otherwise.
    static string AsTheGameReadsIt(byte[] bytes) =>
        new StreamReader(new MemoryStream(bytes), System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true).ReadToEnd();

    /// <summary>Signs up where the record asks for it, starts a game and plays two seconds of it.</summary>
    static void Play(TestGame g)
    {
        if (g.Shown("Canvas/Main_Panel/SeleState_Btn"))
        {
            g.Click("Canvas/Main_Panel/SeleState_Btn");
            g.Click("Canvas/Main_Panel/SeleState_Panel/Ensure_Btn");
        }
        g.Click("Canvas/Main_Panel/Star_Btn");
        g.Run(2.0);
        Assert.True(g.Shown("Canvas/Play_Panel"), "a game did not start");
        g.AssertNoExceptions();
        Assert.InRange(g.Game.Rules.Tasks.CurrentIndex, 0, g.Data.Tasks.Count - 1);
        RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_record_with_odd_values_survives_a_monkey_on_every_screen(string damage)
    {
        // Signed up, past the first game and with gold to spend, so that every screen is in reach.
        string text = System.Text.Encoding.UTF8.GetString(DamagedRecords.Bytes(damage))
            .Replace("\"isFirst\":false", "\"isFirst\":true", StringComparison.Ordinal)
            .Replace("\"Isregister\":false", "\"Isregister\":true", StringComparison.Ordinal)
            .Replace("\"HaveGold\":0,", "\"HaveGold\":5000,", StringComparison.Ordinal);
        int seed = DamagedRecords.OddValues.IndexOf(damage) + 1;
        var openerWas = Platform.UrlOpener;
        Platform.UrlOpener = _ => { };
        try
        {
            using var g = new TestGame(seed, prepareDataDir: dir =>
            {
                Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
                File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), text);
            });
            var monkey = new Monkey(g, seed);
            for (int f = 1; f <= 3000; f++)
            {
                monkey.Step();
                if (g.Scene.ExceptionCount > 0) Assert.Fail($"seed {seed}, frame {f}: the game threw\n{g.Errors}\n\nwhat the monkey did last:\n{monkey.Trace}");
                string? wrong = Monkey.WrongIndex(g);
                if (wrong != null) Assert.Fail($"seed {seed}, frame {f}: {wrong}\n\nwhat the monkey did last:\n{monkey.Trace}");
            }
            RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile));
            _out.WriteLine($"{monkey.Clicks.Values.Sum()} clicks; frames by the panel in front: "
                + string.Join(", ", monkey.ScreenFrames.OrderByDescending(p => p.Value).Select(p => $"{p.Key} {p.Value}")));
        }
        finally
        {
            Platform.UrlOpener = openerWas;
        }
    }
}
