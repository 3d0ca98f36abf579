/*
 * Drives HelperScript.IsPointerOverUIObject with simulated touches on a canvas that holds one
 * image. The answer must be true over the image, stay true after the finger lifts there, and turn
 * false once a touch lands elsewhere.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Core;

public class PointerOverUiTests
{
    [Fact]
    public void The_pointer_counts_as_over_UI_only_above_a_raycast_target()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        host.Load("ui", _ =>
        {
            var canvasObject = new GameObject("Canvas");
            canvasObject.AddComponent<RectTransform>();
            canvasObject.AddComponent<Canvas>();
            var button = new GameObject("Button");
            button.Transform.SetParent(canvasObject.Transform, false);
            var rect = button.AddComponent<RectTransform>();
            // With anchors and pivot all at zero, the 200 by 100 rectangle starts exactly at the
            // canvas's bottom-left corner.
            rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
            rect.Pivot = Vector2.Zero;
            rect.AnchoredPosition = Vector2.Zero;
            rect.SizeDelta = new Vector2(200, 100);
            button.AddComponent<Image>();
        });
        host.Step();
        var overButton = new Vector2(20, 20); // the button covers the bottom-left corner

        host.Touches.Down(overButton.X, overButton.Y);
        host.Step();
        Assert.True(HelperScript.IsPointerOverUIObject());
        host.Touches.Up();
        host.Step();
        // The second step gets past the frame that handles the release, so the next check runs
        // with no touch at all.
        host.Step();
        // No touch this frame: the pointer is where it was last seen.
        Assert.True(HelperScript.IsPointerOverUIObject());

        host.Touches.Down(Input.ScreenSize.X - 10, Input.ScreenSize.Y - 10);
        host.Step();
        Assert.False(HelperScript.IsPointerOverUIObject());
    }
}
