using Reef;

namespace Shoal;

/// <summary>One row of the text table.</summary>
public sealed class Language
{
    public int ID;
    public string ChineseText = "";
    public string EnglishText = "";
}

/// <summary>The numbered texts of the game, in Chinese and English.</summary>
public sealed class LanguageData
{
    static LanguageData? instance;

    public List<Language> LangList = new();
    // Not public: the table file holds only LangList.
    internal Dictionary<int, Language> langDic = new();
    List<string> langge = new();
    string LanguageType = "EN";

    public static LanguageData Instance
    {
        get => instance ??= new LanguageData();
        set => instance = value;
    }

    public void LanguageCheck() => LanguageType = Platform.Region;

    /// <summary>The text of a number with "{0}" and "{1}" filled in. The English column is shown whatever the region.</summary>
    public string LanguageText(int ID, int b, int c) => LanguageText(ID, b.ToString(System.Globalization.CultureInfo.InvariantCulture), c);

    /// <summary>The same with a text for "{0}" (a player's name); "{1}" is filled first, so a name holding "{1}" stays as typed.</summary>
    public string LanguageText(int ID, string b, int c)
    {
        LanguageType = "EN";
        string text;
        if (langDic.TryGetValue(ID, out var row)) text = LanguageType == "CN" ? row.ChineseText : row.EnglishText;
        else
        {
            Log.Error("LangguageData ID  Null");
            text = "";
        }
        return text.Replace("{1}", c.ToString(System.Globalization.CultureInfo.InvariantCulture)).Replace("{0}", b);
    }

    internal int UnusedCount => langge.Count;
}
