using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Pops an emoji over a stickman: a copy of a template at the stickman's position plus an offset,
/// upright in world axes and left where it was spawned (it does not follow the stickman). The
/// templates animate and remove their own copies.
/// </summary>
public class EmojiManager : Behaviour
{
    public static ref EmojiManager? Instance => ref Singleton.Slot<EmojiManager>();
    public GameObject? _EmojiAngry;
    public GameObject? _EmojiCrying;
    public GameObject? _EmojiHappy;
    public Vector3 _AngryPosOffset;
    public Vector3 _CryingPosOffset;
    public Vector3 _HappyPosOffset;

    /// <summary>Copies of each emoji made at load; more are made if a level ever shows more at once.</summary>
    public const int Reserved = 3;

    public override void Awake()
    {
        Singleton.Claim(ref Instance, this);
        if (_EmojiAngry) TemplatePool.Reserve(_EmojiAngry, Reserved);
        if (_EmojiCrying) TemplatePool.Reserve(_EmojiCrying, Reserved);
        if (_EmojiHappy) TemplatePool.Reserve(_EmojiHappy, Reserved);
    }

    public void ShowAngryEmoji(Transform _Target) => Spawn(_EmojiAngry, _Target, _AngryPosOffset);

    public void ShowCryingEmoji(Transform _Target) => Spawn(_EmojiCrying, _Target, _CryingPosOffset);

    public void ShowHappyEmoji(Transform _Target) => Spawn(_EmojiHappy, _Target, _HappyPosOffset);

    private static void Spawn(GameObject? template, Transform target, Vector3 offset)
    {
        if (!template || !target) return;
        var copy = TemplatePool.Take(template, target.Position + offset, Quaternion.Identity);
        copy.SetActive(true);
    }
}
