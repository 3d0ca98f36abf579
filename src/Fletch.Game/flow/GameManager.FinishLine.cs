using System.Collections;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

// The finish-line sequence and the coin trail of the final throw.
public partial class GameManager
{
    /// <summary>Where the freed hostages are set down: this far before the finish line along z.</summary>
    public const float TowerSetDownDistance = 20f;
    /// <summary>How far past the finish line, along its runway, the tower walks.</summary>
    public const float TowerWalkDistance = 5f;
    public const float TowerWalkTime = 2.5f;
    /// <summary>
    /// The arrow rests this high above the top of the tower (the crown of the top stickman's
    /// head): its collider's half height and a hand's width, so it is seen lying on the tower.
    /// </summary>
    public const float ArrowRestClearance = 0.5f;
    /// <summary>With no tower to stand on, the arrow rests this high above the finish line.</summary>
    public const float ArrowRestHeight = 0.8f;
    public const float ArrowRestX = 0.15f;
    /// <summary>Coins sit this far beside the throw's path, along world x.</summary>
    public const float CoinSideOffset = 1.5f;

    // Waits hold only their length, so one of each serves every finish line.
    private static readonly WaitForSeconds TowerWalkWait = new(TowerWalkTime);
    private static readonly WaitForSeconds ArrowRestWait = new(0.5f);

    /// <summary>The freed hostages the finish-line sequence gathered.</summary>
    internal IReadOnlyList<RescueStick> RescuedSticks => _RescuedSticks;

    /// <summary>
    /// The finish-line sequence, started by <see cref="FinishLineReached"/>; its first step runs
    /// inside that call. It gathers the hostages freed in the current level, sets them down 20
    /// units before the finish line, stacks them into a tower (each standing on the head of the
    /// one below, so the tower follows the hostages' real heights; everything parented to the
    /// bottom one), walks the tower 5 units down the finish runway, hands the follow camera to the
    /// top stickman, rests the arrow just above the top stickman's head and starts the meter.
    /// <para>
    /// With no freed hostage there is nothing to stack or walk: the sequence keeps its timing, the
    /// follow camera takes the arrow, the arrow rests 0.8 above the finish line and the meter
    /// starts as usual. A level descriptor without a finish line (a fault of the scene data)
    /// stages nothing.
    /// </para>
    /// </summary>
    public IEnumerator OnFinishLineReached()
    {
        Time.TimeScale = 1f;
        _RescuedSticks = GatherFreedHostages();
        var finish = _CurrentLevelScript ? _CurrentLevelScript._FinishLine : null;
        if (!finish) yield break;
        var f = finish.Position;
        var names = AnimationManager.Names;
        int n = _RescuedSticks.Count;

        foreach (var stick in _RescuedSticks)
        {
            if (stick) SetDown(stick.Transform, f, names);
            yield return null;
        }

        var bottom = n > 0 && _RescuedSticks[0] ? _RescuedSticks[0].Transform : null;
        // The height of the tower's top (the crown of the top stickman) above the base.
        float towerTop = 0f;
        if (bottom)
        {
            var stackBase = bottom.Position;
            towerTop = StandingHeight(_RescuedSticks[0]);
            for (int i = 1; i < n; i++)
            {
                var stick = _RescuedSticks[i];
                if (stick)
                {
                    stick.Transform.Position = new Vector3(stackBase.X, stackBase.Y + towerTop, stackBase.Z);
                    stick.Transform.SetParent(bottom, worldPositionStays: true);
                    towerTop += StandingHeight(stick);
                }
                yield return null;
            }
        }

        var walker = bottom ? bottom.GetComponent<StickmanController>() : null;
        if (walker)
        {
            walker.PlayAnim(names._WalkParam, true);
            walker.PlayAnim(names._WalkSpeedParam, 6f);
        }
        Live(bottom)?.TweenPosition(f + finish.Up * TowerWalkDistance, TowerWalkTime);
        yield return TowerWalkWait;
        if (walker)
        {
            walker.PlayAnim(names._WalkParam, false);
            walker.PlayAnim(names._IdleParam);
        }

        var arrow = _ArrowController ? _ArrowController.Transform : null;
        var top = n > 0 && _RescuedSticks[n - 1] ? _RescuedSticks[n - 1].Transform : null;
        if (_CameraControllerV2)
        {
            _CameraControllerV2.Transform.SetParent(null, worldPositionStays: true);
            _CameraControllerV2.Enabled = true;
            _CameraControllerV2.StartFollowing(top ? top : arrow);
        }

        var trail = _ArrowController ? _ArrowController._Trail : null;
        Live(trail)?.SetActive(false);
        yield return ArrowRestWait;

        if (arrow)
        {
            var foot = bottom ? bottom.Position : f;
            float height = bottom ? foot.Y + towerTop + ArrowRestClearance : f.Y + ArrowRestHeight;
            arrow.Position = new Vector3(ArrowRestX, height, foot.Z);
            // Level, nose down the runway: it lies on the tower however it crossed the line, and
            // the follow camera, which copies the arrow's pitch, frames tower and runway alike.
            var run = new Vector3(finish.Up.X, 0f, finish.Up.Z);
            arrow.Rotation = run.LengthSquared() > 1e-8f
                ? Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(run.X, run.Z))
                : Quaternion.Identity;
        }
        Live(trail)?.SetActive(true);
        var throwObj = _ArcherController ? _ArcherController._ThrowObj : null;
        Live(throwObj)?.SetActive(true);
        if (_FinalThrowScript)
        {
            _FinalThrowScript.Enabled = true;
            _FinalThrowScript.StartMeter();
        }
        if (_CameraControllerV2 && arrow) _CameraControllerV2.StartFollowing(arrow);
    }

    /// <summary>
    /// Lays coins along the second half of the final throw's path toward <paramref name="Target"/>
    /// at <paramref name="angle"/> degrees: the flight is simulated here in 0.01-second steps from
    /// the arrow's position with this controller's <see cref="gravity"/>, and a coin is placed 1.5
    /// units to the −x side of the path from half to three quarters of the flight time and to the
    /// +x side after that, at least 0.1 simulated seconds apart. A throw that lands at once (the
    /// target under the arrow) lays nothing.
    /// </summary>
    public void PlaceCoinsOnProjectile(Vector3 Target, float angle)
    {
        if (!_ArrowController) return;
        // The path is walked by a point turned to face the target, as a marker object would be.
        var at = _ArrowController.Transform.Position;
        var arc = ThrowArc.For(Vector3.Distance(at, Target), angle, gravity);
        var facing = Quaternion.Identity;
        var towards = Target - at;
        if (towards.LengthSquared() >= 1e-12f) facing = Quaternion.Normalize(EulerMath.LookRotation(towards, Vector3.UnitY));

        float duration = arc.Duration;
        if (duration > 0f)
        {
            const float step = FinalThrowScript.FlightStep;
            float t = 0f, lastCoin = 0f;
            while (t < duration)
            {
                at = arc.Step(at, facing, t, step, gravity);
                if (t > 0.5f * duration && t - lastCoin >= 0.1f)
                {
                    float side = t < 0.75f * duration ? -CoinSideOffset : CoinSideOffset;
                    if (_CoinPrefab) TemplatePool.Take(_CoinPrefab, at + new Vector3(side, 0f, 0f), Quaternion.Identity);
                    lastCoin = t;
                }
                t += step;
            }
        }
    }

    /// <summary>The freed hostages among the active objects under the current level root, in hierarchy order.</summary>
    private List<RescueStick> GatherFreedHostages()
    {
        // Filled in place: the finish line is reached once a scene, and the lists are kept for the next.
        var freed = _RescuedSticks;
        freed.Clear();
        var levels = LevelManager.Instance;
        if (_LevelParent && levels && levels._InternalLevel >= 0 && levels._InternalLevel < _LevelParent.ChildCount)
        {
            _LevelParent.GetChild(levels._InternalLevel).GetComponentsInChildren(_hostageScratch);
            foreach (var stick in _hostageScratch)
                if (stick._IsFree) freed.Add(stick);
            _hostageScratch.Clear();
        }
        return freed;
    }

    private readonly List<RescueStick> _hostageScratch = new(64);

    private static float StandingHeight(RescueStick stick)
        => stick.GetComponent<StickmanController>() is { } sc ? sc.StandingHeight : 0f;

    /// <summary>Sets a hostage down before the finish line, upright and idle, its overhead widget hidden.</summary>
    private static void SetDown(Transform stick, Vector3 finish, AnimationManager names)
    {
        stick.Position = new Vector3(finish.X, finish.Y, finish.Z - TowerSetDownDistance);
        stick.EulerAngles = Vector3.Zero;
        var sc = stick.GetComponent<StickmanController>();
        Live(sc)?.PlayAnim(names._IdleParam);
        // Only direct children: a stickman's own widget sits right under it.
        for (int i = 0; i < stick.ChildCount; i++)
        {
            var child = stick.GetChild(i);
            if (child.GameObject.Name.Contains("Canvas", StringComparison.Ordinal)) child.GameObject.SetActive(false);
        }
    }
}
