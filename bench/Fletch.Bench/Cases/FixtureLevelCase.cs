/*
 * Plays one generated course as a benchmark level and decides when the run ends. Load builds the
 * course and keeps its arrow, BeforeFrame feeds the drag script's touches ahead of each frame, and
 * Finished watches that arrow's flag. Load has to come first, because until then there is no arrow
 * and Finished stays false.
 */
using Fletch.Bench.Fixtures;
using Fletch.Bench.Harness;
using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Cases;

/// <summary>
/// A generated course played with the drag script from the launch to one second past the finish
/// line: the stand-in for an authored level and its replay while the content has none.
/// </summary>
public sealed class FixtureLevelCase(CourseRecipe recipe) : BenchCase
{
    private CourseArrow? _arrow;
    private int _finishedAt = -1;

    public override string Id => recipe.Name;

    public override CaseKind Kind => CaseKind.Level;

    public override string Description => "generated " + recipe.Summary + ", drag script";

    public override void Load(HeadlessHost host)
    {
        // Cleared so that a second Load of the same case doesn't end at the previous run's finish
        // frame.
        _finishedAt = -1;
        host.Load(recipe.Name, _ => _arrow = CourseBuilder.Build(recipe));
    }

    public override float BeforeFrame(HeadlessHost host, int frame)
    {
        DragScript.Apply(host.Touches, frame);
        return GameSession.FrameTime;
    }

    public override bool Finished(HeadlessHost host, int frame)
    {
        // Only the first finished frame is latched; a finish seen at frame 1000 ends the run at
        // frame 1060.
        if (_arrow is { Finished: true } && _finishedAt < 0) _finishedAt = frame;
        return _finishedAt >= 0 && frame >= _finishedAt + 60;
    }

    public override string Outcome(HeadlessHost host, int frames) =>
        _arrow is null ? "no arrow" : $"{(_arrow.Finished ? "finished" : "stopped")}, score {_arrow.Score}";

    public static IEnumerable<CourseRecipe> Recipes()
    {
        yield return new CourseRecipe { Name = "fixture-1", Seed = 1, Length = 200f, Enemies = 20, Coins = 30, Boxes = 0, Tiles = 25 };
        yield return new CourseRecipe { Name = "fixture-2", Seed = 2, Length = 250f, Enemies = 30, Pacing = 0.2f, Coins = 25, Boxes = 24, Tiles = 30 };
        yield return new CourseRecipe { Name = "fixture-3", Seed = 3, Length = 300f, Enemies = 40, Pacing = 0.5f, Coins = 25, Boxes = 12, Tiles = 35 };
    }
}
