/*
 * Exercises the effects that answer a hit or a coin, from single components up to whole replayed
 * levels. The first tests build tiny scenes in a headless host and call the game's event methods
 * directly. The later ones run a recorded level through LevelPlayer, using its stop callback both
 * to end the run and to sample state that would be gone by the end. Several checks compare game
 * time with real time, since a hold or a zero time scale must not freeze the effects themselves.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.UI;

/// <summary>Combo counter, hit-stop, camera kick and coin sparkles.</summary>
public class HitFeelTests
{
    /// <summary>
    /// Filled inside the scene callback of Build, so the fields are null until the host has loaded
    /// the scene.
    /// </summary>
    private sealed class Rig
    {
        public StatsManager Stats = null!;
        public ComboCounter Combo = null!;
        public Text Label = null!;
    }

    /// <summary>
    /// Returns a scene that has run one step, so its components are set up before the first hit.
    /// The caller owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost, Rig) Build()
    {
        var host = new HeadlessHost(GameModule.Headless());
        var r = new Rig();
        host.Load("feel", _ =>
        {
            r.Stats = new GameObject("Stats").AddComponent<StatsManager>();
            r.Combo = new GameObject("Combo").AddComponent<ComboCounter>();
            var label = new GameObject("ComboLabel");
            // The label starts hidden, so the test can see that a lone hit leaves it hidden and a
            // combo brings it up.
            label.SetActive(false);
            r.Label = label.AddComponent<Text>();
            label.AddComponent<FeedbackPop>();
            r.Combo._Text = r.Label;
        });
        host.Step();
        return (host, r);
    }

    [Fact]
    public void Hits_close_together_count_up_a_combo_that_pops_and_holds_the_game_a_moment()
    {
        var (host, r) = Build();
        using var _ = host;
        r.Stats.OnEnemyHit(5f);
        // A first hit starts the count at 1, which is not yet a combo: no label and no hold.
        Assert.Equal(1, r.Combo._Count);
        Assert.False(Time.Holding);
        Assert.False(r.Label.GameObject.ActiveSelf);

        // 0.2 s is inside the combo window, so the next hits carry on from 1 and reach 3.
        host.StepSeconds(0.2f);
        r.Stats.OnEnemyHit(5f);
        r.Stats.OnEnemyHit(5f); // a stack collapsing: the same frame
        Assert.Equal(3, r.Combo._Count);
        Assert.Equal("x3 COMBO!", r.Label.Value);
        Assert.True(r.Label.GameObject.ActiveSelf);
        Assert.True(Time.Holding);
        // Game time must stand still for three steps and have moved after five, so the hold is a
        // matter of a few frames.
        float game = Time.GameTime;
        host.Step(3);
        Assert.Equal(game, Time.GameTime);           // held...
        Assert.True(r.Label.Transform.LocalScale.X > 0.35f); // ...while the label pops on real time
        host.Step(2);
        Assert.True(Time.GameTime > game);

        // Past the window the next hit starts over, with no hold.
        host.StepSeconds(0.5f);
        r.Stats.OnEnemyHit(5f);
        Assert.Equal(1, r.Combo._Count);
        Assert.False(Time.Holding);
        // Four hits give a score of 4: neither the 5f passed to OnEnemyHit nor the combo count
        // adds to it.
        Assert.Equal(3f + 1f, r.Stats._CurrentScore);
    }

    [Fact]
    public void A_camera_kick_throws_the_chase_camera_back_and_settles_in_real_time()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        CameraController cam = null!;
        Transform arrow = null!;
        host.Load("kick", _ =>
        {
            new GameObject("Game").AddComponent<GameManager>();
            var a = new GameObject("Arrow").AddComponent<ArrowController>();
            arrow = a.Transform;
            arrow.Position = new Vector3(0, 5, 30);
            new GameObject("Archer").AddComponent<ArcherController>()._ArrowController = a;
            cam = new GameObject("Main Camera").AddComponent<CameraController>();
            cam._FollowArrow = true;
            cam._DelayAfterThrow = 0f;
            cam._FollowPosOffset = new Vector3(0, 2, -5);
        });
        host.Step();
        cam.FollowArrow();
        host.Step(2);
        // Taken once the camera has followed for two steps with no delay, this distance is the
        // baseline for the kick and for the return.
        float rest = Vector3.Distance(cam.Transform.Position, arrow.Position);

        Time.TimeScale = 0f; // kicks play even with the game frozen
        cam.Kick(1f);
        cam.Kick(0.2f);      // a weaker one does not cut it short
        host.Step();
        float kicked = Vector3.Distance(cam.Transform.Position, arrow.Position);
        // Had the second kick replaced the first, the camera would be about 0.2 further back
        // instead of 1. One decimal place leaves room for the kick having begun to decay within
        // the step.
        Assert.Equal(rest + 1f, kicked, 1);
        // A dot product of unit vectors above 0.99 keeps the arrow within about 8 degrees of the
        // view direction.
        Assert.True(Vector3.Dot(Vector3.Normalize(arrow.Position - cam.Transform.Position), cam.Transform.Forward) > 0.99f, "the arrow stays in frame");
        // The extra 0.05 s steps clear of the last kick frame. The time scale is still 0, so a
        // return to rest proves that the decay uses real time.
        host.StepSeconds(cam._KickTime + 0.05f);
        Assert.Equal(rest, Vector3.Distance(cam.Transform.Position, arrow.Position), 3);
    }

    [Fact]
    public void A_collected_coin_bursts_into_sparkles_that_go_away()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        CoinSparkles sparkles = null!;
        host.Load("coin", _ =>
        {
            sparkles = new GameObject("Sparkles").AddComponent<CoinSparkles>();
            var template = new GameObject("Sparkle");
            template.SetActive(false);
            var ps = template.AddComponent<ParticleSystem>();
            ps.Looping = false;
            // With no steady emission and no looping, the particles come from the one burst, which
            // makes the count below exactly 12.
            ps.EmissionRate = 0f;
            ps.Bursts.Add(new ParticleBurst { Count = 12 });
            ps.StartLifetime = 0.5f;
            sparkles._Sparkle = template;
            sparkles._Lifetime = 0.8f;
        });
        host.Step();
        sparkles.OnCoinCollected(new Vector3(1, 2, 3));
        host.Step();
        // Single also fails if one coin sets off two bursts. The template is ruled out by
        // reference.
        var burst = EngineObject.FindObjectsOfType<ParticleSystem>().Single(p => p.GameObject != sparkles._Sparkle && p.GameObject.ActiveInHierarchy);
        Assert.Equal(new Vector3(1, 2, 3), burst.Transform.Position);
        Assert.Equal(12, burst.ParticleCount);
        host.StepSeconds(0.9f);
        // IsAttached is tested first so that GameObject is not read on a component that has lost
        // its object. 0.9 s outlasts the 0.8 s lifetime.
        Assert.False(burst.IsAttached && burst.GameObject.ActiveInHierarchy, "the burst is still shown"); // back in its pool
    }

    [Fact]
    public void The_level_2_replay_brings_down_a_stack_as_a_combo_and_sparkles_at_its_coins()
    {
        var replay = LevelPlayer.Replay(2);
        // A replay without a recorded seed runs with seed 1, which keeps the run repeatable.
        using var p = new LevelPlayer(2, replay.Seed ?? 1);
        var combo = ComboCounter.Instance!;
        int best = 0, sparkles = 0;
        // The callback doubles as a probe. Combos and sparkles come and go during play, so the
        // highest values seen are kept instead of reading them at the end.
        p.Play(replay, stop: () =>
        {
            best = Math.Max(best, combo._Count);
            sparkles = Math.Max(sparkles, EngineObject.FindObjectsOfType<ParticleSystem>().Count(s => s.GameObject.Name.StartsWith("CoinSparkle") && s.GameObject.ActiveInHierarchy));
            return p.Completed;
        });
        Assert.True(best >= 2, $"no combo in the replay (best {best})");
        Assert.True(sparkles >= 1, "no coin sparkle seen");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Hits_combos_coins_and_stars_have_their_sounds_unless_effects_are_off(bool effectsOn)
    {
        var replay = LevelPlayer.Replay(2);
        using var p = new LevelPlayer(2, replay.Seed ?? 1);
        // Read by the sound manager on its first frame, like a stored setting.
        PlayerPrefs.SetInt(DataStrings._SFXVolume, effectsOn ? 1 : 0);
        // The assertion also supplies the type that records the names of the sounds played.
        var audio = Assert.IsType<RecordingAudioOutput>(Services.Audio);
        p.Play(replay, stop: () => p.Completed);
        // 90 frames of 1/60 s give the panel 1.5 s after completion, because the star sounds come
        // after play has stopped.
        for (int f = 0; f < 90; f++) p.Frame(1f / 60f); // the stars pop
        string[] effects = ["hit", "combo", "coin", "star"];
        // With effects on, the four names must each have been played; with effects off, none of
        // them may appear.
        foreach (var e in effects)
            Assert.Equal(effectsOn, audio.Played.Contains(e));
        // One sound per earned star: a panel that earned two stars must have played "star" exactly
        // twice.
        if (effectsOn) Assert.Equal(LevelStarsEarned(), audio.Played.Count(n => n == "star"));
    }

    /// <summary>
    /// Single makes the test fail unless exactly one panel is found.
    /// </summary>
    private static int LevelStarsEarned() => EngineObject.FindObjectsOfType<LevelStars>().Single()._Earned;

    [Fact]
    public void A_flung_ragdoll_flies_off_lands_and_stops_instead_of_skating_on()
    {
        // Level 8's first ragdoll enemy, hit by the replay; its hips are followed from the fling.
        var replay = LevelPlayer.Replay(8);
        using var p = new LevelPlayer(8, replay.Seed ?? 1);
        RagdollController? flung = null;
        var path = new List<Vector3>();
        p.Play(replay, stop: () =>
        {
            // The first active ragdoll found is kept for the rest of the run, so the path follows
            // one body even if others are flung later.
            flung ??= EngineObject.FindObjectsOfType<RagdollController>().FirstOrDefault(r => r.IsRagdollActive);
            if (flung) path.Add(flung!._ChildRBs[0].Transform.Position);
            // More than 60 samples are needed because the checks below read index 60. At 60
            // samples a second that is 1 s of flight.
            return path.Count > 60 || p.Completed;
        });
        Assert.True(path.Count > 60, "no ragdoll was flung");
        // Height is dropped, so a fall does not count as distance travelled.
        static float Flat(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Z), new Vector2(b.X, b.Z));
        Assert.True(Flat(path[0], path[30]) >= 3f, $"a hit sends it flying (only {Flat(path[0], path[30]):F2} in 0.5 s)");
        // Sample 42 is 42 / 60 = 0.7 s after the first one.
        Assert.True(path[42].Y < 0.5f, "it is down on the ground 0.7 s on");
        // Samples 42 to 60 span 18 frames, or 0.3 s, so the limit of 4 units per second allows a
        // slide of 1.2 units.
        float slide = Flat(path[42], path[60]) / 0.3f;
        Assert.True(slide <= 4f, $"it slides on at {slide:F1} units per second");
    }
}
