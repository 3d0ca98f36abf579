using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// What a collision-enter hook learns about the other side of a contact. The physics hands the
/// hooks one object that it fills anew for every contact, so that contacts cost no garbage: read it
/// during the call, and copy what is to be kept (<see cref="Collider"/>, <see cref="GetContact"/>).
/// </summary>
public sealed class Collision
{
    /// <summary>Jitter reports at most four points per contact.</summary>
    internal const int MaxContacts = 4;

    private readonly ContactPoint[] _contacts;
    private readonly ContactList _list;
    private int _count;

    public Collision(Collider collider) : this()
    {
        Collider = collider;
    }

    internal Collision()
    {
        _contacts = new ContactPoint[MaxContacts];
        _list = new ContactList(this);
        Collider = null!;
    }

    /// <summary>Refills the object for the next contact.</summary>
    internal void Set(Collider collider, Vector3 relativeVelocity)
    {
        Collider = collider;
        RelativeVelocity = relativeVelocity;
        _count = 0;
    }

    internal void AddContact(in ContactPoint point)
    {
        if (_count < _contacts.Length) _contacts[_count++] = point;
    }

    /// <summary>Drops the references, so a kept buffer holds nothing alive.</summary>
    internal void Clear()
    {
        Array.Clear(_contacts);
        _count = 0;
        Collider = null!;
        RelativeVelocity = Vector3.Zero;
    }

    /// <summary>The other collider.</summary>
    public Collider Collider { get; private set; }

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>Velocity of the receiving body relative to the other one as the contact began.</summary>
    public Vector3 RelativeVelocity { get; private set; }

    public int ContactCount => _count;

    public IReadOnlyList<ContactPoint> Contacts => _list;

    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_count ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>The filled part of the contact buffer, as a list (made once per collision object).</summary>
    private sealed class ContactList(Collision owner) : IReadOnlyList<ContactPoint>
    {
        public ContactPoint this[int index] => owner.GetContact(index);

        public int Count => owner._count;

        public IEnumerator<ContactPoint> GetEnumerator()
        {
            for (int i = 0; i < owner._count; i++) yield return owner._contacts[i];
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
    }
}

/// <summary>One point of a contact. <see cref="Normal"/> points from the other collider toward this one.</summary>
public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, Collider? ThisCollider, Collider? OtherCollider, float Separation);
