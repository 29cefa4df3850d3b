using System.IO.Compression;
using StbImageSharp;

namespace Castellan.Tests;

/// <summary>An RGB picture read from or written to a PNG file, and the comparison the picture tests use.</summary>
internal sealed class PngPicture
{
    public PngPicture(int width, int height, byte[] rgb)
    {
        Width = width;
        Height = height;
        Rgb = rgb;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Three bytes a pixel, rows from the top.</summary>
    public byte[] Rgb { get; }

    public static PngPicture Read(string path)
    {
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        return new PngPicture(image.Width, image.Height, image.Data);
    }

    /// <summary>Writes an 8-bit RGB PNG (no filtering, zlib-compressed).</summary>
    public void Write(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (var y = 0; y < Height; y++)
            {
                z.WriteByte(0);
                z.Write(Rgb, y * Width * 3, Width * 3);
            }
        using var fs = File.Create(path);
        fs.Write(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10 });
        var header = new byte[13];
        BigEndian(header, 0, Width);
        BigEndian(header, 4, Height);
        header[8] = 8; // bits per sample
        header[9] = 2; // RGB
        Chunk(fs, "IHDR", header);
        Chunk(fs, "IDAT", raw.ToArray());
        Chunk(fs, "IEND", Array.Empty<byte>());
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BigEndian(head, 0, data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        BigEndian(crc, 0, (int)Crc32(head.AsSpan(4, 4), data));
        s.Write(crc);
    }

    private static void BigEndian(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    private static uint Crc32(ReadOnlySpan<byte> type, byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        void Add(byte b)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        foreach (var b in type) Add(b);
        foreach (var b in data) Add(b);
        return ~crc;
    }

    private static int Grey(byte[] rgb, int i) => (299 * rgb[i] + 587 * rgb[i + 1] + 114 * rgb[i + 2]) / 1000;

    /// <summary>
    /// How far <paramref name="actual"/> is from this picture: the share of pixels whose brightness differs by more
    /// than <paramref name="threshold"/> (of 255), and a picture of the differences (the expected picture faded,
    /// differing pixels in red). Pictures of different sizes differ everywhere.
    /// </summary>
    public (double share, PngPicture diff) Compare(PngPicture actual, int threshold)
    {
        var diff = new byte[Rgb.Length];
        if (actual.Width != Width || actual.Height != Height) return (1.0, new PngPicture(Width, Height, diff));
        var differing = 0;
        for (var i = 0; i < Rgb.Length; i += 3)
        {
            var d = Math.Abs(Grey(Rgb, i) - Grey(actual.Rgb, i));
            if (d > threshold)
            {
                differing++;
                diff[i] = 255;
            }
            else
            {
                var g = (byte)(Grey(Rgb, i) / 3);
                diff[i] = diff[i + 1] = diff[i + 2] = g;
            }
        }
        return ((double)differing / (Width * Height), new PngPicture(Width, Height, diff));
    }
}
