using System.Text;

namespace Reef;

/// <summary>A text file that is larger than its reader takes.</summary>
public sealed class FileTooLargeException : IOException
{
    public FileTooLargeException(string message) : base(message) { }
}

public static class TextFiles
{
    /// <summary>
    /// The whole text of a file as UTF-8 (or as its byte-order mark says), reading at most <paramref name="maxBytes"/>:
    /// a file (or a device) that holds more throws <see cref="FileTooLargeException"/> before it fills the memory.
    /// </summary>
    public static string ReadAtMost(string path, int maxBytes)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        var bytes = new MemoryStream();
        var chunk = new byte[81920];
        for (int n; (n = stream.Read(chunk, 0, chunk.Length)) > 0;)
        {
            if (bytes.Length + n > maxBytes) throw new FileTooLargeException($"it holds more than {Describe(maxBytes)}");
            bytes.Write(chunk, 0, n);
        }
        bytes.Position = 0;
        // As File.ReadAllText: UTF-8 unless a byte-order mark says otherwise.
        using var reader = new StreamReader(bytes, Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    static string Describe(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";
}
