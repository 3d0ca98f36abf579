using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

// The contact side of the arrow: its trigger volume (with a kinematic body) meets coins, the
// finish line, walls, the ground, enemies and enemy projectiles; solid collisions with enemies
// take the enemy path too. Also the grouping of enemies in range along world z.
public partial class ArrowController
{
    public override void OnTriggerEnter(Collider other)
    {
        // After a lost level nothing counts, unless the finish line was passed first.
        if (GameOverFlag && !FinishLineReached) return;
        switch (other.GameObject.Tag)
        {
            case "Coin":
                Live(CoinSparkles.Instance)?.OnCoinCollected(other.Transform.Position);
                TemplatePool.Return(other.GameObject);
                Live(StatsManager.Instance)?.AddCoin(1);
                Haptic(HapticTypes.LightImpact);
                break;
            case "FinishLine":
                EnterFinishLine();
                break;
            case "Walls":
                // A held finger still gets the push: a finger kept still sends no drag event, and
                // without the push the arrow would fly on through the wall. The flag makes the
                // next drag event start again from where the finger is.
                if (_Dragging) _CollidedWithWall = true;
                PushOutOfWall(other.Transform, other.Transform.LocalScale.X);
                Haptic(HapticTypes.Warning);
                break;
            case "Ground":
                if (!FinishLineReached) PushOutOfGround(other.Transform);
                break;
            case "Enemy":
                if (!FinishLineReached) HitEnemy(other.GameObject);
                break;
            case "EnemyProjectile":
                StruckByProjectile();
                break;
        }
    }

    public override void OnTriggerStay(Collider other)
    {
        switch (other.GameObject.Tag)
        {
            case "Ground":
                _CurrentSpeedMultiplier = 1f;
                if (!FinishLineReached) PushOutOfGround(other.Transform);
                break;
            case "Walls":
                // The wall's depth (its z scale) measures the push while the overlap lasts.
                if (_Dragging) _CollidedWithWall = true;
                PushOutOfWall(other.Transform, other.Transform.LocalScale.Z);
                Haptic(HapticTypes.Warning);
                break;
        }
    }

    public override void OnTriggerExit(Collider other)
    {
        if (other.GameObject.Tag != "Ground") return;
        _CurrentSpeedMultiplier = 1f;
        _HitGround = false;
    }

    public override void OnCollisionEnter(Collision collision)
    {
        if (collision.GameObject.Tag != "Enemy") return;
        Log.Info("Collision");
        if (FinishLineReached) return;
        HitEnemy(collision.GameObject);
    }

    /// <summary>Removes, from the groups of enemies in range, the first group that holds <paramref name="trans"/> (the whole group).</summary>
    public void RemoveEnemyFromList(Transform trans)
    {
        for (int i = 0; i < _EnemiesInRange.Count; i++)
        {
            if (!_EnemiesInRange[i]._List.Contains(trans)) continue;
            _EnemiesInRange.RemoveAt(i);
            return;
        }
    }

    /// <summary>
    /// The group an enemy belongs to: the first group with a member less than
    /// <see cref="_MinZDistBWEnemies"/> away along world z, or the index a new group would get.
    /// Nothing in the game's flow calls it.
    /// </summary>
    public int GetAddableIndex(Transform newEnemy)
    {
        float z = newEnemy.Position.Z;
        for (int i = 0; i < _EnemiesInRange.Count; i++)
            foreach (var member in _EnemiesInRange[i]._List)
                if (member && MathF.Abs(member.Position.Z - z) < _MinZDistBWEnemies) return i;
        return _EnemiesInRange.Count;
    }

    /// <summary>Where hit effects appear: <see cref="_PowPosOffset"/> in the arrow's own axes.</summary>
    public Vector3 EffectPoint()
    {
        var t = Transform;
        return t.Position + t.Forward * _PowPosOffset.Z + t.Right * _PowPosOffset.X + t.Up * _PowPosOffset.Y;
    }

    private void EnterFinishLine()
    {
        if (!_Move) return;
        _Move = false;
        Time.TimeScale = 1f;
        var t = Transform;
        var p = t.Position;
        t.TweenPosition(new Vector3(0f, p.Y, p.Z), 0.2f);
        t.TweenRotation(new Vector3(t.EulerAngles.X, 0f, 0f), 0.2f);
        HideThrowObj();
        Game?.FinishLineReached();
    }

    private void PushOutOfWall(Transform wall, float scale)
    {
        var t = Transform;
        tempPos = t.Position;
        // Toward x = 0; an arrow exactly on the centre line goes to the +x side of the wall.
        tempPos.X = wall.Position.X + scale * (tempPos.X > 0f ? -0.75f : 0.75f);
        t.Position = tempPos;
        tempRot = t.EulerAngles;
        tempRot = new Vector3(tempRot.X, 0f, tempRot.Z);
        t.EulerAngles = tempRot;
        _TargetAngle = tempRot;
    }

    private void PushOutOfGround(Transform ground)
    {
        if (_FeverModeFillImg) _FeverModeFillImg.FillAmount = 0f;
        var t = Transform;
        tempPos = t.Position;
        tempPos.Y = ground.Position.Y + ground.LocalScale.Y * (tempPos.Y > ground.Position.Y ? 0.75f : -0.75f);
        t.Position = tempPos;
        // Level out over the next frames; the rotation itself is left to the flight step.
        tempRot = t.EulerAngles;
        _TargetAngle = new Vector3(0f, tempRot.Y, tempRot.Z);
        _HitGround = true;
    }

    /// <summary>Room in the list of hit enemies for this many, made at the level's start.</summary>
    internal void ReserveHits(int enemies)
    {
        if (_CollidedEnemies.Capacity < enemies) _CollidedEnemies.Capacity = enemies;
    }

    private void HitEnemy(GameObject enemy)
    {
        var et = enemy.Transform;
        if (_CollidedEnemies.Contains(et)) return;
        _CollidedEnemies.Add(et);
        var stick = enemy.GetComponent<StickmanController>();
        Live(stick)?.OnArrowHit(Transform);
        Haptic(HapticTypes.LightImpact);
        if (_PowPrefab)
        {
            var pow = TemplatePool.Take(_PowPrefab.GameObject, EffectPoint(), Transform.Rotation);
            pow.SetActive(true);
        }
    }

    private void StruckByProjectile()
    {
        if (_GameOverParticles)
        {
            _GameOverParticles.Transform.Position = EffectPoint();
            _GameOverParticles.SetActive(true);
        }
        HideThrowObj();
        Game?.OnGameOver();
    }

    private void HideThrowObj()
    {
        var obj = ThrowObj;
        Live(obj)?.SetActive(false);
    }

    /// <summary>The visible arrow object: the archer's throw object.</summary>
    private GameObject? ThrowObj => _ArcherController ? _ArcherController._ThrowObj : null;

    private static void Haptic(HapticTypes type)
    {
        if (SoundManager.Instance && SoundManager.Instance._Vibration) Util.Vibrate(type);
    }
}
