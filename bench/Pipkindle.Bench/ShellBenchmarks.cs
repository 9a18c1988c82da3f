using System.Reflection;
using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Pipkindle.Game;
using Pipkindle.Game.Shell;

namespace Pipkindle.Bench;

/// <summary>
/// Painting every menu glyph once (what a run without button pictures pays), and building the main
/// menu on a fresh host with the real assets (its pictures decoded, its first frame run).
/// </summary>
[MemoryDiagnoser]
public class ShellBenchmarks
{
    static readonly MethodInfo Reset = typeof(ShellArt).GetMethod("ResetClassState", BindingFlags.Static | BindingFlags.NonPublic)!;
    static readonly PropertyInfo[] Glyphs = typeof(ShellArt).GetProperties(BindingFlags.Static | BindingFlags.Public)
        .Where(p => p.PropertyType == typeof(Sprite)).ToArray();

    [Benchmark]
    public int PaintAllGlyphs()
    {
        Reset.Invoke(null, null);
        int n = 0;
        foreach (var p in Glyphs) n += ((Sprite)p.GetValue(null)!).Texture.Width;
        return n;
    }

    [Benchmark]
    public int BuildMenu()
    {
        var host = new HeadlessHost(1920, 1080, AssetFolder.Locate());
        GameApp.Install(host);
        host.Start(MenuScene.Name);
        host.Step();
        return host.World.OrderedObjects.Count;
    }
}
