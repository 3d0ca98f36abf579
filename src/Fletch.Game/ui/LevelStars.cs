using System.Collections;
using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The stars of the level-complete panel. When the panel opens, the level just played is rated
/// (<see cref="StarRating"/>, with the level descriptor's thresholds), the result is kept in the
/// save record, and the earned stars pop in one after another, each with the star sound; the
/// others stay dim at their authored size. Runs on real time: the panel is read at rest.
/// </summary>
public class LevelStars : Behaviour
{
    /// <summary>The star images, left to right.</summary>
    public List<Image> _Stars = new();
    public Color _UnlitColor = new(0.25f, 0.27f, 0.36f, 1f);
    /// <summary>Wait before the first star and between stars, in real seconds.</summary>
    public float _PopInterval = 0.3f;
    public float _PopTime = 0.35f;

    /// <summary>The stars shown the last time the panel opened.</summary>
    [NonSerializedField] public int _Earned;

    private Color[] _litColors = [];
    private Vector3[] _scales = [];

    // The wait before each star, given the current interval each time it is yielded.
    private readonly WaitForSecondsRealtime _popWait = new(0.3f);

    public override void Awake()
    {
        _litColors = new Color[_Stars.Count];
        _scales = new Vector3[_Stars.Count];
        for (int i = 0; i < _Stars.Count; i++)
        {
            var s = _Stars[i];
            _litColors[i] = s ? s.Color : Color.White;
            _scales[i] = s ? s.Transform.LocalScale : Vector3.One;
        }
    }

    public override void OnEnable()
    {
        var level = GameManager.Instance ? GameManager.Instance._CurrentLevelScript : null;
        var rating = StarRating.Measure(level);
        _Earned = level ? rating.Stars(level._TwoStarShare, level._ThreeStarShare) : 1;
        Live(GameSaveHelper.Instance)?.RecordStars(LevelContentId(), _Earned);

        for (int i = 0; i < _Stars.Count; i++)
        {
            var star = _Stars[i];
            if (!star) continue;
            star.Color = i < _Earned ? _litColors[i] : _UnlitColor;
            // Earned stars wait, hidden, for their pop; the others show dim at once.
            star.Transform.LocalScale = i < _Earned ? Vector3.Zero : _scales[i];
        }
        StartCoroutine(PopStars());
    }

    private IEnumerator PopStars()
    {
        for (int i = 0; i < _Stars.Count && i < _Earned; i++)
        {
            _popWait.Seconds = _PopInterval;
            yield return _popWait;
            var star = _Stars[i];
            if (!star) continue;
            star.Transform.TweenScale(_scales[i], _PopTime).SetEase(Ease.OutBack).SetUpdate(true);
            if (Live(SoundManager.Instance) is { } sound) sound.PlayEffect(sound._StarCollect);
        }
    }

    /// <summary>The save record's id of the level being played: "Level_" and its place in the cycle, from 1.</summary>
    private static string LevelContentId()
    {
        int index = LevelManager.Instance ? LevelManager.Instance._InternalLevel : 0;
        return LevelIds.Get(index + 1);
    }

    // "Level_N" made once per number and kept, as the record keeps it too.
    private static class LevelIds
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, string> Made = new();

        public static string Get(int number) => Made.GetOrAdd(number, static n => "Level_" + n.ToString(CultureInfo.InvariantCulture));
    }
}
