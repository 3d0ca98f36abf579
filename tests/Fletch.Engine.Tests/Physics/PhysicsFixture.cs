using System.Numerics;

namespace Fletch.Engine.Tests.Physics;

/// <summary>Small builders for physics scenes and a behaviour that records the contacts it gets.</summary>
internal static class PhysicsFixture
{
    public static GameObject Box(string name, Vector3 position, Vector3 size, bool trigger = false, int layer = 0, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = layer };
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return go;
    }

    public static Rigidbody Body(this GameObject go, bool kinematic = false, float mass = 1f, bool gravity = true)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.IsKinematic = kinematic;
        rb.Mass = mass;
        rb.UseGravity = gravity;
        return rb;
    }

    public static ContactLog Log(this GameObject go) => go.AddComponent<ContactLog>();

    public static GameObject Floor(string name = "floor", int layer = 0) => Box(name, new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40), layer: layer);
}

/// <summary>Records contacts as "kind:other@step"; the step is the number of physics steps so far in the scene.</summary>
internal sealed class ContactLog : Behaviour
{
    public readonly List<string> Events = new();
    /// <summary>Copies of the collisions heard: the physics refills one object for every contact.</summary>
    public readonly List<CollisionCopy> Collisions = new();

    private static int Step => (int)MathF.Round(Time.FixedTime / ProjectSettings.FixedTimestep) + 1;

    public override void OnTriggerEnter(Collider other) => Events.Add($"enter:{other.Name}@{Step}");
    public override void OnTriggerStay(Collider other) => Events.Add($"stay:{other.Name}@{Step}");
    public override void OnTriggerExit(Collider other) => Events.Add($"exit:{other.Name}@{Step}");

    public override void OnCollisionEnter(Collision collision)
    {
        Events.Add($"collide:{collision.Collider.Name}@{Step}");
        Collisions.Add(new CollisionCopy(collision.Collider, collision.Rigidbody, collision.Contacts.ToArray(), collision.RelativeVelocity));
    }

    public int Count(string kind) => Events.Count(e => e.StartsWith(kind + ":"));

    public string? First(string kind) => Events.FirstOrDefault(e => e.StartsWith(kind + ":"));
}

/// <summary>What a collision hook was told, kept past the call.</summary>
internal sealed record CollisionCopy(Collider Collider, Rigidbody? Rigidbody, ContactPoint[] Contacts, Vector3 RelativeVelocity)
{
    public GameObject GameObject => Collider.GameObject;
    public int ContactCount => Contacts.Length;
    public ContactPoint GetContact(int index) => Contacts[index];
}

/// <summary>Moves its object by a constant velocity in every physics step.</summary>
internal sealed class Mover : Behaviour
{
    public Vector3 Velocity;

    public override void FixedUpdate() => Transform.Position += Velocity * Time.DeltaTime;
}
