using BenchmarkDotNet.Attributes;
using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Bench;

/// <summary>
/// The piano with ten fingers down, each moving a pixel every frame inside its key (so every finger
/// is hit-tested against all 88 keys and the release check runs over all of them): the controller's
/// frame handler alone, and the whole headless frame with the GUI pass that lays out and draws the keys.
/// </summary>
[MemoryDiagnoser]
public class PianoBenchmarks
{
    HeadlessHost _host = null!;
    PianoTouchScript _piano = null!;
    int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(1920, 1080);
        GameApp.Install(_host);
        _host.Start(PianoScene.Name);
        _host.Step();
        _piano = _host.FindObjectOfType<PianoTouchScript>()!;
        _piano.sustain = false;
        for (int f = 0; f < 10; f++) _host.Script.TouchDown(f, Finger(f, 0));
        _host.Step();
        for (int f = 0; f < 10; f++) _host.Script.TouchMove(f, Finger(f, 1));
        _host.Step();
    }

    // finger f in the lower half of the f-th white key in view, shifted by a pixel on odd frames
    Vec2 Finger(int f, int frame) => new(_piano.playRects[21 + f].Center.x + (frame & 1), 200);

    [Benchmark(Description = "piano frame handler, ten moving fingers")]
    public void TouchHandling() => _piano.Update();

    [Benchmark(Description = "whole headless frame, ten moving fingers")]
    public void WholeFrame()
    {
        _frame++;
        for (int f = 0; f < 10; f++) _host.Script.TouchMove(f, Finger(f, _frame));
        _host.Step();
    }
}
