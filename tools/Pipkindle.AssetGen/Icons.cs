using System.Buffers.Binary;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>
/// The packages' icons, drawn from the same art as the window icon: PNGs for the Linux icon theme
/// (packaging/icons/pipkindle-N.png), the macOS bundle's Pipkindle.icns and the Windows program's
/// Pipkindle.ico.
/// </summary>
public static class Icons
{
    public static readonly int[] ThemeSizes = [48, 64, 128, 256, 512];

    /// <summary>The sizes Windows picks from for the program's icon (list, tiles, the taskbar).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    /// <summary>The .icns entries: PNG data under each type code, by pixel size.</summary>
    private static readonly (string Type, int Size)[] IcnsEntries =
    [
        ("icp4", 16), ("icp5", 32), ("ic11", 32), ("icp6", 64), ("ic12", 64), ("ic07", 128),
        ("ic08", 256), ("ic13", 256), ("ic09", 512), ("ic14", 512), ("ic10", 1024),
    ];

    public static void Generate(Paths paths, Emoji emoji)
    {
        var dir = Path.Combine(paths.Repo, "packaging", "icons");
        var png = new Dictionary<int, byte[]>();
        foreach (var size in ThemeSizes.Concat(IcnsEntries.Select(e => e.Size)).Concat(IcoSizes).Distinct())
        {
            using var bmp = Ui.AppIcon(emoji, size);
            using var img = SKImage.FromBitmap(bmp);
            using var data = img.Encode(SKEncodedImageFormat.Png, 100);
            png[size] = data.ToArray();
        }
        Directory.CreateDirectory(dir);
        foreach (var size in ThemeSizes)
        {
            File.WriteAllBytes(Path.Combine(dir, $"pipkindle-{size}.png"), png[size]);
        }
        File.WriteAllBytes(Path.Combine(paths.Repo, "packaging", "macos", "Pipkindle.icns"), Icns(IcnsEntries.Select(e => (e.Type, png[e.Size]))));
        Directory.CreateDirectory(Path.Combine(paths.Repo, "packaging", "windows"));
        File.WriteAllBytes(Path.Combine(paths.Repo, "packaging", "windows", "Pipkindle.ico"), Ico(IcoSizes.Select(s => (s, png[s]))));
    }

    /// <summary>An .ico file of PNG images: the 6-byte header, a 16-byte entry per image, then the images.</summary>
    public static byte[] Ico(IEnumerable<(int Size, byte[] Png)> images)
    {
        var list = images.ToList();
        using var ms = new MemoryStream();
        using var w = new BinaryWriter(ms);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, data) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach (var (_, data) in list)
        {
            w.Write(data);
        }
        w.Flush();
        return ms.ToArray();
    }

    /// <summary>An .icns file: "icns" and the total length, then per entry its type, its length (header included) and the PNG.</summary>
    public static byte[] Icns(IEnumerable<(string Type, byte[] Png)> entries)
    {
        using var ms = new MemoryStream();
        var header = new byte[8];
        ms.Write(header);
        foreach (var (type, data) in entries)
        {
            ms.Write(System.Text.Encoding.ASCII.GetBytes(type));
            BinaryPrimitives.WriteInt32BigEndian(header, data.Length + 8);
            ms.Write(header, 0, 4);
            ms.Write(data);
        }
        var bytes = ms.ToArray();
        System.Text.Encoding.ASCII.GetBytes("icns").CopyTo(bytes, 0);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(4), bytes.Length);
        return bytes;
    }
}
