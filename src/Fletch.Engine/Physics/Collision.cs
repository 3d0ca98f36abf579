using System.Numerics;

namespace Fletch.Engine;

/// <summary>What a collision-enter hook learns about the other side of a contact.</summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts;

    public Collision(Collider collider) : this(collider, [], Vector3.Zero) { }

    internal Collision(Collider collider, ContactPoint[] contacts, Vector3 relativeVelocity)
    {
        Collider = collider;
        _contacts = contacts;
        RelativeVelocity = relativeVelocity;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the receiving body relative to the other one as the contact began.</summary>
    public Vector3 RelativeVelocity { get; }

    public int ContactCount => _contacts.Length;

    public IReadOnlyList<ContactPoint> Contacts => _contacts;

    public ContactPoint GetContact(int index) => _contacts[index];
}

/// <summary>One point of a contact. <see cref="Normal"/> points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation);
