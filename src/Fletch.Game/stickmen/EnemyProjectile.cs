using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// A thrown projectile: flies straight along its own forward axis. Its template carries the
/// collider and the tag "EnemyProjectile" that end the game when the arrow meets it.
/// </summary>
public class EnemyProjectile : Behaviour
{
    public bool _Move;
    public float _Speed;

    public override void Update()
    {
        if (_Move) Transform.Position += Transform.Forward * (_Speed * Time.DeltaTime);
    }
}
