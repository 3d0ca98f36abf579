using System.Globalization;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The entry point of a level scene. It sits on the parent of all level roots; on its first frame
/// it maps the player's level number (stored under "Level", without upper bound) onto the
/// authored levels, which repeat in a cycle, activates that level root and hands over to the
/// game controller. <see cref="GoToNextLevel"/> stores the next number and reloads the scene.
/// The main scene includes each level on demand (a <see cref="DeferredInclude"/> stands in for
/// it), so a load builds only the level played.
/// </summary>
[RunInEditMode]
public class LevelManager : Behaviour
{
    public bool _Rename;
    public bool _OverrideLevel;
    public int levelToOverride = 1;
    public int _MaxLevel = 1;
    public List<Transform> _Levels = new();
    public static ref LevelManager? Instance => ref Singleton.Slot<LevelManager>();
    public int _InternalLevel = 1;
    public int _ExternalLevel = 1;
    public int _SelectedChapter = 1;
#pragma warning disable CS0414 // declared for scene data; nothing reads it
    private List<Transform> _LevelParents = new();
#pragma warning restore CS0414
    private Transform? _ActiveLevel;
    public LevelDetailScript? _CurrentLevelInfo;

    /// <summary>The level root that was activated, once the set-up has run.</summary>
    internal Transform? ActiveLevel => _ActiveLevel;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        _MaxLevel = _Levels.Count;
    }

    public override void Start()
    {
        // Phones always play the stored number; the authoring environment and desktop players
        // may play an authored override instead.
        if (Application.Platform is RuntimePlatform.IPhonePlayer or RuntimePlatform.Android)
            _OverrideLevel = false;

        if (Application.Platform != RuntimePlatform.Android && _OverrideLevel)
        {
            _ExternalLevel = PlayableLevel(levelToOverride);
            PlayerPrefs.SetInt(DataStrings._Level, _ExternalLevel);
        }
        else
        {
            _ExternalLevel = PlayableLevel(PlayerPrefs.GetInt(DataStrings._Level, 1));
        }
        GameReport.Level = _ExternalLevel;

        if (_MaxLevel <= 0)
        {
            Log.Error($"LevelManager on '{GameObject.Name}' has no level roots in _Levels; no level is started.");
            return;
        }
        _InternalLevel = InternalIndexOf(_ExternalLevel, _MaxLevel);
        StartGame();
    }

    public override void Update()
    {
        if (!_Rename) return;
        _Rename = false;
        RenameLevels();
    }

    /// <summary>Activates the chosen level root and starts the game; does nothing outside play.</summary>
    public void StartGame()
    {
        if (!Application.IsPlaying) return;
        SetLevel();
        Live(GameManager.Instance)?.StartGame();
    }

    private void SetLevel()
    {
        // A level the scene includes on demand is built now, in its stand-in's place among the
        // level roots, so that entry k of the list is still child k of this object.
        if (_Levels[_InternalLevel].GetComponent<DeferredInclude>() is { } deferred)
            _Levels[_InternalLevel] = deferred.Load()[0].Transform;
        _ActiveLevel = _Levels[_InternalLevel];
        _CurrentLevelInfo = _ActiveLevel.GetComponent<LevelDetailScript>();
        _ActiveLevel.GameObject.SetActive(true);
    }

    /// <summary>Stores the next level number and reloads the scene, which then plays it. Bound to
    /// the next-level control of the level-complete panel.</summary>
    public void GoToNextLevel()
    {
        _ExternalLevel += 1;
        if (_MaxLevel > 0) _InternalLevel = InternalIndexOf(_ExternalLevel, _MaxLevel);
        PlayerPrefs.SetInt(DataStrings._Level, _ExternalLevel);
        Live(GameManager.Instance)?.Restart();
    }

    /// <summary>
    /// The authored level for a player level: levels 1..N play entries 0..N-1, then the cycle
    /// repeats (N + 1 plays entry 0 again); level 0 maps to the last entry.
    /// </summary>
    internal static int InternalIndexOf(int externalLevel, int maxLevel)
    {
        int r = externalLevel % maxLevel;
        return r != 0 ? r - 1 : maxLevel - 1;
    }

    /// <summary>A level number below 0 would select no level at all: play the first level instead.</summary>
    private static int PlayableLevel(int level)
    {
        if (level >= 0) return level;
        Log.Warning($"Level number {level.ToString(CultureInfo.InvariantCulture)} is below 0; playing level 1 instead.");
        return 1;
    }

    /// <summary>Authoring aid: names each level root "Level_{n}_{descriptor name}".</summary>
    private void RenameLevels()
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var root = _Levels[i];
            var info = root.GetComponent<LevelDetailScript>();
            string name = "Level_" + (i + 1).ToString(CultureInfo.InvariantCulture) + "_" + (info?._Name ?? "");
            root.GameObject.Name = name;
            root.Name = name;
        }
    }
}
