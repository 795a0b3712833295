using Reef;

namespace Shoal;

public static class Tools
{
    /// <summary>The folder of the saved files.</summary>
    public static string DataFolder => Platform.PersistentDataPath + "/DataJson/";

    /// <summary>Saves the player record; every change of note calls this.</summary>
    public static void SaveRecord()
    {
        var data = GameServices.Current.Game?.Store?.Record;
        if (data == null)
        {
            Log.Error("Nothing to save: the player record has not been read yet");
            return;
        }
        WriteRecord(data);
    }

    public static void WriteRecord(PlayerRecord data) => SaveFile(RecordJson.Serialize(data), "user.txt");

    /// <summary>
    /// Replaces the data file with this text (UTF-8, no byte-order mark), atomically and durably, on the save
    /// writer's thread (see <see cref="SaveQueue"/>): the frame does not wait for the disk. A save that fails is
    /// logged and the game goes on.
    /// </summary>
    public static void SaveFile(string text, string fileName)
    {
        SaveQueue.Replace(DataFolder + fileName, text);
        TellOfFailingSaves();
    }

    // Saves that keep failing (a full disk) say so once on screen, and again only after one has landed.
    const int FailuresBeforeTip = 3;
    static bool _failingTipShown;

    static void TellOfFailingSaves()
    {
        int failed = SaveQueue.FailedInARow;
        if (failed == 0) _failingTipShown = false;
        if (failed < FailuresBeforeTip || _failingTipShown || Scene.Current == null || GameServices.Current.Game?.Canvas == null) return;
        _failingTipShown = true;
        Tip(GameServices.Current.Texts.Get(TextIds.SavesFailing, 0, 0));
    }

    /// <summary>Waits until every save asked for so far is on the disk (or failed and was logged).</summary>
    public static void FlushSaves() => SaveQueue.Flush();

    /// <summary>A one-second message that floats up over the screen.</summary>
    public static void Tip(string message)
    {
        var canvas = GameServices.Current.Game?.Canvas;
        var tip = Resources.Instantiate("Prefabs/Tip/TipPrefab", canvas?.Transform);
        if (tip == null)
        {
            Log.Error("The tip template is missing: " + message);
            return;
        }
        var text = tip.GetComponent<Text>();
        if (text != null) text.text = message;
    }
}
