using System.Numerics;

namespace Fletch.Engine;

/// <summary>One world's input, behind the static <see cref="Input"/>: the frame's touches and keys,
/// the key handlers, the screen size and the pointer.</summary>
internal sealed class InputState
{
    public readonly List<Touch> Touches = new(4);
    public readonly List<Key> Keys = new(4);
    public Action<Key>? KeyPressed;
    public Vector2 ScreenSize = new(540, 960);
    public Vector2 PointerPosition;

    public void ReadFrame(ServiceSet services)
    {
        Touches.Clear();
        services.Touches.Read(Touches);
        if (Touches.Count > 0) PointerPosition = Touches[0].Position;
        Keys.Clear();
        services.Keys.Read(Keys);
        foreach (var key in Keys)
        {
            try
            {
                KeyPressed?.Invoke(key);
            }
            catch (Exception e)
            {
                Log.Error($"A handler of the {key} key failed: {e}");
            }
        }
    }
}
