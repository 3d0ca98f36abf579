/*
 * Checks movement along waypoints, both through the PathFollower component and through TweenPath
 * directly. Walker builds an L-shaped walk from the origin, and the tests advance a TweenFixture
 * by seconds and compare the object's position with the distance due by then.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Tweening;

public class PathFollowerTests
{
    /// <summary>
    /// The two legs are 2 units each, so a duration of 2 s means 2 units per second. The properties
    /// are set after AddComponent, so an automatic start must come later than that call.
    /// </summary>
    private static PathFollower Walker(TweenFixture f, float duration, bool autoPlay = true)
    {
        var p = f.Obj.AddComponent<PathFollower>();
        p.Waypoints = [new Vector3(2f, 0f, 0f), new Vector3(2f, 0f, 2f)];
        p.Duration = duration;
        p.Ease = Ease.Linear;
        p.OrientToPath = true;
        p.AutoPlay = autoPlay;
        return p;
    }

    [Fact]
    public void Walks_the_waypoints_at_constant_speed_facing_ahead()
    {
        using var f = new TweenFixture();
        Walker(f, 2f);
        f.Run(0.5f);
        TweenFixture.Near(new Vector3(1f, 0f, 0f), f.T.Position, 0.05f);
        TweenFixture.Near(Vector3.UnitX, f.T.Forward, 0.01f);
        // After 1.5 s the walker has covered 3 units: the whole first leg and half of the second.
        f.Run(1f);
        TweenFixture.Near(new Vector3(2f, 0f, 1f), f.T.Position, 0.05f);
        TweenFixture.Near(Vector3.UnitZ, f.T.Forward, 0.01f);
        f.Run(1f);
        Assert.Equal(new Vector3(2f, 0f, 2f), f.T.Position);
    }

    [Fact]
    public void A_longer_duration_while_walking_slows_the_rest_of_the_walk()
    {
        using var f = new TweenFixture();
        var p = Walker(f, 2f);
        f.Run(1f); // halfway
        p.Duration *= 1.6f; // the remaining half now takes 1.6 s
        f.Run(1.5f);
        // The walk now ends at 1 + 1.6 = 2.6 s, so it is still running at 2.5 s and over at 2.65
        // s, when the follower has let go of its tween.
        Assert.True(p.Tween is { IsActive: true });
        f.Run(0.15f);
        Assert.Null(p.Tween);
        Assert.Equal(new Vector3(2f, 0f, 2f), f.T.Position);
    }

    [Fact]
    public void Waits_for_play_and_stops_when_the_component_is_destroyed()
    {
        using var f = new TweenFixture();
        var p = Walker(f, 2f, autoPlay: false);
        f.Run(0.5f);
        Assert.Equal(Vector3.Zero, f.T.Position);
        p.Play();
        f.Run(0.5f);
        EngineObject.Destroy(p);
        // The position is read after this frame, so a last move during the frame of the
        // destruction does not count as a failure.
        f.Host.Step();
        var at = f.T.Position;
        f.Run(2f);
        Assert.Equal(at, f.T.Position);
        Assert.True(at.X is > 0.5f and < 1.5f);
    }

    [Fact]
    public void Closed_curved_path_returns_to_its_start_and_passes_through_its_points()
    {
        using var f = new TweenFixture();
        var hits = new bool[3];
        var points = new[] { new Vector3(4f, 0f, 0f), new Vector3(4f, 0f, 4f), new Vector3(0f, 0f, 4f) };
        var t = f.T.TweenPath(points, 2f, PathType.CatmullRom, closed: true).SetEase(Ease.Linear)
            .OnUpdate(() =>
            {
                // The object is seen only once a frame. The path is at least 16 units long and
                // takes 120 frames, so it moves 0.13 units or more at a time and may skip over the
                // exact point.
                for (int i = 0; i < points.Length; i++)
                    if (Vector3.Distance(points[i], f.T.Position) < 0.2f) hits[i] = true;
            });
        f.Run(2.1f);
        Assert.True(t.IsComplete);
        Assert.Equal(Vector3.Zero, f.T.Position);
        Assert.All(hits, Assert.True);
    }
}
