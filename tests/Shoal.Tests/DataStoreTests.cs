/*
 * Drives the player store against real files: a typical test writes user.txt or state.txt, calls
 * Start, then compares the record in memory, the text on disk and the captured log lines. The
 * constructor points the platform's data path and the resource root at this test's folders and
 * subscribes to the log, and Dispose unsubscribes and deletes the folder. Input files and a
 * changed resource root must be in place before Start, because the store reads them there. A save
 * counts as being on disk after Tools.FlushSaves, so tests flush before they read a file back. A
 * few tests check the repository's own default files instead.
 */
using System.Text;
using System.Text.RegularExpressions;
using Reef;
using Shoal;

namespace Shoal.Tests;

/// <summary>
/// The player store on a real folder: each test gets its own data folder and reads the repository's
/// built-in defaults, unless it points the resource folder at a damaged copy.
/// </summary>
public sealed class DataStoreTests : IDisposable
{
    /// <summary>
    /// Static initialisers run in textual order: Assets needs RepoRoot, and the two default texts
    /// need Assets, so these four lines cannot be reordered.
    /// </summary>
    static readonly string RepoRoot = FindRepoRoot();
    static readonly string Assets = Path.Combine(RepoRoot, "assets");
    /// <summary>
    /// Kept as the exact file text, indentation included, because tests compare it with what the
    /// store writes and search it for patterns such as "HaveGold": 0 with a space after the colon.
    /// </summary>
    static readonly string DefaultUserText = File.ReadAllText(Path.Combine(Assets, "Jsons", "user.json"));
    static readonly string DefaultStateText = File.ReadAllText(Path.Combine(Assets, "Jsons", "state.json"));

    readonly string _root;
    readonly string _data;
    /// <summary>
    /// Holds the lines in the order they were logged; some tests rely on that order, for example by
    /// expecting the file-level warning at index 0.
    /// </summary>
    readonly List<(LogLevel Level, string Line)> _log = new();
    readonly bool _stderrWas;

    public DataStoreTests()
    {
        _root = Directory.CreateTempSubdirectory("shoal-store-").FullName;
        // The trailing slash matters: UserPath and StatePath are made by plain concatenation, and
        // one test expects DataFolder to equal this exact string.
        _data = _root + "/DataJson/";
        Platform.PersistentDataPath = _root;
        Resources.Root = Assets;
        _stderrWas = Log.ToStandardError;
        Log.ToStandardError = false;
        // Subscribed before a store exists, so the lines written while Init runs are captured too.
        Log.Written += OnLog;
    }

    public void Dispose()
    {
        Log.Written -= OnLog;
        Log.ToStandardError = _stderrWas;
        // A test with damaged defaults leaves the root pointing inside _root, which is deleted two
        // steps below.
        Resources.Root = Assets;
        // The read-only test leaves the folder without write permission, and its entries could not
        // be deleted in that state. The folder may also be missing, since the constructor does not
        // create it.
        if (Directory.Exists(_data)) FileModes.Set(_data, FileModes.Writable);
        Directory.Delete(_root, recursive: true);
    }

    void OnLog(LogLevel level, string line) => _log.Add((level, line));

    /// <summary>
    /// A deferred query: each enumeration walks _log again, so tests that index into the result or
    /// use it several times call ToList first.
    /// </summary>
    IEnumerable<string> Lines(LogLevel level) => _log.Where(l => l.Level == level).Select(l => l.Line);

    string UserPath => _data + "user.txt";
    string StatePath => _data + "state.txt";

    /// <summary>
    /// Init takes the data path and the resource root as they stand at this moment. The returned
    /// store has read its files, or created them from the defaults, and has finished its mending.
    /// </summary>
    RecordStore Start()
    {
        var store = new RecordStore();
        store.Init();
        Tools.FlushSaves(); // what the start wrote is on the disk before the test looks
        return store;
    }

    /// <summary>
    /// The folder has to be created first because the constructor only names it. WriteAllText
    /// writes UTF-8 without a byte order mark, so the text reaches the store with nothing in front
    /// of it.
    /// </summary>
    void WriteUser(string text) { Directory.CreateDirectory(_data); File.WriteAllText(UserPath, text); }
    void WriteState(string text) { Directory.CreateDirectory(_data); File.WriteAllText(StatePath, text); }

    /// <summary>
    /// Reads the indented default and writes it without layout, giving "HaveGold":0 where the file
    /// has "HaveGold": 0. Tests that patch this text must use patterns without spaces.
    /// </summary>
    static string CompactDefault() => RecordJson.Serialize(RecordJson.Deserialize<PlayerRecord>(DefaultUserText));

    /// <summary>
    /// Parses the text anew on every call, so a test can change its record without affecting the
    /// expected values taken from another call.
    /// </summary>
    static PlayerRecord DefaultRecord() => RecordJson.Deserialize<PlayerRecord>(DefaultUserText);

    /// <summary>
    /// Sorted because GetFiles promises no order. It throws when the data folder does not exist, so
    /// call it after Start or one of the write helpers.
    /// </summary>
    string[] AsideFiles(string name) => Directory.GetFiles(_data, name + ".corrupt-*").OrderBy(f => f, StringComparer.Ordinal).ToArray();

    [Fact]
    public void A_fresh_folder_gets_both_files_copied_from_the_built_in_defaults()
    {
        var store = Start();

        // Compared as bytes, so the file must be copied as it stands: a record that was parsed and
        // serialised again would come out in the compact form and fail here.
        Assert.Equal(File.ReadAllBytes(Path.Combine(Assets, "Jsons", "state.json")), File.ReadAllBytes(StatePath));
        Assert.Equal(File.ReadAllBytes(Path.Combine(Assets, "Jsons", "user.json")), File.ReadAllBytes(UserPath));
        Assert.Equal(DefaultRecord().Species.Count, store.Record.Species.Count);
        Assert.Equal(DefaultRecord().Tasks.Count, store.Record.Tasks.Count);
        Assert.Equal(RecordJson.Deserialize<CountryList>(File.ReadAllText(Path.Combine(Assets, "Jsons", "state.json"))).Countries.Count, store.Countries.Count);
        Assert.Equal(_data, store.DataFolder);
        Assert.Empty(Lines(LogLevel.Warning));
        Assert.Empty(Lines(LogLevel.Error));
        // Saving goes through a temporary file that is renamed into place, so a leftover .tmp
        // would mean a save that did not finish.
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }

    [Fact]
    public void Reading_logs_the_counts_and_the_whole_file_text()
    {
        string user = CompactDefault();
        WriteUser(user);
        WriteState(DefaultStateText);

        Start();

        var info = Lines(LogLevel.Info).ToList();
        var defaults = DefaultRecord();
        // On a list of strings, Contains looks for an equal element and not for a substring, so
        // the whole log line has to match: both counts, the two spaces and the full file text.
        Assert.Contains($"鱼列表：{defaults.Species.Count}  任务列表：{defaults.Tasks.Count}  " + user, info);
        Assert.Contains(RecordJson.Deserialize<CountryList>(DefaultStateText).Countries.Count + "国家数据" + DefaultStateText, info);
    }

    [Fact]
    public void A_sound_record_is_read_as_it_is_and_not_rewritten()
    {
        var record = DefaultRecord();
        record.Gold = 321;
        record.UserName = "Nemo \"the\" fish";
        // Species 4 has to be owned before it can lead; otherwise the store would move LeadSpecies
        // to an owned species and log a warning, as the BadIndices rows show.
        record.Species[4].IsOwned = true;
        record.LeadSpecies = 4;
        record.TaskIndex = 7;
        string text = RecordJson.Serialize(record);
        WriteUser(text);

        var store = Start();

        Assert.Equal(321, store.Record.Gold);
        Assert.Equal("Nemo \"the\" fish", store.Record.UserName);
        Assert.Equal(4, store.Record.LeadSpecies);
        Assert.Equal(7, store.Record.TaskIndex);
        Assert.Equal(text, File.ReadAllText(UserPath));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    public static TheoryData<string, string> CorruptUsers()
    {
        // None of these rows holds a readable JSON object, so nothing can be salvaged. The cut row
        // ends just after the first colon of the default text, which leaves a key with no value.
        string d = DefaultUserText;
        return new()
        {
            { "empty", "" },
            { "spaces only", "  \n" },
            { "not json", "not json" },
            { "an array", "[]" },
            { "cut before the first value", d[..(d.IndexOf(':') + 1)] },
            { "binary junk", "\u00ff\u00fe{\u0000" },
        };
    }

    // A JSON object whose values do not all fit: what reads is kept, the rest comes from the defaults.
    public static TheoryData<string, string, string[]> SalvagedUsers()
    {
        // The third column lists the paths expected in the warnings, in order. A path uses the
        // JSON key and, inside a list, the position, as in ShopItem[0].IsLock.
        string d = DefaultUserText;
        // The two "wrong type" rows patch the indented text and the later ones the compact text,
        // so their patterns differ in spacing. Replace changes every match; the IsLock row expects
        // a single path because one species is owned in the defaults. The regexes need the compact
        // text, since a dot does not match a line break, and their lazy .*? stops at the first
        // closing bracket followed by the next key.
        return new()
        {
            { "an object without lists", "{}", new[] { "ShopItem", "TaskItem" } },
            { "gold only", "{\"HaveGold\":5}", new[] { "ShopItem", "TaskItem" } },
            { "wrong type", d.Replace("\"HaveGold\": 0", "\"HaveGold\": \"lots\""), new[] { "HaveGold" } },
            { "wrong type in a species", d.Replace("\"IsLock\": true", "\"IsLock\": 1"), new[] { "ShopItem[0].IsLock" } },
            { "empty species list", Regex.Replace(CompactDefault(), "\"ShopItem\":\\[.*?\\],\"TaskItem\"", "\"ShopItem\":[],\"TaskItem\""), new[] { "ShopItem" } },
            { "no task list", Regex.Replace(CompactDefault(), ",\"TaskItem\":\\[.*?\\],\"MoneyFishItem\"", ",\"MoneyFishItem\""), new[] { "TaskItem" } },
            { "null species", CompactDefault().Replace("\"ShopItem\":[{", "\"ShopItem\":[null,{"), new[] { "ShopItem[0]" } },
        };
    }

    [Theory]
    [MemberData(nameof(SalvagedUsers))]
    public void A_user_file_with_values_that_do_not_fit_is_moved_aside_and_what_reads_is_kept(string why, string text, string[] replaced)
    {
        WriteUser(text);
        // Taken before Start, because the store then moves this file away and writes a new one
        // under the same name.
        byte[] old = File.ReadAllBytes(UserPath);

        var store = Start();

        var aside = Assert.Single(AsideFiles("user.txt"));
        Assert.Equal(old, File.ReadAllBytes(aside));
        Assert.True(store.RecordSalvaged, why);
        // What was kept is saved at once, in the compact form, so the next start reads it without a word.
        Assert.Equal(RecordJson.Serialize(store.Record), File.ReadAllText(UserPath));
        Assert.NotEmpty(store.Record.Species);
        Assert.NotEmpty(store.Record.Tasks);
        // In the gold-only row the value that can be read differs from the default, so finding 5
        // shows it came from the damaged file. The compact rows begin with HaveGold 0 and do not
        // match this prefix.
        if (text.StartsWith("{\"HaveGold\":5", StringComparison.Ordinal)) Assert.Equal(5, store.Record.Gold);
        var warnings = Lines(LogLevel.Warning).ToList();
        Assert.True(warnings[0].StartsWith("user.txt could not be used") && warnings[0].Contains(aside) && warnings[0].EndsWith("keeping what could be read"), $"{why}: {warnings[0]}");
        // Cuts the path out of lines shaped like "user.txt: ShopItem[0].IsLock: ...". The prefix
        // is 10 characters long and the search for the next colon starts there, finding it at 28,
        // so the slice 10..28 is ShopItem[0].IsLock. Equal also checks the order and that no other
        // value was replaced.
        Assert.Equal(replaced, warnings.Skip(1).Where(w => w.StartsWith("user.txt: ", StringComparison.Ordinal)).Select(w => w["user.txt: ".Length..w.IndexOf(':', "user.txt: ".Length)]));
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Theory]
    [MemberData(nameof(CorruptUsers))]
    public void An_unusable_user_file_is_moved_aside_and_the_game_starts_from_the_defaults(string why, string text)
    {
        WriteUser(text);
        byte[] old = File.ReadAllBytes(UserPath);

        var store = Start();

        var aside = Assert.Single(AsideFiles("user.txt"));
        // The pattern is anchored at the end, so the name must carry no number: in a fresh folder
        // the plain stamped name is still free.
        Assert.Matches(@"/user\.txt\.corrupt-\d{8}T\d{6}$", aside);
        Assert.Equal(old, File.ReadAllBytes(aside));
        // With nothing to keep, the default file is copied with its layout intact. A salvaged
        // record is saved in the compact form instead.
        Assert.Equal(DefaultUserText, File.ReadAllText(UserPath));
        Assert.Equal(DefaultRecord().Species.Count, store.Record.Species.Count);
        Assert.Equal(DefaultRecord().Tasks.Count, store.Record.Tasks.Count);
        // Single demands exactly one warning: when the whole file is dropped there are no further
        // lines for separate values.
        var warning = Assert.Single(Lines(LogLevel.Warning));
        Assert.True(warning.StartsWith("user.txt could not be used") && warning.Contains(aside), $"{why}: {warning}");
        Assert.Empty(Lines(LogLevel.Error));
    }

    /// <summary>
    /// Unlike the player record, a country list is not salvaged value by value: one Id of the wrong
    /// type drops the whole list. An empty object and an empty list count as unusable as well, so
    /// the game does not start without countries.
    /// </summary>
    public static TheoryData<string, string> CorruptStates() => new()
    {
        { "empty", "" },
        { "not json", "<html>" },
        { "an array", "[]" },
        { "an empty object", "{}" },
        { "an empty list", "{\"StatedList\":[]}" },
        { "wrong type", "{\"StatedList\":[{\"Id\":\"zero\",\"StateName\":\"China\"}]}" },
        { "truncated default", DefaultStateText[..(DefaultStateText.Length / 3)] },
    };

    [Theory]
    [MemberData(nameof(CorruptStates))]
    public void An_unusable_country_file_is_moved_aside_and_the_default_list_is_used(string why, string text)
    {
        WriteState(text);

        var store = Start();

        var aside = Assert.Single(AsideFiles("state.txt"));
        Assert.Equal(text, File.ReadAllText(aside));
        Assert.Equal(DefaultStateText, File.ReadAllText(StatePath));
        // Tied to the shipped state.json: 12 countries with Spain last, at index 11. Changing that
        // list means changing these two lines.
        Assert.Equal(12, store.Countries.Count);
        Assert.Equal("Spain", store.Countries[11].Name);
        Assert.True(Lines(LogLevel.Warning).Single().StartsWith("state.txt could not be used"), why);
    }

    [Fact]
    public void A_second_damaged_file_does_not_overwrite_the_first_one_set_aside()
    {
        WriteUser("first");
        Start();
        // The first start has already put the defaults back at this path, so this damages a
        // healthy file a second time.
        WriteUser("second");
        Start();

        var asides = AsideFiles("user.txt");
        Assert.Equal(2, asides.Length);
        // The two starts may fall in the same second or in different ones, which changes the names
        // given. The texts are therefore sorted and compared instead of the paths.
        Assert.Equal(new[] { "first", "second" }, asides.Select(File.ReadAllText).OrderBy(t => t, StringComparer.Ordinal));
    }

    [Fact]
    public void Aside_names_are_stamped_in_utc_and_numbered_when_taken()
    {
        Directory.CreateDirectory(_data);
        var when = new DateTime(2031, 2, 3, 4, 5, 6, DateTimeKind.Utc);

        string first = RecordStore.AsidePath(UserPath, when);
        Assert.Equal(UserPath + ".corrupt-20310203T040506", first);
        // AsidePath picks a free name without creating the file, so the test has to take the name
        // itself. With the plain name taken the next answer ends in -1, and with both taken it
        // ends in -2.
        File.WriteAllText(first, "");
        string second = RecordStore.AsidePath(UserPath, when);
        Assert.Equal(first + "-1", second);
        File.WriteAllText(second, "");
        Assert.Equal(first + "-2", RecordStore.AsidePath(UserPath, when));
    }

    /// <summary>
    /// The two numbers are the expected LeadSpecies and TaskIndex. In the third row species 5 is
    /// not owned, and the first owned one is at 2, so 2 is chosen. When nothing is owned the index
    /// becomes 0 and species 0 is made owned, which the test checks through IsOwned. A task index
    /// outside the list goes to 0.
    /// </summary>
    public static TheoryData<string, Action<PlayerRecord>, int, int> BadIndices => new()
    {
        { "fish index past the end", u => u.LeadSpecies = u.Species.Count, 0, 0 },
        { "negative fish index", u => u.LeadSpecies = -1, 0, 0 },
        { "fish index at a species not owned", u => { u.Species[0].IsOwned = false; u.Species[2].IsOwned = true; u.LeadSpecies = 5; }, 2, 0 },
        { "nothing owned", u => { u.Species[0].IsOwned = false; u.LeadSpecies = 3; }, 0, 0 },
        { "task index past the end", u => u.TaskIndex = u.Tasks.Count, 0, 0 },
        { "negative task index", u => u.TaskIndex = -4, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(BadIndices))]
    public void Indices_outside_their_lists_are_brought_back_logged_and_saved(string why, Action<PlayerRecord> spoil, int fish, int task)
    {
        var record = DefaultRecord();
        spoil(record);
        WriteUser(RecordJson.Serialize(record));

        var store = Start();

        Assert.Equal(fish, store.Record.LeadSpecies);
        Assert.True(store.Record.Species[fish].IsOwned, why);
        Assert.Equal(task, store.Record.TaskIndex);
        Assert.NotEmpty(Lines(LogLevel.Warning));
        // Read back from disk, because mending the record in memory alone would let the same
        // warning return at the next start.
        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath));
        Assert.Equal(fish, saved.LeadSpecies);
        Assert.Equal(task, saved.TaskIndex);
        Assert.True(saved.Species[fish].IsOwned);
        // A bad index is mended in place: the file itself could be read, so no copy is set aside.
        Assert.Empty(AsideFiles("user.txt"));
    }

    [Fact]
    public void A_record_with_whole_numbers_written_as_1234_0_or_7_7e1_is_read_as_it_is_not_set_aside()
    {
        // Both values are whole numbers in another JSON spelling: 1234.0 is 1234 and 7.7e1 is 77.
        // They must fit the integer fields without counting as a wrong type.
        string user = CompactDefault().Replace("\"HaveGold\":0", "\"HaveGold\":1234.0").Replace("\"HaveScore\":0", "\"HaveScore\":7.7e1");
        // Replace returns the text unchanged when nothing matches, so this confirms that the
        // pattern still fits the default file.
        Assert.Contains("1234.0", user);
        WriteUser(user);

        var store = Start();

        Assert.Equal(1234, store.Record.Gold);
        Assert.Equal(77, store.Record.BestScore);
        Assert.Empty(AsideFiles("user.txt"));
        Assert.Empty(Lines(LogLevel.Warning));
    }

    [Fact]
    public void Species_ids_out_of_order_are_renumbered_by_position()
    {
        var record = DefaultRecord();
        // The 12 default ids 1 to 12 become 1, 2, 9, 4, 5, 6, 7, 8, 9, 3, 11, 0: one duplicate,
        // one out of order and one zero. Position decides, so the species at index i gets id i + 1
        // again.
        record.Species[2].Id = 9;
        record.Species[9].Id = 3;
        record.Species[^1].Id = 0;
        WriteUser(RecordJson.Serialize(record));

        var store = Start();

        Assert.Equal(Enumerable.Range(1, record.Species.Count), store.Record.Species.Select(s => s.Id));
        Assert.Contains(Lines(LogLevel.Warning), l => l.Contains("renumbered"));
        Assert.Equal(Enumerable.Range(1, record.Species.Count), RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath)).Species.Select(s => s.Id));
    }

    [Fact]
    public void A_country_index_outside_the_list_is_brought_back_to_the_first_country()
    {
        var record = DefaultRecord();
        // No state file is written here, so the default list of 12 countries applies and the valid
        // indices are 0 to 11.
        record.CountryIndex = 40;
        WriteUser(RecordJson.Serialize(record));

        var store = Start();

        Assert.Equal(0, store.Record.CountryIndex);
        Assert.Equal(0, RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath)).CountryIndex);
    }

    [Fact]
    public void Missing_keys_load_as_zero_and_empty_and_the_next_save_writes_them()
    {
        string full = CompactDefault();
        // Each pattern takes one comma with it, the first the one after and the second the one
        // before, so the text stays valid JSON.
        string text = full.Replace("\"SeeADSNum\":0,", "").Replace(",\"MoneyFishItem\":[]", "");
        // These two checks make sure the keys are really gone; a Replace that found nothing would
        // leave them in and the test would prove nothing.
        Assert.DoesNotContain("SeeADSNum", text);
        Assert.DoesNotContain("MoneyFishItem", text);
        WriteUser(text);

        var store = Start();
        Assert.Equal(0, store.Record.AdsWatched);
        Assert.NotNull(store.Record.UnusedFishList);
        Assert.Empty(store.Record.UnusedFishList);

        Tools.WriteRecord(store.Record);

        Tools.FlushSaves();
        // Equality with the full text requires both keys to be back in their old places, with 0
        // and an empty list as their values.
        Assert.Equal(full, File.ReadAllText(UserPath));
    }

    [Fact]
    public void Keys_that_match_no_field_are_dropped_by_the_next_save()
    {
        string full = CompactDefault();
        // Plants unknown keys at the top level, one with a plain value and one with a nested
        // object, and another inside a species. Reading must skip the nested value as a whole for
        // the text to come out equal to the original.
        WriteUser(full.Replace("{\"HaveGold\":0,", "{\"VipLevel\":3,\"Ads\":{\"seen\":[1,2]},\"HaveGold\":0,")
            .Replace("\"IsLock\":true}", "\"IsLock\":true,\"Colour\":\"red\"}"));

        var store = Start();
        Tools.WriteRecord(store.Record);
        Tools.FlushSaves();

        Assert.Equal(full, File.ReadAllText(UserPath));
    }

    [Fact]
    public void Two_saves_in_a_row_leave_the_later_state_and_no_temporary_file()
    {
        var store = Start();

        store.Record.Gold = 10;
        Tools.WriteRecord(store.Record);
        // Flushed here so that the first save is finished on disk before the record changes again;
        // the second save then has to replace that file.
        Tools.FlushSaves();
        store.Record.Gold = 11;
        store.Record.MusicOn = false;
        Tools.WriteRecord(store.Record);
        Tools.FlushSaves();

        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath));
        Assert.Equal(11, saved.Gold);
        Assert.False(saved.MusicOn);
        Assert.Equal(RecordJson.Serialize(store.Record), File.ReadAllText(UserPath));
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }

    [Fact]
    public void Saves_are_utf8_without_a_byte_order_mark()
    {
        var store = Start();
        store.Record.UserName = "小丑鱼";
        Tools.WriteRecord(store.Record);
        Tools.FlushSaves();

        byte[] bytes = File.ReadAllBytes(UserPath);
        Assert.Equal((byte)'{', bytes[0]);
        Assert.Contains("\"UserName\":\"小丑鱼\"", Encoding.UTF8.GetString(bytes));
    }

    [Fact]
    public void A_save_after_the_folder_was_removed_puts_the_folder_back()
    {
        var store = Start();
        Directory.Delete(_data, recursive: true);

        store.Record.Gold = 77;
        Tools.WriteRecord(store.Record);
        Tools.FlushSaves();

        Assert.Equal(77, RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath)).Gold);
        Assert.Empty(Lines(LogLevel.Error));
    }

    [Fact]
    public void A_save_that_the_disk_refuses_is_logged_and_the_game_goes_on()
    {
        var store = Start();
        // A folder where the file must go makes the rename fail, even for root.
        File.Delete(UserPath);
        // Creates user.txt as a folder with something in it. The file has to be deleted first,
        // since a folder cannot be created where a file of the same name exists.
        Directory.CreateDirectory(UserPath + "/keep");

        store.Record.Gold = 5;
        // Record is xunit's helper here, not a player record; it returns null when nothing is
        // thrown. The flush belongs inside the lambda so that a failure surfacing there is caught
        // as well.
        var thrown = Record.Exception(() => { Tools.WriteRecord(store.Record); Tools.FlushSaves(); });

        Assert.Null(thrown);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("Could not save " + UserPath));
        // A failed save must also remove its temporary file; otherwise refused saves would leave
        // files behind in the player's folder.
        Assert.Empty(Directory.GetFiles(_data, "*.tmp"));
    }

    [FactUnlessFoldersCanBeLocked]
    public void A_save_into_a_read_only_folder_is_logged_and_the_game_goes_on()
    {
        var store = Start();
        string before = File.ReadAllText(UserPath);
        // Locked after Start, which still has to create both files. On Unix such a folder refuses
        // new and renamed entries but not writes into an existing file, so the expected error
        // depends on the save going through a new file.
        FileModes.Set(_data, FileModes.ReadOnly);

        store.Record.Gold = 5;
        var thrown = Record.Exception(() => { Tools.WriteRecord(store.Record); Tools.FlushSaves(); });

        Assert.Null(thrown);
        Assert.Contains(Lines(LogLevel.Error), l => l.StartsWith("Could not save " + UserPath));
        // The previous save must survive a refused one complete, so that the player loses no more
        // than the latest change.
        Assert.Equal(before, File.ReadAllText(UserPath));
    }

    /// <summary>
    /// The three ways a default can fail: no file at all (null), text that does not parse, and an
    /// object that parses but holds no species or tasks.
    /// </summary>
    public static TheoryData<string, string?> BrokenUserDefaults => new()
    {
        { "missing", null },
        { "not json", "{" },
        { "no lists", "{}" },
    };

    [Theory]
    [MemberData(nameof(BrokenUserDefaults))]
    public void A_broken_built_in_record_gives_a_minimal_one_that_the_game_can_start_from(string why, string? userDefault)
    {
        // Set before Start, which reads the defaults. The country default stays sound, so the 12
        // countries checked at the end show that one broken default does not affect the other.
        Resources.Root = AssetsWith(userDefault, DefaultStateText);

        var store = Start();

        // The smallest record that keeps the index rules: one owned species with id 1, one task,
        // and both indices at 0.
        var fish = Assert.Single(store.Record.Species);
        Assert.True(fish.IsOwned);
        Assert.Equal(1, fish.Id);
        Assert.Single(store.Record.Tasks);
        Assert.Equal(0, store.Record.LeadSpecies);
        Assert.Equal(0, store.Record.TaskIndex);
        // Logged as an error, whereas damage in the player's own file is logged as a warning.
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Jsons/user"));
        Assert.Single(RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath)).Species);
        Assert.Empty(AsideFiles("user.txt"));
        Assert.True(store.Countries.Count == 12, why);
    }

    [Fact]
    public void A_damaged_user_file_with_a_broken_built_in_record_is_still_kept_and_replaced_by_the_minimal_one()
    {
        // Neither source can be read here. The player's file must still be set aside before the
        // minimal record takes its place, or its contents would be lost.
        Resources.Root = AssetsWith("[", DefaultStateText);
        WriteUser("{\"HaveGold\":");

        var store = Start();

        Assert.Equal("{\"HaveGold\":", File.ReadAllText(Assert.Single(AsideFiles("user.txt"))));
        Assert.Single(store.Record.Species);
        Assert.Single(Lines(LogLevel.Warning));
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Jsons/user"));
    }

    /// <summary>
    /// Null leaves the file out. An empty list parses but counts as broken too, since CountryIndex
    /// would have no entry to point at.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"StatedList\":[]}")]
    public void A_broken_built_in_country_list_gives_a_minimal_one(string? stateDefault)
    {
        Resources.Root = AssetsWith(DefaultUserText, stateDefault);

        var store = Start();

        Assert.NotEmpty(store.Countries);
        Assert.Contains(Lines(LogLevel.Error), l => l.Contains("Jsons/state"));
        Assert.NotEmpty(RecordJson.Deserialize<CountryList>(File.ReadAllText(StatePath)).Countries);
    }

    [Theory]
    [InlineData("user.json", typeof(PlayerRecord))]
    [InlineData("state.json", typeof(CountryList))]
    public void The_built_in_defaults_spell_every_key_as_the_records_do(string file, Type record)
    {
        // A misspelt key would be skipped without a word and leave its field at zero; an exact round trip rules that out.
        string text = File.ReadAllText(Path.Combine(Assets, "Jsons", file)).TrimEnd('\n');
        // Indented output has to match the file's layout character for character. The final
        // newline was trimmed above because the serialiser does not write one.
        Assert.Equal(text, RecordJson.Serialize(RecordJson.Deserialize(record, text), indented: true));
    }

    [Fact]
    public void The_built_in_record_is_one_the_game_can_run_on()
    {
        var d = DefaultRecord();

        Assert.Equal(Enumerable.Range(1, d.Species.Count), d.Species.Select(s => s.Id));
        Assert.True(d.Species[d.LeadSpecies].IsOwned);
        // Checks both directions: a species without an unlock rule is owned from the start, and
        // one with a rule is not.
        Assert.All(d.Species, s => Assert.Equal(s.Unlock == UnlockRule.None, s.IsOwned));
        // Each rule must be used by at least one species, so adding an enum value without a
        // species for it fails here. The task kinds are checked in the same way below.
        Assert.Equal(Enum.GetValues<UnlockRule>(), d.Species.Select(s => s.Unlock).Distinct().Order());
        Assert.InRange(d.TaskIndex, 0, d.Tasks.Count - 1);
        Assert.Equal(Enumerable.Range(1, d.Tasks.Count), d.Tasks.Select(t => t.Id));
        Assert.Equal(Enum.GetValues<TaskKind>(), d.Tasks.Select(t => t.Kind).Distinct().Order());
        Assert.All(d.Tasks, t => Assert.True(!t.IsDone && t.Progress == 0 && t.ChangesUsed == 0 && t.Target > 0 && t.Reward > 0));
        Assert.False(d.IsSignedUp || d.FirstGameStarted);
        // The same goal type asks for more as the list goes on.
        foreach (var type in Enum.GetValues<TaskKind>())
        {
            // Comparing the list with its sorted self allows equal neighbours: 5, 5, 8 passes,
            // while 5, 8, 7 fails.
            var targets = d.Tasks.Where(t => t.Kind == type).Select(t => t.Target).ToList();
            Assert.Equal(targets.Order(), targets);
        }
    }

    [Fact]
    public void Every_text_number_the_game_uses_is_in_the_text_table_in_both_languages()
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Assets, "LanguageData.json")));
        var rows = doc.RootElement.GetProperty("LangList").EnumerateArray()
            .Select(r => (Id: r.GetProperty("ID").GetInt32(), Cn: r.GetProperty("ChineseText").GetString()!, En: r.GetProperty("EnglishText").GetString()!))
            .ToList();
        // ToDictionary throws on a repeated key, so two rows with the same ID already fail the
        // test at this point.
        var table = rows.ToDictionary(r => r.Id);
        Assert.Equal(rows.Count, table.Count);

        var d = DefaultRecord();
        var fromRecord = d.Species.SelectMany(s => new[] { s.NameText, s.KindText, s.ConditionText }).Concat(d.Tasks.Select(t => t.NameText));
        // GetFields returns the public fields and IsLiteral keeps the constants. The cast unboxes,
        // so a constant in TextIds that is not an int would throw here.
        var fromCode = typeof(TextIds).GetFields().Where(f => f.IsLiteral).Select(f => (int)f.GetRawConstantValue()!);
        foreach (int id in fromRecord.Concat(fromCode).Concat(new[] { 217, 218, 222, 223, 224 }))
        {
            Assert.True(table.TryGetValue(id, out var row), $"text {id} is missing");
            Assert.False(string.IsNullOrWhiteSpace(row.Cn) || string.IsNullOrWhiteSpace(row.En), $"text {id} lacks a language");
            // A placeholder in one language but not in the other would show the number to some
            // players and hide it from the rest.
            Assert.Equal(row.En.Contains("{0}"), row.Cn.Contains("{0}"));
        }
        // The numbers that belong in a text are shown through its "{0}".
        foreach (var s in d.Species.Where(s => s.Amount != 0)) Assert.Contains("{0}", table[s.ConditionText].En);
        // Species are filtered by Amount because some have no number to show. Tasks need no
        // filter: each default target is above 0, as the test of the built-in record checks.
        foreach (var t in d.Tasks) Assert.Contains("{0}", table[t.NameText].En);
    }

    // A resource folder of its own, with these texts as the built-in defaults (null leaves the file out).
    string AssetsWith(string? user, string? state)
    {
        // Placed under _root, so Dispose removes it together with the data folder. It holds
        // nothing but the Jsons folder, so a test that needs other resources cannot use it.
        string assets = Path.Combine(_root, "assets");
        Directory.CreateDirectory(Path.Combine(assets, "Jsons"));
        if (user != null) File.WriteAllText(Path.Combine(assets, "Jsons", "user.json"), user);
        if (state != null) File.WriteAllText(Path.Combine(assets, "Jsons", "state.json"), state);
        return assets;
    }

    static string FindRepoRoot()
    {
        // Climbs from the folder of the test binaries until one contains Shoal.slnx. Parent is
        // null above the drive root, which ends the loop. The exception then comes out of a static
        // initialiser, so every test in this class fails with it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Shoal.slnx"))) return dir.FullName;
        }
        throw new InvalidOperationException("Shoal.slnx not found above " + AppContext.BaseDirectory);
    }

    // Values the game cannot play on: mended as a damaged value is (the default's value at the same place, else
    // the plainest sound one), each with a log line, and saved at once.
    public static TheoryData<string, Action<PlayerRecord>, Func<PlayerRecord, object>, object, string> OddValues()
    {
        // Supplies the expected values that come from the defaults, so those rows keep working
        // when the shipped numbers change.
        var d = RecordJson.Deserialize<PlayerRecord>(DefaultUserText);
        // The columns are a name, the edit, how to read the field back, the expected value and the
        // start of the log line. Index 12 lies past the 12 default species, so the lock type falls
        // back to Gold. In the Score row task 0 has another kind than its default, whose target
        // therefore does not apply, and 1 is used. The long name has 40 pairs; each fish takes two
        // UTF-16 units, yet 80 characters are reported, so the limit does not count string.Length.
        return new()
        {
            { "negative gold", r => r.Gold = -50, r => r.Gold, 0, "HaveGold -50 is negative; set to 0" },
            { "the smallest gold", r => r.Gold = int.MinValue, r => r.Gold, 0, "HaveGold -2147483648 is negative" },
            { "an unknown lock type", r => r.Species[4].Unlock = (UnlockRule)99, r => r.Species[4].Unlock, d.Species[4].Unlock, "ShopItem[4].fishiLockType 99 is no lock type" },
            { "a negative lock type", r => r.Species[1].Unlock = (UnlockRule)(-1), r => r.Species[1].Unlock, d.Species[1].Unlock, "ShopItem[1].fishiLockType -1 is no lock type" },
            { "a lock type past the defaults", r => { r.Species.Add(new Species { Unlock = (UnlockRule)7 }); }, r => r.Species[12].Unlock, UnlockRule.Gold, "ShopItem[12].fishiLockType 7 is no lock type; set to 2 (GoldLock)" },
            { "an unknown task type", r => r.Tasks[3].Kind = (TaskKind)42, r => r.Tasks[3].Kind, d.Tasks[3].Kind, "TaskItem[3].taskType 42 is no task type" },
            { "a task target of 0", r => r.Tasks[0].Target = 0, r => r.Tasks[0].Target, d.Tasks[0].Target, "TaskItem[0].TargetValue 0 is no goal" },
            { "a negative target of another type", r => { r.Tasks[0].Target = -3; r.Tasks[0].Kind = TaskKind.Score; }, r => r.Tasks[0].Target, 1, "TaskItem[0].TargetValue -3 is no goal; set to 1" },
            { "a name past the field", r => r.UserName = string.Concat(Enumerable.Repeat("🐟é", 40)), r => r.UserName, string.Concat(Enumerable.Repeat("🐟é", RecordLimits.NameCharacters / 2)), "UserName has 80 characters" },
        };
    }

    [Theory]
    [MemberData(nameof(OddValues))]
    public void A_value_the_game_cannot_play_on_is_mended_logged_and_saved(string why, Action<PlayerRecord> edit, Func<PlayerRecord, object> field, object expected, string logged)
    {
        var record = DefaultRecord();
        edit(record);
        WriteUser(RecordJson.Serialize(record));

        var store = Start();

        Assert.Equal(expected, field(store.Record));
        // The same reader is applied to the file on disk, so the mended value must have been saved
        // during the start.
        Assert.Equal(expected, field(RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath))));
        Assert.Contains(Lines(LogLevel.Warning), l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Empty(AsideFiles("user.txt"));
        // RecordSalvaged is for files whose values could not be read. Here each value reads well
        // and is merely out of range, so the flag stays false.
        Assert.False(store.RecordSalvaged, why);
    }

    [Fact]
    public void Lists_past_what_a_real_record_holds_are_cut_with_a_log_line_and_the_cut_record_is_saved()
    {
        var record = DefaultRecord();
        var task = record.Tasks[0];
        // Each target encodes its position, so the survivors can be told apart: the last one kept
        // has index MaxTasks - 1 and target 5 + MaxTasks - 1, which is the MaxTasks + 4 checked
        // below.
        record.Tasks = Enumerable.Range(0, RecordLimits.MaxTasks + 500).Select(i => new Shoal.TaskRecord { Id = i + 1, NameText = task.NameText, Target = 5 + i }).ToList();
        while (record.Species.Count < RecordLimits.MaxSpecies + 3) record.Species.Add(new Species { Id = record.Species.Count + 1, Unlock = UnlockRule.Gold, Amount = 9 });
        record.UnusedFishList = Enumerable.Range(0, RecordLimits.MaxOtherList * 2).ToList();
        WriteUser(RecordJson.Serialize(record));
        // One entry over the limit is enough to test the boundary for countries.
        WriteState(RecordJson.Serialize(new CountryList { Countries = Enumerable.Range(0, RecordLimits.MaxCountries + 1).Select(i => new Country { Id = i, Name = "China" }).ToList() }));

        var store = Start();

        Assert.Equal(RecordLimits.MaxTasks, store.Record.Tasks.Count);
        Assert.Equal(RecordLimits.MaxTasks + 4, store.Record.Tasks[^1].Target); // the first ones are kept
        Assert.Equal(RecordLimits.MaxSpecies, store.Record.Species.Count);
        Assert.Equal(RecordLimits.MaxOtherList, store.Record.UnusedFishList.Count);
        Assert.Equal(RecordLimits.MaxCountries, store.Countries.Count);
        var warnings = Lines(LogLevel.Warning).ToList();
        Assert.Contains($"user.txt: TaskItem holds {RecordLimits.MaxTasks + 500} entries, more than any real record; only the first {RecordLimits.MaxTasks} are kept", warnings);
        Assert.Contains($"user.txt: ShopItem holds {RecordLimits.MaxSpecies + 3} entries, more than any real record; only the first {RecordLimits.MaxSpecies} are kept", warnings);
        Assert.Contains($"state.txt: StatedList holds {RecordLimits.MaxCountries + 1} entries, more than any real record; only the first {RecordLimits.MaxCountries} are kept", warnings);
        // The saved file must hold the cut lists too; otherwise the same warnings would come back
        // at every start.
        var saved = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(UserPath));
        Assert.Equal(RecordLimits.MaxTasks, saved.Tasks.Count);
        Assert.Equal(RecordLimits.MaxSpecies, saved.Species.Count);
        Assert.Empty(AsideFiles("user.txt"));
    }
}

static class FileModes
{
    /// <summary>
    /// Execute permission on a folder allows access to the files inside it. Without it the test
    /// could not read user.txt back while the folder is locked.
    /// </summary>
    public const UnixFileMode ReadOnly = UnixFileMode.UserRead | UnixFileMode.UserExecute;
    public const UnixFileMode Writable = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    public static void Set(string path, UnixFileMode mode)
    {
        // Unix modes do not exist on Windows, where SetUnixFileMode throws, so the call does
        // nothing there.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, mode);
    }
}

/// <summary>
/// A fact that is skipped where a read-only folder still takes new files: root ignores the folder's mode bits.
/// </summary>
public sealed class FactUnlessFoldersCanBeLockedAttribute : FactAttribute
{
    /// <summary>
    /// The probe runs when xunit creates the attribute, before the test itself. Any Skip text other
    /// than null makes xunit skip the test. On Windows the mode is not changed, the probe write
    /// succeeds and the test is skipped.
    /// </summary>
    public FactUnlessFoldersCanBeLockedAttribute()
    {
        if (!ReadOnlyFoldersRefuseWrites()) Skip = "read-only folders accept writes here (running as root?)";
    }

    /// <summary>
    /// Tries the real operation instead of checking for a user name or a platform, so it answers
    /// for whatever file system and rights the run has.
    /// </summary>
    static bool ReadOnlyFoldersRefuseWrites()
    {
        var dir = Directory.CreateTempSubdirectory("shoal-lock-probe-");
        try
        {
            FileModes.Set(dir.FullName, FileModes.ReadOnly);
            try
            {
                // A write that goes through means the mode bits have no effect here. The finally
                // block still runs on this return and removes the probe file.
                File.WriteAllText(Path.Combine(dir.FullName, "probe"), "");
                return false;
            }
            catch (UnauthorizedAccessException)
            {
                return true;
            }
        }
        finally
        {
            // Write permission has to come back before the delete, which may need to remove the
            // probe file from inside the folder.
            FileModes.Set(dir.FullName, FileModes.Writable);
            dir.Delete(recursive: true);
        }
    }

}
