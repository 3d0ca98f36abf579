/*
 * Tests how touches find their way to UI elements. Raycasts are checked directly for which
 * graphics lie under a point and in what order. Clicks are checked from end to end: simulated
 * touches go into the host, frames are stepped so the input is processed, and a counter component
 * records which stored calls the button made. The canvas scale is 1 in these tests, so element
 * coordinates are also window pixels.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.UI;

public class EventSystemTests : UiFixture
{
    /// <summary>
    /// Receives the button's stored calls, which name their method by a string; renaming a method
    /// is harmless only where the test uses nameof.
    /// </summary>
    public sealed class Counter : Behaviour
    {
        public int Clicks;
        public List<string> Args = new();
        public void OnButton() => Clicks++;
        public void Named(string s) => Args.Add(s);
    }

    [Fact]
    public void Raycast_finds_the_topmost_target_first_and_ignores_the_rest()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        Image back = null!, front = null!, overlayLabel = null!, hidden = null!, disabled = null!, child = null!, topCanvas = null!;
        host.Load("ui", _ =>
        {
            var c = MakeCanvas("low", order: 0);
            back = Element<Image>(c.Transform, "back", 0, 0, 500, 500);
            front = Element<Image>(c.Transform, "front", 100, 100, 300, 300);
            child = Element<Image>(front.Transform, "child", 0, 0, 50, 50);        // deeper child: above its parent
            overlayLabel = Element<Image>(c.Transform, "label", 0, 0, 500, 500);
            overlayLabel.RaycastTarget = false;                                     // drawn on top, but no target
            hidden = Element<Image>(c.Transform, "hidden", 0, 0, 500, 500);
            // An inactive object and, just below, a disabled component are two separate reasons to
            // be skipped. Both elements cover the tested points and come after the expected
            // targets, so either would show up near the front of the list if it were not filtered
            // out.
            hidden.GameObject.SetActive(false);
            disabled = Element<Image>(c.Transform, "disabled", 0, 0, 500, 500);
            disabled.Enabled = false;
            // A canvas with a higher sorting order draws over the first one even though it comes first in the scene.
            var high = MakeCanvas("high", order: 5);
            // Puts the canvas first in the scene, so that only its sorting order can place it on
            // top.
            high.GameObject.Transform.SetSiblingIndex(0);
            topCanvas = Element<Image>(high.Transform, "top", 0, 0, 150, 150);
        });

        // The point is inside all four: top covers 0 to 150 on both axes, child 100 to 150, front
        // 100 to 400 and back 0 to 500. The higher canvas comes first, then the later drawn
        // elements before the earlier ones.
        Assert.Equal(new Graphic[] { topCanvas, child, front, back }, EventSystem.RaycastAll(new Vector2(120, 120)));
        Assert.Equal(new Graphic[] { front, back }, EventSystem.RaycastAll(new Vector2(300, 300)));
        // Front starts at y = 100, so a point at y = 50 falls below it and meets only back.
        Assert.Equal(new Graphic[] { back }, EventSystem.RaycastAll(new Vector2(450, 50)));
        Assert.Empty(EventSystem.RaycastAll(new Vector2(700, 700)));
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(450, 50)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(700, 700)));

        // Hiding the canvas hides everything on it.
        back.Transform.Parent!.GameObject.SetActive(false);
        // The other canvas is not a child of the hidden one, so its element still answers.
        Assert.Equal(new Graphic[] { topCanvas }, EventSystem.RaycastAll(new Vector2(120, 120)));
    }

    [Fact]
    public void Texts_do_not_catch_touches_unless_asked()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        Text label = null!;
        host.Load("ui", _ => label = Element<Text>(MakeCanvas().Transform, "score", 0, 0, 400, 100));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(10, 10)));
        label.RaycastTarget = true;
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(10, 10)));
    }

    /// <summary>
    /// The button covers (100, 100) to (300, 200) and its label (150, 125) to (250, 175). The label
    /// has no click handling of its own, so a touch on it counts only by passing up to the button.
    /// </summary>
    private static (Button button, Counter counter) MakeButton(Canvas c)
    {
        var img = Element<Image>(c.Transform, "button", 100, 100, 200, 100);
        var button = img.GameObject.AddComponent<Button>();
        // Lives on its own object, so hiding the button does not switch off the receiver as well.
        var counter = new GameObject("manager").AddComponent<Counter>();
        button.OnClick.Add(new PersistentCall(counter, nameof(Counter.OnButton)));
        // A label on the button: the touch lands on the label's object and bubbles up to the button.
        var label = Element<Image>(img.Transform, "label", 50, 25, 100, 50);
        label.Color = Color.Black;
        return (button, counter);
    }

    [Theory]
    // down x, y → up x, y → clicks
    [InlineData(150f, 150f, 160f, 140f, 1)]   // down and up on the button
    [InlineData(170f, 140f, 170f, 140f, 1)]   // on the button's label child
    [InlineData(150f, 150f, 600f, 600f, 0)]   // dragged off before lifting
    [InlineData(600f, 600f, 150f, 150f, 0)]   // pressed elsewhere, lifted on the button
    public void A_click_is_a_press_and_release_on_the_same_button(float dx, float dy, float ux, float uy, int clicks)
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        Button button = null!;
        Counter counter = null!;
        int events = 0;
        host.Load("ui", _ => (button, counter) = MakeButton(MakeCanvas()));
        // Counts the code event beside the stored call, as one click must reach both.
        button.Clicked += () => events++;

        host.Touches.Down(dx, dy);
        // Each change of the touch gets its own frame, so press, move and release are handled one
        // after another.
        host.Step();
        // True for just the rows that press on the button; the x of 600 belongs to the press that
        // starts elsewhere.
        Assert.Equal(dx == 150f || dx == 170f, button.IsPressed);
        host.Touches.MoveTo(ux, uy);
        host.Step();
        host.Touches.Up();
        host.Step();
        // Extra frames give a late or repeated click the chance to show up in the counts.
        host.Step(3);

        Assert.Equal(clicks, counter.Clicks);
        Assert.Equal(clicks, events);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_button_that_is_not_interactable_or_hidden_does_nothing()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        Button button = null!;
        Counter counter = null!;
        host.Load("ui", _ => (button, counter) = MakeButton(MakeCanvas()));

        button.Interactable = false;
        Tap(host, 150, 150);
        // Switched back on first, so that in the next tap only the hidden object can block the
        // click.
        button.Interactable = true;
        button.GameObject.SetActive(false);
        Tap(host, 150, 150);
        Assert.Equal(0, counter.Clicks);

        button.GameObject.SetActive(true);
        // The same tap now works, which shows that the earlier zero did not come from missing the
        // button.
        Tap(host, 150, 150);
        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void Stored_calls_take_their_argument_and_a_missing_method_is_logged_once()
    {
        using var host = new HeadlessHost(TestHost.Options());
        SetScreen(1080, 1920);
        Button button = null!;
        Counter counter = null!;
        GameObject panel = null!;
        host.Load("ui", _ =>
        {
            (button, counter) = MakeButton(MakeCanvas());
            panel = new GameObject("panel");
        });
        // Passes false to SetActive through the stored argument; the panel starts active, so the
        // check below can only hold if the argument arrived.
        button.OnClick.Add(new PersistentCall(panel, nameof(GameObject.SetActive)) { Argument = PersistentArgument.Bool, BoolValue = false });
        button.OnClick.Add(new PersistentCall(counter, nameof(Counter.Named)) { Argument = PersistentArgument.String, StringValue = "retry" });
        // Fails on both taps, yet must neither stop the other calls nor be logged a second time.
        button.OnClick.Add(new PersistentCall(counter, "NoSuchMethod"));

        Tap(host, 150, 150);
        Tap(host, 150, 150);

        Assert.Equal(2, counter.Clicks);
        Assert.False(panel.ActiveSelf);
        Assert.Equal(["retry", "retry"], counter.Args);
        Assert.Single(host.LogSink.Lines, e => e.Message.Contains("NoSuchMethod"));
    }

    /// <summary>
    /// Presses and lifts at one point in two separate frames, so the press is processed before the
    /// release that completes the click.
    /// </summary>
    private static void Tap(HeadlessHost host, float x, float y)
    {
        host.Touches.Down(x, y);
        host.Step();
        host.Touches.Up();
        host.Step();
    }
}
