using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Finale;

/// <summary>
/// What the player sees at the strength meter, on the main scene's portrait screen: the tower
/// with the arrow on top and the runway beyond it in view, and the meter and its hint below
/// them, covering neither.
/// </summary>
public class FinaleFramingTests
{
    [Theory]
    [InlineData(1, 0)] // a lone hostage
    [InlineData(2, 0)] // two
    [InlineData(2, 2)] // a tower of four
    public void The_meter_and_its_hint_sit_below_the_tower_and_the_runway_beyond_it(int level, int extraHostages)
    {
        var replay = LevelPlayer.Replay(level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        // Stop just before the line, while the hostages can still join the tower.
        p.Play(replay, stop: () => p.Game._CurrentLevelScript is { } l && p.Arrow.Transform.Position.Z > l._FinishLine!.Position.Z - 4f);
        var freed = EngineObject.FindObjectsOfType<RescueStick>().First(s => s._IsFree);
        for (int i = 0; i < extraHostages; i++) EngineObject.Instantiate(freed.GameObject, freed.Transform.Parent);

        var thr = p.Game._FinalThrowScript!;
        for (int f = 0; f < 600 && !(thr.Enabled && thr.seq is not null); f++) p.Frame(1f / 60f);
        for (int f = 0; f < 40; f++) p.Frame(1f / 60f); // the follow camera settles
        Assert.True(thr.Enabled && !thr._ProjectileReleased);

        var tower = p.Game.RescuedSticks;
        Assert.Equal(freedCount(level) + extraHostages, tower.Count);
        var cam = Camera.Main!;
        float Y(Vector3 world)
        {
            var s = cam.WorldToScreenPoint(world);
            Assert.True(s.Z > 0f, "behind the camera");
            Assert.InRange(s.X, 0f, GameSession.PortraitScreen.X);
            return s.Y;
        }
        float baseY = Y(tower[0].Transform.Position);
        float arrowY = Y(p.Arrow.Transform.Position + new Vector3(0f, 0.4f, 0f));
        var firstTile = EngineObject.FindObjectsOfType<BonusTile>().MinBy(t => t.Transform.Position.Z)!;
        float runwayY = Y(firstTile.Transform.Position + new Vector3(0f, 0f, 3f));

        float hintTop = thr._MeterTut!.Transform.Find("Text")!.GetComponent<Text>()!.GetScreenRect().YMax;
        float meterTop = thr._StrenghtMeter!.GetScreenRect().YMax;
        Assert.True(meterTop < hintTop, "the hint stands above the meter");
        Assert.True(baseY > hintTop, $"the tower's foot (y {baseY}) is under the hint (top {hintTop})");
        Assert.True(arrowY > baseY && arrowY < GameSession.PortraitScreen.Y * 0.8f, $"the arrow on top (y {arrowY}) is in view");
        Assert.True(runwayY > hintTop && runwayY < GameSession.PortraitScreen.Y * 0.8f, $"the runway (y {runwayY}) is in view above the hint");

        static int freedCount(int level) => level == 2 ? 2 : 1;
    }
}
