namespace Fletch.Game;

/// <summary>
/// The four kinds of animator parameter; the four <see cref="StickmanController.PlayAnim(string)"/>
/// overloads correspond to them one to one. Nothing takes a value of this type: it documents the
/// name table of <see cref="AnimationManager"/>.
/// </summary>
public enum AnimParamType
{
    Trigger = 0,
    Bool = 1,
    Float = 2,
    Int = 3,
}
