/*
 * Checks texts looked up by number: how two numbers fill the placeholders, what missing and
 * repeated rows give, and which column is shown. The lookup tests build a Table, which writes
 * LanguageData.json to a temporary folder, points the static Resources.Root there and adds the
 * loader to a current scene; Text then asks GameServices.Current.Texts. The root, the log event
 * and the current scene are shared static state, so a Table has to be disposed before other tests
 * rely on them. The last test reads the real asset files instead.
 */
using Reef;

namespace Shoal.Tests;

public class LanguageTests
{
    /// <summary>Loads a text table from a resource folder of its own, as the scene does when it wakes.</summary>
    sealed class Table : IDisposable
    {
        readonly string _dir = Path.Combine(Path.GetTempPath(), "shoal-lang-" + Guid.NewGuid().ToString("N"));
        public readonly List<(LogLevel Level, string Line)> Log = new();
        readonly Action<LogLevel, string> _sink;

        public Table(params (int id, string cn, string en)[] rows)
        {
            Directory.CreateDirectory(_dir);
            // Written through the stored contract, so its keys are the file's whatever the fields are called.
            var json = RecordJson.Serialize(new TextTable
            {
                Rows = rows.Select(r => new TextRow { Id = r.id, ChineseText = r.cn, EnglishText = r.en }).ToList(),
            });
            File.WriteAllText(Path.Combine(_dir, "LanguageData.json"), json);
            Resources.Root = _dir;
            // Kept in a field so that Dispose can remove the very same delegate, and attached
            // before the loader exists so that lines logged while loading are caught too.
            _sink = (level, line) => Log.Add((level, line));
            Reef.Log.Written += _sink;
            var scene = new Scene();
            scene.MakeCurrent();
            new SceneObject("JsonLanguage").AddComponent<TextTableLoader>();
        }

        public string Text(int id, int b = 0, int c = 0) => GameServices.Current.Texts.Get(id, b, c);

        /// <summary>
        /// Undoes the constructor's global changes; the root goes to the shared assets folder, not
        /// to whatever it was before.
        /// </summary>
        public void Dispose()
        {
            Reef.Log.Written -= _sink;
            Resources.Root = TestGame.AssetsFolder;
            Scene.ClearCurrent();
            Directory.Delete(_dir, recursive: true);
        }
    }

    /// <summary>
    /// b goes to {0} and c to {1}. A number without a placeholder is dropped, and zero is still
    /// printed: "Left: {1}" with 5 and 0 gives "Left: 0".
    /// </summary>
    [Theory]
    [InlineData("Plain words", 0, 0, "Plain words")]
    [InlineData("{0}/{1}", 3, 10, "3/10")]
    [InlineData("{0} and {0} again", 7, 0, "7 and 7 again")]
    [InlineData("Left: {1}", 5, 0, "Left: 0")]
    [InlineData("{1} before {0}", -2, 12, "12 before -2")]
    public void Placeholders_are_filled_with_the_two_numbers(string english, int b, int c, string expected)
    {
        using var t = new Table((1, "中文", english));
        Assert.Equal(expected, t.Text(1, b, c));
    }

    [Fact]
    public void A_number_with_no_row_gives_nothing_and_logs_an_error()
    {
        using var t = new Table((1, "一", "One"));
        Assert.Equal("", t.Text(999));
        Assert.Contains((LogLevel.Error, "LangguageData ID  Null"), t.Log);
    }

    [Fact]
    public void A_repeated_number_ends_the_indexing_at_that_row()
    {
        // The third row repeats number 1, so indexing stops there: 1 keeps "One", 2 is already in,
        // and 3 is not reached and reads as empty.
        using var t = new Table((1, "一", "One"), (2, "二", "Two"), (1, "又一", "One again"), (3, "三", "Three"));
        Assert.Equal("One", t.Text(1));
        Assert.Equal("Two", t.Text(2));
        Assert.Equal("", t.Text(3));
    }

    [Fact]
    public void The_english_column_is_shown_whatever_the_region()
    {
        // The region comes from the locale variables (the game runs without ICU); LC_ALL is read first.
        string? before = Environment.GetEnvironmentVariable("LC_ALL");
        try
        {
            Environment.SetEnvironmentVariable("LC_ALL", "zh_CN.UTF-8");
            Assert.Equal("CN", Platform.Region);
            using var t = new Table((5, "鱼", "Fish"));
            GameServices.Current.Texts.ReadRegion();
            Assert.Equal("Fish", t.Text(5));
        }
        finally
        {
            // A null value removes the variable, so a machine without LC_ALL ends up without it
            // again.
            Environment.SetEnvironmentVariable("LC_ALL", before);
        }
    }

    [Fact]
    public void The_game_table_has_every_number_the_menus_and_the_built_in_record_ask_for_in_both_languages()
    {
        var table = RecordJson.Deserialize<TextTable>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "LanguageData.json")));
        var ids = table.Rows.Select(r => r.Id).ToList();
        // A repeat would stop the indexing and hide the rows after it.
        Assert.Equal(ids.Count, ids.Distinct().Count());
        foreach (var row in table.Rows)
        {
            Assert.False(string.IsNullOrWhiteSpace(row.EnglishText), $"row {row.Id} has no English");
            Assert.False(string.IsNullOrWhiteSpace(row.ChineseText), $"row {row.Id} has no Chinese");
        }

        var needed = new List<int> { 217, 218, 222, 223, 224 };
        var record = RecordJson.Deserialize<PlayerRecord>(File.ReadAllText(Path.Combine(TestGame.AssetsFolder, "Jsons", "user.json")));
        foreach (var s in record.Species) needed.AddRange(new[] { s.NameText, s.KindText, s.ConditionText });
        foreach (var task in record.Tasks) needed.Add(task.NameText);
        // The cast runs before the range filter, so every public field of TextIds has to be an int
        // constant, even those outside 400 to 449.
        needed.AddRange(typeof(TextIds).GetFields().Select(f => (int)f.GetRawConstantValue()!).Where(id => id >= 400 && id < 450));
        foreach (int id in needed) Assert.Contains(id, ids);
    }
}
