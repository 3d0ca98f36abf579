using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Keeps the vertices of the line renderer on its object on a list of scene transforms, every frame.</summary>
[RequireComponent(typeof(LineRenderer))]
public class LineRendererScript : Behaviour
{
    public List<Transform> _LinePoints = new();
    private LineRenderer? _Line;

    public override void Awake()
    {
        _Line = GetComponent<LineRenderer>();
        if (_Line) _Line.PositionCount = _LinePoints.Count;
    }

    public override void Update()
    {
        if (!_Line || _LinePoints.Count == 0) return;
        _Line.PositionCount = _LinePoints.Count;
        for (int i = 0; i < _Line.PositionCount; i++)
        {
            var point = _LinePoints[i];
            // A vertex whose transform was destroyed keeps its last position.
            if (point) _Line.SetPosition(i, point.Position);
        }
    }
}
