using System.Text;
using System.Text.Json.Nodes;
using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

/// <summary>
/// A small asset folder for the puzzle scenes: a 512x512 picture, a four-piece mask (red, green,
/// blue, yellow quarters, a magenta square in the middle that belongs to no piece, a white strip at
/// the top), a sixteen-piece grid mask, colour-block boards of 4 and 5 square parts, the sound
/// service's clips, and a catalogue over them. Parts are 100x100 pixels; the "big" board's are 400x600.
/// </summary>
public sealed class PuzzleFixture : IDisposable
{
    readonly TempDir _dir = new();
    public string Root => _dir.Path;

    /// <summary>Classic: theme 1 = [Kite (4 pieces), Grid (16 pieces)], theme 2 = three Kites.
    /// Colour-block: theme 1 = [4 parts, 5 parts], theme 2 = [4 parts], theme 3 = [4 big parts, then four of 4 parts].</summary>
    public PuzzleFixture()
    {
        Png("picture/pic", Picture());
        Png("masks/Mask1", FourPieceMask());
        Png("masks/Mask4", GridMask());
        var block = new Texture2D(100, 100);
        block.Fill(new Rgba32(90, 160, 230));
        Png("picture/block", block);
        var big = new Texture2D(400, 600);
        big.Fill(new Rgba32(230, 90, 90));
        Png("picture/big", big);
        Board("boards/b4", 4);
        Board("boards/big", 4, "picture/big");
        Board("boards/b5", 5);
        foreach (var s in new[] { SoundNames.BackgroundMusic, SoundNames.Select, SoundNames.Win, SoundNames.PoppingBubble, SoundNames.Explode, SoundNames.Bubble, SoundNames.Rocket, "playJigsaw", "music110" })
            Wav(s);

        JsonObject Classic(string name, string mask) => new() { ["Name"] = name, ["Pic"] = "picture/pic", ["Mask"] = mask };
        JsonObject Cb(string name, string board) => new() { ["Name"] = name, ["Pic"] = "picture/pic", ["PrefabWithParts"] = board };
        JsonObject Album(params JsonObject[] levels) => new() { ["Levels"] = new JsonArray(levels) };
        var cat = new JsonObject
        {
            ["ClassicAlbums"] = new JsonArray(
                Album(Classic("Kite", "masks/Mask1"), Classic("Grid", "masks/Mask4")),
                Album(Classic("Kite", "masks/Mask1"), Classic("Kite", "masks/Mask1"), Classic("Kite", "masks/Mask1"))),
            ["ColorBlockAlbums"] = new JsonArray(
                Album(Cb("Four", "boards/b4"), Cb("Five", "boards/b5")),
                Album(Cb("Four", "boards/b4")),
                Album(Cb("Big", "boards/big"), Cb("B", "boards/b4"), Cb("C", "boards/b4"), Cb("D", "boards/b4"), Cb("E", "boards/b4"))),
        };
        Write("catalogue.json", cat.ToJsonString());
    }

    public void Write(string path, string text)
    {
        var f = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllText(f, text);
    }

    void Png(string path, Texture2D t)
    {
        var f = Path.Combine(Root, path + ".png");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, t.EncodePng());
    }

    void Wav(string path)
    {
        // 0.1 s of silence, 8 kHz mono 8-bit
        const int n = 800;
        using var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, Encoding.ASCII, leaveOpen: true))
        {
            w.Write("RIFF"u8); w.Write(36 + n); w.Write("WAVE"u8);
            w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(8000); w.Write(8000); w.Write((short)1); w.Write((short)8);
            w.Write("data"u8); w.Write(n); w.Write(new byte[n]);
        }
        var f = Path.Combine(Root, path + ".wav");
        Directory.CreateDirectory(Path.GetDirectoryName(f)!);
        File.WriteAllBytes(f, ms.ToArray());
    }

    /// <summary>Square parts of 100 units in two rows, at whole-number places of the board.</summary>
    public static Vec3 PartPlace(int i) => new(-300 + 150 * (i % 4), 200 - 200 * (i / 4), 0);

    void Board(string path, int parts, string sprite = "picture/block")
    {
        var children = new JsonArray();
        children.Add(new JsonObject
        {
            ["name"] = "backdrop",
            ["components"] = new JsonArray(new JsonObject { ["type"] = "UIImage", ["size"] = new JsonArray(860, 860) }),
        });
        for (int i = 0; i < parts; i++)
        {
            var p = PartPlace(i);
            children.Add(new JsonObject
            {
                ["name"] = "part" + (i + 1),
                ["position"] = new JsonArray(p.x, p.y, 0),
                ["scale"] = new JsonArray(100, 100, 1),
                ["components"] = new JsonArray(
                    new JsonObject { ["type"] = "SpriteRenderer", ["sprite"] = sprite, ["sortingOrder"] = 40 },
                    new JsonObject { ["type"] = "BoxCollider2D", ["size"] = new JsonArray(1, 1) }),
            });
        }
        var root = new JsonObject { ["name"] = "Board", ["components"] = new JsonArray(new JsonObject { ["type"] = "PuzzleModule" }), ["children"] = children };
        Write(path + ".json", root.ToJsonString());
    }

    public static Texture2D Picture()
    {
        var t = new Texture2D(512, 512);
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                t.SetPixel32(x, y, new Rgba32((byte)(x / 2), (byte)(y / 2), (byte)((x + y) % 256)));
        return t;
    }

    public static readonly Rgba32 Red = new(255, 0, 0), Green = new(0, 255, 0), Blue = new(0, 0, 255), Yellow = new(255, 255, 0),
        Magenta = new(255, 0, 255), White = new(255, 255, 255);

    public static Texture2D FourPieceMask()
    {
        var t = new Texture2D(512, 512);
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
            {
                Rgba32 c = (x < 256, y < 256) switch { (true, true) => Red, (false, true) => Green, (true, false) => Blue, _ => Yellow };
                if (x >= 240 && x < 272 && y >= 240 && y < 272) c = Magenta;
                if (y >= 500) c = White;
                t.SetPixel32(x, y, c);
            }
        return t;
    }

    /// <summary>A 4x4 grid of the sixteen palette colours, piece k in column k % 4, row k / 4.</summary>
    public static Texture2D GridMask()
    {
        var t = new Texture2D(512, 512);
        for (int y = 0; y < 512; y++)
            for (int x = 0; x < 512; x++)
                t.SetPixel32(x, y, ClassicCutter.Palette[(y / 128) * 4 + x / 128].ToRgba32());
        return t;
    }

    public void Dispose() => _dir.Dispose();
}
