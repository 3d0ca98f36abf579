using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Marks a section of a course: its subsections and its closing walls, gathered from the active
/// objects under it in hierarchy order. Authors raise <see cref="_Set"/> to gather them again.
/// </summary>
[RunInEditMode]
public class SectionDetails : Behaviour
{
    public bool _Set;
    public List<SubSectionDetail> _SubSections = new();
    public List<AnimateObj> _CloseWalls = new();

    public override void Awake()
    {
        if (Application.IsPlaying) Rebuild();
    }

    public override void Update()
    {
        if (!_Set) return;
        _Set = false;
        Rebuild();
    }

    private void Rebuild()
    {
        _SubSections = new List<SubSectionDetail>(GetComponentsInChildren<SubSectionDetail>());
        _CloseWalls = new List<AnimateObj>(GetComponentsInChildren<AnimateObj>());
    }
}
