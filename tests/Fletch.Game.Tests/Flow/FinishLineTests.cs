/*
 * Checks what the game controller does when the arrow crosses the finish line. One test starts a
 * level through the shared fixture, calls FinishLineReached, and separates what happens inside the
 * call from what follows about half a second later. The other builds its own scene with extra
 * hostages and checks which of them the controller collects. Both need a frame to run before the
 * call, because the level starts in that frame.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

public class FinishLineTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Reaching_the_finish_line_reports_the_win_and_starts_the_finale(bool vibration)
    {
        var (host, f) = GameFixture.Start(vibration, storedLevel: 7); // 7 of 3 levels plays "A"
        using var _ = host;
        // The analytics event below expects 23, so the fraction is dropped, not rounded.
        f.Stats._CurrentScore = 23.6f;
        // Slow-motion values are set first so that the reset shows: the time scale returns to 1
        // inside the call, while the physics step keeps 0.004 until the later step.
        Time.TimeScale = 0.2f;
        Time.FixedDeltaTime = 0.004f;

        f.Game.FinishLineReached();
        Assert.True(f.Game._FinishLineReached);
        Assert.Equal(1f, Time.TimeScale); // the sequence's first step ran inside the call
        Assert.Equal(["start level=7", "finish success=true score=23 level=7"], host.Analytics.Events);
        Assert.Equal(vibration ? ["Success"] : [], host.Haptics.Played);
        Assert.False(f.Wind.GameObject.ActiveSelf);
        Assert.True(f.FinishParticles.ActiveSelf);
        // The fixture puts the finish line of root "A" at z = 100 + 0, so the particles have moved
        // to the line of the level being played.
        Assert.Equal(new Vector3(0, 0, 100), f.FinishParticles.Transform.Position);

        // Full speed is confirmed half a second later, with the project's physics step.
        host.StepSeconds(0.45f);
        Assert.Equal(0.004f, Time.FixedDeltaTime);
        // The two waits straddle the half second: 0.45 s is too early, 0.55 s in total is past it.
        host.StepSeconds(0.1f);
        Assert.Equal((1f, ProjectSettings.FixedTimestep), (Time.TimeScale, Time.FixedDeltaTime));
        Assert.Equal(2, host.Analytics.Events.Count);
    }

    [Fact]
    public void The_finale_gathers_only_the_freed_hostages_of_the_current_level_in_order()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        // Level 2 of three roots gives index (2 - 1) % 3 = 1, which is why the hostages go under
        // GetChild(1).
        PlayerPrefs.SetInt(DataStrings._Level, 2);
        GameFixture? f = null;
        RescueStick? first = null, second = null;
        host.Load("game", _ =>
        {
            f = GameFixture.Build();
            var level = f.Game._LevelParent!.GetChild(1);
            RescueStick Hostage(string name, bool free, bool active, Transform parent)
            {
                var go = new GameObject(name);
                go.Transform.SetParent(parent, false);
                go.SetActive(active);
                var r = go.AddComponent<RescueStick>();
                r._IsFree = free;
                return r;
            }
            first = Hostage("h1", true, true, level);
            Hostage("captive", false, true, level);
            // This hostage hangs under the first one, so the search must reach nested objects and
            // list a parent before its child.
            second = Hostage("h2", true, true, first.Transform);
            Hostage("inactive", true, false, level);
            Hostage("other level", true, true, f.Game._LevelParent.GetChild(0));
        });
        host.Step();
        f!.Game.FinishLineReached();
        Assert.Equal([first!, second!], f.Game.RescuedSticks);
    }
}
