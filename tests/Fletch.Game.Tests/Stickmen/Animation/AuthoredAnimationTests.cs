/*
 * Compares the JSON text generated by the authoring classes with the files on disk under the
 * content root, then checks that the controllers and clips on disk fit together. Authored is the
 * one list of generated files; the first test walks it and either compares each entry or, in write
 * mode, overwrites it. The other two tests start from the directory instead of that list, so a
 * controller or clip file that nothing generates is checked too.
 */
using Fletch.Engine;
using Fletch.Game.Tests.Stickmen.Animation.Authoring;

namespace Fletch.Game.Tests.Stickmen.Animation;

/// <summary>
/// The committed clip and controller files under content/animation. They are written by the
/// authoring code in Authoring/: run this class with FLETCH_WRITE_ANIMATION=1 to rewrite them
/// (and FLETCH_ANIM_PREVIEW=&lt;folder&gt; to also draw a contact sheet per clip).
/// </summary>
public class AuthoredAnimationTests
{
    private static IEnumerable<(string path, string json)> Authored()
    {
        foreach (var clip in StickmanClipLibrary.All()) yield return (clip.File, clip.ToJson());
        yield return ("animation/stickman.controller.json", ControllerAuthoring.Stickman());
        yield return ("animation/archer.controller.json", ControllerAuthoring.Archer());
    }

    [Fact]
    public void Committed_files_are_what_the_authoring_code_writes()
    {
        bool write = Environment.GetEnvironmentVariable("FLETCH_WRITE_ANIMATION") == "1";
        var preview = Environment.GetEnvironmentVariable("FLETCH_ANIM_PREVIEW");
        var stale = new List<string>();
        foreach (var (path, json) in Authored())
        {
            // In write mode nothing is added to the stale list, so the final assertion passes and
            // that run checks nothing; a normal run counts a missing file as stale as well as a
            // differing one.
            var full = Path.Combine(TestContent.Root, path);
            if (write)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(full)!);
                File.WriteAllText(full, json);
            }
            else if (!File.Exists(full) || File.ReadAllText(full) != json) stale.Add(path);
            // Drawing depends on the preview folder alone, not on write mode, and uses the JSON
            // just generated, so a pose can be looked at before its file is overwritten.
            if (!string.IsNullOrEmpty(preview) && path.EndsWith(".clip.json"))
            {
                Directory.CreateDirectory(preview);
                PosePreview.Write(AnimationJson.ReadClip(json), Path.Combine(preview, Path.GetFileName(path).Replace(".clip.json", ".png")));
            }
        }
        Assert.True(stale.Count == 0, "Out of date (rerun with FLETCH_WRITE_ANIMATION=1): " + string.Join(", ", stale));
    }

    /// <summary>
    /// Directory.GetFiles promises no order, so the sort keeps the theory cases in a steady
    /// sequence.
    /// </summary>
    private static IEnumerable<string> ControllerPaths()
        => Directory.GetFiles(Path.Combine(TestContent.Root, "animation"), "*.controller.json").OrderBy(f => f)
            .Select(f => "animation/" + Path.GetFileName(f));

    public static TheoryData<string> Controllers() => new(ControllerPaths());

    [Theory]
    [MemberData(nameof(Controllers))]
    public void Every_controller_loads_with_its_clips_on_rig_joints(string path)
    {
        using var _ = TestContent.Use();
        var controller = Assets.Load<AnimatorController>(path);
        Assert.NotEmpty(controller.States);
        foreach (var state in controller.States)
            foreach (var bound in state.Clips)
            {
                Assert.True(bound.Clip.Length > 0f, $"{state.Name}: empty clip");
                foreach (var track in bound.Clip.Tracks)
                    Assert.Contains(track.Joint, StickmanJoints.All);
            }
    }

    [Fact]
    public void Every_clip_file_is_used_by_a_controller()
    {
        using var _ = TestContent.Use();
        // The comparison is exact text, so AssetPath has to be spelled like the "animation/" paths
        // built from the file names below, forward slash included.
        var used = ControllerPaths()
            .SelectMany(p => Assets.Load<AnimatorController>(p).States)
            .SelectMany(s => s.Clips).Select(c => c.Clip.AssetPath).ToHashSet();
        var files = Directory.GetFiles(Path.Combine(TestContent.Root, "animation"), "*.clip.json").Select(f => "animation/" + Path.GetFileName(f));
        var unused = files.Where(f => !used.Contains(f)).ToList();
        Assert.True(unused.Count == 0, "Not used by any controller: " + string.Join(", ", unused));
    }
}
