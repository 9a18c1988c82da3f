using System.Buffers.Binary;
using SkiaSharp;

namespace Pipkindle.AssetGen;

/// <summary>
/// The packages' icons, drawn from the same art as the window icon: PNGs for the Linux icon theme
/// (packaging/icons/pipkindle-N.png) and the macOS bundle's Pipkindle.icns.
/// </summary>
public static class Icons
{
    public static readonly int[] ThemeSizes = [48, 64, 128, 256, 512];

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
        foreach (var size in ThemeSizes.Concat(IcnsEntries.Select(e => e.Size)).Distinct())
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
