/*
 * Covers three kinds of short-lived feedback: emojis over a character, paired particles beside an
 * object, and the text pop-up. Each test builds a small scene in a headless host from inactive
 * templates, triggers the effect, and inspects the copies it made. The emoji and particle tests
 * check placement right after the spawn, while the pop-up test steps through a whole life and
 * checks scale, height and alpha at chosen moments.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.UI;

public class FeedbackTests
{
    [Fact]
    public void An_emoji_pops_above_the_stickman_upright_and_stays_where_it_was_spawned()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        EmojiManager emojis = null!;
        Transform stickman = null!;
        GameObject happy = null!;
        host.Load("feedback", _ =>
        {
            emojis = new GameObject("Emojis").AddComponent<EmojiManager>();
            happy = new GameObject("Happy");
            // The template is inactive, so a copy that reports ActiveSelf below must have been
            // switched on by the manager.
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
        // The template's own name also starts with "Happy", so it is excluded by reference.
        var copies = EngineObject.FindObjectsOfType<Transform>().Where(t => t.GameObject.Name.StartsWith("Happy", StringComparison.Ordinal) && t.GameObject != happy).ToList();
        Assert.Equal(2, copies.Count);
        // Moving the stickman after the spawn shows that the copies do not follow. They stay at
        // (1, 0, 5) + (0, 2.5, 0) = (1, 2.5, 5), and keep the identity rotation although he is
        // turned by 120 degrees.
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
        using var host = new HeadlessHost(GameModule.Headless());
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
            // A scale other than 1 tells local offsets from world ones: the pair is 4.6 apart
            // locally but 4.6 × 2 = 9.2 in the world.
            target.LocalScale = new Vector3(2f, 2f, 2f);
        });
        host.Step();
        Assert.Same(particles, ParticleManager.Instance);
        particles.SpawnParticle(target);
        var pair = target.Children.ToList();
        Assert.Equal(2, pair.Count);
        // The order of the children matters here: the copy on the negative X side is spawned
        // first.
        Assert.Equal(new Vector3(-2.3f, 0.5f, 1f), pair[0].LocalPosition);
        Assert.Equal(new Vector3(2.3f, 0.5f, 1f), pair[1].LocalPosition);
        Assert.All(pair, p => Assert.True(p.GameObject.ActiveSelf && p.GetComponent<ParticleSystem>() is not null));
        Assert.Equal(9.2f, Vector3.Distance(pair[0].Position, pair[1].Position), 4);
        // The local midpoint (0, 0.5, 1) doubled and added to (10, 0, 0) gives (10, 1, 2).
        Assert.Equal(new Vector3(10f, 1f, 2f), (pair[0].Position + pair[1].Position) / 2f);
    }

    [Fact]
    public void A_feedback_pop_grows_in_rises_from_where_it_was_spawned_fades_and_removes_its_root()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject root = null!, template = null!;
        host.Load("pop", _ =>
        {
            template = new GameObject("Pow");
            template.SetActive(false);
            var label = new GameObject("Label");
            label.Transform.SetParent(template.Transform, false);
            // The authored scale is deliberately not 1: the pop must multiply it, starting at 0.01
            // × 0.5 = 0.005 and ending at 0.01, rather than grow to 1.
            label.Transform.LocalScale = new Vector3(0.01f);
            label.AddComponent<RectTransform>();
            label.AddComponent<Canvas>();
            var text = new GameObject("Text");
            text.Transform.SetParent(label.Transform, false);
            var t = text.AddComponent<Text>();
            t.Color = new Color(1f, 1f, 1f, 0.8f);
            t.OutlineColor = new Color(0f, 0f, 0f, 1f);
            var pop = label.AddComponent<FeedbackPop>();
            pop._Lifetime = 1f;
            pop._PopTime = 0.2f;
            pop._StartScale = 0.5f;
            pop._Rise = new Vector3(0f, 2f, 0f);
            pop._FadeTime = 0.5f;
            // The pop sits on the child but names the template's root. Instantiating has to
            // redirect this reference to the copy's own root, or the end of the copy's life would
            // destroy the template, which the last assertions rule out.
            pop._DestroyAtEnd = template;
        });
        // Slow motion must not hold the popup on screen: it runs on real time.
        Time.TimeScale = 0.2f;
        root = EngineObject.Instantiate(template, new Vector3(4f, 1f, 10f), Quaternion.Identity);
        root.SetActive(true);
        var labelT = root.Transform.Find("Label")!;
        var textC = root.GetComponentInChildren<Text>()!;
        Assert.Equal(0.005f, labelT.LocalScale.X, 5);

        // 0.3 s is past the 0.2 s pop and before the fade, which starts at 1 - 0.5 = 0.5 s: full
        // scale, untouched alpha. On scaled time only 0.06 s would have passed and the label would
        // still be growing.
        host.StepSeconds(0.3f);
        Assert.Equal(0.01f, labelT.LocalScale.X, 5);
        Assert.InRange(labelT.Position.Y, 1.5f, 3f);
        Assert.Equal(4f, labelT.Position.X, 4);
        Assert.Equal(0.8f, textC.Color.A, 4);

        host.StepSeconds(0.45f); // 0.75 s: half-way through the fade
        // Text and outline fade from their own starting alphas: 0.8 × 0.5 = 0.4 and 1 × 0.5 = 0.5.
        Assert.InRange(textC.Color.A, 0.3f, 0.5f);
        Assert.InRange(textC.OutlineColor.A, 0.4f, 0.6f);
        Assert.True(template.IsDestroyed == false);

        // The steps now add up to 1.15 s, past the 1 s lifetime.
        host.StepSeconds(0.4f);
        Assert.True(root.IsDestroyed);
        Assert.False(template.IsDestroyed);
        Time.TimeScale = 1f;
    }
}
