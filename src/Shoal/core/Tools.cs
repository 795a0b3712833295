using System.Buffers;
using System.Text;
using Reef;

namespace Shoal;

public static class Tools
{
    static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The folder of the saved files.</summary>
    public static string DataFolder => Platform.PersistentDataPath + "/DataJson/";

    /// <summary>Writes the player record at once; every change of note calls this.</summary>
    public static void SaveData()
    {
        var data = GameManager._Instance?.dataManager?.Usedata;
        if (data == null)
        {
            Log.Error("Nothing to save: the player record has not been read yet");
            return;
        }
        SaveUserdata(data);
    }

    public static void SaveUserdata(Userdata data) => SaveJson(PlainJson.Serialize(data), "user.txt");

    /// <summary>
    /// Replaces the data file with this text (UTF-8, no byte-order mark). The text goes to a temporary file
    /// beside it, which is flushed to the disk and then renamed over the old file, so that a crash at any moment
    /// leaves either the old file or the new one, never a torn one. A save that fails is logged and the game goes on.
    /// </summary>
    public static void SaveJson(string str, string fileName)
    {
        string folder = DataFolder;
        string target = folder + fileName;
        string temp = target + ".tmp";
        byte[]? bytes = null;
        try
        {
            bytes = ArrayPool<byte>.Shared.Rent(Utf8NoBom.GetMaxByteCount(str.Length));
            int count = Utf8NoBom.GetBytes(str, bytes);
            // The folder may have been removed while the game runs; the save puts it back.
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1))
            {
                stream.Write(bytes, 0, count);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e)
        {
            // A read-only folder or a full disk must not stop the game: the record stays in memory and the next save tries again.
            Log.Error($"Could not save {target}: {e.Message}");
            try { File.Delete(temp); }
            catch (Exception) { /* the folder refused the write; it will refuse this too */ }
        }
        finally
        {
            if (bytes != null) ArrayPool<byte>.Shared.Return(bytes);
        }
    }

    /// <summary>A one-second message that floats up over the screen.</summary>
    public static void Tip(string str)
    {
        var canvas = GameManager._Instance?.Canvas;
        var tip = Resources.Instantiate("Prefabs/Tip/TipPrefab", canvas?.Transform);
        if (tip == null)
        {
            Log.Error("The tip template is missing: " + str);
            return;
        }
        var text = tip.GetComponent<Text>();
        if (text != null) text.text = str;
    }
}
