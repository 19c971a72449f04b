/*
 * Checks the arithmetic between an object's local placement and its placement in the world, read
 * and written in both directions, with and without a parent. Objects are made straight on an
 * engine that is never started or stepped, so placements must be right as soon as they are set.
 * Angles are compared as plain numbers: 360 does not count as 0.
 */
using LittleBaker.Platform.Scene;

namespace LittleBaker.Platform.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_goes_through_parents_position_rotation_and_scale()
    {
        var e = new Engine();
        var p = e.CreateObject("p");
        p.LocalPosition = new Vector3(1, 2, 0);
        p.LocalEulerAngles = new Vector3(0, 0, 90);
        p.LocalScale = new Vector3(2, 2, 1);
        var c = e.CreateObject("c", p);
        c.LocalPosition = new Vector3(1, 0, 0);
        // The local (1, 0, 0) is scaled to (2, 0, 0), turned by 90 degrees to (0, 2, 0) and then
        // moved by (1, 2, 0).
        Near(new Vector3(1, 4, 0), c.Position);
        Near(new Vector3(0, 0, 90), c.EulerAngles);
        Near(new Vector3(2, 2, 1), c.LossyScale);
        c.Position = new Vector3(-1, 2, 0);
        Near(new Vector3(-1, 2, 0), c.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_and_detaching_makes_a_root()
    {
        var e = new Engine();
        var cake = e.CreateObject("cake");
        cake.LocalPosition = new Vector3(3, 1, 0);
        cake.LocalScale = new Vector3(0.5f, 0.5f, 1);
        var tower = e.CreateObject("tower");
        tower.LocalPosition = new Vector3(-2, -1, 0);
        tower.LocalScale = new Vector3(2, 2, 1);
        tower.LocalEulerAngles = new Vector3(0, 0, 30);
        // The local values must change for the world ones to stay: the scale becomes 0.5 / 2 =
        // 0.25 and the angle 0 - 30 = -30.
        cake.SetParent(tower);
        Near(new Vector3(3, 1, 0), cake.Position);
        Near(new Vector3(0.5f, 0.5f, 1), cake.LossyScale);
        Near(new Vector3(0, 0, 0), cake.EulerAngles);
        cake.SetParent(null);
        Assert.Null(cake.Parent);
        Near(new Vector3(3, 1, 0), cake.LocalPosition);
    }

    [Fact]
    public void Turns_about_z_add_up_without_wrapping()
    {
        var e = new Engine();
        var p = e.CreateObject("p");
        p.LocalEulerAngles = new Vector3(0, 0, 700);
        var c = e.CreateObject("c", p);
        c.EulerAngles = new Vector3(0, 0, -1080);
        // The local angle is the wanted world angle less the parent's: -1080 - 700 = -1780, with
        // no whole turns taken off.
        Assert.Equal(-1780f, c.LocalEulerAngles.Z, 3);
        Assert.Equal(-1080f, c.EulerAngles.Z, 3);
    }
}
