using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The descriptor on a level root: the level's name, its finish line (position = end of the
/// course, up axis = direction of the finish runway) and its sections.
/// </summary>
public class LevelDetailScript : Behaviour
{
    public string _Name = "";
    public Transform? _FinishLine;
    public List<SectionDetails> _Sections = new();
    /// <summary>Share of enemies hit and hostages freed (see <see cref="StarRating"/>) for a second star.</summary>
    public float _TwoStarShare = 0.5f;
    /// <summary>Share for the third star.</summary>
    public float _ThreeStarShare = 0.85f;
#pragma warning disable CS0169, CS0414 // part of the level's scene data; the level's code does not read it
    private int _CurrentNode;
#pragma warning restore CS0169, CS0414

    /// <summary>Runs when the level root is first activated; the sections are gathered once, in
    /// hierarchy order, from the objects active at that moment.</summary>
    public override void Awake()
    {
        _Sections = new List<SectionDetails>(GetComponentsInChildren<SectionDetails>());
    }
}
