/*
 * Reads just enough of a WAV stream to know its format and how long it plays. Read checks the
 * RIFF/WAVE signature, then walks the chunks, keeping the format fields and skipping unknown
 * chunks, until it meets the data chunk. It returns there, leaving the stream at the first sample,
 * and Length is worked out from the stored numbers on demand.
 */
using System.Buffers.Binary;

namespace Salvage.Platform;

/// <summary>The format of a RIFF/WAVE file, read from its chunks without loading the samples.</summary>
public readonly record struct WavHeader(int Channels, int SampleRate, int BitsPerSample, long DataBytes, long DeclaredDataBytes = -1)
{
    /// <summary>The file ends before the data chunk does (it was cut short).</summary>
    public bool IsCutShort => DeclaredDataBytes > DataBytes;

    /// <summary>Seconds of sound in the data chunk.</summary>
    public float Length
    {
        get
        {
            // Widened to long so the product cannot overflow int. At 44100 Hz, 2 channels and 16
            // bits this is 176400 bytes per second, so 352800 data bytes last 2 seconds. Depths
            // below 8 bits count as one byte.
            long bytesPerSecond = (long)SampleRate * Channels * Math.Max(1, BitsPerSample / 8);
            return bytesPerSecond <= 0 ? 0f : (float)((double)DataBytes / bytesPerSecond);
        }
    }

    /// <summary>The header of a WAV stream; an error names what is wrong.</summary>
    public static WavHeader Read(Stream stream)
    {
        Span<byte> head = stackalloc byte[12];
        // Passing false makes a short stream return a low count instead of throwing, so it gets
        // the same error as a wrong signature.
        if (stream.ReadAtLeast(head, 12, false) < 12 || !head[..4].SequenceEqual("RIFF"u8) || !head[8..12].SequenceEqual("WAVE"u8))
            throw new InvalidDataException("not a RIFF/WAVE file");
        Span<byte> chunk = stackalloc byte[8];
        Span<byte> format = stackalloc byte[16];
        bool haveFormat = false;
        int channels = 0, rate = 0, bits = 0;
        while (stream.ReadAtLeast(chunk, 8, false) == 8)
        {
            uint size = BinaryPrimitives.ReadUInt32LittleEndian(chunk[4..]);
            if (chunk[..4].SequenceEqual("fmt "u8))
            {
                if (size < 16 || stream.ReadAtLeast(format, 16, false) < 16) throw new InvalidDataException("the format chunk is cut short");
                channels = BinaryPrimitives.ReadUInt16LittleEndian(format[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(format[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(format[14..]);
                haveFormat = true;
                // Chunks are padded to an even length. A format chunk of 18 bytes leaves 2 to
                // skip; one of 17 leaves 1 plus 1 of padding.
                Skip(stream, size - 16 + (size & 1));
            }
            else if (chunk[..4].SequenceEqual("data"u8))
            {
                if (!haveFormat) throw new InvalidDataException("the data chunk comes before the format chunk");
                // A seekable stream shows how much data is really there, which is what IsCutShort
                // compares. Otherwise the declared size is taken as it is.
                long available = stream.CanSeek ? Math.Min(size, stream.Length - stream.Position) : size;
                return new WavHeader(channels, rate, bits, available, size);
            }
            else
            {
                Skip(stream, size + (size & 1));
            }
        }
        throw new InvalidDataException(haveFormat ? "there is no data chunk" : "there is no format chunk");
    }

    private static void Skip(Stream stream, long bytes)
    {
        // Seeking may land past the end; the next chunk read then comes up short and Read reports
        // the missing chunk. Without seeking, ReadExactly throws at the end of the stream.
        if (stream.CanSeek) stream.Seek(bytes, SeekOrigin.Current);
        else stream.ReadExactly(new byte[bytes]);
    }
}
