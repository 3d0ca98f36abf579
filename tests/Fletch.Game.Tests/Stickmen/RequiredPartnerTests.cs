/*
 * Checks that adding a dependent component to an empty object also brings in the component it
 * relies on. Each row runs in a fresh headless host.
 */
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen;

/// <summary>Components that cannot work alone bring their partner when added to a bare object.</summary>
public class RequiredPartnerTests
{
    [Theory]
    [InlineData(typeof(EnemyAI), typeof(StickmanController))]
    [InlineData(typeof(CommanderAI), typeof(StickmanController))]
    [InlineData(typeof(RescueStick), typeof(StickmanController))]
    [InlineData(typeof(AnimationEvents), typeof(Animator))]
    [InlineData(typeof(LineRendererScript), typeof(LineRenderer))]
    [InlineData(typeof(FollowerScript), typeof(Rigidbody))]
    [InlineData(typeof(RandomForce), typeof(Rigidbody))]
    public void Adding_to_a_bare_object_adds_the_partner_first(Type component, Type partner)
    {
        using var host = new HeadlessHost(GameModule.Headless());
        host.Load("bare", _ =>
        {
            var go = new GameObject("Bare");
            go.AddComponent(component);
            var types = go.Components.Select(c => c.GetType()).ToList();
            Assert.Equal(1, types.Count(t => t == partner));
            // The order matters as well as the presence: the partner must be earlier in the list,
            // so that it is already there when the dependent component is added. The joined names
            // show the actual order on failure.
            Assert.True(types.IndexOf(partner) < types.IndexOf(component), string.Join(", ", types.Select(t => t.Name)));
        });
    }
}
