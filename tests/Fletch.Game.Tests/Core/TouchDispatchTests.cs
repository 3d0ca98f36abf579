/*
 * Drives scripted touches through a headless host and checks which TouchManager events come out,
 * in what order and with what position. The recorders a and b write into one shared list, so a
 * single comparison covers both who was called and when. A call on the host's touches only
 * prepares input; the tests step the host before they look for its event. Handlers are added
 * through the TouchManager type, not an object of the scene, so Dispose takes them off again
 * before it drops the host.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public sealed class TouchDispatchTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Recorder _a = new("a");
    private readonly Recorder _b = new("b");
    private readonly List<string> _calls = new();

    public TouchDispatchTests()
    {
        _host.Load("touch", _ => new GameObject("Touch").AddComponent<TouchManager>());
        _a.Calls = _b.Calls = _calls;
    }

    public void Dispose()
    {
        _a.UnsubscribeAll();
        _b.UnsubscribeAll();
        _host.Dispose();
    }

    private sealed class Recorder(string name)
    {
        public List<string> Calls = new();
        public Action? OnDownExtra;

        /// <summary>
        /// The call is recorded before the extra action runs, so it is in the list even when that
        /// action changes the subscriptions.
        /// </summary>
        public void Down(Vector3 p) { Calls.Add($"{name}.down {p.X},{p.Y},{p.Z}"); OnDownExtra?.Invoke(); }
        public void Up(Vector3 p) => Calls.Add($"{name}.up {p.X},{p.Y},{p.Z}");
        public void Drag(Vector3 p) => Calls.Add($"{name}.drag {p.X},{p.Y},{p.Z}");
        public void Rest(Vector3 p) => Calls.Add($"{name}.rest {p.X},{p.Y},{p.Z}");

        public void SubscribeAll()
        {
            TouchManager.OnTouchDown += Down;
            TouchManager.OnTouchUp += Up;
            TouchManager.OnTouchDrag += Drag;
            TouchManager.OnTouchStationary += Rest;
        }

        public void UnsubscribeAll()
        {
            // One -= takes off a single occurrence, and a test may add the same handler twice, so
            // the removal is repeated. Passes that find nothing left do no harm.
            for (int i = 0; i < 4; i++)
            {
                TouchManager.OnTouchDown -= Down;
                TouchManager.OnTouchUp -= Up;
                TouchManager.OnTouchDrag -= Drag;
                TouchManager.OnTouchStationary -= Rest;
            }
        }
    }

    [Theory]
    [InlineData(false, "a.up 30,40,0")]
    [InlineData(true, "a.up 30,40,0")]
    public void Each_phase_of_the_first_touch_raises_one_event(bool cancel, string last)
    {
        _a.SubscribeAll();
        _host.Touches.Down(10, 20);
        _host.Step();
        // A second frame with the finger unmoved is what gives the rest event.
        _host.Step();
        _host.Touches.MoveTo(30, 40);
        _host.Step();
        if (cancel) _host.Touches.Cancel(); else _host.Touches.Up();
        _host.Step();
        // One more frame after the release: the list must still end with the up event.
        _host.Step();
        Assert.Equal(["a.down 10,20,0", "a.rest 10,20,0", "a.drag 30,40,0", last], _calls);
    }

    [Fact]
    public void A_second_finger_raises_nothing_and_leaves_the_first_alone()
    {
        _a.SubscribeAll();
        _host.Touches.Down(5, 6);
        // Lands at 300,300 in the same frame as the first finger, so an event raised for it would
        // show those coordinates.
        _host.Touches.SecondFinger(new Vector2(300, 300));
        _host.Step();
        _host.Touches.Up();
        _host.Step();
        _host.Step();
        Assert.Equal(["a.down 5,6,0", "a.up 5,6,0"], _calls);
    }

    [Fact]
    public void Touches_without_handlers_raise_nothing_and_do_not_fail()
    {
        _host.Touches.Down(1, 1);
        _host.Step();
        _host.Touches.Up();
        _host.Step();
        Assert.DoesNotContain(_host.LogSink.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Handlers_run_in_order_added_and_an_equal_handler_removes_the_last_occurrence()
    {
        TouchManager.OnTouchDown += _a.Down;
        TouchManager.OnTouchDown += _b.Down;
        TouchManager.OnTouchDown += _a.Down;
        // A newly built delegate of the same object and method is equal to the one added first.
        TouchManager.TouchEvent rebuilt = _a.Down;
        // The list is a, b, a and loses its last entry, leaving a, b. Removing the first match
        // instead would leave b, a and fail the check below.
        TouchManager.OnTouchDown -= rebuilt;
        TouchManager.OnTouchDown -= new Recorder("stranger").Down; // not in the list: nothing happens
        _host.Touches.Down(1, 2);
        _host.Step();
        Assert.Equal(["a.down 1,2,0", "b.down 1,2,0"], _calls);

        TouchManager.OnTouchDown -= rebuilt;
        _calls.Clear();
        // The finger is still down from the first half, so it has to lift before a new down event
        // can come.
        _host.Touches.Up(); _host.Step();
        _host.Touches.Down(3, 4); _host.Step();
        Assert.Equal(["b.down 3,4,0"], _calls);
    }

    [Fact]
    public void Changing_the_handlers_during_a_dispatch_only_affects_the_next_one()
    {
        // a removes b and itself, and adds a newcomer, while the down event is being dispatched.
        var newcomer = new Recorder("n") { Calls = _calls };
        _a.OnDownExtra = () =>
        {
            TouchManager.OnTouchDown -= _b.Down;
            TouchManager.OnTouchDown -= _a.Down;
            TouchManager.OnTouchDown += newcomer.Down;
        };
        TouchManager.OnTouchDown += _a.Down;
        TouchManager.OnTouchDown += _b.Down;
        try
        {
            _host.Touches.Down(7, 8); _host.Step();
            // b is called although a removed it before its turn, and the newcomer is not: a
            // dispatch under way keeps the handlers it began with.
            Assert.Equal(["a.down 7,8,0", "b.down 7,8,0"], _calls);

            _calls.Clear();
            _host.Touches.Up(); _host.Step();
            _host.Touches.Down(9, 9); _host.Step();
            Assert.Equal(["n.down 9,9,0"], _calls);
        }
        finally
        {
            // Dispose knows only a and b, so the newcomer is taken off here, even when an
            // assertion above fails.
            newcomer.UnsubscribeAll();
        }
    }

    [Fact]
    public void Instance_finds_the_scene_dispatcher()
    {
        Assert.NotNull(TouchManager.Instance);
        Assert.Same(_host.Scene.FindFirst<TouchManager>(), TouchManager.Instance);
    }
}
