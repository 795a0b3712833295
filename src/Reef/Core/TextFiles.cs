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
    /// The whole text of a file as UTF-8 (a byte-order mark dropped), reading at most <paramref name="maxBytes"/>:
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
        var span = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
        if (span.StartsWith(Encoding.UTF8.Preamble)) span = span[Encoding.UTF8.Preamble.Length..];
        return Encoding.UTF8.GetString(span);
    }

    static string Describe(int bytes) => bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MB" : $"{bytes} bytes";
}
