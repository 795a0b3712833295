/*
 * Puts hostile content into a game's data folder and checks how the game copes. The first test has
 * Put place one of four things where the record belongs, runs the game as a separate process
 * through a click script, then inspects what is left on disk. The second runs the game through
 * TestGame with a country list whose second name is a relative path to a picture outside the
 * assets. Both work under one temporary folder per test, which Dispose removes.
 */
using System.Diagnostics;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// Things in the data folder that are not what the game wrote there: something else under a record's name, and
/// stored text that would take a resource path out of the resource folder.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class HostileFileTests : IDisposable
{
    readonly string _root = Directory.CreateTempSubdirectory("shoal-files-").FullName;
    string Data => Path.Combine(_root, "data");
    string Folder => Path.Combine(Data, "DataJson");
    string RecordFile => Path.Combine(Folder, "user.txt");

    public void Dispose() => Directory.Delete(_root, recursive: true);

    static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", new[] { path })!;
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    // What lies under the record's name when the game starts; each is made in the data folder.
    public static TheoryData<string> NotARecord => new()
    {
        "a pipe",
        "a link to an endless device",
        "a folder with a file in it",
        "a record padded past the limit",
    };

    void Put(string what)
    {
        Directory.CreateDirectory(Folder);
        switch (what)
        {
            case "a pipe": MakeFifo(RecordFile); break;
            // Reading /dev/zero never reaches an end of file, so a reader that waits for one would
            // not finish.
            case "a link to an endless device": File.CreateSymbolicLink(RecordFile, "/dev/zero"); break;
            case "a folder with a file in it":
                Directory.CreateDirectory(RecordFile);
                File.WriteAllText(Path.Combine(RecordFile, "inside.txt"), "kept");
                break;
            case "a record padded past the limit":
                // The range drops the closing brace so that one more member can be added before a
                // new one. The x's alone number MaxRecordBytes, so the whole text is longer than
                // that.
                File.WriteAllText(RecordFile, DamagedRecords.Compact[..^1] + ",\"Padding\":\"" + new string('x', RecordStore.MaxRecordBytes) + "\"}");
                break;
        }
    }

    [Theory]
    [MemberData(nameof(NotARecord))]
    public void Something_else_under_the_records_name_is_moved_aside_and_the_game_starts_and_saves(string what)
    {
        Put(what);
        // Asked before the game runs, because afterwards the folder should be under its aside
        // name.
        bool wasFolder = Directory.Exists(RecordFile);
        string script = SaveScripts.Write(_root, "wait 0.6\nclick Canvas/Main_Panel/Set_Btn\nclick Canvas/Set_Panel/Music_Btn\nquit\n");
        using var game = new GameProcess(Data, 1, script);

        // The time limit turns a hang into a failure: opening a pipe that has no writer, for one,
        // can block for good.
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(45)), "the game did not start:\n" + game.Log);
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}:\n{game.Log}");
        Assert.Contains("user.txt could not be used", game.Log);
        // The settings click saved: a plain record is in place, with the switch as the player left it.
        Assert.True(NativeFiles.IsRegularFile(RecordFile), "no record was saved in its place");
        // Read only after the check above, since a pipe or endless device still in place would
        // hang the test itself.
        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(RecordFile));
        Assert.False(saved.MusicOn);
        var aside = Directory.GetFileSystemEntries(Folder, "user.txt.corrupt-*");
        Assert.Single(aside);
        if (wasFolder) Assert.Equal("kept", File.ReadAllText(Path.Combine(aside[0], "inside.txt")));
    }

    [Fact]
    public void A_country_name_that_climbs_out_of_the_resource_folder_gets_no_picture_and_a_log_line()
    {
        // A picture the game could decode, outside its assets: before, the country's banner showed it.
        string outside = Path.Combine(_root, "elsewhere", "flag");
        Directory.CreateDirectory(Path.GetDirectoryName(outside)!);
        File.Copy(Path.Combine(TestGame.AssetsFolder, "Atlases", "ui.png"), outside + ".png");
        // The name has no extension and starts from the folder the pictures are looked up in: from
        // /r/assets/ChangeUI/State to /tmp/t/elsewhere/flag it is
        // ../../../../tmp/t/elsewhere/flag.
        string climb = Path.GetRelativePath(Path.Combine(TestGame.AssetsFolder, "ChangeUI", "State"), outside).Replace('\\', '/');
        Assert.StartsWith("../", climb);
        string countries = RecordJson.Serialize(new CountryList
        {
            Countries = { new Country { Id = 0, Name = "China" }, new Country { Id = 1, Name = climb } },
        });

        using var g = new TestGame(prepareDataDir: dir =>
        {
            Directory.CreateDirectory(Path.Combine(dir, "DataJson"));
            File.WriteAllText(Path.Combine(dir, "DataJson", "state.txt"), countries);
        });
        g.Run(1.0);
        g.Click("Canvas/Main_Panel/SeleState_Btn");
        g.Run(0.5);
        g.AssertNoExceptions();

        var banners = new List<Image>();
        g.Scene.ForEachComponent(c => { if (c is Image i && i.GameObject.Name == "Banner") banners.Add(i); });
        Assert.Equal(2, banners.Count);
        // The ordinary name is the control: banners do get pictures here, so the null one below is
        // due to the climbing path.
        Assert.NotNull(banners[0].Sprite);
        Assert.Null(banners[1].Sprite);
        Assert.Contains(g.LogLines, l => l == $"Resource path 'ChangeUI/State/{climb}' leaves the resource folder; refused");
        Assert.True(g.Shown("Canvas/Main_Panel/SeleState_Panel"), "the country picker is not shown");
    }
}
