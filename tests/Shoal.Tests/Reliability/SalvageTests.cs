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
        Assert.Equal(GameServices.Current.Texts.Get(TextIds.SavedGameDamaged, 0, 0), g.TextAt(TipPath));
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

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"HaveGold\":321,")]
    [InlineData("[1,2,3]")]
    public void Text_that_is_not_a_json_object_starts_from_the_defaults_as_before(string text)
    {
        using var g = Start(text);
        Assert.Equal(RecordJson.Serialize(Defaults), RecordJson.Serialize(g.Data));
        Assert.Single(Directory.GetFiles(Path.Combine(g.DataDir, "DataJson"), "user.txt.corrupt-*"));
        Assert.Null(g.Scene.FindPath(TipPath));
    }

    static TestGame Start(string userText)
    {
        var g = new TestGame(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "user.txt"), userText, new UTF8Encoding(false));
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
