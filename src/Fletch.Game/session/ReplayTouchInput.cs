using Fletch.Engine;

namespace Fletch.Game;

/// <summary>Plays a recording back: frame n reads the touches recorded for frame n, none after the end.</summary>
public sealed class ReplayTouchInput(TouchRecording recording) : ITouchInput, IKeyInput
{
    private int _next;

    public TouchRecording Recording => recording;

    /// <summary>True once every recorded frame was read.</summary>
    public bool Finished => _next >= recording.Frames.Count;

    /// <summary>The frame time of the coming frame, or <paramref name="fallback"/> past the end.</summary>
    public float NextDeltaTime(float fallback) => Finished ? fallback : recording.Frames[_next].DeltaTime;

    public void Read(List<Touch> touches)
    {
        if (Finished) { _next++; return; }
        touches.AddRange(recording.Frames[_next++].Touches);
    }

    /// <summary>The keys recorded for the frame whose touches were read last.</summary>
    public void Read(List<Key> pressed)
    {
        int frame = _next - 1;
        if (frame >= 0 && frame < recording.Frames.Count) pressed.AddRange(recording.Frames[frame].Keys);
    }
}
