using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.UI;

[Collection(GameCollection.Name)]
public class FeedbackTests
{
    [Fact]
    public void An_emoji_pops_above_the_stickman_upright_and_stays_where_it_was_spawned()
    {
        using var host = new HeadlessHost();
        EmojiManager emojis = null!;
        Transform stickman = null!;
        GameObject happy = null!;
        host.Load("feedback", _ =>
        {
            emojis = new GameObject("Emojis").AddComponent<EmojiManager>();
            happy = new GameObject("Happy");
            happy.SetActive(false);
            emojis._EmojiHappy = happy;
            emojis._HappyPosOffset = new Vector3(0f, 2.5f, 0f);
            stickman = new GameObject("Hostage").Transform;
            stickman.Position = new Vector3(1f, 0f, 5f);
            stickman.EulerAngles = new Vector3(0f, 120f, 0f);
        });
        host.Step();
        emojis.ShowHappyEmoji(stickman);
        emojis.ShowHappyEmoji(stickman);
        var copies = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("Happy", StringComparison.Ordinal) && t.GameObject != happy).ToList();
        Assert.Equal(2, copies.Count);
        stickman.Position = new Vector3(9f, 0f, 9f);
        foreach (var copy in copies)
        {
            Assert.True(copy.GameObject.ActiveSelf);
            Assert.Null(copy.Parent);
            Assert.True(Vector3.Distance(new Vector3(1f, 2.5f, 5f), copy.Position) < 1e-5f);
            Assert.Equal(Quaternion.Identity, copy.Rotation);
        }
    }

    [Fact]
    public void Particles_spawn_in_a_pair_on_both_sides_of_the_object_in_its_own_scale()
    {
        using var host = new HeadlessHost();
        ParticleManager particles = null!;
        Transform target = null!;
        host.Load("feedback", _ =>
        {
            particles = new GameObject("Particles").AddComponent<ParticleManager>();
            var effect = new GameObject("Sparkle");
            effect.AddComponent<ParticleSystem>();
            effect.SetActive(false);
            particles._Particle = effect.Transform;
            particles._ZPosOffset = 1f;
            target = new GameObject("Tile").Transform;
            target.Position = new Vector3(10f, 0f, 0f);
            target.LocalScale = new Vector3(2f, 2f, 2f);
        });
        host.Step();
        Assert.Same(particles, ParticleManager.Instance);
        particles.SpawnParticle(target);
        var pair = target.Children.ToList();
        Assert.Equal(2, pair.Count);
        Assert.Equal(new Vector3(-2.3f, 0.5f, 1f), pair[0].LocalPosition);
        Assert.Equal(new Vector3(2.3f, 0.5f, 1f), pair[1].LocalPosition);
        Assert.All(pair, p => Assert.True(p.GameObject.ActiveSelf && p.GetComponent<ParticleSystem>() is not null));
        Assert.Equal(9.2f, Vector3.Distance(pair[0].Position, pair[1].Position), 4);
        Assert.Equal(new Vector3(10f, 1f, 2f), (pair[0].Position + pair[1].Position) / 2f);
    }
}
