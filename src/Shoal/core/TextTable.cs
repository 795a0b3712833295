using System.Text.Json.Serialization;
using Reef;

namespace Shoal;

/// <summary>One row of the text table.</summary>
public sealed class TextRow
{
    [JsonPropertyName("ID")] public int Id;
    public string ChineseText = "";
    public string EnglishText = "";
}

/// <summary>The numbered texts of the game, in Chinese and English.</summary>
public sealed class TextTable
{
    [JsonPropertyName("LangList")] public List<TextRow> Rows = new();
    // Not public: the table file holds only Rows (stored as "LangList").
    internal Dictionary<int, TextRow> byId = new();
    List<string> unused = new();
    string language = "EN";

    public void ReadRegion() => language = Platform.Region;

    /// <summary>The text of a number with "{0}" and "{1}" filled in. The English column is shown whatever the region.</summary>
    public string Get(int id, int first, int second) => Get(id, first.ToString(System.Globalization.CultureInfo.InvariantCulture), second);

    /// <summary>The same with a text for "{0}" (a player's name); "{1}" is filled first, so a name holding "{1}" stays as typed.</summary>
    public string Get(int id, string first, int second)
    {
        language = "EN";
        string text;
        if (byId.TryGetValue(id, out var row)) text = language == "CN" ? row.ChineseText : row.EnglishText;
        else
        {
            Log.Error("LangguageData ID  Null");
            text = "";
        }
        return text.Replace("{1}", second.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{0}", first);
    }

    internal int UnusedCount => unused.Count;
}
