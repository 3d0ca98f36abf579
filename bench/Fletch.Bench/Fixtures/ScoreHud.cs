using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// The HUD of a generated course: the score text, rewritten only when the score changed (the
/// game's HUD does the same, so an unchanged score costs no string), and a progress bar filled
/// every frame.
/// </summary>
public sealed class ScoreHud : Behaviour
{
    public CourseArrow? Arrow;
    public Text? ScoreText;
    public Image? Progress;
    public float CourseLength = 250f;

    private int _shown = -1;

    public override void LateUpdate()
    {
        if (Arrow is null) return;
        if (Arrow.Score != _shown && ScoreText is not null)
        {
            _shown = Arrow.Score;
            ScoreText.Value = _shown.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (Progress is not null) Progress.FillAmount = Arrow.Transform.Position.Z / CourseLength;
    }
}
