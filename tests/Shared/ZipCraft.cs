using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quenby.Tests.Shared;

/// <summary>Zip archives for tests, and spoiled ones: an entry whose headers declare another size than it holds.</summary>
internal static class ZipCraft
{
    /// <summary>An archive of the given entries, deflated.</summary>
    public static byte[] Zip(IEnumerable<(string Name, byte[] Bytes)> entries, CompressionLevel level = CompressionLevel.Fastest)
    {
        using var buffer = new MemoryStream();
        using (var zip = new ZipArchive(buffer, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                using var stream = zip.CreateEntry(name, level).Open();
                stream.Write(bytes);
            }
        }
        return buffer.ToArray();
    }

    /// <summary>The archive with the unpacked size of one entry rewritten in its local and central headers.</summary>
    public static byte[] Declare(byte[] archive, string entry, uint size)
    {
        var zip = (byte[])archive.Clone();
        var name = Encoding.UTF8.GetBytes(entry);
        int end = zip.Length - 22;
        while (BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end)) != 0x06054b50) end--;
        int record = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(end + 16));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(end + 10));
        for (int i = 0; i < count; i++)
        {
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(record + 28));
            int extra = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(record + 30));
            int comment = BinaryPrimitives.ReadUInt16LittleEndian(zip.AsSpan(record + 32));
            if (zip.AsSpan(record + 46, nameLength).SequenceEqual(name))
            {
                int local = (int)BinaryPrimitives.ReadUInt32LittleEndian(zip.AsSpan(record + 42));
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(record + 24), size);
                BinaryPrimitives.WriteUInt32LittleEndian(zip.AsSpan(local + 22), size);
            }
            record += 46 + nameLength + extra + comment;
        }
        return zip;
    }

    /// <summary>An entry of <paramref name="size"/> zero bytes, deflated as tightly as can be, written to an open archive.</summary>
    public static void WriteZeros(ZipArchive zip, string entry, long size)
    {
        using var stream = zip.CreateEntry(entry, CompressionLevel.SmallestSize).Open();
        var zeros = new byte[1 << 20];
        for (long written = 0; written < size; written += zeros.Length) stream.Write(zeros, 0, (int)Math.Min(zeros.Length, size - written));
    }
}
