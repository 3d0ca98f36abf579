/*
 * Checks that the first activation of a pooled pop-up allocates no managed memory while its text
 * still fades. PopTemplate builds two inactive templates, and TemplatePool reserves copies of
 * both. One template's copies live a whole life as a warm-up, then a copy of the other is measured
 * between two readings of the allocation counter.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.UI;

[Collection(AllocationCountCollection.Name)]
public class FeedbackAllocationTests
{
    private static GameObject PopTemplate(string name)
    {
        var template = new GameObject(name);
        template.SetActive(false);
        var text = new GameObject("Score");
        text.Transform.SetParent(template.Transform, false);
        text.AddComponent<Text>().Color = new Color(1f, 1f, 1f, 0.8f);
        var pop = template.AddComponent<FeedbackPop>();
        // A life of 1 s with a 0.5 s fade puts the fade in the second half, so alpha holds at 0.8
        // until 0.5 s.
        pop._Lifetime = 1f;
        pop._FadeTime = 0.5f;
        pop._DestroyAtEnd = template;
        return template;
    }

    [Fact]
    public void A_pooled_pop_up_wakes_for_the_first_time_without_allocating_and_still_fades_its_text()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        GameObject measured = null!, other = null!;
        host.Load("pop", _ => (measured, other) = (PopTemplate("Pop"), PopTemplate("Other")));
        TemplatePool.Reserve(measured, 2);
        TemplatePool.Reserve(other, 2);
        // Copies of a second pop-up through a whole life, so that what runs once per process is
        // behind us; the measured copy has never woken.
        TemplatePool.Take(other, Vector3.Zero, Quaternion.Identity).SetActive(true);
        TemplatePool.Take(other, Vector3.Zero, Quaternion.Identity).SetActive(true);
        // 1.2 s outlasts the 1 s lifetime, so the end-of-life code has also run before counting
        // starts.
        host.StepSeconds(1.2f);

        // The counter covers this thread alone, so the take, the activation and the stepped frames
        // must all run here to be counted.
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        var fresh = TemplatePool.Take(measured, Vector3.Zero, Quaternion.Identity);
        fresh.SetActive(true);
        host.StepSeconds(0.75f);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        Assert.Equal(0, a1 - a0);
        // At 0.75 s half the fade is left: 0.8 × 0.5 = 0.4. This guards against a zero count from
        // a pop-up that did nothing.
        Assert.InRange(fresh.GetComponentInChildren<Text>()!.Color.A, 0.3f, 0.5f);
    }
}
