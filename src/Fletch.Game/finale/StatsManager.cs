using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Keeps the level's score (a float, shown everywhere as its integer part) and shows it. The
/// score lives only for the current scene.
/// </summary>
public class StatsManager : Behaviour
{
    public static StatsManager? Instance;
    public Text? _ScoreText;
    public GameObject? _ScoreAddedPrefab;
    public GameObject? _BonusMultiplierObj;
    public GameObject? _BonusTxt;
    public float _EnemyHitScore = 10f;
    public float _CurrentScore;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
    }
}
