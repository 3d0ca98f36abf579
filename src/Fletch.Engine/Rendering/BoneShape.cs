namespace Fletch.Engine;

/// <summary>How a renderer draws a <see cref="FigureBone"/>.</summary>
public enum BoneShape
{
    /// <summary>A round-ended tube from <see cref="FigureBone.Start"/> to <see cref="FigureBone.End"/>.</summary>
    Limb,
    /// <summary>A ball of <see cref="FigureBone.Radius"/> centred on <see cref="FigureBone.End"/>.</summary>
    Ball,
}
