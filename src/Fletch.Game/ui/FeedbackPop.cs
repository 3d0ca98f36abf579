using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The short life of a feedback object (a +1 popup, a "POW!" label, an emoji): each time it is
/// shown it pops in from <see cref="_StartScale"/> of its authored scale with a small overshoot,
/// rises by <see cref="_Rise"/> (local units: canvas units for a HUD element, world units for a
/// root object) and fades its images and texts out (fill, outline and shadow) over the last <see cref="_FadeTime"/> seconds
/// of <see cref="_Lifetime"/>. At the end it destroys <see cref="_DestroyAtEnd"/> when that is set
/// (the effect's root, or the object itself), else it stays hidden by the fade.
/// </summary>
/// <remarks>
/// It runs on real time by default: feedback is read by the player, and in slow motion a popup
/// that lingers five times longer would only cover the course. The rise is relative to where the
/// copy was placed, so a copy spawned anywhere rises from there.
/// </remarks>
public class FeedbackPop : Behaviour, IReusable
{
    public float _Lifetime = 1f;
    public float _PopTime = 0.25f;
    public float _StartScale = 0.3f;
    public Vector3 _Rise = new(0f, 1f, 0f);
    public float _FadeTime = 0.35f;
    public bool _UnscaledTime = true;
    public GameObject? _DestroyAtEnd;

    private Vector3 _basePosition;
    private Vector3 _baseScale;
    private Graphic[] _graphics = [];
    // Per graphic: its colour, outline colour and shadow colour as authored.
    private (Color Fill, Color Outline, Color Shadow)[] _colors = [];
    private float _elapsed;
    private bool _ended;

    public override void Awake()
    {
        _basePosition = Transform.LocalPosition;
        _baseScale = Transform.LocalScale;
        GatherGraphics();
        for (int i = 0; i < _graphics.Length; i++)
        {
            _colors[i] = _graphics[i] switch
            {
                Image img => (img.Color, img.OutlineColor, img.ShadowColor),
                Text t => (t.Color, t.OutlineColor, default(Color)),
                var g => (g.Color, default(Color), default(Color)),
            };
        }
    }

    /// <summary>
    /// The graphics to fade and room for their authored colours, found once: a pooled copy gathers
    /// them when the pool makes it (at load) and keeps them for every life after.
    /// </summary>
    private void GatherGraphics()
    {
        if (_graphics.Length == 0) _graphics = GameObject.GetComponentsInChildren<Graphic>(true);
        if (_colors.Length != _graphics.Length) _colors = new (Color, Color, Color)[_graphics.Length];
    }

    public void ResetForReuse() => GatherGraphics();

    public override void OnEnable()
    {
        _elapsed = 0f;
        _ended = false;
        Apply();
    }

    public override void Update()
    {
        if (_ended) return;
        _elapsed += _UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        Apply();
        if (_elapsed < _Lifetime) return;
        _ended = true;
        if (_DestroyAtEnd) TemplatePool.Return(_DestroyAtEnd);
    }

    /// <summary>Scale, position and fade at the current age.</summary>
    private void Apply()
    {
        float life = MathF.Max(_Lifetime, 1e-4f);
        float pop = _PopTime > 0f ? Easing.Evaluate(Ease.OutBack, Math.Clamp(_elapsed / _PopTime, 0f, 1f)) : 1f;
        Transform.LocalScale = _baseScale * (_StartScale + (1f - _StartScale) * pop);
        float rise = Easing.Evaluate(Ease.OutCubic, Math.Clamp(_elapsed / life, 0f, 1f));
        Transform.LocalPosition = _basePosition + _Rise * rise;
        float fadeStart = life - MathF.Max(_FadeTime, 0f);
        float alpha = _elapsed <= fadeStart ? 1f : Math.Clamp(1f - (_elapsed - fadeStart) / MathF.Max(_FadeTime, 1e-4f), 0f, 1f);
        for (int i = 0; i < _graphics.Length; i++)
        {
            var g = _graphics[i];
            if (!g) continue;
            var (fill, outline, shadow) = _colors[i];
            g.Color = fill.WithAlpha(fill.A * alpha);
            if (g is Image img)
            {
                img.OutlineColor = outline.WithAlpha(outline.A * alpha);
                img.ShadowColor = shadow.WithAlpha(shadow.A * alpha);
            }
            else if (g is Text txt) txt.OutlineColor = outline.WithAlpha(outline.A * alpha);
        }
    }
}
