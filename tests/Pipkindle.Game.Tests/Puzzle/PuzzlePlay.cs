using Pipkindle.Engine;

namespace Pipkindle.Game.Tests.Puzzle;

/// <summary>A launch on the puzzle fixture, opened on a level of the game page, with the child's hands.</summary>
public sealed class PuzzlePlay : IDisposable
{
    public readonly PuzzleFixture Assets = new();
    public HeadlessHost Host { get; private set; } = null!;

    /// <summary>Opens "GamePage" on a level and waits until its tray is laid out.</summary>
    public PuzzlePlay Open(GameMode mode, int theme, int level, int width = 1920, int height = 1080, int music = 1, string? dataDir = null)
    {
        Host = GameHost.Create(Assets.Root, dataDir, width: width, height: height);
        Host.Settings.SetInt("MUSIC", music);
        Host.Scenes.Register("LevelSelect", h => h.CreateObject("level select"));
        Assert.Null(GameApp.ApplyStartOptions(mode.ToString(), theme, level));
        Host.Start("GamePage");
        Host.StepSeconds(0.5f);
        return this;
    }

    public PuzzleModule Board => PuzzleModule.Instance!;

    /// <summary>The screen point where a part can be touched: the middle of its drawn sprite.</summary>
    public Vec2 TouchPoint(SpriteRenderer part)
    {
        var b = part.Bounds;
        return Host.ToScreen(new Vec3(b.x + b.width / 2, b.y + b.height / 2));
    }

    /// <summary>The pointer that holds a dragged part at a world place: 250 screen pixels to its right.</summary>
    public Vec2 PointerFor(Vec3 partPlace) => Host.ToScreen(partPlace) + new Vec2(250, 0);

    /// <summary>Picks a part up, drags it so that it lands at a world place plus an offset, and lets go.</summary>
    public void DragPart(int index, Vec3 offset = default)
    {
        var part = Board.Parts[index];
        var to = PointerFor(Board.PartsPositions[index] + offset);
        Host.Drag(TouchPoint(part), to, frames: 6);
        Host.Step();
    }

    /// <summary>Places every part the tray offers, waiting out each tray slide.</summary>
    public void Solve()
    {
        int n = Board.nParts;
        for (int placed = 0; placed < n; placed++)
        {
            int i = Enumerable.Range(0, n).First(k => Board.Parts[k].Enabled && !PuzzleModule.partList.Contains(Board.Parts[k].Obj.Name));
            DragPart(i);
            if (placed < n - 1) Host.StepSeconds(0.6f);
        }
        Assert.Equal(n, PuzzleModule.partList.Count);
    }

    public void Dispose() => Assets.Dispose();
}
