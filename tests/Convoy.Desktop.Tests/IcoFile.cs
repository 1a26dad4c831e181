/*
 * Encode and Decode write and read the icon container: a 6-byte header, one 16-byte directory
 * entry per picture, then the PNG data. All numbers are little-endian, and each entry holds the
 * length and the absolute offset of its picture. The two methods share the layout constants, so a
 * change to the layout must suit both.
 */
using System.Buffers.Binary;

namespace Convoy.Desktop.Tests;

/// <summary>Windows icon files whose pictures are PNGs, as Windows has read them since Vista.</summary>
public static class IcoFile
{
    private const int HeaderSize = 6;
    private const int EntrySize = 16;

    public static byte[] Encode(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        // The array starts zeroed, so fields not written below, such as the reserved first two
        // bytes, stay 0 as Decode expects.
        var header = new byte[HeaderSize + (EntrySize * images.Count)];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Count);
        // Picture data starts right after the directory. With two pictures that is 6 + 2 × 16 =
        // 38, and the second starts at 38 plus the length of the first.
        var offset = header.Length;
        for (var i = 0; i < images.Count; i++)
        {
            var (size, png) = images[i];
            var entry = header.AsSpan(HeaderSize + (EntrySize * i));
            entry[0] = (byte)(size >= 256 ? 0 : size); // 0 stands for 256
            entry[1] = entry[0];
            BinaryPrimitives.WriteUInt16LittleEndian(entry[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry[8..], png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry[12..], offset);
            offset += png.Length;
        }

        // The PNGs must follow in the order of the loop above, or the stored offsets would point
        // at the wrong data.
        return [.. header, .. images.SelectMany(static image => image.Png)];
    }

    /// <summary>The pictures of an icon file, each with the size its directory entry gives.</summary>
    public static List<(int Size, PngImage Image)> Decode(byte[] file, string path)
    {
        // The length is tested first, so the two reads after it cannot run past the end of a short
        // file.
        if (file.Length < HeaderSize || BinaryPrimitives.ReadUInt16LittleEndian(file) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(2)) != 1)
        {
            throw new InvalidDataException($"{path} is not an icon file");
        }

        var images = new List<(int, PngImage)>();
        int count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var entry = file.AsSpan(HeaderSize + (EntrySize * i), EntrySize);
            // The size comes from the width byte alone and is not compared with the decoded PNG; a
            // caller can compare the two.
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            images.Add((size, PngImage.Decode(file[offset..(offset + length)], $"{path} picture {i}")));
        }

        return images;
    }
}
