using System.Text;
using Reef;

namespace Shoal;

/// <summary>Loads the text table when the scene wakes, before any panel needs a text.</summary>
public sealed class TextTableLoader : Component
{
    public const string LanguageDataName = "LanguageData.json";

    protected override void Awake() => Init();

    public void Init()
    {
        Read();
        Index();
        this.Services().Texts.ReadRegion();
    }

    public void Read()
    {
        string text = LoadResourceText(LanguageDataName);
        try
        {
            this.Services().Texts = RecordJson.Deserialize<TextTable>(text);
        }
        catch (PlainJsonException e)
        {
            // Without the table the labels stay empty, but the game still runs.
            Log.Error($"The text table could not be read: {e.Message}");
            this.Services().Texts = new TextTable();
        }
    }

    static string LoadResourceText(string path) => Resources.LoadText(path[..^5]) ?? "";

    void Index()
    {
        var table = this.Services().Texts;
        foreach (var row in table.Rows)
        {
            // A repeated number ends the indexing there, as the table's rule says.
            if (!table.byId.TryAdd(row.Id, row))
            {
                Log.Error($"The text table repeats the number {row.Id}; rows from there on are not indexed");
                break;
            }
        }
    }

    /// <summary>Writes the table back as an indented file in the data folder (a tool for translators).</summary>
    public void WriteForTranslators()
    {
        Log.Error("写入文字数据");
        string json = RecordJson.Serialize(this.Services().Texts, indented: true);
        File.WriteAllBytes(TranslatorCopyPath(), new UTF8Encoding(false).GetBytes(json));
    }

    static string TranslatorCopyPath()
    {
        string path = Platform.PersistentDataPath + "/LanguageData.json";
        if (!File.Exists(path))
        {
            Directory.CreateDirectory(Platform.PersistentDataPath);
            File.WriteAllText(path, "");
        }
        Log.Info(path);
        return path;
    }
}
