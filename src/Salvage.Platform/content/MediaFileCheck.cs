using System.Buffers.Binary;
using System.IO.Compression;

namespace Salvage.Platform;

/// <summary>
/// Whether a sprite (PNG) or sound (WAV) file of the content folder can be decoded: the structure of the
/// file is walked, so a truncated file or one that is something else under the name is caught before
/// the game draws a plain rectangle or plays silence in its place.
/// </summary>
public static class MediaFileCheck
{
    private static readonly byte[] PngSignature = { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 };

    /// <summary>The sprite and sound files under the content root, as paths relative to it with forward slashes, sorted.</summary>
    public static IReadOnlyList<string> Files(string root)
    {
        var files = new List<string>();
        if (!Directory.Exists(root)) return files;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            var extension = Path.GetExtension(file);
            if (extension.Equals(".png", StringComparison.OrdinalIgnoreCase) || extension.Equals(".wav", StringComparison.OrdinalIgnoreCase))
                files.Add(Path.GetRelativePath(root, file).Replace('\\', '/'));
        }
        files.Sort(StringComparer.Ordinal);
        return files;
    }

    /// <summary>Why the file cannot be decoded as what its extension says, or null when it can.</summary>
    public static string Problem(string path)
    {
        try
        {
            var extension = Path.GetExtension(path);
            if (extension.Equals(".png", StringComparison.OrdinalIgnoreCase)) return PngProblem(File.ReadAllBytes(path));
            if (extension.Equals(".wav", StringComparison.OrdinalIgnoreCase)) return WavProblem(path);
            return null;
        }
        catch (IOException error)
        {
            return "cannot be read: " + error.Message;
        }
    }

    private static string WavProblem(string path)
    {
        using var stream = File.OpenRead(path);
        WavHeader header;
        try
        {
            header = WavHeader.Read(stream);
        }
        catch (Exception error) when (error is InvalidDataException or EndOfStreamException)
        {
            return "not a readable WAV sound: " + error.Message;
        }
        if (header.Channels <= 0 || header.SampleRate <= 0 || header.BitsPerSample <= 0)
            return $"not a readable WAV sound: the format chunk says {header.Channels} channel(s), {header.SampleRate} Hz, {header.BitsPerSample} bits";
        if (header.IsCutShort)
            return $"the WAV sound is cut short: its data chunk declares {header.DeclaredDataBytes} bytes, the file holds {header.DataBytes}";
        return null;
    }

    /// <summary>Signature, an IHDR first, every chunk inside the file, image data that inflates to the picture's size, IEND last.</summary>
    private static string PngProblem(byte[] bytes)
    {
        if (bytes.Length < PngSignature.Length || !bytes.AsSpan(0, PngSignature.Length).SequenceEqual(PngSignature))
            return "not a PNG image (no PNG signature)";
        var at = PngSignature.Length;
        var first = true;
        var ended = false;
        int width = 0, height = 0, bitDepth = 0, colourType = 0, interlace = 0;
        var packed = new MemoryStream();
        while (at < bytes.Length && !ended)
        {
            if (at + 8 > bytes.Length) return $"the PNG image is cut short at byte {at} (in a chunk header)";
            var length = BinaryPrimitives.ReadUInt32BigEndian(bytes.AsSpan(at));
            var kind = System.Text.Encoding.ASCII.GetString(bytes, at + 4, 4);
            if ((long)at + 12 + length > bytes.Length) return $"the PNG image is cut short: its {kind} chunk at byte {at} runs past the end";
            var data = bytes.AsSpan(at + 8, (int)length);
            if (first && kind != "IHDR") return $"the PNG image does not start with its IHDR chunk (found {kind})";
            switch (kind)
            {
                case "IHDR":
                    if (length != 13) return $"the PNG image's IHDR chunk has {length} bytes, not 13";
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    bitDepth = data[8];
                    colourType = data[9];
                    interlace = data[12];
                    if (width <= 0 || height <= 0) return $"the PNG image is {width}x{height} pixels";
                    if (Channels(colourType) == 0) return $"the PNG image has an unknown colour type {colourType}";
                    break;
                case "IDAT":
                    packed.Write(data);
                    break;
                case "IEND":
                    ended = true;
                    break;
            }
            first = false;
            at += 12 + (int)length;
        }
        if (!ended) return "the PNG image is cut short (no IEND chunk)";
        if (packed.Length == 0) return "the PNG image has no image data (no IDAT chunk)";
        long inflated;
        try
        {
            packed.Position = 0;
            using var inflate = new ZLibStream(packed, CompressionMode.Decompress);
            inflated = Drain(inflate);
        }
        catch (InvalidDataException error)
        {
            return "the PNG image data does not inflate: " + error.Message;
        }
        // rows of a non-interlaced image: one filter byte, then the row's bits rounded up to bytes
        if (interlace == 0)
        {
            var rowBytes = ((long)width * bitDepth * Channels(colourType) + 7) / 8 + 1;
            var expected = rowBytes * height;
            if (inflated < expected) return $"the PNG image data is cut short: {inflated} of {expected} bytes";
        }
        return null;
    }

    private static int Channels(int colourType) => colourType switch
    {
        0 => 1, // grey
        2 => 3, // RGB
        3 => 1, // palette index
        4 => 2, // grey and alpha
        6 => 4, // RGBA
        _ => 0,
    };

    private static long Drain(Stream stream)
    {
        var buffer = new byte[16 * 1024];
        long total = 0;
        int read;
        while ((read = stream.Read(buffer, 0, buffer.Length)) > 0) total += read;
        return total;
    }
}
