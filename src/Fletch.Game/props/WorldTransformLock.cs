using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Pins the object to a world position and a world scale whenever it is enabled (or on a call to
/// <see cref="SetTransform"/>): the local scale is the wanted scale divided by the parent's world scale.
/// </summary>
public class WorldTransformLock : Behaviour
{
    public Vector3 position;
    public Vector3 scale;
    /// <summary>Kept for scene data; the pin is applied on every enable whatever it says.</summary>
    public bool setTransfrom;

    public override void OnEnable() => SetTransform();

    public void SetTransform()
    {
        Transform.Position = position;
        // The pin is for objects under a scaled parent; a root takes the scale as it stands.
        var parentScale = Transform.Parent is { } p ? p.LossyScale : Vector3.One;
        Transform.LocalScale = new Vector3(Divide(scale.X, parentScale.X), Divide(scale.Y, parentScale.Y), Divide(scale.Z, parentScale.Z));
    }

    // A parent squashed to 0 on an axis cannot be undone; that axis keeps the wanted value instead of infinity.
    private static float Divide(float wanted, float parent) => parent == 0f ? wanted : wanted / parent;
}
