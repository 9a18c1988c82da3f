/*
 * Checks the host's tweens against simulated time: when a request replaces a running one, how
 * different kinds share an object, and the shape of the easing. Each test starts its own
 * HeadlessHost and steps it before reading the object.
 */
using Pipkindle.Engine;

namespace Pipkindle.Engine.Tests;

public class TweenTests
{
    [Fact]
    public void Identical_request_is_dropped_and_a_different_one_replaces()
    {
        var h = new HeadlessHost();
        var o = h.CreateObject("o");
        var first = h.Tweens.MoveTo(o, new Vec3(100, 0), 0.5f);
        h.Step(6);
        var again = h.Tweens.MoveTo(o, new Vec3(100, 0), 0.5f);
        Assert.Same(first, again);
        Assert.Equal(1, h.Tweens.Count);

        var other = h.Tweens.MoveTo(o, new Vec3(0, 100), 0.5f);
        Assert.NotSame(first, other);
        Assert.True(first.IsDone);
        Assert.Equal(1, h.Tweens.Count);
        // The replacement gets its full 0.5 s, counted from its own start and not from that of the
        // tween it ended.
        h.StepSeconds(0.5f);
        Assert.Equal(new Vec3(0, 100), o.Position);
    }

    [Fact]
    public void Kinds_run_side_by_side_and_reach_their_targets()
    {
        var h = new HeadlessHost();
        var o = h.CreateObject("o");
        h.Tweens.MoveTo(o, new Vec3(10, 20), 0.3f);
        h.Tweens.ScaleTo(o, new Vec3(2, 2, 1), 0.3f);
        h.Tweens.RotateTo(o, new Vec3(0, 0, 270), 0.3f);
        Assert.Equal(3, h.Tweens.Count);
        h.Step(2);
        // From 0 to 270 the short way is 90 degrees backwards, so z wraps to just under 360;
        // climbing the long way would read between 1 and 300 here.
        var z = o.EulerAngles.z;
        Assert.True(z > 300 || z < 1, $"rotation takes the short way round (z = {z})");
        h.StepSeconds(0.3f);
        Assert.Equal(new Vec3(10, 20), o.Position);
        Assert.Equal(new Vec3(2, 2, 1), o.LocalScale);
        Assert.Equal(270f, o.EulerAngles.z, 3);
    }

    [Fact]
    public void Easing_goes_fast_first()
    {
        var h = new HeadlessHost();
        var o = h.CreateObject("o");
        h.Tweens.MoveTo(o, new Vec3(100, 0), 1f);
        h.StepSeconds(0.5f);
        Assert.InRange(o.Position.x, 74f, 76f); // 1 - (1 - 0.5)^2
    }
}
