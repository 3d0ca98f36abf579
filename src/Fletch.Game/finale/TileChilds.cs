using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Authoring aid on the runway's parent: raising <see cref="_Set"/> spaces the child tiles
/// <see cref="zDist"/> apart along the parent's local z and gives them rising multipliers
/// (1, 1.2, 1.4, ...) and matching names (Bonus_1, Bonus_1.2, ...). The flag is cleared first,
/// then the layout runs once. A child without a <see cref="BonusTile"/> is placed and named like
/// the others; it just has no multiplier to receive.
/// </summary>
[RunInEditMode]
public class TileChilds : Behaviour
{
    public bool _Set;
    public float zDist = 6f;
    private Vector3 newPos;
    /// <summary>The next tile's multiplier, in tenths.</summary>
    public float multiplier = 10f;
    /// <summary>Step of <see cref="multiplier"/> from one tile to the next, in tenths.</summary>
    public float multiStep = 2f;

    public override void Update()
    {
        if (!_Set) return;
        SetChilds();
    }

    private void SetChilds()
    {
        multiplier = 10f;
        multiStep = 2f;
        _Set = false;
        var p = Transform.Position;
        // The parent's world x and y serve as the children's local x and y.
        newPos = new Vector3(p.X, p.Y, 0f);
        foreach (var child in Transform.Children)
        {
            child.LocalPosition = newPos;
            float value = MathF.Round(multiplier / 10f, 1, MidpointRounding.ToEven);
            var tile = child.GetComponent<BonusTile>();
            if (tile) tile._Multiplier = value;
            child.GameObject.Name = "Bonus_" + value.ToString(CultureInfo.InvariantCulture);
            newPos.Z += zDist;
            multiplier += multiStep;
        }
    }
}
