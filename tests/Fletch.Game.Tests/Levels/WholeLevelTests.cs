using Fletch.Engine;

namespace Fletch.Game.Tests.Levels;

/// <summary>
/// Every authored level played from start to end through the main scene with its committed
/// replay (content/replays/level-N.replay), from fresh preferences.
/// </summary>
public class WholeLevelTests
{
    /// <summary>The authored levels are the level files; the main scene includes each of them.</summary>
    public static int LevelCount { get; } =
        Directory.GetFiles(LevelPlayer.ContentPath("levels"), "Level_*" + Fletch.Engine.SceneFiles.LevelSuffix).Length;

    public static TheoryData<int> Levels()
    {
        var d = new TheoryData<int>();
        for (int n = 1; n <= LevelCount; n++) d.Add(n);
        return d;
    }

    private static TouchRecording Replay(int n) => LevelPlayer.Replay(n);

    [Theory]
    [InlineData(1, 0.6f)]
    [InlineData(5, 0.8f)]
    [InlineData(6, 0.5f)]
    public void The_level_sets_the_shadow_strength_of_the_main_scene_sun(int level, float expected)
    {
        using var p = new LevelPlayer(level);
        p.Frame(1f / 60f);
        // The level file names no light (it cannot refer to the main scene's): its environment
        // manager finds the scene's sun, which the main scene authors at 0.65.
        var env = EngineObject.FindObjectsOfType<EnvironmentManager>().Single();
        Assert.False(env._DirectionalLight);
        Assert.Equal(expected, EnvironmentManager.SceneSun()!.ShadowStrength);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_replay_completes_the_level_with_a_score(int level)
    {
        var replay = Replay(level);
        Assert.Equal(level, replay.Level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        p.Play(replay);
        Assert.False(p.Lost, "the replay flew into a projectile");
        Assert.True(p.Game._FinishLineReached, $"the arrow never reached the finish line (z {p.Arrow.Transform.Position.Z})");
        Assert.True(p.Completed, "the level-complete panel is not shown");
        Assert.True(p.Score > 0f);
        var scoreText = UIManager.Instance!._ScoreText!.Value;
        Assert.Equal("Score : " + ((int)p.Score).ToString(System.Globalization.CultureInfo.InvariantCulture), scoreText);
        Assert.Equal(LevelManager.Instance!._InternalLevel, level - 1);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Flying_straight_ahead_ends_in_a_thrown_projectile(int level)
    {
        using var p = new LevelPlayer(level);
        // One tap after the launch freeze hands the arrow over; it then flies straight down the middle.
        Assert.True(p.Host.StepUntil(() => Time.TimeScale == 0f, 400));
        var at = new System.Numerics.Vector2(270, 300);
        p.Frame(1f / 60f, new Touch(0, at, TouchPhase.Began));
        p.Frame(1f / 60f, new Touch(0, at, TouchPhase.Ended));
        Assert.True(p.Host.StepUntil(() => p.Lost || p.Game._FinishLineReached, 60 * 60));
        Assert.True(p.Lost, "the straight flight reached the finish line");
        Assert.False(p.Arrow._Move);
        // The projectile that ended it is right where the arrow stopped; the panel follows 1 s later.
        var hit = Physics.OverlapSphere(p.Arrow.Transform.Position, 1.2f);
        Assert.Contains(hit, c => c.GameObject.CompareTag("EnemyProjectile"));
        p.Host.StepSeconds(1.1f);
        Assert.True(p.Game._GameOverPanel!.ActiveSelf);
    }

    [Fact]
    public void The_next_level_button_stores_the_next_level_and_reloads()
    {
        var replay = Replay(1);
        using var p = new LevelPlayer(1, replay.Seed ?? 1);
        p.Play(replay);
        Assert.True(p.Completed);
        var oldScene = p.Host.Scene;
        var next = UIManager.Instance!._LevelCompletePanel!.GetComponentsInChildren<Button>().Single();
        // A real tap on the button: down and up over it through the event system.
        var rect = next.GetComponent<RectTransform>()!.GetScreenRect();
        var centre = rect.Min + rect.Size / 2f;
        p.Frame(1f / 60f, new Touch(0, centre, TouchPhase.Began));
        p.Frame(1f / 60f, new Touch(0, centre, TouchPhase.Ended));
        p.Frame(1f / 60f);
        Assert.Equal(2, PlayerPrefs.GetInt("Level", 1));
        Assert.NotSame(oldScene, p.Host.Scene);
        p.Frame(1f / 60f);
        Assert.Equal(1, LevelManager.Instance!._InternalLevel);
        Assert.True(p.Host.Scene.Roots.Count > 0);
    }

    public static TheoryData<int, bool> EndlessCases() => new() { { 1, false }, { LevelCount - 1, false }, { LevelCount, true } };

    [Theory]
    [MemberData(nameof(EndlessCases))]
    public void The_endless_control_shows_once_every_authored_level_is_completed(int level, bool shown)
    {
        var replay = Replay(level);
        using var p = new LevelPlayer(level, replay.Seed ?? 1);
        p.Play(replay);
        Assert.True(p.Completed);
        var button = UIManager.Instance!._LevelCompletePanel!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == "EndlessButton");
        Assert.Equal(shown, button.GameObject.ActiveInHierarchy);
        if (!shown) return;
        try
        {
            var rect = button.GetComponent<RectTransform>()!.GetScreenRect();
            var centre = rect.Min + rect.Size / 2f;
            p.Frame(1f / 60f, new Touch(0, centre, TouchPhase.Began));
            p.Frame(1f / 60f, new Touch(0, centre, TouchPhase.Ended));
            Assert.True(EndlessMode.Active);
            // The authored level number is not moved on by choosing endless play.
            Assert.Equal(level, PlayerPrefs.GetInt("Level", 1));
        }
        finally
        {
            EndlessMode.Active = false;
        }
    }

    [Fact]
    public void The_level_hint_shows_once_the_arrow_is_steered_and_goes_before_the_finish()
    {
        var replay = Replay(2);
        using var p = new LevelPlayer(2, replay.Seed ?? 1);
        var hint = EngineObject.FindObjectsOfType<ProductLevelPerLevel>().Single()._ProductText!;
        string? steered = null, later = null;
        foreach (var frame in replay.Frames)
        {
            p.Frame(frame);
            float z = p.Arrow.Transform.Position.Z;
            if (z > 30f) steered ??= hint.Value;
            if (z > 80f) { later = hint.Value; break; }
        }
        Assert.Equal("Knock down the guards to free the hostage", steered);
        Assert.Equal("", later);
    }
}
