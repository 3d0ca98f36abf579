namespace Fletch.Game;

/// <summary>How the level being played stands.</summary>
public enum GameOutcome { Running, Completed, GameOver }
