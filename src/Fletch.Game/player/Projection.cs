using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// An aiming aid: casts a ray along its own forward axis every frame. On a hit it puts the marker
/// just before the point of impact (0.2 back along world z), shows the projection line and scales
/// the marker with distance (never below 2); otherwise it sends the marker far out along the
/// heading and hides the line.
/// </summary>
public class Projection : Behaviour
{
    public LayerMask _Layer;
    public Transform? _Point;
    public GameObject? _ProjectionLine;
    public float distForUnitScale = 5f;
    public float _RaycastDist = 15f;
    private Ray ray;
    private RaycastHit _Hit;
    private Vector3 pointPos;

    public override void Update()
    {
        var t = Transform;
        ray = new Ray(t.Position, t.Forward);
        if (Physics.Raycast(ray, out _Hit, _RaycastDist, _Layer) && _Hit.Collider is not null)
        {
            pointPos = _Hit.Point with { Z = _Hit.Point.Z - 0.2f };
            if (_Point) _Point.Position = pointPos;
            Live(_ProjectionLine)?.SetActive(true);
            if (_Point)
            {
                // A unit distance of zero or less has no scale to give: the marker keeps its
                // smallest size instead of an infinite or NaN one.
                float s = distForUnitScale > 0f ? Vector3.Distance(t.Position, _Point.Position) / distForUnitScale : 0f;
                _Point.LocalScale = new Vector3(s > 2f ? s : 2f);
            }
        }
        else
        {
            if (_Point) _Point.Position = 1000f * t.Forward;
            Live(_ProjectionLine)?.SetActive(false);
        }
    }
}
