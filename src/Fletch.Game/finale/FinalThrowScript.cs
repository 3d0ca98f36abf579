using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The final throw: a strength meter swings, one tap throws the arrow on a parabola onto the
/// runway of bonus tiles.
/// </summary>
public class FinalThrowScript : Behaviour
{
    public Image? _StrenghtMeter;
    public RectTransform? _StrengthGauge;
    public GameObject? _MeterTut;
    public float _DistancePerRescue = 30f;
    public float _StrengthMeterDist;
    public float _TotalRewardDist;
    public float _AnglePerSavedStick = 5f;
    public MinMaxFloat _AngleRange;
    public float _MaxDistance;
    public float _MoveTime = 1f;
    public MinMaxFloat _MinMaxXPos;
    public float firingAngle = 45f;
    public float gravity = 9.8f;
    public int _RescueCount;
    public bool _ProjectileReleased;
    /// <summary>The running sweep of the gauge.</summary>
    [NonSerializedField] public Sequence? seq;
}
