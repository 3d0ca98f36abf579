using Fletch.Engine;

namespace Fletch.Game;

/// <summary>One frame of a recording: the frame time the world advanced by, the touches and the key presses it read.</summary>
public sealed record RecordedFrame(float DeltaTime, IReadOnlyList<Touch> Touches, IReadOnlyList<Key> Keys)
{
    public RecordedFrame(float deltaTime, IReadOnlyList<Touch> touches) : this(deltaTime, touches, []) { }
}
