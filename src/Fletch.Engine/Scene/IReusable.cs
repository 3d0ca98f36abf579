namespace Fletch.Engine;

/// <summary>
/// A component with run-time state of its own (not stored fields, which the pool puts back from
/// the template) that a copy handed out again by a <see cref="TemplatePool"/> must start without:
/// a random stream, a buffer's contents, a timer. Called while the copy is inactive, before it is
/// placed and woken, and once when the pool makes the copy (at load), so buffers can be sized
/// then; keep buffers, clear what they hold.
/// </summary>
public interface IReusable
{
    void ResetForReuse();
}
