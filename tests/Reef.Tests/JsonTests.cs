/*
 * Pins the JSON text that PlainJson writes and what it accepts, repairs or refuses when reading.
 * The small record types at the top are declared in TestRecords, whose metadata both option sets
 * are built from; Undeclared is left out to provoke the error for that. JsonTests goes through
 * Save and Read, which look up the type's info and call PlainJson. JsonSalvageTests feeds damaged
 * records to Salvage and checks the list of replacements, and JsonListLimitTests cuts long arrays
 * in the raw text with no record type involved.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Reef;

namespace Reef.Tests;

/// <summary>
/// The gap between 1 and 5 tells a value from a position: Scared must be written as 5, not 2, and 3
/// is left as a number without a name.
/// </summary>
public enum Mood { Calm = 0, Hungry = 1, Scared = 5 }

public class Inner
{
    public int X;
    public string Label = "";
}

// Declared with fields out of alphabetical order on purpose: the output must follow the declaration.
public class Sample
{
    public int Zeta;
    public string Name = "";
    public Mood Mood;
    public List<int> Numbers = new();
    public bool On;
    public float F;
    public double D;
    public long L;
    public Inner? Child;
    public List<Inner> Items = new();
    public string[] Tags = Array.Empty<string>();
}

// No initialisers at all: everything starts null or zero, as an old record written by hand would.
public class Bare
{
    public int Count;
    public string? Text;
    public List<int>? Numbers;
    public List<string>? Words;
    public Inner? Child;
}

public class Base
{
    public int First;
}

public class Derived : Base
{
    public int Second;
    /// <summary>
    /// IgnoreReadOnlyFields on the context keeps this out of the text, although it holds 7 and not
    /// a default.
    /// </summary>
    public readonly int Fixed = 7;
}

/// <summary>
/// Refers to its own type, so the same record can form a finite chain or a loop.
/// </summary>
public class Node
{
    public int Value;
    public Node? Next;
}

// Not in the context: the game forgot to declare it.
public class Undeclared
{
    public int X;
}

// The game declares its context the same way, next to its records.
[JsonSourceGenerationOptions(IncludeFields = true, IgnoreReadOnlyFields = true, GenerationMode = JsonSourceGenerationMode.Metadata)]
[JsonSerializable(typeof(Sample))]
[JsonSerializable(typeof(Bare))]
[JsonSerializable(typeof(Derived))]
[JsonSerializable(typeof(Node))]
[JsonSerializable(typeof(Inner))]
internal partial class TestRecords : JsonSerializerContext
{
}

public class JsonTests
{
    static readonly JsonSerializerOptions Compact = PlainJson.Options(TestRecords.Default, indented: false);
    static readonly JsonSerializerOptions Indented = PlainJson.Options(TestRecords.Default, indented: true);

    /// <summary>
    /// Info&lt;T&gt; finds the type's metadata in the chosen options, so a type missing from
    /// TestRecords fails here and not in the compiler.
    /// </summary>
    static string Save<T>(T value, bool indented = false) => PlainJson.Serialize(value, PlainJson.Info<T>(indented ? Indented : Compact));

    /// <summary>
    /// Reads with the compact options whatever layout the text has, since indentation matters only
    /// when writing.
    /// </summary>
    static T Read<T>(string text) => PlainJson.Deserialize(text, PlainJson.Info<T>(Compact));
    [Fact]
    public void Compact_form_lists_fields_in_declaration_order_without_any_spacing()
    {
        // The first entry of Items leaves Label unset to show that it is still written, and 1L <<
        // 40 is 1099511627776, too large for an int.
        var s = new Sample
        {
            Zeta = -3, Name = "reef", Mood = Mood.Scared, Numbers = { 1, 2 }, On = true, F = 0.1f, D = 2.5, L = 1L << 40,
            Child = new Inner { X = 4, Label = "a" }, Items = { new Inner { X = 1 }, new Inner { X = 2, Label = "b" } }, Tags = new[] { "t" },
        };

        // The whole text is compared, so a changed order, an added space or a missing field fails
        // here.
        Assert.Equal(
            "{\"Zeta\":-3,\"Name\":\"reef\",\"Mood\":5,\"Numbers\":[1,2],\"On\":true,\"F\":0.1,\"D\":2.5,\"L\":1099511627776,"
            + "\"Child\":{\"X\":4,\"Label\":\"a\"},\"Items\":[{\"X\":1,\"Label\":\"\"},{\"X\":2,\"Label\":\"b\"}],\"Tags\":[\"t\"]}",
            Save(s));
    }

    [Fact]
    public void Unset_strings_and_lists_are_written_as_empty_and_a_missing_record_as_null()
    {
        // Null strings and lists turn into empty ones on writing, but a null record stays null, so
        // a reader can still tell that there was no Child.
        Assert.Equal("{\"Count\":0,\"Text\":\"\",\"Numbers\":[],\"Words\":[],\"Child\":null}", Save(new Bare()));
    }

    [Fact]
    public void Base_class_fields_come_first_and_readonly_fields_are_left_out()
    {
        Assert.Equal("{\"First\":1,\"Second\":2}", Save(new Derived { First = 1, Second = 2 }));
    }

    [Fact]
    public void Enumerations_are_numbers_both_ways_even_for_values_without_a_name()
    {
        var s = new Sample { Mood = (Mood)3 };
        Assert.Contains("\"Mood\":3", Save(s));
        Assert.Equal(Mood.Scared, Read<Sample>("{\"Mood\":5}").Mood);
        Assert.Equal((Mood)3, Read<Sample>("{\"Mood\":3}").Mood);
    }

    [Fact]
    public void Indented_form_uses_four_spaces_and_one_member_a_line()
    {
        var s = new Bare { Count = 2, Text = "x", Numbers = new() { 1, 2 }, Child = new Inner { X = 1 } };

        // Joined with a bare line feed, so a writer using the platform's line ending would fail on
        // Windows. An empty list stays on one line as [], and no line break follows the last
        // brace.
        string expected = string.Join("\n",
            "{",
            "    \"Count\": 2,",
            "    \"Text\": \"x\",",
            "    \"Numbers\": [",
            "        1,",
            "        2",
            "    ],",
            "    \"Words\": [],",
            "    \"Child\": {",
            "        \"X\": 1,",
            "        \"Label\": \"\"",
            "    }",
            "}");
        Assert.Equal(expected, Save(s, indented: true));
    }

    [Fact]
    public void A_record_survives_a_round_trip_in_both_forms()
    {
        // Picks the values likeliest to be damaged: the ends of the int and long ranges, fractions
        // with no short decimal form, quotes, a backslash, control characters, and an emoji made
        // of two chars.
        var s = new Sample
        {
            Zeta = int.MinValue, Name = "鱼 \"quoted\" \\ tab\t line\n 😀", Mood = Mood.Hungry, Numbers = { int.MaxValue, 0, -1 },
            On = true, F = 1f / 3f, D = Math.PI, L = long.MinValue, Child = new Inner { X = 9, Label = "c" },
            Items = { new Inner { X = 5, Label = "d" } }, Tags = new[] { "", "é" },
        };

        foreach (bool indented in new[] { false, true })
        {
            string text = Save(s, indented);
            var back = Read<Sample>(text);
            Assert.Equal(s.Name, back.Name);
            Assert.Equal(s.F, back.F);
            Assert.Equal(s.D, back.D);
            Assert.Equal(s.L, back.L);
            Assert.Equal(s.Numbers, back.Numbers);
            Assert.Equal(s.Tags, back.Tags);
            Assert.Equal(9, back.Child!.X);
            Assert.Equal("d", back.Items[0].Label);
            // Saving the copy again must give the same text, which also covers the fields not
            // compared above, such as Zeta, Mood and On.
            Assert.Equal(text, Save(back, indented));
        }
    }

    /// <summary>
    /// A float must be formatted as a float: 0.1f widened to a double first would come out as
    /// 0.10000000149011612. 16777216 is 2 to the 24th, where floats stop holding every whole
    /// number, and it must still be written without an exponent.
    /// </summary>
    [Theory]
    [InlineData(0.1f, "0.1")]
    [InlineData(1e-7f, "1E-07")]
    [InlineData(3f, "3")]
    [InlineData(-2.5f, "-2.5")]
    [InlineData(16777216f, "16777216")]
    public void Floats_are_written_in_the_shortest_form_that_reads_back_exactly(float value, string expected)
    {
        var text = Save(new Sample { F = value });
        // The comma belongs to the match: without it, 0.1 would also be found at the start of
        // 0.10000000149011612.
        Assert.Contains($"\"F\":{expected},", text);
        Assert.Equal(value, Read<Sample>(text).F);
    }

    [Fact]
    public void Floats_do_not_follow_the_current_culture()
    {
        // Saved so that the finally block can put it back even when an assertion throws; tests run
        // later on this thread would otherwise inherit the comma.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // A culture that writes 1.5 as "1,5", as German does (the game runs without ICU, so it is made by hand).
            var comma = (System.Globalization.CultureInfo)System.Globalization.CultureInfo.InvariantCulture.Clone();
            comma.NumberFormat.NumberDecimalSeparator = ",";
            comma.NumberFormat.NumberGroupSeparator = ".";
            // Proves that the made-up culture really writes a comma; otherwise the assertions
            // below could pass without testing anything.
            Assert.Equal("1,5", 1.5.ToString(comma));
            System.Globalization.CultureInfo.CurrentCulture = comma;
            Assert.Contains("\"D\":1.5,", Save(new Sample { D = 1.5 }));
            Assert.Equal(1.5, Read<Sample>("{\"D\":1.5}").D);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Strings_are_escaped_as_json_requires_and_other_characters_go_as_they_are()
    {
        var s = new Inner { Label = "a\"b\\c\nd\r\t\b\f\u0001é鱼😀" + "\ud800" };
        Assert.Equal("{\"X\":0,\"Label\":\"a\\\"b\\\\c\\nd\\r\\t\\b\\f\\u0001é鱼😀\\ud800\"}", Save(s));
        Assert.Equal(s.Label, Read<Inner>(Save(s)).Label);
    }

    // Chinese, emoji, '<', '&' and the apostrophe go as they are (the default encoder of System.Text.Json would
    // write \uXXXX for each); control characters are \u00xx in lower case.
    [Theory]
    [InlineData("鱼群", "鱼群")]
    [InlineData("😀🐟", "😀🐟")]
    [InlineData("<b>&amp;'+`", "<b>&amp;'+`")]
    [InlineData("say \"hi\"", "say \\\"hi\\\"")]
    [InlineData("a\\b/c", "a\\\\b/c")]
    [InlineData("\u0000\u001f\u007f", "\\u0000\\u001f\u007f")]
    public void String_escaping_is_pinned(string value, string written)
    {
        Assert.Equal("{\"X\":0,\"Label\":\"" + written + "\"}", Save(new Inner { Label = value }));
        Assert.Equal(value, Read<Inner>(Save(new Inner { Label = value })).Label);
    }

    [Fact]
    public void A_lone_surrogate_is_escaped_and_read_back_as_it_was()
    {
        // Covers both halves: a low surrogate with no high one before it, and a high one at the
        // very end with nothing after it.
        var inner = new Inner { Label = "a\udc00b\ud800" };
        Assert.Equal("{\"X\":0,\"Label\":\"a\\udc00b\\ud800\"}", Save(inner));
        Assert.Equal(inner.Label, Read<Inner>(Save(inner)).Label);
    }

    [Fact]
    public void Null_strings_inside_a_list_are_written_as_empty()
    {
        // The null entry becomes an empty string and is not dropped, so the entries after it keep
        // their index.
        var bare = new Bare { Words = new() { "a", null!, "b" } };
        Assert.Contains("\"Words\":[\"a\",\"\",\"b\"]", Save(bare));
    }

    /// <summary>
    /// Both ends of the range lie far beyond 2 to the 53rd, so a detour through double would change
    /// the last digits.
    /// </summary>
    [Theory]
    [InlineData(long.MaxValue, "9223372036854775807")]
    [InlineData(long.MinValue, "-9223372036854775808")]
    [InlineData(-1L, "-1")]
    public void Large_and_negative_numbers_are_written_in_full(long value, string written)
    {
        Assert.Contains($"\"L\":{written},", Save(new Sample { L = value }));
        Assert.Equal(value, Read<Sample>(Save(new Sample { L = value })).L);
    }

    /// <summary>
    /// 5e-324 is the smallest double above zero, and 1e300 shows that an exponent is written
    /// instead of three hundred digits.
    /// </summary>
    [Theory]
    [InlineData(0.1, "0.1")]
    [InlineData(1e300, "1E+300")]
    [InlineData(-5e-324, "-5E-324")]
    [InlineData(123456789.125, "123456789.125")]
    public void Doubles_are_written_in_the_shortest_form_that_reads_back_exactly(double value, string written)
    {
        Assert.Contains($"\"D\":{written},", Save(new Sample { D = value }));
        Assert.Equal(value, Read<Sample>(Save(new Sample { D = value })).D);
    }

    [Fact]
    public void Escapes_in_the_text_are_decoded()
    {
        var inner = Read<Inner>("{\"Label\":\"\\u9c7c\\/\\ud83d\\ude00\\\"x\\\\\"}");
        Assert.Equal("鱼/😀\"x\\", inner.Label);
    }

    [Fact]
    public void Keys_are_matched_by_name_in_any_order_and_spacing()
    {
        // On comes before Zeta here, against the declaration: that order binds the writer but not
        // the reader.
        var s = Read<Sample>(" \r\n\t{ \"On\" : true ,\n\t\"Zeta\":\n 7 , \"Name\" : \"n\" }  \n");
        Assert.True(s.On);
        Assert.Equal(7, s.Zeta);
        Assert.Equal("n", s.Name);
    }

    [Fact]
    public void Keys_are_case_sensitive()
    {
        // A key in the wrong case counts as unknown, so it is skipped without an error and the
        // field keeps its starting value.
        var s = Read<Sample>("{\"zeta\":7,\"NAME\":\"n\"}");
        Assert.Equal(0, s.Zeta);
        Assert.Equal("", s.Name);
    }

    [Fact]
    public void Unknown_keys_are_skipped_with_whatever_they_hold_and_dropped_on_the_next_save()
    {
        // Unknown keys sit at the top level, inside Child and inside an entry of Items, and hold
        // nested arrays, objects and an exponent. Known keys stand between them, so a skip that
        // stops too early or too late would lose Zeta, Child or Items.
        const string text = "{\"Old\":{\"Deep\":[1,{\"x\":[[],{}]},\"s\"],\"n\":null},\"Zeta\":2,\"Gone\":[{\"a\":1}],"
            + "\"Child\":{\"X\":3,\"Extra\":{\"y\":true}},\"Items\":[{\"X\":1,\"Junk\":[false]}],\"Last\":-1.5e3}";

        var s = Read<Sample>(text);

        Assert.Equal(2, s.Zeta);
        Assert.Equal(3, s.Child!.X);
        Assert.Equal(1, s.Items[0].X);
        string saved = Save(s);
        foreach (var gone in new[] { "Old", "Deep", "Gone", "Extra", "Junk", "Last" }) Assert.DoesNotContain(gone, saved);
    }

    [Fact]
    public void Absent_keys_leave_numbers_zero_and_strings_and_lists_empty_never_null()
    {
        // Bare has no initialisers, so the empty Text, Numbers and Words can only come from the
        // reading itself, not from the constructor.
        var bare = Read<Bare>("{\"Child\":{}}");

        Assert.Equal(0, bare.Count);
        Assert.Equal("", bare.Text);
        Assert.NotNull(bare.Numbers);
        Assert.Empty(bare.Numbers!);
        Assert.NotNull(bare.Words);
        Assert.Equal("", bare.Child!.Label);
        Assert.Equal("{\"Count\":0,\"Text\":\"\",\"Numbers\":[],\"Words\":[],\"Child\":{\"X\":0,\"Label\":\"\"}}", Save(bare));
    }

    [Fact]
    public void Null_in_the_text_means_unset_for_strings_lists_and_records()
    {
        // A null inside Words becomes an empty string in its place, while a null Child stays null
        // because a record has no empty form.
        var bare = Read<Bare>("{\"Text\":null,\"Numbers\":null,\"Words\":[\"a\",null],\"Child\":null}");
        Assert.Equal("", bare.Text);
        Assert.Empty(bare.Numbers!);
        Assert.Equal(new[] { "a", "" }, bare.Words);
        Assert.Null(bare.Child);
    }

    [Theory]
    [InlineData("3", 3)]
    [InlineData("-0", 0)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("-2147483648", int.MinValue)]
    public void Integer_fields_take_whole_numbers_to_the_ends_of_their_range(string number, int expected)
    {
        Assert.Equal(expected, Read<Sample>("{\"Zeta\":" + number + "}").Zeta);
    }

    [Fact]
    public void Records_may_hold_their_own_type_but_a_cycle_in_the_data_is_refused()
    {
        // A record that refers to its own type is fine as long as the chain ends: the last Next is
        // written as null.
        var chain = new Node { Value = 1, Next = new Node { Value = 2 } };
        Assert.Equal("{\"Value\":1,\"Next\":{\"Value\":2,\"Next\":null}}", Save(chain));
        Assert.Equal(2, Read<Node>(Save(chain)).Next!.Value);

        var loop = new Node();
        loop.Next = loop;
        // The loop must end in the same exception as other bad data, not in a stack overflow,
        // which would take the process down and could not be caught.
        Assert.Throws<PlainJsonException>(() => Save(loop));
    }

    [Fact]
    public void Numbers_json_cannot_hold_are_refused_when_writing()
    {
        // JSON has no notation for NaN or infinity, so the save fails instead of writing text that
        // no reader would accept.
        Assert.Throws<PlainJsonException>(() => Save(new Sample { F = float.NaN }));
        Assert.Throws<PlainJsonException>(() => Save(new Sample { D = double.PositiveInfinity }));
    }

    [Fact]
    public void A_record_the_context_does_not_declare_is_a_programming_error_not_a_bad_file()
    {
        // A different exception type on purpose: code that catches PlainJsonException to deal with
        // a damaged file must not swallow a forgotten declaration. Even the harmless text {} fails
        // on reading.
        Assert.Throws<NotSupportedException>(() => Save(new Undeclared()));
        Assert.Throws<NotSupportedException>(() => Read<Undeclared>("{}"));
    }

    [Fact]
    public void The_non_generic_form_reads_the_same_record()
    {
        // The type is known only at run time here, so the result comes back as object and its
        // exact type is checked before the cast.
        var obj = PlainJson.Deserialize("{\"X\":4}", Compact.GetTypeInfo(typeof(Inner)));
        Assert.Equal(4, Assert.IsType<Inner>(obj).X);
    }

    /// <summary>
    /// What counts is the value, not the notation: 7.7e1 has a digit after the point and still is
    /// the whole number 77. The last two cases sit exactly on the ends of the int range, so the
    /// range check must include them.
    /// </summary>
    [Theory]
    [InlineData("3.0", 3)]
    [InlineData("3e2", 300)]
    [InlineData("7.7e1", 77)]
    [InlineData("-4.000", -4)]
    [InlineData("1234.0E0", 1234)]
    [InlineData("2147483647.0", int.MaxValue)]
    [InlineData("-2147483648e0", int.MinValue)]
    public void A_whole_number_written_with_a_fraction_or_an_exponent_reads_as_that_integer(string number, int value)
    {
        // The same number is tried as a field and as a list entry, so both ways of reading an int
        // follow the same rule.
        var s = Read<Sample>("{\"Zeta\":" + number + ",\"Numbers\":[" + number + "]}");
        Assert.Equal(value, s.Zeta);
        Assert.Equal(new[] { value }, s.Numbers);
        // The notation is not kept: 3e2 is saved again as 300.
        Assert.Contains("\"Zeta\":" + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + ",", Save(s));
    }

    /// <summary>
    /// Each row pairs a text with the reason it is bad; the reason only serves the failure message.
    /// Several rows stand one step beyond an accepted case: 2147483648.0 is one more than an int
    /// holds, and 3.5 is a fraction where 3.0 would pass. Errors under an unknown key count too,
    /// because skipping a value still means parsing it.
    /// </summary>
    public static TheoryData<string, string> Malformed => new()
    {
        { "", "empty" },
        { "   \n ", "only spaces" },
        { "{", "unclosed object" },
        { "{\"Zeta\":1", "unclosed after a member" },
        { "{\"Zeta\"", "key without value" },
        { "{\"Zeta\":}", "colon without value" },
        { "{\"Name\":\"abc", "unclosed string" },
        { "[]", "array for an object" },
        { "\"text\"", "string for an object" },
        { "42", "number for an object" },
        { "null", "null for an object" },
        { "nul", "broken literal" },
        { "{\"On\":tru}", "broken literal in a field" },
        { "{\"Zeta\":\"1\"}", "string for an int" },
        { "{\"Zeta\":true}", "bool for an int" },
        { "{\"Zeta\":3.5}", "fraction for an int" },
        { "{\"Zeta\":2147483648.0}", "whole number with a fraction beyond an int" },
        { "{\"Zeta\":1e10}", "whole number with an exponent beyond an int" },
        { "{\"Zeta\":1e999}", "whole number with an exponent beyond any number" },
        { "{\"Numbers\":[1,2.5]}", "fraction inside an int list" },
        { "{\"D\":1e999}", "double overflow" },
        { "{\"F\":\"1\"}", "string for a float" },
        { "{\"Zeta\":2147483648}", "int overflow" },
        { "{\"Zeta\":null}", "null for an int" },
        { "{\"Mood\":1.5}", "fraction for an enum" },
        { "{\"On\":1}", "number for a bool" },
        { "{\"Name\":5}", "number for a string" },
        { "{\"Numbers\":{}}", "object for a list" },
        { "{\"Numbers\":[1,\"x\"]}", "string inside an int list" },
        { "{\"Child\":[]}", "array for a nested record" },
        { "{\"F\":1e999}", "float overflow" },
        { "{\"Zeta\":1}x", "trailing garbage" },
        { "{\"Zeta\":1}{\"Zeta\":2}", "two values" },
        { "{\"Zeta\":1,}", "trailing comma in an object" },
        { "{\"Numbers\":[1,]}", "trailing comma in an array" },
        { "{,}", "lone comma" },
        { "{\"Zeta\":1 \"On\":true}", "missing comma" },
        { "{\"Zeta\" 1}", "missing colon" },
        { "{Zeta:1}", "unquoted key" },
        { "{'Zeta':1}", "single quotes" },
        { "{\"Zeta\":01}", "leading zero" },
        { "{\"Zeta\":+1}", "plus sign" },
        { "{\"Zeta\":1.}", "dot without digits" },
        { "{\"Zeta\":-}", "minus alone" },
        { "{\"Zeta\":1 /* note */}", "comment" },
        { "{\"Name\":\"a\\qb\"}", "unknown escape" },
        { "{\"Name\":\"a\\u12\"}", "short unicode escape" },
        { "{\"Name\":\"a\nb\"}", "raw line break in a string" },
        { "{\"Unknown\":[1,2}", "broken value under an unknown key" },
        { "{\"Unknown\":" + new string('[', 5000) + new string(']', 5000) + "}", "absurd nesting" },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_text_throws_only_PlainJsonException(string text, string why)
    {
        // Record.Exception catches any type, so a wrong exception, or none, is reported together
        // with the reason for the row.
        var e = Record.Exception(() => Read<Sample>(text));
        Assert.True(e is PlainJsonException, $"{why}: got {e?.GetType().Name ?? "no exception"}");
        // Even the empty text must yield a line and a column, since the message is the only thing
        // checked for the place.
        Assert.Matches(@"^line \d+, column \d+", e!.Message);
    }

    [Fact]
    public void The_message_says_where_and_what()
    {
        // On the third line the value "yes" fills columns 9 to 13, after two spaces, the key, the
        // colon and a space, so the place just after it is column 14.
        var e = Assert.Throws<PlainJsonException>(() => Read<Sample>("{\n  \"Zeta\": 1,\n  \"On\": \"yes\"\n}"));
        // A value of the wrong kind is placed just after it, where the reader stood when it found out.
        Assert.StartsWith("line 3, column 14 (field 'On'): ", e.Message);
        Assert.Contains("Boolean", e.Message);
        // Only in front: the reader's own location, in bytes, is not repeated after it.
        Assert.DoesNotContain("LineNumber", e.Message);
        // It is quoted inside other sentences ("... (line 3, ...: what). It was moved to ...").
        Assert.EndsWith("Boolean", e.Message);
    }

    /// <summary>
    /// In the first case x is the 22nd character, but each 鱼 takes three bytes in UTF-8, so a count
    /// in bytes would say 28. In the second, the 7 stands at column 17 and the place just after it
    /// is 18. In the third, the byte order mark is not counted: the closing brace is the 11th
    /// character without it.
    /// </summary>
    [Theory]
    [InlineData("{\"Name\":\"鱼鱼鱼\",\"Zeta\":x}", "line 1, column 22 (field 'Zeta')")]
    [InlineData("{\"Name\":\"😀\",\n  \"Tags\": [\"é\", 7]}", "line 2, column 18 (field 'Tags[1]')")]
    [InlineData("\uFEFF{\"Zeta\":1,}", "line 1, column 11")]
    [InlineData("{\"Zeta\":1}\n\n  x", "line 3, column 3")]
    public void The_place_is_counted_in_characters_and_names_the_field_by_its_path(string text, string where)
    {
        var e = Assert.Throws<PlainJsonException>(() => Read<Sample>(text));
        // The colon ends the match, so column 22 cannot pass for 220, and a message without a
        // field must not name one.
        Assert.StartsWith(where + ":", e.Message);
    }
}

/// <summary>
/// Salvage keeps what can be read and replaces only the bad values, adding one line to the list for
/// each, with the path before the first colon. A value is bad when it parses but has the wrong
/// kind; text that does not parse at all is still refused.
/// </summary>
public class JsonSalvageTests
{
    static readonly System.Text.Json.JsonSerializerOptions Compact = PlainJson.Options(TestRecords.Default, indented: false);

    static Sample Salvage(string text, Sample? fallback, List<string> replaced) => PlainJson.Salvage(text, PlainJson.Info<Sample>(Compact), fallback, replaced);

    [Fact]
    public void Without_a_fallback_a_bad_field_keeps_its_initial_value_and_a_bad_entry_is_left_out()
    {
        var replaced = new List<string>();
        // Damage is contained at the smallest place: the first entry of Items loses only its X and
        // keeps its Label, while the 7 is no record at all and goes as a whole.
        var s = Salvage("{\"Zeta\":\"x\",\"Name\":\"n\",\"Numbers\":[1,\"two\",3],\"Items\":[{\"X\":\"?\",\"Label\":\"kept\"},7],\"Child\":{\"X\":2,\"Label\":[]}}", null, replaced);

        Assert.Equal(0, s.Zeta);
        Assert.Equal("n", s.Name);
        Assert.Equal(new[] { 1, 3 }, s.Numbers);
        Assert.Equal("kept", Assert.Single(s.Items).Label);
        Assert.Equal(2, s.Child!.X);
        Assert.Equal("", s.Child.Label);
        // The lines follow the declaration of Sample and not the text, where Items stands before
        // Child. Numbers[1] is the index in the text, although the list kept has only two entries.
        Assert.Equal(new[] { "Zeta", "Numbers[1]", "Child.Label", "Items[0].X", "Items[1]" }, replaced.Select(r => r[..r.IndexOf(':')]));
        Assert.Contains("left out", replaced[1]);
        Assert.Contains("initial value", replaced[0]);
    }

    [Fact]
    public void With_a_fallback_each_bad_value_takes_the_fallbacks_value_at_the_same_place()
    {
        // Fallback values are matched by index: the null at Numbers[1] takes 20, but "x" at
        // Numbers[3] is past the three entries here and is dropped. Items[0] takes the whole
        // fallback record.
        var fallback = new Sample { Zeta = 9, Numbers = { 10, 20, 30 }, Items = { new Inner { X = 5, Label = "f" } } };
        var replaced = new List<string>();
        var s = Salvage("{\"Zeta\":true,\"Numbers\":[1,null,3,\"x\"],\"Items\":[null,{\"X\":1}]}", fallback, replaced);

        Assert.Equal(9, s.Zeta);
        Assert.Equal(new[] { 1, 20, 3 }, s.Numbers); // the fourth has no fallback entry
        Assert.Equal("f", s.Items[0].Label);
        Assert.Equal(1, s.Items[1].X);
        // The four are Zeta, Numbers[1], Numbers[3] and Items[0]; the good values at Items[1] and
        // elsewhere are not listed.
        Assert.Equal(4, replaced.Count);
    }

    [Fact]
    public void A_key_that_cannot_be_decoded_is_skipped_in_the_record_and_in_one_inside_it()
    {
        var replaced = new List<string>();
        // The broken key resembles Zeta, but its 5 must not land there: Zeta gets its own bad
        // value and falls back. The skipped keys are not listed among the replacements either.
        var s = Salvage("{\"Ze\\ud83dta\":5,\"Zeta\":\"x\",\"Child\":{\"X\\ud800\":1,\"X\":[]},\"Name\":\"n\"}", null, replaced);
        Assert.Equal("n", s.Name);
        Assert.Equal(0, s.Child!.X);
        Assert.Equal(new[] { "Zeta", "Child.X" }, replaced.Select(r => r[..r.IndexOf(':')]));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"Zeta\":1,}")]
    [InlineData("[]")]
    [InlineData("null")]
    public void Text_that_is_no_json_object_is_refused_as_by_a_normal_read(string text)
    {
        // A fallback is supplied, yet the call must still throw: without a readable object at the
        // top there is nothing to repair field by field.
        var e = Assert.Throws<PlainJsonException>(() => Salvage(text, new Sample(), new List<string>()));
        Assert.Matches(@"^line \d+, column \d+", e.Message);
    }
}

public class JsonListLimitTests
{
    /// <summary>
    /// Applies one limit to every path and hands back both results: the new text and the list that
    /// TrimLists fills with path, original count and kept count.
    /// </summary>
    static (string Text, List<(string Path, int Count, int Kept)> Trimmed) Trim(string text, int limit)
    {
        var trimmed = new List<(string, int, int)>();
        return (PlainJson.TrimLists(text, _ => limit, trimmed), trimmed);
    }

    /// <summary>
    /// The first case trims inside a kept entry as well, so B[0] is cut though B is not. The second
    /// and third hide commas and brackets in strings, where they must not count as structure. The
    /// third also shows that spacing is kept up to the last entry left and dropped from there to
    /// the closing bracket. In the fourth the outermost array has an empty path, hence the name "
    /// 4".
    /// </summary>
    [Theory]
    [InlineData("{\"A\":[1,2,3,4],\"B\":[[1,2,3],[4]]}", 2, "{\"A\":[1,2],\"B\":[[1,2],[4]]}", "A 4; B[0] 3")]
    [InlineData("{\"A\":[{\"x\":[1]},{\"y\":\"],[\"},{}],\"S\":\"鱼\"}", 1, "{\"A\":[{\"x\":[1]}],\"S\":\"鱼\"}", "A 3")]
    [InlineData("{ \"A\" : [ \"a,]\" , \"b\" ,\n \"c\" ] }", 1, "{ \"A\" : [ \"a,]\"] }", "A 3")]
    [InlineData("[[1,2],[3],[4],[5]]", 2, "[[1,2],[3]]", " 4")]
    [InlineData("{\"A\":[1,2,3]}", 0, "{\"A\":[]}", "A 3")]
    public void Entries_past_the_limit_are_cut_and_each_cut_is_named(string text, int limit, string expected, string named)
    {
        var (kept, trimmed) = Trim(text, limit);
        Assert.Equal(expected, kept);
        Assert.Equal(named, string.Join("; ", trimmed.Select(t => $"{t.Path} {t.Count}")));
        Assert.All(trimmed, t => Assert.Equal(limit, t.Kept));
    }

    /// <summary>
    /// The first text is exactly at the limit of 2. The second has an array over the limit but
    /// breaks off, so nothing is cut and nothing is reported.
    /// </summary>
    [Theory]
    [InlineData("{\"A\":[1,2]}")]
    [InlineData("{\"A\":[1,2,3],")]
    [InlineData("not json [1,2,3,4]")]
    public void Text_within_the_limits_or_not_json_comes_back_as_it_was(string text)
    {
        var (kept, trimmed) = Trim(text, 2);
        // The very same string instance must come back, not merely an equal one.
        Assert.Same(text, kept);
        Assert.Empty(trimmed);
    }

    [Fact]
    public void Each_array_has_its_own_limit_by_its_path()
    {
        var trimmed = new List<(string, int, int)>();
        // The limit is asked for by full path: Few at the top and Rows[0].Few are separate
        // entries, and an array of that name elsewhere would get 10.
        string kept = PlainJson.TrimLists("{\"Few\":[1,2,3],\"Many\":[1,2,3],\"Rows\":[{\"Few\":[1,2]}]}",
            path => path switch { "Few" => 1, "Rows[0].Few" => 1, _ => 10 }, trimmed);
        Assert.Equal("{\"Few\":[1],\"Many\":[1,2,3],\"Rows\":[{\"Few\":[1]}]}", kept);
    }
}
