/*
 * Runs the render test scene for three frames and checks that its draw list holds quads, meshes
 * and text, no other kind, and that no error is logged.
 */
using Pipkindle.Engine;
using Pipkindle.Game;

namespace Pipkindle.Game.Tests;

public class RenderTestSceneTests
{
    [Fact]
    public void Render_test_scene_draws_every_kind_of_item()
    {
        var h = new HeadlessHost(1280, 720);
        GameApp.Install(h);
        h.Start(RenderTestScene.Name);
        h.Step(3);
        var kinds = new HashSet<DrawKind>();
        foreach (var item in h.DrawList.Items) kinds.Add(item.Kind);
        Assert.Equal(new[] { DrawKind.Quad, DrawKind.Mesh, DrawKind.Text }, kinds.OrderBy(k => k));
        Assert.Equal(0, h.Log.Count(LogLevel.Error));
    }
}
