using System.Buffers.Binary;

namespace Ragbox.Desktop.Clips;

/// <summary>
/// Writes an animated GIF one frame at a time, straight to a stream. Each frame comes as a
/// one-picture GIF from the image library (its own palette, LZW-coded); this takes that
/// picture's palette and coded pixels and puts them under a frame header of its own with the
/// frame's delay. So a clip never holds more than one decoded frame, however long it is, and
/// the progress can be told frame by frame.
/// </summary>
public sealed class GifStream
{
    private readonly Stream output;
    private readonly int width, height;

    public GifStream(Stream output, int width, int height)
    {
        this.output = output;
        this.width = width;
        this.height = height;
        Span<byte> head = stackalloc byte[13];
        "GIF89a"u8.CopyTo(head);
        BinaryPrimitives.WriteUInt16LittleEndian(head[6..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(head[8..], (ushort)height);
        head[10] = 0x70; // no global palette; 8 bits a colour
        head[11] = 0;
        head[12] = 0;
        output.Write(head);
        // Loops for ever.
        output.Write([0x21, 0xFF, 0x0B, .. "NETSCAPE2.0"u8, 0x03, 0x01, 0x00, 0x00, 0x00]);
    }

    public long Position => output.Position;

    /// <summary>Adds the picture of a one-frame GIF of this stream's size, shown for <paramref name="delay"/> hundredths of a second.</summary>
    public void AddFrame(ReadOnlySpan<byte> singleGif, int delay)
    {
        var (palette, sizeBits, interlaced, coded) = Parse(singleGif, width, height);
        var paletteBytes = singleGif[palette];
        var codedBytes = singleGif[coded];
        Span<byte> control = [0x21, 0xF9, 0x04, 0x04, 0, 0, 0, 0x00]; // disposal: leave in place
        BinaryPrimitives.WriteUInt16LittleEndian(control[4..], (ushort)Math.Clamp(delay, 0, ushort.MaxValue));
        output.Write(control);
        Span<byte> descriptor = stackalloc byte[10];
        descriptor[0] = 0x2C;
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[5..], (ushort)width);
        BinaryPrimitives.WriteUInt16LittleEndian(descriptor[7..], (ushort)height);
        descriptor[9] = (byte)(0x80 | (interlaced ? 0x40 : 0) | sizeBits);
        output.Write(descriptor);
        output.Write(paletteBytes);
        output.Write(codedBytes);
    }

    public void Finish()
    {
        output.WriteByte(0x3B);
        output.Flush();
    }

    /// <summary>The palette (whichever table it is in), its size code, the interlace flag and the coded pixels with their end mark.</summary>
    internal static (Range Palette, int SizeBits, bool Interlaced, Range Coded) Parse(ReadOnlySpan<byte> gif, int width, int height)
    {
        if (gif.Length < 13 || !gif[..6].SequenceEqual("GIF89a"u8) && !gif[..6].SequenceEqual("GIF87a"u8))
            throw new InvalidDataException("the encoder's frame is not a GIF");
        int pos = 13;
        Range global = default;
        bool hasGlobal = false;
        int globalBits = 0;
        if ((gif[10] & 0x80) != 0)
        {
            globalBits = gif[10] & 7;
            int n = 3 << (globalBits + 1);
            global = pos..(pos + n);
            hasGlobal = true;
            pos += n;
        }
        while (pos < gif.Length)
        {
            byte b = gif[pos];
            if (b == 0x21)
            {
                pos = SkipBlocks(gif, pos + 2);
                continue;
            }
            if (b != 0x2C || pos + 10 > gif.Length) break;
            if (BinaryPrimitives.ReadUInt16LittleEndian(gif[(pos + 5)..]) != width || BinaryPrimitives.ReadUInt16LittleEndian(gif[(pos + 7)..]) != height
                || BinaryPrimitives.ReadUInt16LittleEndian(gif[(pos + 1)..]) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(gif[(pos + 3)..]) != 0)
                throw new InvalidDataException("the encoder's frame does not cover the clip");
            byte packed = gif[pos + 9];
            pos += 10;
            var palette = global;
            bool hasPalette = hasGlobal;
            int bits = globalBits;
            if ((packed & 0x80) != 0)
            {
                bits = packed & 7;
                int n = 3 << (bits + 1);
                palette = pos..(pos + n);
                hasPalette = true;
                pos += n;
            }
            if (!hasPalette || palette.End.Value > gif.Length) throw new InvalidDataException("the encoder's frame has no palette");
            int start = pos;
            pos = SkipBlocks(gif, pos + 1); // the LZW code size, then the data blocks
            return (palette, bits, (packed & 0x40) != 0, start..pos);
        }
        throw new InvalidDataException("the encoder's frame holds no picture");
    }

    private static int SkipBlocks(ReadOnlySpan<byte> gif, int pos)
    {
        while (pos < gif.Length)
        {
            int len = gif[pos++];
            if (len == 0) return pos;
            pos += len;
        }
        throw new InvalidDataException("the encoder's frame is cut short");
    }
}
