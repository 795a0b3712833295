using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.Intrinsics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlImage = Raylib_cs.Image;

namespace Reef.Raylib;

/// <summary>
/// Decodes the kind of PNG file the game's pictures are (8-bit RGBA or RGB, not interlaced) with .NET's zlib, which
/// inflates several times faster than the decoder built into raylib, and premultiplies each row as it comes, into one
/// raylib allocation that already has room for the mipmap chain. The pixels are exactly raylib's: LoadImage followed
/// by ImageAlphaPremultiply. Any other kind of file is left to raylib (TryDecode says false).
/// </summary>
public static unsafe class PngDecoder
{
    static ReadOnlySpan<byte> Signature => [137, 80, 78, 71, 13, 10, 26, 10];

    // raylib's premultiplication, value for value: (unsigned char)((float)c * ((float)a / 255.0f)), truncated.
    static readonly byte[] Premultiply = BuildPremultiply();

    static byte[] BuildPremultiply()
    {
        var table = new byte[256 * 256];
        for (int a = 0; a < 256; a++)
        {
            float alpha = a / 255.0f;
            for (int c = 0; c < 256; c++) table[a * 256 + c] = (byte)(c * alpha);
        }
        return table;
    }

    /// <summary>
    /// The file's pixels as a raylib image (premultiplied if asked; the allocation sized for the whole mipmap chain if
    /// asked, the image itself still one level); false, with nothing allocated, for a file this does not read.
    /// </summary>
    public static bool TryDecode(string path, bool premultiply, bool roomForMipmaps, out RlImage image)
    {
        image = default;
        byte[] file;
        try { file = File.ReadAllBytes(path); }
        catch (IOException) { return false; }
        catch (UnauthorizedAccessException) { return false; }
        return TryDecode(file, premultiply, roomForMipmaps, out image);
    }

    public static bool TryDecode(byte[] file, bool premultiply, bool roomForMipmaps, out RlImage image)
    {
        image = default;
        if (!ReadChunks(file, out int width, out int height, out int channels, out var compressed)) return false;
        int rowBytes = width * channels;
        int size = roomForMipmaps ? Mipmaps.ChainBytes(width, height, channels) : rowBytes * height;
        var data = (byte*)RL.MemAlloc((uint)size);
        if (data == null) return false;
        var previous = new byte[rowBytes];
        var current = new byte[rowBytes + 1];
        try
        {
            using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
            for (int y = 0; y < height; y++)
            {
                inflate.ReadExactly(current);
                var row = current.AsSpan(1);
                if (!Unfilter(current[0], row, previous, channels)) throw new InvalidDataException("unknown PNG filter");
                var output = new Span<byte>(data + (long)y * rowBytes, rowBytes);
                if (premultiply && channels == 4) PremultiplyRow(row, output);
                else row.CopyTo(output);
                row.CopyTo(previous);
            }
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException)
        {
            RL.MemFree(data);
            return false;
        }
        image = new RlImage
        {
            Data = data,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = channels == 4 ? PixelFormat.UncompressedR8G8B8A8 : PixelFormat.UncompressedR8G8B8,
        };
        return true;
    }

    // The header says 8-bit RGBA or RGB, not interlaced, no transparency chunk (raylib would add an alpha channel
    // for it); the picture data is every IDAT chunk's in turn.
    static bool ReadChunks(byte[] file, out int width, out int height, out int channels, out ChunkStream compressed)
    {
        width = height = channels = 0;
        compressed = new ChunkStream(file);
        if (file.Length < 8 + 25 || !file.AsSpan(0, 8).SequenceEqual(Signature)) return false;
        bool header = false;
        for (int at = 8; at + 12 <= file.Length;)
        {
            int length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            if (length < 0 || at + 12L + length > file.Length) return false;
            var type = file.AsSpan(at + 4, 4);
            var body = file.AsSpan(at + 8, length);
            if (type.SequenceEqual("IHDR"u8))
            {
                if (length < 13) return false;
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                byte depth = body[8], colour = body[9], method = body[10], filter = body[11], interlace = body[12];
                channels = colour switch { 6 => 4, 2 => 3, _ => 0 };
                if (depth != 8 || channels == 0 || method != 0 || filter != 0 || interlace != 0) return false;
                if (width <= 0 || height <= 0 || (long)width * height * channels > int.MaxValue / 2) return false;
                header = true;
            }
            else if (type.SequenceEqual("tRNS"u8) || type.SequenceEqual("PLTE"u8)) return false;
            else if (type.SequenceEqual("IDAT"u8)) compressed.Add(at + 8, length);
            else if (type.SequenceEqual("IEND"u8)) break;
            at += 12 + length;
        }
        return header && compressed.Length > 0;
    }

    // The IDAT chunks' bodies read in turn where they lie in the file, without copying them together first.
    sealed class ChunkStream(byte[] file) : Stream
    {
        readonly List<(int Start, int Length)> _chunks = new();
        int _chunk, _offset;
        long _length;

        public void Add(int start, int length)
        {
            _chunks.Add((start, length));
            _length += length;
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            while (_chunk < _chunks.Count && _offset == _chunks[_chunk].Length)
            {
                _chunk++;
                _offset = 0;
            }
            if (_chunk == _chunks.Count) return 0;
            var (start, length) = _chunks[_chunk];
            int n = Math.Min(buffer.Length, length - _offset);
            file.AsSpan(start + _offset, n).CopyTo(buffer);
            _offset += n;
            return n;
        }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => _length;
        public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
        public override void Flush() { }
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    // Undoes one row's filter in place; the row above is already undone (all zeros above the first row). Pointers
    // rather than spans: this loop is most of the decoding.
    static bool Unfilter(byte filter, Span<byte> rowSpan, ReadOnlySpan<byte> aboveSpan, int bpp)
    {
        int n = rowSpan.Length;
        fixed (byte* row = rowSpan)
        fixed (byte* above = aboveSpan)
        {
            switch (filter)
            {
                case 0:
                    return true;
                case 1:
                    for (int i = bpp; i < n; i++) row[i] += row[i - bpp];
                    return true;
                case 2:
                    for (int i = 0; i < n; i++) row[i] += above[i];
                    return true;
                case 3:
                    for (int i = 0; i < bpp; i++) row[i] += (byte)(above[i] >> 1);
                    for (int i = bpp; i < n; i++) row[i] += (byte)((row[i - bpp] + above[i]) >> 1);
                    return true;
                case 4 when bpp == 4:
                    PaethFourChannels(row, above, n);
                    return true;
                case 4:
                    for (int i = 0; i < bpp; i++) row[i] += above[i];
                    for (int i = bpp; i < n; i++)
                    {
                        int a = row[i - bpp], b = above[i], c = above[i - bpp];
                        int p = b - c, q = a - c;
                        int pa = Math.Abs(p), pb = Math.Abs(q), pc = Math.Abs(p + q);
                        if (pb < pa) { pa = pb; a = b; }
                        if (pc < pa) a = c;
                        row[i] += (byte)a;
                    }
                    return true;
                default:
                    return false;
            }
        }
    }

    // Paeth: of left (a), up (b) and up-left (c), the one nearest a + b - c, ties in that order. Each pixel depends on
    // the one before, so the four channels of a pixel go together; before the first pixel a and c are 0, which
    // makes the prediction b, as the filter says.
    static void PaethFourChannels(byte* row, byte* above, int n)
    {
        var a = Vector128<short>.Zero;
        var c = Vector128<short>.Zero;
        for (int i = 0; i < n; i += 4)
        {
            var b = Widen(above + i);
            var x = Widen(row + i);
            var p = b - c;
            var q = a - c;
            var pa = Vector128.Abs(p);
            var pb = Vector128.Abs(q);
            var pc = Vector128.Abs(p + q);
            var upNearer = Vector128.LessThan(pb, pa);
            pa = Vector128.ConditionalSelect(upNearer, pb, pa);
            var predicted = Vector128.ConditionalSelect(upNearer, b, a);
            predicted = Vector128.ConditionalSelect(Vector128.LessThan(pc, pa), c, predicted);
            var result = (x + predicted) & Vector128.Create((short)0xff);
            *(uint*)(row + i) = Vector128.Narrow(result.AsUInt16(), Vector128<ushort>.Zero).AsUInt32().ToScalar();
            a = result;
            c = b;
        }
    }

    static Vector128<short> Widen(byte* pixel) => Vector128.WidenLower(Vector128.CreateScalar(*(uint*)pixel).AsByte()).AsInt16();

    static void PremultiplyRow(ReadOnlySpan<byte> rowSpan, Span<byte> outputSpan)
    {
        fixed (byte* table = Premultiply)
        fixed (byte* row = rowSpan)
        fixed (byte* output = outputSpan)
        {
            for (int i = 0; i + 3 < rowSpan.Length; i += 4)
            {
                byte* scale = table + (row[i + 3] << 8);
                output[i] = scale[row[i]];
                output[i + 1] = scale[row[i + 1]];
                output[i + 2] = scale[row[i + 2]];
                output[i + 3] = row[i + 3];
            }
        }
    }
}
