using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// How well a level was played, as one to three stars: the share of the level's enemies that went
/// down and the share of its hostages that were freed, averaged (a level without hostages is
/// judged on its enemies alone, one without either earns every star). Finishing gives one star;
/// the level descriptor's two thresholds on that share give the second and the third.
/// </summary>
public readonly record struct StarRating(int EnemiesHit, int Enemies, int Freed, int Hostages)
{
    public const int MaxStars = 3;

    /// <summary>The average of the shares that the level has, from 0 to 1.</summary>
    public float Share
    {
        get
        {
            float sum = 0f;
            int parts = 0;
            if (Enemies > 0) { sum += Math.Clamp(EnemiesHit / (float)Enemies, 0f, 1f); parts++; }
            if (Hostages > 0) { sum += Math.Clamp(Freed / (float)Hostages, 0f, 1f); parts++; }
            return parts > 0 ? sum / parts : 1f;
        }
    }

    public int Stars(float twoStarShare, float threeStarShare)
    {
        float share = Share;
        int stars = 1;
        if (share >= twoStarShare) stars++;
        if (share >= threeStarShare) stars++;
        return stars;
    }

    /// <summary>
    /// Counts the enemies and hostages under a level root at the end of the level. An enemy that
    /// went down counts wherever it is (a fallen one may have switched itself off); one still
    /// standing counts when it is active, so the spawners' inactive templates are left out. A
    /// hostage counts when it is active (the freed ones stand in the tower).
    /// </summary>
    public static StarRating Measure(LevelDetailScript? level)
    {
        if (!level) return default;
        var count = new Tally();
        // A walk of the level's tree (inactive parts too), counting as it goes: no list is made.
        Count(level.Transform, ref count);
        return new StarRating(count.EnemiesHit, count.Enemies, count.HostagesFreed, count.Hostages);
    }

    private struct Tally
    {
        public int EnemiesHit, Enemies, HostagesFreed, Hostages;
    }

    private static void Count(Transform t, ref Tally count)
    {
        var components = t.GameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            if (c is StickmanController sc && sc._Type == StickType.Enemy)
            {
                if (sc._IsDead) { count.EnemiesHit++; count.Enemies++; }
                else if (sc.GameObject.ActiveInHierarchy) count.Enemies++;
            }
            if (c is RescueStick stick && stick.GameObject.ActiveInHierarchy)
            {
                count.Hostages++;
                if (stick._IsFree) count.HostagesFreed++;
            }
        }
        for (int i = 0; i < t.ChildCount; i++) Count(t.GetChild(i), ref count);
    }
}
