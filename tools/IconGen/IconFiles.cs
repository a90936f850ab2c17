using System.Buffers.Binary;
using System.Text;

namespace Concentric.Tools.IconGen;

/// <summary>
/// The icon containers of Windows (.ico) and macOS (.icns), both holding PNG images, written and read
/// back: what each holds is checked by the tests, since neither system runs here.
/// </summary>
public static class IconFiles
{
    /// <summary>The sizes in the Windows icon: the shell's small, list, large and jumbo views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The macOS icon's PNG entries by type, with their pixel sizes (the @2x types are the Retina ones).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic10", 1024), ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    public static byte[] Ico(Func<int, byte[]> png)
    {
        var images = IcoSizes.Select(png).ToArray();
        using var file = new MemoryStream();
        var header = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), (ushort)images.Length);
        file.Write(header);
        var offset = 6 + 16 * images.Length;
        for (var i = 0; i < images.Length; i++)
        {
            var entry = new byte[16];
            // 0 stands for 256.
            entry[0] = (byte)(IcoSizes[i] & 0xFF);
            entry[1] = (byte)(IcoSizes[i] & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), images[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            file.Write(entry);
            offset += images[i].Length;
        }

        foreach (var image in images)
        {
            file.Write(image);
        }

        return file.ToArray();
    }

    /// <summary>The declared size and the PNG bytes of each image of an .ico file (square, 32-bit); throws where the directory does not hold together.</summary>
    public static List<(int Size, byte[] Png)> ReadIco(byte[] data)
    {
        if (data.Length < 6 || BinaryPrimitives.ReadUInt16LittleEndian(data) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(2)) != 1)
        {
            throw new InvalidDataException("not an icon file");
        }

        var count = BinaryPrimitives.ReadUInt16LittleEndian(data.AsSpan(4));
        if (6 + 16 * count > data.Length)
        {
            throw new InvalidDataException($"the icon file's directory of {count} images runs past its end");
        }

        var images = new List<(int, byte[])>();
        for (var i = 0; i < count; i++)
        {
            var entry = data.AsSpan(6 + 16 * i, 16);
            var size = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var (planes, bits) = (BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]), BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            if (entry[1] != entry[0] || planes != 1 || bits != 32 || offset < 6 + 16 * count || offset + length > data.Length)
            {
                throw new InvalidDataException($"icon entry {i} does not hold together");
            }

            images.Add((size, data.AsSpan(offset, length).ToArray()));
        }

        return images;
    }

    public static byte[] Icns(Func<int, byte[]> png)
    {
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsEntries)
        {
            var image = png(size);
            var head = new byte[8];
            Encoding.ASCII.GetBytes(type, head);
            BinaryPrimitives.WriteInt32BigEndian(head.AsSpan(4), image.Length + 8);
            body.Write(head);
            body.Write(image);
        }

        var file = new byte[8 + body.Length];
        Encoding.ASCII.GetBytes("icns", file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), file.Length);
        body.ToArray().CopyTo(file, 8);
        return file;
    }

    /// <summary>The type and the bytes of each entry of an .icns file; throws where the lengths do not add up.</summary>
    public static List<(string Type, byte[] Data)> ReadIcns(byte[] data)
    {
        if (data.Length < 8 || Encoding.ASCII.GetString(data, 0, 4) != "icns" || BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(4)) != data.Length)
        {
            throw new InvalidDataException("not an icns file, or its length is wrong");
        }

        var entries = new List<(string, byte[])>();
        for (var at = 8; at < data.Length;)
        {
            var length = at + 8 <= data.Length ? BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(at + 4)) : 0;
            if (length < 8 || at + length > data.Length)
            {
                throw new InvalidDataException($"the icns entry at {at} runs past the file");
            }

            entries.Add((Encoding.ASCII.GetString(data, at, 4), data.AsSpan(at + 8, length - 8).ToArray()));
            at += length;
        }

        return entries;
    }
}
