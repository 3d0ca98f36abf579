namespace Fletch.Game;

/// <summary>Marks the game's assembly, for loaders that look up component types by name.</summary>
public static class GameAssembly
{
    public static System.Reflection.Assembly Assembly => typeof(GameAssembly).Assembly;
}
