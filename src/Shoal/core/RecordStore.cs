using System.Globalization;
using System.Text;
using Reef;

namespace Shoal;

/// <summary>
/// The store of the player record ("user.txt") and the country list ("state.txt"). Both are read once at
/// start-up; a missing file is created from the built-in defaults, and a file that cannot be used is renamed
/// aside (never thrown away) and replaced by the defaults, so that the game can always start.
/// </summary>
public class RecordStore
{
    const string RecordFile = "user.txt";
    const string CountryFile = "state.txt";
    const string RecordDefault = "Jsons/user";
    const string CountryDefault = "Jsons/state";

    public string DataFolder;
    // Both are set by Init and never replaced afterwards: panels keep references to them.
    public PlayerRecord Record = null!;
    public List<Country> Countries = null!;

    /// <summary>
    /// What a data file may weigh: 16 MB. The shipped record is 8 KB as written (about 3 KB as saved); records of
    /// ten megabytes are still read and salvaged value by value. Reading stops at the limit, so that an endless
    /// device or a runaway file cannot fill the memory; such a file goes aside like any damaged one.
    /// </summary>
    public const int MaxRecordBytes = 16 << 20;

    // What the last ReadOrCreate did: copied the built-in default, or failed to read the file (for want of
    // permission, when denied).
    bool _createdFromDefault;
    string? _readFault;
    bool _readDenied;

    public RecordStore()
    {
        DataFolder = Platform.PersistentDataPath + "/DataJson/";
    }

    public void Init()
    {
        ReadRecord();
        ReadCountries();
    }

    public void ReadRecord()
    {
        string read = ReadOrCreate(DataFolder, RecordFile);
        string text = WithinLimits(read, RecordFile);
        bool cut = !ReferenceEquals(read, text);
        var data = ParseRecord(text, out string fault);
        if (_readDenied)
        {
            // Not damage: the file is the player's as it was, and this copy of the game must not replace it.
            SaveQueue.Hold(DataFolder + RecordFile);
            Log.Error($"{RecordFile} {_readFault}: it is left as it is, and this game will not save");
            (data, text) = DefaultUser();
        }
        else if (data == null && !_createdFromDefault && _readFault == null && Salvage(text, out var replaced) is { } salvaged)
        {
            // The player's own file, damaged: keep what reads.
            RecordAside = SetAside(RecordFile, fault, "keeping what could be read");
            foreach (var r in replaced) Log.Warning($"{RecordFile}: {r}");
            data = salvaged;
            text = RecordJson.Serialize(data);
            Tools.SaveFile(text, RecordFile);
            RecordSalvaged = true;
        }
        else if (data == null)
        {
            // A default we have just copied is not the player's: it is not worth keeping aside.
            if (!_createdFromDefault) SetAside(RecordFile, _readFault ?? fault, "starting from the built-in defaults");
            (data, text) = DefaultUser();
            Tools.SaveFile(text, RecordFile);
        }
        Record = data;
        Log.Info("鱼列表：" + data.Species.Count + "  任务列表：" + data.Tasks.Count + "  " + text);
        // What was cut or mended is saved at once: the file on disk is then one the game can read as it is.
        if (Repair(data) | cut) Tools.WriteRecord(data);
    }

    public void ReadCountries()
    {
        string text = WithinLimits(ReadOrCreate(DataFolder, CountryFile), CountryFile);
        var states = ParseCountries(text, out string fault);
        if (_readDenied)
        {
            SaveQueue.Hold(DataFolder + CountryFile);
            Log.Error($"{CountryFile} {_readFault}: it is left as it is, and this game will not save it");
            (states, text) = DefaultStates();
        }
        else if (states == null)
        {
            if (!_createdFromDefault) SetAside(CountryFile, _readFault ?? fault, "starting from the built-in defaults");
            (states, text) = DefaultStates();
            Tools.SaveFile(text, CountryFile);
        }
        Countries = states;
        Log.Info(states.Count + "国家数据" + text);

        // The chosen country is an index into this list.
        if (Record != null && (Record.CountryIndex < 0 || Record.CountryIndex >= states.Count))
        {
            Log.Warning($"StateType {Record.CountryIndex} is outside the {states.Count} countries; set to 0");
            Record.CountryIndex = 0;
            Tools.WriteRecord(Record);
        }
    }

    /// <summary>The text with its lists cut to <see cref="RecordLimits"/>, each cut logged.</summary>
    static string WithinLimits(string text, string fileName)
    {
        var trimmed = new List<(string Path, int Count, int Kept)>();
        string kept = PlainJson.TrimLists(text, RecordLimits.ListLimit, trimmed);
        foreach (var (path, count, limit) in trimmed)
            Log.Warning($"{fileName}: {path} holds {count} entries, more than any real record; only the first {limit} are kept");
        return kept;
    }

    /// <summary>The text of a data file, created from the built-in default when it does not exist yet.</summary>
    public string ReadOrCreate(string path, string fileName)
    {
        _createdFromDefault = false;
        _readFault = null;
        _readDenied = false;
        Tools.FlushSaves(); // a save still on its way to the disk is read back as it was written
        string file = path + fileName;
        // Something else under the file's name is not read: it goes aside like a damaged file, so that saves can land.
        if (Directory.Exists(file))
        {
            _readFault = "it is a folder, not a file";
            return "";
        }
        if (File.Exists(file))
        {
            if (!NativeFiles.IsRegularFile(file))
            {
                _readFault = "it is not a plain file (a pipe, a device or a socket)";
                return "";
            }
            try
            {
                return TextFiles.ReadAtMost(file, MaxRecordBytes);
            }
            catch (UnauthorizedAccessException e)
            {
                _readDenied = true;
                _readFault = "could not be read for want of permission (" + e.Message + ")";
                return "";
            }
            catch (IOException e)
            {
                _readFault = "it could not be read (" + e.Message + ")";
                return "";
            }
        }
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Could not create the data folder {DataFolder}: {e.Message}");
        }
        string text = fileName switch
        {
            RecordFile => DefaultText(RecordDefault, () => RecordJson.Serialize(MinimalRecord())),
            CountryFile => DefaultText(CountryDefault, () => RecordJson.Serialize(new CountryList { Countries = MinimalCountries() })),
            _ => "",
        };
        Tools.SaveFile(text, fileName);
        _createdFromDefault = true;
        return text;
    }

    /// <summary>
    /// Where a damaged file goes: "NAME.corrupt-YYYYMMDDTHHMMSS" (UTC), with "-1", "-2", ... added when that
    /// name is taken, so that an older damaged copy is never overwritten.
    /// </summary>
    public static string AsidePath(string file, DateTime utcNow)
    {
        string stem = file + ".corrupt-" + utcNow.ToString("yyyyMMdd'T'HHmmss", CultureInfo.InvariantCulture);
        string aside = stem;
        for (int n = 1; File.Exists(aside) || Directory.Exists(aside); n++) aside = stem + "-" + n;
        return aside;
    }

    /// <summary>Where the file went; null when it could not be moved.</summary>
    string? SetAside(string fileName, string fault, string then)
    {
        string file = DataFolder + fileName;
        string aside = AsidePath(file, DateTime.UtcNow);
        try
        {
            if (Directory.Exists(file)) Directory.Move(file, aside);
            else File.Move(file, aside);
            Log.Warning($"{fileName} could not be used: {fault}. It was moved to {aside}; {then}");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{fileName} could not be used: {fault}. Moving it to {aside} failed ({e.Message}); {then}");
            return null;
        }
    }

    /// <summary>
    /// A message for the player when a data file in this folder exists but may not be read (its mode forbids it):
    /// that is not damage, and the game must neither move nor replace it. Null when both can be read.
    /// </summary>
    public static string? Unreadable(string folder)
    {
        foreach (var name in new[] { RecordFile, CountryFile })
        {
            string file = Path.Combine(folder, name);
            if (!NativeFiles.IsRegularFile(file)) continue;
            try { new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1).Dispose(); }
            catch (UnauthorizedAccessException)
            {
                return $"{file} exists but this user may not read it (permission denied). Nothing was changed; "
                    + "give your user read and write access to it (for example: chmod u+rw) and start the game again";
            }
            catch (IOException) { /* damage of another kind: start-up sets it aside */ }
        }
        return null;
    }

    /// <summary>True when start-up kept what it could of a damaged record; the main menu says so once.</summary>
    public bool RecordSalvaged;

    /// <summary>Where start-up put the damaged record it salvaged (the main menu's tip names it).</summary>
    public string? RecordAside;

    /// <summary>
    /// The record read value by value: each that reads is kept, each that does not takes the built-in default's
    /// value at the same place; <paramref name="replaced"/> names each replacement. Null when the text is not a
    /// JSON object at all.
    /// </summary>
    static PlayerRecord? Salvage(string text, out List<string> replaced)
    {
        var defaults = DefaultUser().Item1;
        replaced = new List<string>();
        PlayerRecord data;
        try
        {
            data = PlainJson.Salvage(text, RecordJson.Info<PlayerRecord>(), defaults, replaced);
        }
        catch (PlainJsonException)
        {
            // Not JSON as a whole (cut short, flipped bits): each field and list entry that still reads.
            if (PlainJson.Recover(text, RecordJson.Info<PlayerRecord>(), defaults, replaced) is not { } recovered) return null;
            // The lists were read entry by entry, past the cut a whole file's lists get: cut them the same way.
            data = RecordJson.Deserialize<PlayerRecord>(WithinLimits(RecordJson.Serialize(recovered), RecordFile));
        }
        // Lists the game cannot run without: an empty one reads, but is no more use than a damaged one.
        if (data.Species.Count == 0)
        {
            data.Species = defaults.Species;
            replaced.Add("ShopItem: it has no fish species; the default is taken");
        }
        if (data.Tasks.Count == 0)
        {
            data.Tasks = defaults.Tasks;
            replaced.Add("TaskItem: it has no tasks; the default is taken");
        }
        return data;
    }

    /// <summary>The record in the text, or null with the reason when the game could not run on it.</summary>
    static PlayerRecord? ParseRecord(string text, out string fault)
    {
        if (string.IsNullOrWhiteSpace(text)) { fault = "the file is empty"; return null; }
        PlayerRecord data;
        try
        {
            data = RecordJson.Deserialize<PlayerRecord>(text);
        }
        catch (PlainJsonException e)
        {
            fault = "it is not a valid record (" + e.Message + ")";
            return null;
        }
        if (data.Species.Count == 0) { fault = "it has no fish species (ShopItem is missing or empty)"; return null; }
        if (data.Species.Contains(null!)) { fault = "ShopItem holds a null entry"; return null; }
        if (data.Tasks.Count == 0) { fault = "it has no tasks (TaskItem is missing or empty)"; return null; }
        if (data.Tasks.Contains(null!)) { fault = "TaskItem holds a null entry"; return null; }
        fault = "";
        return data;
    }

    static List<Country>? ParseCountries(string text, out string fault)
    {
        if (string.IsNullOrWhiteSpace(text)) { fault = "the file is empty"; return null; }
        CountryList states;
        try
        {
            states = RecordJson.Deserialize<CountryList>(text);
        }
        catch (PlainJsonException e)
        {
            fault = "it is not a valid country list (" + e.Message + ")";
            return null;
        }
        if (states.Countries.Count == 0) { fault = "it has no countries (StatedList is missing or empty)"; return null; }
        if (states.Countries.Contains(null!)) { fault = "StatedList holds a null entry"; return null; }
        fault = "";
        return states.Countries;
    }

    static string DefaultText(string resource, Func<string> minimal)
    {
        string? text = Resources.LoadText(resource);
        if (text != null) return text;
        Log.Error($"The built-in default \"{resource}\" is missing; starting from a minimal one");
        return minimal();
    }

    static (PlayerRecord, string) DefaultUser()
    {
        string? text = Resources.LoadText(RecordDefault);
        if (text == null)
        {
            Log.Error($"The built-in default \"{RecordDefault}\" is missing; starting from a minimal record");
        }
        else
        {
            var data = ParseRecord(text, out string fault);
            if (data != null) return (data, text);
            Log.Error($"The built-in default \"{RecordDefault}\" cannot be used: {fault}; starting from a minimal record");
        }
        var minimal = MinimalRecord();
        return (minimal, RecordJson.Serialize(minimal));
    }

    static (List<Country>, string) DefaultStates()
    {
        string? text = Resources.LoadText(CountryDefault);
        if (text == null)
        {
            Log.Error($"The built-in default \"{CountryDefault}\" is missing; starting from a minimal country list");
        }
        else
        {
            var states = ParseCountries(text, out string fault);
            if (states != null) return (states, text);
            Log.Error($"The built-in default \"{CountryDefault}\" cannot be used: {fault}; starting from a minimal country list");
        }
        var minimal = new CountryList { Countries = MinimalCountries() };
        return (minimal.Countries, RecordJson.Serialize(minimal));
    }

    /// <summary>Just enough for the game to start: one owned species and one task.</summary>
    public static PlayerRecord MinimalRecord() => new()
    {
        MusicOn = true,
        VibrationOn = true,
        SoundOn = true,
        Species =
        {
            new Species
            {
                Id = 1, NameText = TextIds.FirstFishName, KindText = TextIds.KindCommon,
                Unlock = UnlockRule.None, ConditionText = TextIds.LockUnlocked, IsOwned = true,
            },
        },
        Tasks =
        {
            // No change allowed: there is no other task to change to.
            new TaskRecord { Id = 1, NameText = TextIds.TaskSurvive, Kind = TaskKind.Survive, Target = 20, Reward = 20 },
        },
    };

    static List<Country> MinimalCountries() => new() { new Country { Id = 0, Name = "China" } };

    /// <summary>
    /// Brings the indices and species numbers of a record that was read back to values the game can index with.
    /// True when something was changed (and logged), so that the caller saves the mended record.
    /// </summary>
    static bool Repair(PlayerRecord data)
    {
        bool changed = false;
        var shop = data.Species;

        bool inOrder = true;
        for (int i = 0; i < shop.Count; i++) inOrder &= shop[i].Id == i + 1;
        if (!inOrder)
        {
            var old = new StringBuilder();
            for (int i = 0; i < shop.Count; i++)
            {
                if (i > 0) old.Append(',');
                old.Append(shop[i].Id);
                shop[i].Id = i + 1;
            }
            Log.Warning($"Species ids {old} did not run 1..{shop.Count} in order; renumbered by position");
            changed = true;
        }

        int cur = data.LeadSpecies;
        if (cur < 0 || cur >= shop.Count || !shop[cur].IsOwned)
        {
            int owned = shop.FindIndex(s => s.IsOwned);
            string why = cur < 0 || cur >= shop.Count ? $"is outside the {shop.Count} species" : $"points at species {cur + 1}, which is not owned";
            if (owned < 0)
            {
                shop[0].IsOwned = true;
                owned = 0;
                Log.Warning("No species was owned; species 1 is owned now");
            }
            Log.Warning($"Cur_FishIndex {cur} {why}; set to {owned}");
            data.LeadSpecies = owned;
            changed = true;
        }

        if (data.TaskIndex < 0 || data.TaskIndex >= data.Tasks.Count)
        {
            Log.Warning($"TaskIndex {data.TaskIndex} is outside the {data.Tasks.Count} tasks; set to 0");
            data.TaskIndex = 0;
            changed = true;
        }
        return RepairValues(data) | changed;
    }

    /// <summary>
    /// Values the game cannot play on as they are, mended as a damaged value is: the built-in default's value at
    /// the same place where it has one, else the plainest sound value. Each is logged.
    /// </summary>
    static bool RepairValues(PlayerRecord data)
    {
        bool changed = false;
        PlayerRecord? defaults = null;
        PlayerRecord Defaults() => defaults ??= DefaultUser().Item1;
        void Mended(string what) { Log.Warning(what); changed = true; }

        if (data.Gold < 0)
        {
            Mended($"HaveGold {data.Gold} is negative; set to 0");
            data.Gold = 0;
        }

        // Cut by whole characters, as the name field does, so that no half of a character is saved.
        var name = new System.Globalization.StringInfo(data.UserName);
        if (name.LengthInTextElements > RecordLimits.NameCharacters)
        {
            Mended($"UserName has {name.LengthInTextElements} characters, more than any real record; cut to the first {RecordLimits.NameCharacters}");
            data.UserName = name.SubstringByTextElements(0, RecordLimits.NameCharacters);
        }

        for (int i = 0; i < data.Species.Count; i++)
        {
            var s = data.Species[i];
            if (Enum.IsDefined(s.Unlock)) continue;
            var d = i < Defaults().Species.Count ? Defaults().Species[i].Unlock : UnlockRule.Gold;
            Mended($"ShopItem[{i}].fishiLockType {(int)s.Unlock} is no lock type; set to {(int)d} ({RecordNames.LoggedName(d)})");
            s.Unlock = d;
        }

        for (int i = 0; i < data.Tasks.Count; i++)
        {
            var t = data.Tasks[i];
            var d = i < Defaults().Tasks.Count ? Defaults().Tasks[i] : null;
            if (!Enum.IsDefined(t.Kind))
            {
                var type = d?.Kind ?? TaskKind.Survive;
                Mended($"TaskItem[{i}].taskType {(int)t.Kind} is no task type; set to {(int)type} ({RecordNames.LoggedName(type)})");
                t.Kind = type;
            }
            if (t.Target <= 0)
            {
                // A goal of 0 would be reached before the game began.
                int target = d is { Target: > 0 } && d.Kind == t.Kind ? d.Target : 1;
                Mended($"TaskItem[{i}].TargetValue {t.Target} is no goal; set to {target}");
                t.Target = target;
            }
        }
        return changed;
    }
}
