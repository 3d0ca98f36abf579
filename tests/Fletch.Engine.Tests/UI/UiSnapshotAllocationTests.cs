using System.Numerics;

namespace Fletch.Engine.Tests.UI;

/// <summary>
/// The snapshot's kept canvases and trees are sorted and flattened again whenever the scene's tree
/// or a sorting order changes, which a level does all the time (pop-ups shown and hidden). Once
/// their lists have grown, collecting the snapshot allocates nothing on such frames or still ones
/// (what the frames themselves allocate to show and hide objects is the scene's business).
/// </summary>
[Collection(AllocationCountCollection.Name)]
public class UiSnapshotAllocationTests : UiFixture
{
    [Fact]
    public void Frames_that_show_hide_move_and_reorder_the_ui_allocate_nothing()
    {
        SetScreen(540, 960);
        using var host = new HeadlessHost(TestHost.Options());
        Canvas hud = null!, popup = null!;
        Image bar = null!;
        Text score = null!;
        GameObject toast = null!;
        var labels = new List<Canvas>();
        host.Load("hud", _ =>
        {
            new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            hud = MakeCanvas("hud", order: 0);
            bar = Element<Image>(hud.Transform, "bar", 10, 10, 300, 40);
            score = Element<Text>(bar.Transform, "score", 0, 0, 300, 40);
            toast = Element<Image>(hud.Transform, "toast", 100, 900, 400, 100).GameObject;
            Element<Text>(toast.Transform, "toast text", 0, 0, 400, 100).Value = "Combo!";
            popup = MakeCanvas("popup", order: 1);
            Element<Image>(popup.Transform, "panel", 0, 0, 500, 500);
            for (int i = 0; i < 8; i++)
            {
                var label = MakeCanvas("label" + i);
                label.RenderMode = RenderMode.WorldSpace;
                label.Transform.Position = new Vector3(i - 4, 1, 10);
                label.Transform.LocalScale = new Vector3(0.01f);
                Element<Text>(label.Transform, "height", 0, 0, 100, 50).Value = i + "m";
                labels.Add(label);
            }
        });
        string[] scores = ["0", "10", "20", "30"];
        var list = new RenderList();
        long collecting = 0;

        void Frame(int f)
        {
            bar.RectTransform.AnchoredPosition = new Vector2(f % 7, 10);
            score.Value = scores[f % scores.Length];
            if (f % 5 == 0) toast.SetActive(!toast.ActiveSelf);
            if (f % 11 == 0) popup.SortingOrder = -popup.SortingOrder;
            if (f % 13 == 0) labels[f % labels.Count].Enabled = !labels[f % labels.Count].Enabled;
            labels[f % labels.Count].Transform.Position += new Vector3(0, 0, 0.01f);
            host.Step(1);
            long at = GC.GetAllocatedBytesForCurrentThread();
            RenderWorld.Collect(host.Scene, list);
            collecting += GC.GetAllocatedBytesForCurrentThread() - at;
        }

        // Everything shown once first, so that the lists grow to their largest before counting.
        host.Step(1);
        RenderWorld.Collect(host.Scene, list);
        for (int f = 0; f < 120; f++) Frame(f);
        int sorts = list.Canvases.Sorts;
        collecting = 0;
        for (int f = 120; f < 420; f++) Frame(f);

        Assert.True(list.Canvases.Sorts > sorts + 50, "the frames did not change what the snapshot keeps");
        Assert.Equal(0, collecting);
    }
}
