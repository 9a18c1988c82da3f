using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using StbImageSharp;

namespace Pipkindle.Bench;

/// <summary>
/// Decoding the splash's full-screen picture (1920x1080 RGBA): the app's own decoder against the
/// general one it falls back to for other forms.
/// </summary>
[MemoryDiagnoser]
public class PictureBenchmarks
{
    byte[] _png = Array.Empty<byte>();

    [GlobalSetup]
    public void Setup() => _png = File.ReadAllBytes(Path.Combine(AssetFolder.Locate(), "ui/splash/background.png"));

    [Benchmark(Baseline = true)]
    public int General() => ImageResult.FromMemory(_png, ColorComponents.RedGreenBlueAlpha).Width;

    [Benchmark]
    public int Quick() => PngDecoder.TryDecode(_png)!.Width;
}
