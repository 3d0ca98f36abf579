using System.Collections;
using Fletch.Engine;

namespace Fletch.Game;

// Fever mode and the speed multiplier. A build-up step at full time scale fills the gauge; a full
// gauge grows the arrow and its trail to _MaxSpeedMultiplier while the gauge drains; an empty one
// shrinks them back. Nothing in the game's flow calls BuildUp.
public partial class ArrowController
{
    /// <summary>One build-up step: a speed-up of time, and at full time scale a fill of the gauge.</summary>
    public void BuildUp()
    {
        var time = TimeController.Instance;
        if (!time) return;
        time.IncreaseTimeScale();
        // The controller clamps to _MaxTimeScale exactly, so full speed compares equal.
        if (Time.TimeScale != time._MaxTimeScale || _FeverModeActive) return;
        Live(_FeverModeProgressPanel)?.SetActive(true);
        if (!_FeverModeFillImg) return;
        _FeverModeFillImg.FillAmount += _FillPerHit;
        if (_FeverModeFillImg.FillAmount >= 0.98f) ActivateFeverMode();
    }

    public void ActivateFeverMode()
    {
        Live(_FeverModeProgressPanel)?.SetActive(true);
        _FeverModeActive = true;
        ScaleArrowAndTrail(_MaxSpeedMultiplier, 0.3f);
        StartCoroutine(GraduallyDecayFever());
    }

    public void DeactivateFeverMode()
    {
        if (_FeverModeFillImg) _FeverModeFillImg.FillAmount = 0f;
        Live(_FeverModeProgressPanel)?.SetActive(false);
        _FeverModeActive = false;
        ScaleArrowAndTrail(1f, 0.5f);
    }

    /// <summary>Drains the gauge by <see cref="_FillDecayRate"/> per second of game time; below 0.05 fever mode ends.</summary>
    public IEnumerator GraduallyDecayFever()
    {
        while (true)
        {
            // A scene without a gauge has nothing to drain: fever mode ends at once.
            if (!_FeverModeFillImg || _FeverModeFillImg.FillAmount < 0.05f)
            {
                if (_FeverModeFillImg) _FeverModeFillImg.FillAmount = 0f;
                DeactivateFeverMode();
                yield break;
            }
            _FeverModeFillImg.FillAmount -= _FillDecayRate * Time.DeltaTime;
            yield return null;
        }
    }

    /// <summary>One step of the speed multiplier; the test comes before the addition, so it may pass the cap by less than a step.</summary>
    public void IncreaseSpeed()
    {
        if (_CurrentSpeedMultiplier < _MaxSpeedMultiplier) _CurrentSpeedMultiplier += _SpeedMultiplierIncrement;
    }

    private void ScaleArrowAndTrail(float scale, float duration)
    {
        var obj = ThrowObj;
        Live(obj)?.Transform.TweenScale(scale, duration);
        Live(_Trail)?.Transform.TweenScale(scale, duration);
    }
}
