using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Flow;

/// <summary>A run built by the game session, as the executable, the bench and the level tests build it.</summary>
public class GameSessionTests
{
    [Fact]
    public void A_replayed_run_recorded_again_gives_the_same_frames_and_completes_with_the_recorded_score()
    {
        var replay = LevelPlayer.Replay(1);
        var written = new StringWriter { NewLine = "\n" };
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [new FileSceneSource()] }));
        int frames;
        using (var session = new GameSession(SessionSetup.Replaying(replay) with { Record = written }))
        {
            session.Install(host.Touches, host.Keys);
            session.Load(host.World);
            // Live input given to a replayed run is not read: the recording drives it.
            host.Touches.Down(10f, 10f);
            frames = session.RunHeadless(host.World, replay.Frames.Count);
            Assert.True(session.ReplayEnded);
            // Without a frame count a run ends with its replay.
            Assert.Equal(0, session.RunHeadless(host.World, frames: null));
        }
        Assert.Equal(replay.Frames.Count, frames);
        Assert.Equal($"{{\"outcome\": \"completed\", \"level\": 1, \"score\": 155, \"frames\": {frames}}}", GameSession.Summary(frames));

        var again = TouchRecording.Parse(new StringReader(written.ToString()), "again");
        Assert.Equal((1, 1, GameSession.MainScene, "{}"), (again.Seed, again.Level, again.Scene, again.Preferences));
        again.Preferences = null; // the original has no preferences line
        Assert.Equal(replay.Text(), again.Text());
    }

    [Fact]
    public void A_headless_run_stops_at_its_frame_count_or_when_the_game_quits()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { SceneSources = [new FileSceneSource()] }));
        using var session = new GameSession(new SessionSetup { Level = 3, Seed = 9 });
        session.Install();
        session.Load(host.World);
        Assert.Equal(GameSession.PortraitScreen, Input.ScreenSize);
        Assert.Equal(3, session.Level);
        Assert.Equal(40, session.RunHeadless(host.World, 40));
        Assert.Equal("running, score 0", GameSession.Outcome);
        Application.Quit();
        Assert.Equal(0, session.RunHeadless(host.World, 40));
    }
}
