/*
 * Builds a table that maps a case name to a function making the bytes of one damaged save record.
 * The static fields initialize from top to bottom: the compact record, its bytes, the empty list
 * of odd names, and last the table, whose building fills that list. Tests take the names for their
 * rows and later ask for the bytes by name, which is when the damage is done. Tree edits parse the
 * compact text afresh, so one case cannot leak into another, while damage that a JSON tree would
 * refuse or respell is spliced in as text.
 */
using System.Text;
using System.Text.Json.Nodes;
using Reef;

namespace Shoal.Tests.Reliability;

/// <summary>
/// Damaged "user.txt" files, by name: each is made from the record the game itself saves on a fresh start.
/// Names go into the test table; the bytes are made when a test asks for them (some are 10 MB).
/// </summary>
internal static class DamagedRecords
{
    /// <summary>
    /// Passing the built-in file through the serializer fixes the spelling that later cases search
    /// for, such as {"HaveGold":0, at the start or "UserName":"". string.Replace returns its input
    /// unchanged when it finds nothing, so those fragments have to follow any change to the
    /// serializer or to user.json.
    /// </summary>
    public static readonly string Compact = RecordJson.Serialize(RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"))));
    static readonly byte[] CompactBytes = Encoding.UTF8.GetBytes(Compact);
    const int TenMegabytes = 10 * 1024 * 1024;

    /// <summary>Damage that still reads as a record: odd values that the game takes and must live with on every screen.</summary>
    public static readonly List<string> OddValues = new();

    // After the fields it fills.
    static readonly Dictionary<string, Func<byte[]>> Cases = Build();

    public static IEnumerable<string> Names => Cases.Keys;


    /// <summary>
    /// Runs the case's function again on every call, so the table holds no 10 MB arrays. An unknown
    /// name throws KeyNotFoundException.
    /// </summary>
    public static byte[] Bytes(string name) => Cases[name]();

    static Dictionary<string, Func<byte[]>> Build()
    {
        var cases = new Dictionary<string, Func<byte[]>>();
        // Names must be unique across all the loops below: a duplicate throws here, which fails
        // the static initializer and with it every use of this class.
        void Add(string name, Func<byte[]> bytes) => cases.Add(name, bytes);
        void Text(string name, Func<string> text) => Add(name, () => Encoding.UTF8.GetBytes(text()));
        // Parses when the bytes are asked for, so the change gets a tree of its own and may alter
        // it freely.
        void Edit(string name, Action<JsonObject> change) => Text(name, () =>
        {
            var root = JsonNode.Parse(Compact)!.AsObject();
            change(root);
            return root.ToJsonString();
        });
        // The raw value goes in as written and is not parsed, so a number keeps its exact
        // spelling.
        void Field(string name, string key, string rawValue) => Text(name, () => Replace(Compact, key, rawValue));
        // The name is listed while the table is built, not when the bytes are made, so OddValues
        // is complete once the class is initialized.
        void Odd(string name, Action<JsonObject> change) { Edit(name, change); OddValues.Add(name); }
        JsonObject SpeciesAt(JsonObject r, int i) => r["ShopItem"]![i]!.AsObject();
        JsonObject TaskAt(JsonObject r, int i) => r["TaskItem"]![i]!.AsObject();

        // Cuts at 0, 10, 20 and so on, below the full length: the first case is an empty file and
        // the intact record is not among them.
        for (int cut = 0; cut < CompactBytes.Length; cut += 10)
        {
            // A for loop has one variable for all its rounds, so a lambda that captured cut itself
            // would see its final value. The seed below is copied for the same reason.
            int at = cut;
            Add($"truncated to {at} bytes", () => CompactBytes[..at]);
        }

        for (int seed = 1; seed <= 60; seed++)
        {
            int s = seed;
            Add($"bytes flipped, seed {s}", () =>
            {
                // A new generator from the same seed makes the same damage on every call, so a
                // failing seed can be run again.
                var random = new Random(s);
                var b = (byte[])CompactBytes.Clone();
                int flips = 1 + random.Next(4);
                // The mask lies between 1 and 255, never 0, so each XOR changes the byte it hits.
                // There are 1 to 4 flips, and they may hit the same byte twice.
                for (int i = 0; i < flips; i++) b[random.Next(b.Length)] ^= (byte)(1 + random.Next(255));
                return b;
            });
        }

        // Each top-level field holding a value of each wrong kind.
        var wrongForNumber = new[] { "\"7\"", "{}", "[]", "true", "1.5", "null" };
        var wrongForBool = new[] { "1", "\"true\"", "{}", "[]", "null" };
        var wrongForString = new[] { "5", "[]", "{}", "true" };
        var wrongForList = new[] { "{}", "\"x\"", "3", "true", "[1,2]", "[\"a\"]", "[[]]", "[null]" };
        // The keys come from the stored contract, not the field names, so a field renamed in code still damages its key.
        foreach (var f in RecordJson.Info<PlayerRecord>().Properties)
        {
            // Any type other than int, bool or string takes the list values, so a field of a new
            // kind needs a branch here.
            var wrong = f.PropertyType == typeof(int) ? wrongForNumber
                : f.PropertyType == typeof(bool) ? wrongForBool
                : f.PropertyType == typeof(string) ? wrongForString
                : wrongForList;
            foreach (var w in wrong) Field($"{f.Name} as {w}", f.Name, w);
        }
        // And inside the lists.
        foreach (var f in RecordJson.Info<Species>().Properties)
            foreach (var w in new[] { "\"x\"", "{}", "[]", "null" })
            {
                string key = f.Name;
                string raw = w;
                // JsonNode.Parse("null") returns a C# null, and assigning that stores a JSON null
                // under the key; it does not remove the key.
                Edit($"ShopItem[3].{key} as {raw}", r => SpeciesAt(r, 3)[key] = JsonNode.Parse(raw));
            }
        foreach (var f in RecordJson.Info<TaskRecord>().Properties)
            foreach (var w in new[] { "\"x\"", "{}", "[]", "null" })
            {
                string key = f.Name;
                string raw = w;
                Edit($"TaskItem[0].{key} as {raw}", r => TaskAt(r, 0)[key] = JsonNode.Parse(raw));
            }
        Text("MoneyFishItem holds a string", () => Replace(Compact, "MoneyFishItem", "[1,\"two\"]"));

        // Numbers past what the fields hold, and big ones that fit.
        foreach (var n in new[] { "2147483648", "-2147483649", "1e400", "-1e400", "1e20", "99999999999999999999999999999999999", "1E+10", "0.0000001" })
        {
            // 2147483648 and -2147483649 lie one step outside the range of int. They are spliced
            // as text because spellings such as 1e400 and 1E+10 have to reach the reader
            // untouched.
            Field($"HaveGold {n}", "HaveGold", n);
            Field($"Cur_FishIndex {n}", "Cur_FishIndex", n);
        }
        Odd("HaveGold at the largest int", r => r["HaveGold"] = int.MaxValue);
        Odd("HaveScore at the largest int", r => r["HaveScore"] = int.MaxValue);
        Odd("GameNum at the largest int", r => r["GameNum"] = int.MaxValue);
        Odd("SeeADSNum at the largest int", r => r["SeeADSNum"] = int.MaxValue);
        Odd("HaveGold at the smallest int", r => r["HaveGold"] = int.MinValue);
        Odd("HaveGold negative", r => r["HaveGold"] = -50);
        Odd("a price at the largest int", r => SpeciesAt(r, 1)["Value"] = int.MaxValue);
        Odd("a negative price", r => SpeciesAt(r, 1)["Value"] = -200);
        Odd("a task target of 0", r => TaskAt(r, 0)["TargetValue"] = 0);
        Odd("a task target at the largest int", r => TaskAt(r, 0)["TargetValue"] = int.MaxValue);
        Odd("a negative task target", r => TaskAt(r, 0)["TargetValue"] = -3);
        Odd("task progress past its target", r => TaskAt(r, 0)["CurPlan"] = 999);
        Odd("a negative task reward", r => TaskAt(r, 0)["AwardValue"] = -20);
        Odd("an unknown lock type", r => SpeciesAt(r, 1)["fishiLockType"] = 99);
        Odd("a negative lock type", r => SpeciesAt(r, 1)["fishiLockType"] = -1);
        Odd("an unknown task type", r => TaskAt(r, 0)["taskType"] = 42);
        Odd("a negative task type", r => TaskAt(r, 0)["taskType"] = -7);
        Odd("every task finished", r => { foreach (var t in r["TaskItem"]!.AsArray()) t!["IsFinish"] = true; });
        Odd("MoneyFishItem with numbers of every size", r => r["MoneyFishItem"] = new JsonArray(-1, 0, 12, 99, int.MaxValue, int.MinValue));

        // Indices outside their lists.
        foreach (var (key, value) in new[]
        {
            ("Cur_FishIndex", -1), ("Cur_FishIndex", 12), ("Cur_FishIndex", int.MinValue), ("Cur_FishIndex", int.MaxValue),
            ("Cur_FishIndex", 1), ("TaskIndex", -5), ("TaskIndex", 20), ("TaskIndex", int.MaxValue), ("TaskIndex", int.MinValue),
            ("StateType", -3), ("StateType", 99), ("StateType", int.MinValue),
        })
        {
            // The int.MaxValue row is named "Cur_FishIndex 2147483647", which stays clear of the
            // "Cur_FishIndex 2147483648" added by the number cases above.
            Odd($"{key} {value}", r => r[key] = value);
        }
        // The case name pairs IsLock false with a species that is not owned, the reverse of how
        // the key reads.
        Odd("no species owned", r => { foreach (var s in r["ShopItem"]!.AsArray()) s!["IsLock"] = false; });
        Odd("species ids all 0", r => { foreach (var s in r["ShopItem"]!.AsArray()) s!["id"] = 0; });
        Odd("species ids negative", r => { foreach (var s in r["ShopItem"]!.AsArray()) s!["id"] = -4; });

        // Lists emptied or shortened.
        Edit("ShopItem empty", r => r["ShopItem"] = new JsonArray());
        Edit("TaskItem empty", r => r["TaskItem"] = new JsonArray());
        Edit("every list empty", r => { r["ShopItem"] = new JsonArray(); r["TaskItem"] = new JsonArray(); r["MoneyFishItem"] = new JsonArray(); });
        // A JSON node can have one parent at a time, so putting the species into a new array
        // without cloning it would throw.
        Odd("one species only", r => r["ShopItem"] = new JsonArray(SpeciesAt(r, 0).DeepClone()));
        Odd("one task only", r => r["TaskItem"] = new JsonArray(TaskAt(r, 5).DeepClone()));
        Odd("one species, the index past it", r => { r["ShopItem"] = new JsonArray(SpeciesAt(r, 0).DeepClone()); r["Cur_FishIndex"] = 5; });
        Odd("one task, the index past it", r => { r["TaskItem"] = new JsonArray(TaskAt(r, 0).DeepClone()); r["TaskIndex"] = 7; });
        // Twelve species plus 18 copies make thirty. The index i % 12 runs through 0 to 11 and
        // then 0 to 5, so the copies come from the first twelve and not from entries just added.
        Odd("thirty species", r => { var list = r["ShopItem"]!.AsArray(); for (int i = 0; i < 18; i++) list.Add(list[i % 12]!.DeepClone()); });
        Odd("a species that is {}", r => r["ShopItem"]!.AsArray()[4] = new JsonObject());
        Odd("a task that is {}", r => r["TaskItem"]!.AsArray()[0] = new JsonObject());

        // Keys left out, one at a time, and inside the lists.
        foreach (var f in RecordJson.Info<PlayerRecord>().Properties)
        {
            string key = f.Name;
            Edit($"no {key}", r => r.Remove(key));
        }
        Odd("no IsLock in any species", r => { foreach (var s in r["ShopItem"]!.AsArray()) s!.AsObject().Remove("IsLock"); });
        Odd("no TargetValue in any task", r => { foreach (var t in r["TaskItem"]!.AsArray()) t!.AsObject().Remove("TargetValue"); });
        Odd("no id in any species", r => { foreach (var s in r["ShopItem"]!.AsArray()) s!.AsObject().Remove("id"); });

        // Keys the game does not know.
        Edit("extra top-level keys", r => { r["VipLevel"] = 3; r["Extra"] = JsonNode.Parse("{\"deep\":[1,[2,[3]],{\"x\":null}],\"s\":\"\\u00e9\"}"); });
        Odd("extra keys in a species and a task", r => { SpeciesAt(r, 2)["Colour"] = "red"; TaskAt(r, 1)["Hint"] = new JsonArray(1, 2); });
        // Written as text because a JSON object tree cannot hold one key twice. The fragment
        // includes the opening brace, so HaveGold has to be the record's first key.
        Text("a key given twice", () => Compact.Replace("{\"HaveGold\":0,", "{\"HaveGold\":5,\"HaveGold\":7,", StringComparison.Ordinal));

        // Byte-order marks and encodings.
        Add("a UTF-8 byte-order mark", () => [0xEF, 0xBB, 0xBF, .. CompactBytes]);
        Add("two UTF-8 byte-order marks", () => [0xEF, 0xBB, 0xBF, 0xEF, 0xBB, 0xBF, .. CompactBytes]);
        // Reads the file again because Compact no longer has its indentation.
        Add("a byte-order mark before the built-in indented record", () => [0xEF, 0xBB, 0xBF, .. File.ReadAllBytes(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json"))]);
        Add("UTF-16 with its byte-order mark", () => Encoding.Unicode.GetPreamble().Concat(Encoding.Unicode.GetBytes(Compact)).ToArray());
        // The two @ signs hold the place of two bytes that no string could encode to. 0xC3 opens a
        // two-byte sequence, and neither another 0xC3 nor the closing quote can complete it.
        Add("invalid UTF-8 in the name", () => Encoding.UTF8.GetBytes(Compact.Replace("\"UserName\":\"\"", "\"UserName\":\"@@\"", StringComparison.Ordinal))
            .Select(b => b == (byte)'@' ? (byte)0xC3 : b).ToArray());
        Add("NUL bytes in the middle", () => [.. CompactBytes[..100], 0, 0, 0, .. CompactBytes[100..]]);
        // The escape stays as six ASCII characters, so the surrogate appears only when a reader
        // unescapes it. A real lone surrogate in the string would be encoded as the replacement
        // character instead.
        Text("a lone surrogate escaped in the name", () => Replace(Compact, "UserName", "\"\\ud83d\""));
        Text("control characters escaped in the name", () => Replace(Compact, "UserName", "\"a\\u0000b\\u001b[31m\\n\""));

        // Not a record at all.
        foreach (var t in new[] { "", " ", "\n\n", "null", "true", "0", "\"text\"", "[]", "{}", "{\"ShopItem\":null,\"TaskItem\":null}", "{" })
        {
            string text = t;
            Text($"the whole file is '{text.Replace("\n", "\\n")}'", () => text);
        }
        Text("two records one after the other", () => Compact + Compact);
        // Drops the closing brace, then adds a comma and a new brace.
        Text("a record with a trailing comma", () => Compact[..^1] + ",}");

        // Ten megabytes, in several shapes.
        Add("10 MB of seeded random bytes", () => { var b = new byte[TenMegabytes]; new Random(10).NextBytes(b); return b; });
        // The spaces fall between two tokens, where JSON allows any amount of white space, so the
        // record stays valid at this size.
        Text("10 MB of spaces inside a valid record", () => Compact.Replace(",\"ShopItem\"", new string(' ', TenMegabytes) + ",\"ShopItem\"", StringComparison.Ordinal));
        Text("a valid record with a 10 MB unknown string", () => "{\"Padding\":\"" + new string('x', TenMegabytes) + "\"," + Compact[1..]);
        Text("a 10 MB name", () => Replace(Compact, "UserName", "\"" + new string('n', TenMegabytes) + "\""));
        // Seven digits and a comma take 8 bytes, so 1,310,720 entries come to about 10 MB.
        Text("10 MB of coins in MoneyFishItem", () => Replace(Compact, "MoneyFishItem", "[" + string.Join(",", Enumerable.Repeat("1234567", TenMegabytes / 8)) + "]"));
        Text("10 MB of nested arrays", () => "{\"X\":" + new string('[', TenMegabytes) + "}");
        // The piece {"a": is 5 characters long, so 2,097,152 copies fill the 10 MB. None of the
        // objects is closed.
        Text("10 MB of nested objects", () => new StringBuilder(TenMegabytes).Insert(0, "{\"a\":", TenMegabytes / 5).ToString());
        Text("10 MB of species", () =>
        {
            var root = JsonNode.Parse(Compact)!.AsObject();
            var list = root["ShopItem"]!.AsArray();
            string one = list[1]!.ToJsonString();
            // Looks for the second species as text, so its serialized form has to match the
            // spelling in Compact exactly. The copies land inside the existing list, with the
            // other species still around them.
            return Compact.Replace(one, string.Join(",", Enumerable.Repeat(one, TenMegabytes / one.Length)), StringComparison.Ordinal);
        });

        return cases;
    }

    /// <summary>The compact record with the value of one top-level key replaced by raw JSON text.</summary>
    static string Replace(string compact, string key, string rawValue)
    {
        // Rebuilds the object key by key in its old order, so the new value is never parsed:
        // HaveGold with 1e400 gives {"HaveGold":1e400,...}. A JSON null arrives as a C# null and
        // is written out again as null. A key the record lacks changes nothing.
        var root = JsonNode.Parse(compact)!.AsObject();
        var parts = new List<string>();
        foreach (var (k, v) in root)
            parts.Add(System.Text.Json.JsonSerializer.Serialize(k) + ":" + (k == key ? rawValue : v?.ToJsonString() ?? "null"));
        return "{" + string.Join(",", parts) + "}";
    }
}
