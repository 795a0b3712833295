using System.Text;
using System.Text.Json.Nodes;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// A player's record with one value that does not fit its field: the game keeps every other value, gives that
/// one the built-in default's, keeps the file aside as it was, logs what it replaced and says so on the menu.
/// </summary>
public class SalvageTests
{
    const string TipPath = "Canvas/TipPrefab(Clone)";

    static readonly PlayerRecord Defaults = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));

    // Well into the game, so that losing it would show.
    static PlayerRecord Player()
    {
        var p = RecordJson.Deserialize<PlayerRecord>(RecordJson.Serialize(Defaults));
        p.Gold = 321;
        p.BestScore = 900;
        p.GamesPlayed = 12;
        p.FirstGameStarted = true;
        p.IsSignedUp = true;
        p.UserName = "Mia";
        p.MusicOn = false;
        p.Species[2].IsOwned = true;
        p.LeadSpecies = 2;
        // The game opens the first unfinished task at start-up.
        p.Tasks[0].IsDone = true;
        p.TaskIndex = 1;
        p.Tasks[1].Progress = 3;
        p.UnusedFishList = new() { 4, 5, 6 };
        return p;
    }

    public static TheoryData<string, string, string> Damages => new()
    {
        // name, the damaged value as JSON at its path, the path the log names
        { "gold as text", "HaveGold=\"321\"", "HaveGold" },
        { "games with a fraction", "GameNum=5.5", "GameNum" },
        { "music as a number", "IsMusic=1", "IsMusic" },
        { "score past the range", "HaveScore=99999999999", "HaveScore" },
        { "name as a number", "UserName=5", "UserName" },
        { "a species' price as text", "ShopItem[2].Value=\"x\"", "ShopItem[2].Value" },
        { "a task that is no object", "TaskItem[2]=5", "TaskItem[2]" },
        { "a task that is null", "TaskItem[3]=null", "TaskItem[3]" },
        { "a word among the numbers", "MoneyFishItem[1]=\"five\"", "MoneyFishItem[1]" },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void One_bad_value_takes_its_default_and_every_other_value_is_kept(string name, string damage, string path)
    {
        var player = Player();
        string text = Damage(RecordJson.Serialize(player), damage);
        using var g = Start(text);

        // What the player keeps: their record, with only the damaged place replaced by the default's.
        var expected = Player();
        Expect(expected, path);
        Assert.Equal(RecordJson.Serialize(expected), RecordJson.Serialize(g.Data));
        Assert.Equal(RecordJson.Serialize(expected), File.ReadAllText(g.RecordFile));

        var aside = Assert.Single(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Contains(g.LogLines, l => l.Contains("user.txt: " + path + ":", StringComparison.Ordinal));
        Assert.Equal(DamagedTip(aside), g.TextAt(TipPath));
        Assert.True(g.Shown("Canvas/Main_Panel"), name);
        g.AssertNoExceptions();
    }

    [Fact]
    public void Every_bad_value_is_named_once_and_the_menu_says_so_once()
    {
        string text = Damage(Damage(Damage(RecordJson.Serialize(Player()), "HaveGold=\"321\""), "ShopItem[0].IsLock=\"yes\""), "TaskItem[0].taskType=[]");
        using var g = Start(text);

        var named = g.LogLines.Where(l => l.Contains("user.txt: ", StringComparison.Ordinal) && l.Contains("the default is taken", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, named.Count);
        Assert.Contains(named, l => l.Contains("HaveGold"));
        Assert.Contains(named, l => l.Contains("ShopItem[0].IsLock"));
        Assert.Contains(named, l => l.Contains("TaskItem[0].taskType"));
        var canvas = g.Find("Canvas").Transform;
        Assert.Equal(1, Enumerable.Range(0, canvas.ChildCount).Count(i => canvas.GetChild(i).GameObject.Name == "TipPrefab(Clone)"));
        Assert.Equal("Mia", g.Data.UserName);
        Assert.Equal(Defaults.Gold, g.Data.Gold);
    }

    [Fact]
    public void An_undamaged_record_is_read_as_it_is_with_nothing_aside_and_no_tip()
    {
        string text = RecordJson.Serialize(Player());
        using var g = Start(text);
        Assert.Equal(text, File.ReadAllText(g.RecordFile));
        Assert.Empty(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*"));
        Assert.Null(g.Scene.FindPath(TipPath));
    }

    // The tip names the file that holds the old record, beside the record.
    static string DamagedTip(string aside) => GameServices.Current.Texts.Get(TextIds.SavedGameDamaged, Path.GetFileName(aside), 0);

    // Text that is not JSON as a whole: how it was broken, and the places that then take the default's value.
    public static TheoryData<string, string[]> Breaks => new()
    {
        { "one byte cut off the end", new string[0] },
        { "trailing garbage", new string[0] },
        { "flipped bits in a task", new[] { "TaskItem[1]" } },
        { "cut in the sixth species", new[] { "ShopItem[5..]", "TaskItem", "MoneyFishItem" } },
        { "cut in the second task", new[] { "TaskItem[1..]", "MoneyFishItem" } },
        { "the gold alone, cut", new[] { "*" } },
    };

    [Theory]
    [MemberData(nameof(Breaks))]
    public void A_record_that_is_not_valid_json_keeps_every_field_and_entry_that_still_reads(string name, string[] lost)
    {
        string whole = RecordJson.Serialize(Player());
        byte[] bytes = Break(whole, name);
        using var g = StartOn(bytes);

        var expected = Player();
        foreach (var place in lost) Lose(expected, place);
        Assert.Equal(RecordJson.Serialize(expected), RecordJson.Serialize(g.Data));
        Assert.Equal(RecordJson.Serialize(expected), File.ReadAllText(g.RecordFile));

        var aside = Assert.Single(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*"));
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(DamagedTip(aside), g.TextAt(TipPath));
        Assert.Contains(g.LogLines, l => l.StartsWith("user.txt could not be used", StringComparison.Ordinal) && l.Contains(aside, StringComparison.Ordinal));
        Assert.True(g.Shown("Canvas/Main_Panel"), name);
        g.AssertNoExceptions();
    }

    [Fact]
    public void A_record_that_is_not_valid_json_has_its_lists_cut_to_the_limits_as_a_whole_one_has()
    {
        var player = Player();
        while (player.Species.Count <= RecordLimits.MaxSpecies) player.Species.Add(player.Species[^1]);
        using var g = Start(RecordJson.Serialize(player)[..^1]);

        Assert.Equal(RecordLimits.MaxSpecies, g.Data.Species.Count);
        Assert.Equal(RecordLimits.MaxSpecies, RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(g.RecordFile)).Species.Count);
        Assert.Equal(player.Gold, g.Data.Gold);
        Assert.Contains(g.LogLines, l => l.StartsWith("user.txt: ShopItem holds " + (RecordLimits.MaxSpecies + 1) + " entries", StringComparison.Ordinal));
    }

    static byte[] Break(string whole, string how)
    {
        var utf8 = Encoding.UTF8;
        // Where the n-th entry of a list begins in the compact text.
        int Entry(string list, int n)
        {
            int at = whole.IndexOf("\"" + list + "\":[", StringComparison.Ordinal) + list.Length + 4;
            for (int i = 0; i < n; i++) at = whole.IndexOf("},{", at, StringComparison.Ordinal) + 2;
            return at;
        }
        switch (how)
        {
            case "one byte cut off the end": return utf8.GetBytes(whole[..^1]);
            case "trailing garbage": return utf8.GetBytes(whole + "}\u0000garbage{\"HaveGold\"");
            case "flipped bits in a task":
                {
                    // The colon after the second task's "Id" becomes a byte that is no character.
                    var b = utf8.GetBytes(whole);
                    int colon = Entry("TaskItem", 1) + 5;
                    Assert.Equal(':', whole[colon]);
                    b[utf8.GetByteCount(whole[..colon])] ^= 0x80;
                    return b;
                }
            case "cut in the sixth species": return utf8.GetBytes(whole[..(Entry("ShopItem", 5) + 12)]);
            case "cut in the second task": return utf8.GetBytes(whole[..(Entry("TaskItem", 1) + 12)]);
            case "the gold alone, cut": return utf8.GetBytes("{\"HaveGold\":321,\"HaveSc");
            default: throw new ArgumentException(how);
        }
    }

    // A place the break took: the default's value there ("[n..]": the entries from n on; "*": all but the gold).
    static void Lose(PlayerRecord e, string place)
    {
        var d = RecordJson.Deserialize<PlayerRecord>(RecordJson.Serialize(Defaults));
        switch (place)
        {
            case "TaskItem[1]": e.Tasks[1] = d.Tasks[1]; break;
            case "TaskItem":
                // None of the default tasks is done: the game opens the first.
                e.Tasks = d.Tasks;
                e.TaskIndex = 0;
                break;
            case "MoneyFishItem": e.UnusedFishList = d.UnusedFishList; break;
            case "ShopItem[5..]": for (int i = 5; i < e.Species.Count; i++) e.Species[i] = d.Species[i]; break;
            case "TaskItem[1..]": for (int i = 1; i < e.Tasks.Count; i++) e.Tasks[i] = d.Tasks[i]; break;
            case "*":
                d.Gold = e.Gold;
                foreach (var member in RecordJson.Info<PlayerRecord>().Properties) member.Set!(e, member.Get!(d));
                break;
            default: throw new ArgumentException(place);
        }
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Have")]
    [InlineData("[1,2,3]")]
    public void Text_in_which_no_field_reads_starts_from_the_defaults_as_before(string text)
    {
        using var g = Start(text);
        Assert.Equal(RecordJson.Serialize(Defaults), RecordJson.Serialize(g.Data));
        Assert.Single(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*"));
        Assert.Null(g.Scene.FindPath(TipPath));
    }

    static TestGame Start(string userText) => StartOn(new UTF8Encoding(false).GetBytes(userText));

    static TestGame StartOn(byte[] user)
    {
        var g = new TestGame(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllBytes(Path.Combine(dir, "DataJson", "user.txt"), user);
        });
        g.Run(0.2);
        return g;
    }

    // "A.B[2].C=json": that place in the record's text holds that value.
    static string Damage(string text, string damage)
    {
        int eq = damage.IndexOf('=');
        var root = JsonNode.Parse(text)!;
        var steps = damage[..eq].Replace("]", "").Split('.', '[');
        JsonNode parent = root;
        for (int i = 0; i < steps.Length - 1; i++) parent = Step(parent, steps[i]);
        var value = JsonNode.Parse(damage[(eq + 1)..]);
        string last = steps[^1];
        if (int.TryParse(last, out int index)) parent.AsArray()[index] = value;
        else parent.AsObject()[last] = value;
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
    }

    static JsonNode Step(JsonNode node, string step) => int.TryParse(step, out int i) ? node.AsArray()[i]! : node.AsObject()[step]!;

    // The place named by the log, as the game should have it: the default's value there, or left out of a list
    // the default has nothing for.
    static void Expect(PlayerRecord e, string path)
    {
        switch (path)
        {
            case "HaveGold": e.Gold = Defaults.Gold; break;
            case "GameNum": e.GamesPlayed = Defaults.GamesPlayed; break;
            case "IsMusic": e.MusicOn = Defaults.MusicOn; break;
            case "HaveScore": e.BestScore = Defaults.BestScore; break;
            case "UserName": e.UserName = Defaults.UserName; break;
            case "ShopItem[2].Value": e.Species[2].Amount = Defaults.Species[2].Amount; break;
            case "TaskItem[2]": e.Tasks[2] = Defaults.Tasks[2]; break;
            case "TaskItem[3]": e.Tasks[3] = Defaults.Tasks[3]; break;
            case "MoneyFishItem[1]":
                // The defaults hold no such entry: the word is left out.
                Assert.Empty(Defaults.UnusedFishList);
                e.UnusedFishList.RemoveAt(1);
                break;
            default: throw new ArgumentException(path);
        }
    }
}
