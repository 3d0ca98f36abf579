using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The shared sizing base of stickmen: a stickman's model scale is its height times
/// <see cref="_HeightMultiplier"/> on every axis, and its box collider's centre and size are
/// <see cref="_DefaultBCCenter"/> and <see cref="_DefaultBCSize"/> times height / 5 (the values are
/// those of a stickman of height 5).
/// </summary>
public class DataHolder : Behaviour
{
    public static ref DataHolder? Instance => ref Singleton.Slot<DataHolder>();

    public static readonly float _HeightMultiplier = 0.0007f;
    public static readonly Vector3 _DefaultBCCenter = new(0f, 1f, 0f);
    public static readonly Vector3 _DefaultBCSize = new(0.8f, 2f, 0.7f);

    public override void Awake() => Singleton.Claim(ref Instance, this);
}
