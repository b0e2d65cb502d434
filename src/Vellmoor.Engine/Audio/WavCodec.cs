/*
 * Converts between WAV bytes and interleaved float samples. Read checks the RIFF/WAVE header, then
 * walks the chunks in file order, remembering the format chunk's fields until the data chunk
 * arrives. Convert then turns that chunk's bytes into floats according to format and bit depth,
 * and Read cuts the result to whole frames. Input it cannot handle gives null instead of an
 * exception. Write16 goes the other way with a fixed 44-byte header and 16-bit samples. No state
 * is kept between calls.
 */
using System.Buffers.Binary;
using System.Text;

namespace Vellmoor.Engine.Audio;

/// <summary>Reads and writes RIFF WAV data: PCM 8, 16, 24 and 32 bit and 32-bit float, mono or stereo.</summary>
public static class WavCodec
{
    /// <summary>Decodes a WAV file's bytes; null when they are not a WAV this reader understands.</summary>
    public static DecodedAudio? Read(ReadOnlySpan<byte> data)
    {
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8))
        {
            return null;
        }
        int format = 0, channels = 0, rate = 0, bits = 0;
        var offset = 12;
        // A chunk needs its 8 header bytes (4 of id, 4 of size), so fewer leftover bytes than that
        // end the walk.
        while (offset + 8 <= data.Length)
        {
            var id = data.Slice(offset, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(offset + 4, 4));
            var body = offset + 8;
            // In long arithmetic: a size near 2^31 would overflow the sum and pass the check.
            if (size < 0 || (long)body + size > data.Length)
            {
                // A truncated last chunk: read what is there, as most players do.
                size = data.Length - body;
            }
            // The size check comes after the clamp above, so a cut-off format chunk is skipped and
            // not read past the end.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body, 2));
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
                // 0xFFFE marks the extensible format, whose real format code is the first two
                // bytes of the sub-format at body + 24; hence at least 26 bytes.
                if (format == 0xFFFE && size >= 26)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 24, 2));
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // A data chunk met before any usable format chunk also ends here, because channels
                // is still 0.
                if (channels is not (1 or 2) || rate is < 1000 or > 192000)
                {
                    return null;
                }
                var samples = Convert(data.Slice(body, size), format, bits);
                if (samples is null)
                {
                    return null;
                }
                // Drops a trailing partial frame so the channels stay paired: 7 stereo samples
                // give 7 / 2 * 2 = 6.
                var whole = samples.Length / channels * channels;
                return new DecodedAudio(whole == samples.Length ? samples : samples[..whole], channels, rate);
            }
            // Chunks are padded to an even length that size leaves out: a body at 44 with size 5
            // puts the next chunk at 50.
            offset = body + size + (size & 1);
        }
        return null;
    }

    /// <summary>
    /// Null for a format and bit depth pair with no case here. The integer divisions below drop
    /// bytes that do not fill a sample, so 7 bytes of 24-bit data give 2 samples.
    /// </summary>
    private static float[]? Convert(ReadOnlySpan<byte> pcm, int format, int bits)
    {
        switch (format, bits)
        {
            case (1, 8):
            {
                var result = new float[pcm.Length];
                for (var i = 0; i < result.Length; i++)
                {
                    // 8-bit WAV is unsigned with silence at 128: 0 becomes −1, 128 becomes 0 and
                    // 255 about 0.992.
                    result[i] = (pcm[i] - 128) / 128f;
                }
                return result;
            }
            case (1, 16):
            {
                var result = new float[pcm.Length / 2];
                for (var i = 0; i < result.Length; i++)
                {
                    result[i] = BinaryPrimitives.ReadInt16LittleEndian(pcm.Slice(i * 2, 2)) / 32768f;
                }
                return result;
            }
            case (1, 24):
            {
                var result = new float[pcm.Length / 3];
                for (var i = 0; i < result.Length; i++)
                {
                    // Only the top byte is cast to sbyte, which carries the sign: bytes 00 00 80
                    // give −128 << 16 = −8388608, so −1.
                    var v = pcm[i * 3] | (pcm[i * 3 + 1] << 8) | ((sbyte)pcm[i * 3 + 2] << 16);
                    result[i] = v / 8388608f;
                }
                return result;
            }
            case (1, 32):
            {
                var result = new float[pcm.Length / 4];
                for (var i = 0; i < result.Length; i++)
                {
                    result[i] = BinaryPrimitives.ReadInt32LittleEndian(pcm.Slice(i * 4, 4)) / 2147483648f;
                }
                return result;
            }
            case (3, 32):
            {
                var result = new float[pcm.Length / 4];
                for (var i = 0; i < result.Length; i++)
                {
                    var v = BinaryPrimitives.ReadSingleLittleEndian(pcm.Slice(i * 4, 4));
                    // Float files may hold values outside [−1, 1] or NaN; clamping, with 0 for
                    // non-finite values, keeps the promised range.
                    result[i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
                }
                return result;
            }
            default:
                return null;
        }
    }

    /// <summary>Encodes interleaved samples as 16-bit PCM WAV bytes.</summary>
    public static byte[] Write16(ReadOnlySpan<float> samples, int channels, int frequency)
    {
        var dataBytes = samples.Length * 2;
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF").CopyTo(span);
        // The RIFF size leaves out its own first 8 bytes: 44 + dataBytes − 8. The data length is
        // even, so no padding byte follows.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVEfmt ").CopyTo(span[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteUInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(span[22..], (ushort)channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], frequency * channels * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(span[32..], (ushort)(channels * 2));
        BinaryPrimitives.WriteUInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data").CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (var i = 0; i < samples.Length; i++)
        {
            var s = float.IsFinite(samples[i]) ? Math.Clamp(samples[i], -1f, 1f) : 0f;
            // Scaling by 32767 keeps +1 inside a short, where 32768 would not fit. Read divides by
            // 32768, so a written 1 comes back as about 0.99997.
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + i * 2)..], (short)MathF.Round(s * 32767f));
        }
        return bytes;
    }
}
