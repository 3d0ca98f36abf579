/*
 * Feeds scripted mouse frames to a MouseTouchTracker and checks the single touch, or none, it
 * reports for each frame. One table drives the Step overload that takes a MouseSample of three
 * flags; the other drives the overload that takes an ordered list of MouseEdge values plus the
 * button's current state. A row holds a name, the input frames and the expected result for the
 * same index, so the two arrays must be equally long. The tracker carries state from frame to
 * frame, so each row gets a new one and its frames must run in order.
 */
using System.Numerics;
using Fletch.Desktop.Input;
using Fletch.Engine;

namespace Fletch.Desktop.Tests;

public class MouseTouchTrackerTests
{
    /// <summary>
    /// Height used to flip y: input counts down from the top, touches count up from the bottom, so
    /// a pointer at 800 is expected at 960 - 800 = 160. A pointer above the window at -20 gives
    /// 980, which is past H and is expected unclamped.
    /// </summary>
    private const float H = 960f;

    // (pressed, down, released, x, y-down) per frame → expected phase (null: no touch) and y-up position.
    public static TheoryData<string, (bool, bool, bool, float, float)[], (TouchPhase?, float, float)[]> Sequences => new()
    {
        {
            "press, move, hold, release",
            [(true, true, false, 100, 800), (false, true, false, 120, 760), (false, true, false, 120, 760), (false, false, true, 130, 750), (false, false, false, 130, 750)],
            [(TouchPhase.Began, 100, 160), (TouchPhase.Moved, 120, 200), (TouchPhase.Stationary, 120, 200), (TouchPhase.Ended, 130, 210), (null, 0, 0)]
        },
        {
            "release event lost: the button is simply up",
            [(true, true, false, 10, 10), (false, false, false, 10, 10), (false, false, false, 10, 10)],
            [(TouchPhase.Began, 10, 950), (TouchPhase.Ended, 10, 950), (null, 0, 0)]
        },
        {
            "press and release inside one frame is still a tap",
            [(true, false, true, 50, 460), (false, false, false, 70, 460)],
            [(TouchPhase.Began, 50, 500), (TouchPhase.Ended, 50, 500)]
        },
        {
            "a drag outside the window keeps reporting",
            [(true, true, false, 500, 100), (false, true, false, 600, -20), (false, false, true, 610, -30)],
            [(TouchPhase.Began, 500, 860), (TouchPhase.Moved, 600, 980), (TouchPhase.Ended, 610, 990)]
        },
        {
            "held when the window opened begins at once",
            [(false, true, false, 5, 5), (false, true, false, 5, 5)],
            [(TouchPhase.Began, 5, 955), (TouchPhase.Stationary, 5, 955)]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Mouse_frames_become_touch_phases(string name, (bool, bool, bool, float, float)[] frames, (TouchPhase?, float, float)[] expected)
    {
        // Created inside the test, so a touch still open at the end of one row, as in the last
        // one, cannot leak into the next.
        var tracker = new MouseTouchTracker();
        for (int i = 0; i < frames.Length; i++)
        {
            var (p, d, r, x, y) = frames[i];
            var t = tracker.Step(new MouseSample(p, d, r, new Vector2(x, y)), H);
            var (phase, ex, ey) = expected[i];
            // With no touch, t?.Phase is null and matches a null expectation, so this one
            // comparison covers both the phase and the absence of a touch.
            Assert.True(phase == t?.Phase, $"{name}, frame {i}: expected {phase}, got {t?.Phase}");
            if (t is { } touch)
            {
                // The mouse stands for a single finger, so its id stays 0 through all phases.
                Assert.Equal(0, touch.FingerId);
                Assert.Equal(new Vector2(ex, ey), touch.Position);
            }
        }
    }

    // Per frame: the button events read ("P" press, "R" release, in order), the button's state, and the pointer (x, y-down).
    public static TheoryData<string, (string, bool, float, float)[], (TouchPhase?, float, float)[]> EventSequences => new()
    {
        {
            "two quick clicks in one frame are two taps, one phase a frame",
            [("PRPR", false, 100, 800), ("", false, 100, 800), ("", false, 100, 800), ("", false, 100, 800), ("", false, 100, 800)],
            [(TouchPhase.Began, 100, 160), (TouchPhase.Ended, 100, 160), (TouchPhase.Began, 100, 160), (TouchPhase.Ended, 100, 160), (null, 0, 0)]
        },
        {
            "a quick click then a held press: the press waits its turn and is then held",
            [("PRP", true, 10, 900), ("", true, 10, 900), ("", true, 10, 900), ("", true, 30, 880), ("R", false, 30, 880)],
            [(TouchPhase.Began, 10, 60), (TouchPhase.Ended, 10, 60), (TouchPhase.Began, 10, 60), (TouchPhase.Moved, 30, 80), (TouchPhase.Ended, 30, 80)]
        },
        {
            "a press seen as held before its event arrives is not a second touch",
            [("", true, 5, 5), ("P", true, 5, 5), ("R", false, 5, 5), ("", false, 5, 5)],
            [(TouchPhase.Began, 5, 955), (TouchPhase.Stationary, 5, 955), (TouchPhase.Ended, 5, 955), (null, 0, 0)]
        },
        {
            "a release that never comes: the button found up ends the touch, the late release changes nothing",
            [("P", true, 50, 50), ("", false, 60, 50), ("R", false, 60, 50), ("", false, 60, 50)],
            [(TouchPhase.Began, 50, 910), (TouchPhase.Ended, 60, 910), (null, 0, 0), (null, 0, 0)]
        },
    };

    [Theory]
    [MemberData(nameof(EventSequences))]
    public void Every_press_and_release_becomes_its_own_phase_in_order(string name, (string, bool, float, float)[] frames, (TouchPhase?, float, float)[] expected)
    {
        var tracker = new MouseTouchTracker();
        for (int i = 0; i < frames.Length; i++)
        {
            var (events, down, x, y) = frames[i];
            var pos = new Vector2(x, y);
            // Turns the letters into edges in reading order: 'P' is a press, any other letter a
            // release, and an empty string gives no edges. All edges of a frame share that frame's
            // pointer position.
            var edges = events.Select(c => new MouseEdge(c == 'P', pos)).ToArray();
            // The tracker hands out one phase per call, so surplus edges must wait: "PRPR" in
            // frame 0 yields Began, Ended, Began, Ended over frames 0 to 3, although frames 1 to 3
            // bring no events.
            var t = tracker.Step(edges, down, pos, H);
            var (phase, ex, ey) = expected[i];
            Assert.True(phase == t?.Phase, $"{name}, frame {i}: expected {phase}, got {t?.Phase}");
            // The position is compared when there is a touch; the zeros beside a null phase are
            // filler and are never read.
            if (t is { } touch) Assert.Equal(new Vector2(ex, ey), touch.Position);
        }
    }
}
