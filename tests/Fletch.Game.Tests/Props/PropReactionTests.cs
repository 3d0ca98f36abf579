using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Levels;

namespace Fletch.Game.Tests.Props;

/// <summary>The props of the authored levels react to the arrow where a player sees it: blasts, crates, the post, magnets.</summary>
public class PropReactionTests
{
    private const float Dt = 1f / 60f;

    /// <summary>A level after the launch freeze and the first tap, past the launch curve.</summary>
    private static LevelPlayer Flying(int level)
    {
        var p = new LevelPlayer(level);
        Assert.True(p.Host.StepUntil(() => Time.TimeScale == 0f, 400));
        var at = new Vector2(GameSession.PortraitScreen.X / 2f, GameSession.PortraitScreen.Y / 2f);
        p.Frame(Dt, new Touch(0, at, TouchPhase.Began));
        p.Frame(Dt, new Touch(0, at, TouchPhase.Ended));
        p.Host.StepSeconds(1.2f);
        return p;
    }

    private static IEnumerable<T> All<T>(LevelPlayer p) where T : class =>
        p.Host.Scene.AllObjects().Where(o => o.ActiveInHierarchy).SelectMany(o => o.GetComponents<T>());

    /// <summary>Puts the arrow just in front of <paramref name="target"/>, at <paramref name="height"/>, heading down the course.</summary>
    private static void AimAt(LevelPlayer p, Vector3 target, float height = 1f)
    {
        p.Arrow.Transform.Position = new Vector3(target.X, height, target.Z - 1.5f);
        p.Arrow.Transform.EulerAngles = Vector3.Zero;
        p.Arrow._TargetAngle = Vector3.Zero;
    }

    private static List<string> Sounds => ((RecordingAudioOutput)Services.Audio).Played;

    [Fact]
    public void A_barrel_blows_up_with_flash_smoke_and_debris_and_its_blast_sets_off_a_mine_beside_it()
    {
        using var p = Flying(8);
        var barrel = All<ExplosionReactionScript>(p).OrderBy(b => b.Transform.Position.Z).First();
        var mine = All<ExplosiveItem>(p).Single();
        var barrelAt = barrel.Transform.Position;
        mine.Transform.Position = barrelAt + new Vector3(2f, 0f, 0f);
        var far = All<ExplosionReactionScript>(p).OrderBy(b => b.Transform.Position.Z).Last();
        Sounds.Clear();

        AimAt(p, barrelAt);
        Assert.True(p.Host.StepUntil(() => !barrel, 60));
        // The blast brings down several enemies at once, a combo: the game holds still a moment
        // (real time) before the blast plays on.
        while (Time.Holding) p.Frame(Dt);
        p.Frame(Dt);
        // The barrel is gone; its blast stands where it was, every part of it playing.
        var blast = All<Blast>(p).Single();
        Assert.Equal(barrelAt, blast.Transform.Position);
        var parts = blast.GetComponentsInChildren<ParticleSystem>().Select(s => s.Name).ToList();
        Assert.Equal(["Flash", "Fireball", "Smoke", "Debris"], parts);
        Assert.All(blast.GetComponentsInChildren<ParticleSystem>(), s => Assert.True(s.ParticleCount > 0, s.Name));
        Assert.Contains("blast", Sounds);
        Assert.True(mine, "the mine went off at once; a chain waits a moment");

        p.Host.StepSeconds(0.2f);
        Assert.False(mine, "the blast did not reach the mine 2 units away");
        Assert.Equal(2, All<Blast>(p).Count());
        Assert.True(far, "a barrel far down the course went off too");
        // Each effect removes itself once it has played.
        p.Host.StepSeconds(3f);
        Assert.Empty(All<Blast>(p));
    }

    [Fact]
    public void The_blast_is_silent_with_sound_effects_off()
    {
        PlayerPrefs.SetInt(DataStrings._SFXVolume, 0);
        using var p = Flying(8);
        PlayerPrefs.SetInt(DataStrings._SFXVolume, 0);
        SoundManager.Instance!.SetVolumeLevels();
        var barrel = All<ExplosionReactionScript>(p).OrderBy(b => b.Transform.Position.Z).First();
        Sounds.Clear();
        AimAt(p, barrel.Transform.Position);
        Assert.True(p.Host.StepUntil(() => !barrel, 60));
        Assert.Single(All<Blast>(p));
        Assert.DoesNotContain("blast", Sounds);
    }

    [Fact]
    public void The_arrow_knocks_a_crate_aside_and_the_enemy_on_it_falls()
    {
        using var p = Flying(3);
        var crate = All<KnockAside>(p).First(k => All<StickmanController>(p).Any(s => s._OnTopOfBox && s._BottomBoxes.Count > 0 && s._BottomBoxes[0] == k.Transform));
        var rider = All<StickmanController>(p).First(s => s._OnTopOfBox && s._BottomBoxes[0] == crate.Transform);
        var start = crate.Transform.Position;
        AimAt(p, start, start.Y);
        Assert.True(p.Host.StepUntil(() => !crate.GetComponent<Rigidbody>()!.IsKinematic, 60), "the crate was not knocked");
        p.Host.StepSeconds(0.4f);
        var moved = crate.Transform.Position - start;
        Assert.True(moved.Z > 1f, $"the crate moved {moved}, not along the arrow's heading");
        Assert.True(rider._IsDead, "the enemy standing on the crate is still up");
        Assert.Contains("thud", Sounds);
        p.Host.StepSeconds(4f);
        Assert.False(crate, "a knocked crate is removed a few seconds later");
    }

    [Fact]
    public void The_arrow_glances_off_the_metal_post_instead_of_passing_through_it()
    {
        using var p = Flying(14);
        var post = All<GlancingPost>(p).Single();
        var axis = post.Transform.Position;
        AimAt(p, axis + new Vector3(0.1f, 0f, 0f), 1.5f);
        float closest = float.MaxValue;
        for (int i = 0; i < 30; i++)
        {
            p.Frame(Dt);
            var a = p.Arrow.Transform.Position;
            if (MathF.Abs(a.Z - axis.Z) < 0.6f) closest = MathF.Min(closest, MathF.Abs(a.X - axis.X));
        }
        Assert.True(closest >= 0.8f, $"the arrow passed {closest} from the post's axis");
        Assert.True(p.Arrow.Transform.Position.X > axis.X, "it glances to the side it came from");
        Assert.Contains("clang", Sounds);
    }

    [Fact]
    public void Two_magnets_wait_for_the_arrow_then_pull_together_showing_their_fields_while_they_move()
    {
        using var p = Flying(12);
        var fields = All<MagnetField>(p).OrderBy(f => f.Transform.Position.Z).Take(2).ToArray();
        float Gap() => Vector3.Distance(fields[0].Transform.Position, fields[1].Transform.Position);
        float before = Gap();
        Assert.Equal(4f, before, 2); // still where they were placed, seconds into the level
        Assert.All(fields, f => Assert.False(f._Field!.ActiveSelf));

        // The arrow crosses the trigger some way before them: they start pulling.
        AimAt(p, new Vector3(0f, 0f, fields[0].Transform.Position.Z - 18f), 2f);
        p.Host.StepSeconds(0.4f);
        Assert.True(Gap() < before - 0.1f, $"the magnets stayed {before} -> {Gap()} apart");
        Assert.All(fields, f => Assert.True(f._Field!.ActiveSelf, "no field shown while pulling"));
        // Once they have closed up and come to rest the fields go.
        p.Host.StepSeconds(6f);
        Assert.True(Gap() < 1.5f, $"the magnets are still {Gap()} apart");
        Assert.All(fields, f => Assert.False(f._Field!.ActiveSelf, "the field stays shown at rest"));
    }
}
