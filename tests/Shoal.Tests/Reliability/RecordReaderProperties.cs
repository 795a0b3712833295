/*
 * Feeds generated text to the record reader and to the store, and checks properties that must hold
 * for every input. The generators mix arbitrary strings, random runs of JSON pieces and a good
 * record damaged by a few edits. One property works on text alone: read, write, read again. The
 * other writes the text as user.txt in a fresh folder, starts a store on it and examines both the
 * record in memory and the files left behind. The constructor sets process-wide state, the log
 * switch and the resource root, that the store tests run under.
 */
using System.Text;
using FsCheck;
using FsCheck.Fluent;
using FsCheck.Xunit;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// The record reader and the store under arbitrary text: reading fails only with <see cref="PlainJsonException"/>,
/// what it accepts it writes back unchanged, and the store always ends with a record the game can run on.
/// </summary>
[Trait("Speed", "Slow")]
public sealed class RecordReaderProperties : IDisposable
{
    const int Cases = 3000;

    // Pieces of JSON, the record's own keys among them, so that random text gets past the first character.
    static readonly string[] Tokens =
    {
        "{", "}", "[", "]", ",", ":", " ", "\n", "\"", "\\", "\\u", "\\ud83d", "\\n", "null", "true", "false", "nul",
        "0", "-0", "7", "-1", "1.5", "1e400", "-1e400", "2147483648", "99999999999999999999", "1e", "01", "-", ".5",
        "\"HaveGold\"", "\"UserName\"", "\"ShopItem\"", "\"TaskItem\"", "\"MoneyFishItem\"", "\"Cur_FishIndex\"", "\"TaskIndex\"",
        "\"IsLock\"", "\"fishiLockType\"", "\"taskType\"", "\"id\"", "\"x\"", "\"\"", "\uFEFF", "\u0000", "é", "鱼",
    };

    static Gen<string> TokenSoup =>
        Gen.ListOf(Gen.Elements(Tokens)).Select(parts => string.Concat(parts));

    /// <summary>
    /// Values at and around likely limits: negatives, the ends of the int range and one past its
    /// top, fractions, and 1e400, which is too large for a double.
    /// </summary>
    static readonly string[] Numbers = { "0", "-1", "-5", "11", "12", "19", "20", "99", "2147483647", "-2147483648", "2147483648", "3.0", "3.5", "1e2", "1e400" };

    // One edit of a text: cut, insert, replace, repeat a slice, stop early, or put another number in place of one.
    static Gen<Func<string, string>> Edit =>
        from kind in Gen.Choose(0, 7)
        from a in Gen.Choose(0, 1_000_000)
        from b in Gen.Choose(0, 1_000_000)
        from token in Gen.Elements(Tokens)
        from number in Gen.Elements(Numbers)
        select (Func<string, string>)(s =>
        {
            // An edit before this one may have removed everything, and the remainder below would
            // then divide by zero.
            if (s.Length == 0) return token;
            // Any a and b become a valid slice of 1 to 12 characters, cut at the end of the text.
            // With length 10, a = 27 and b = 30, i is 7 and n is the smaller of 7 and 3, so 3.
            int i = a % s.Length, n = Math.Min(1 + b % 12, s.Length - i);
            return kind switch
            {
                0 => s.Remove(i, n),
                1 => s.Insert(i, token),
                2 => s.Remove(i, n).Insert(i, token),
                3 => s.Insert(i, s.Substring(i, n)),
                4 => s[..i],
                _ => OtherNumber(s, i, number),
            };
        });

    // The first number at or after i replaced: the text often stays JSON, with values the game may not expect.
    static string OtherNumber(string s, int i, string number)
    {
        while (i < s.Length && !char.IsAsciiDigit(s[i])) i++;
        // Takes the minus sign along, so that -5 is replaced as a whole and no "--1" arises.
        if (i > 0 && s[i - 1] == '-') i--;
        // The scan stops at a decimal point, so in 1.5 only the 1 is replaced: 99 gives 99.5.
        // Where no digit follows i, the text comes back unchanged, unless it ends in a minus sign,
        // which is then replaced.
        int end = i;
        while (end < s.Length && (char.IsAsciiDigit(s[end]) || s[end] == '-')) end++;
        return i >= s.Length ? s : s[..i] + number + s[end..];
    }

    /// <summary>
    /// Applies at most six edits, each to the result of the one before. An empty edit list leaves
    /// the record undamaged, so good input is covered too.
    /// </summary>
    static Gen<string> MutatedRecord =>
        from edits in Gen.ListOf(Edit)
        from keep in Gen.Choose(1, 6)
        select edits.Take(keep).Aggregate(DamagedRecords.Compact, (s, e) => e(s));

    /// <summary>
    /// MutatedRecord is listed twice to give it half of the cases, as it gets deepest into the
    /// reader.
    /// </summary>
    static Gen<string> AnyText =>
        Gen.OneOf(ArbMap.Default.GeneratorFor<string>(), TokenSoup, MutatedRecord, MutatedRecord);

    readonly string _root = Directory.CreateTempSubdirectory("shoal-fuzz-").FullName;
    readonly bool _stderrWas = Log.ToStandardError;
    int _case;

    public RecordReaderProperties()
    {
        Log.ToStandardError = false;
        Resources.Root = TestGame.AssetsFolder;
    }

    public void Dispose()
    {
        Log.ToStandardError = _stderrWas;
        Directory.Delete(_root, recursive: true);
    }

    [Property(MaxTest = Cases)]
    public Property Reading_any_text_fails_only_with_the_readers_own_error_and_what_it_reads_it_writes_back_the_same() =>
        Prop.ForAll(Arb.From(AnyText), text =>
        {
            PlayerRecord read;
            try { read = RecordJson.Deserialize<PlayerRecord>(text); }
            catch (PlainJsonException) { return true.Classify(true, "refused"); }
            // The comparison starts from the reader's own output, not from the text, whose spacing
            // or number forms may differ from what the writer produces.
            string saved = RecordJson.Serialize(read);
            return (RecordJson.Serialize(RecordJson.Deserialize<PlayerRecord>(saved)) == saved).Classify(true, "read");
        });

    [Property(MaxTest = Cases)]
    public Property The_store_ends_with_a_record_the_game_can_run_on_whatever_user_txt_holds() =>
        Prop.ForAll(Arb.From(AnyText), text =>
        {
            string dir = Path.Combine(_root, (++_case).ToString());
            string folder = Path.Combine(dir, "DataJson");
            Directory.CreateDirectory(folder);
            // The generator can yield null, which becomes an empty file. The bytes are kept so
            // that a file set aside can be compared with exactly what was written.
            byte[] bytes = Encoding.UTF8.GetBytes(text ?? "");
            File.WriteAllBytes(Path.Combine(folder, "user.txt"), bytes);
            Platform.PersistentDataPath = dir;
            try
            {
                var store = new RecordStore();
                store.Init();
                // Pending saves have to reach the disk before user.txt is read back below.
                Tools.FlushSaves();
                var d = store.Record;
                Assert.NotEmpty(d.Species);
                Assert.NotEmpty(d.Tasks);
                Assert.InRange(d.LeadSpecies, 0, d.Species.Count - 1);
                Assert.True(d.Species[d.LeadSpecies].IsOwned);
                Assert.InRange(d.TaskIndex, 0, d.Tasks.Count - 1);
                Assert.InRange(d.CountryIndex, 0, store.Countries.Count - 1);
                var onDisk = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(folder, "user.txt")));
                Assert.NotEmpty(onDisk.Species);
                Assert.NotEmpty(onDisk.Tasks);
                var aside = Directory.GetFiles(folder, "user.txt.corrupt-*");
                // Whatever is set aside must be the player's file byte for byte; with nothing
                // aside the loop checks nothing.
                foreach (var a in aside) Assert.Equal(bytes, File.ReadAllBytes(a));
                return true.Classify(aside.Length > 0, "kept aside").Classify(aside.Length == 0, "used");
            }
            finally
            {
                // Removed after each case, even a failed one, so that thousands of folders do not
                // pile up.
                Directory.Delete(dir, recursive: true);
            }
        });
}
