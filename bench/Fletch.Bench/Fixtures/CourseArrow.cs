using System.Numerics;
using Fletch.Engine;

namespace Fletch.Bench.Fixtures;

/// <summary>
/// The flying arrow of a generated course, standing in for the game's own until the authored
/// levels exist: it flies along its forward axis, turns and pitches with the drag of the first
/// touch, slows the game while the finger is down, and knocks down the stickmen and collects the
/// coins its trigger touches. The work per frame is the game arrow's kind: a touch read, a pose
/// written, a kinematic body followed by physics, trigger contacts.
/// </summary>
public sealed class CourseArrow : Behaviour
{
    public float Speed = 12f;
    public float SlowScale = 0.2f;
    public float DegreesPerPixel = 0.25f;
    public float FinishZ = 250f;
    public float HalfWidth = 4.5f;
    public float MaxHeight = 10f;

    public int Score;
    public bool Finished;

    private Vector2 _last;
    private float _yaw, _pitch;

    public override void Update()
    {
        if (Input.TouchCount > 0)
        {
            var t = Input.GetTouch(0);
            switch (t.Phase)
            {
                case TouchPhase.Began:
                    _last = t.Position;
                    Time.TimeScale = SlowScale;
                    break;
                case TouchPhase.Moved:
                    var d = t.Position - _last;
                    _last = t.Position;
                    _yaw = Math.Clamp(_yaw + d.X * DegreesPerPixel, -45f, 45f);
                    _pitch = Math.Clamp(_pitch - d.Y * DegreesPerPixel, -30f, 30f);
                    break;
                case TouchPhase.Ended or TouchPhase.Canceled:
                    Time.TimeScale = 1f;
                    break;
            }
        }
        if (Finished) return;

        Transform.LocalEulerAngles = new Vector3(_pitch, _yaw, 0f);
        var p = Transform.Position + Transform.Forward * (Speed * Time.DeltaTime);
        p.X = Math.Clamp(p.X, -HalfWidth, HalfWidth);
        p.Y = Math.Clamp(p.Y, 0.5f, MaxHeight);
        Transform.Position = p;
        if (p.Z >= FinishZ)
        {
            Finished = true;
            Time.TimeScale = 1f;
        }
    }

    public override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.CompareTag("Coin"))
        {
            other.GameObject.SetActive(false);
            Score++;
        }
        else if (other.GetComponent<CourseStickman>() is { } man && man.Knock(Transform.Forward))
        {
            Score++;
        }
    }
}
