using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Passes the touches and key presses of other sources through and writes each frame to a
/// recording. A frame reads its touches, then its keys; its line is written when the next frame
/// begins reading (or at the end), so it holds both.
/// </summary>
public sealed class RecordingTouchInput(ITouchInput inner, TextWriter writer) : ITouchInput, IKeyInput, IDisposable
{
    /// <summary>Where the touches come from.</summary>
    public ITouchInput Inner { get; set; } = inner;

    /// <summary>Where the key presses come from.</summary>
    public IKeyInput InnerKeys { get; set; } = new ScriptedKeys();

    private int _frame;
    private float _dt;
    private float _pendingDt;
    private bool _pending;
    private readonly List<Touch> _touches = new(4);
    private readonly List<Key> _keys = new(2);

    /// <summary>The host says how long the coming frame is before the world reads its touches.</summary>
    public void BeginFrame(float dt) => _dt = dt;

    public void Read(List<Touch> touches)
    {
        Flush();
        Inner.Read(_touches);
        touches.AddRange(_touches);
        _pendingDt = _dt;
        _pending = true;
    }

    public void Read(List<Key> pressed)
    {
        int from = _keys.Count;
        InnerKeys.Read(_keys);
        for (int i = from; i < _keys.Count; i++) pressed.Add(_keys[i]);
    }

    private void Flush()
    {
        if (_pending) TouchRecording.WriteFrame(writer, ++_frame, _pendingDt, _touches, _keys);
        _pending = false;
        _touches.Clear();
        _keys.Clear();
    }

    public void Dispose()
    {
        Flush();
        writer.Dispose();
    }
}
