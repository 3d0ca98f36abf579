/*
 * Flies level 1 with a single tap and no steering, printing the arrow, the enemies and their
 * projectiles to the console as it goes. It asserts nothing and returns at once unless
 * FLETCH_SCRATCH is set, so an ordinary test run passes through without playing.
 */
using Fletch.Engine;
namespace Fletch.Game.Tests.Levels;
[Collection(GameCollection.Name)]
public class ScratchDebug
{
    [Fact]
    public void Debug_straight()
    {
        if (Environment.GetEnvironmentVariable("FLETCH_SCRATCH") is null) return;
        using var p = new LevelPlayer(1);
        // The tap has to come after the launch freeze, which shows as a time scale of 0.
        p.Host.StepUntil(() => Time.TimeScale == 0f, 400);
        var at = new System.Numerics.Vector2(270, 300);
        p.Frame(1f / 60f, new Touch(0, at, TouchPhase.Began));
        p.Frame(1f / 60f, new Touch(0, at, TouchPhase.Ended));
        // 840 frames are 14 seconds at 60 a second; a loss or the finish line ends the flight
        // sooner.
        for (int i = 0; i < 60 * 14 && !p.Lost && !p.Game._FinishLineReached; i++)
        {
            p.Frame(1f / 60f);
            if (i % 20 == 0)
            {
                var projs = EngineObject.FindObjectsOfType<EnemyProjectile>();
                foreach (var ai in EngineObject.FindObjectsOfType<EnemyAI>(true)) Console.WriteLine($"  ai {ai.GameObject.Name} at {ai.Transform.Position} enabled {ai.Enabled} active {ai.GameObject.ActiveInHierarchy} activated {typeof(EnemyAI).GetField("_Activated", System.Reflection.BindingFlags.NonPublic|System.Reflection.BindingFlags.Instance)!.GetValue(ai)} proj {(ai._ThrowProjectile ? "yes" : "no")} invoking {ai.IsInvoking("RestartLastAnim")}");
                Console.WriteLine($"{i} arrow {p.Arrow.Transform.Position} score {p.Score} projs {string.Join(";", projs.Select(q => q.Transform.Position.ToString()))}");
            }
        }
        Console.WriteLine($"lost {p.Lost} finish {p.Game._FinishLineReached}");
        foreach (var l in p.Host.LogSink.Lines.Take(60)) Console.WriteLine(l);
    }
}
