using Fletch.Engine;
using Raylib_cs;

namespace Fletch.Desktop.Input;

/// <summary>
/// The window's keyboard: raylib queues every key press of a frame (a tap quicker than a frame
/// included), and the keys the game listens to are passed on in order.
/// </summary>
public sealed class RaylibKeyInput : IKeyInput
{
    public void Read(List<Key> pressed)
    {
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (Map((KeyboardKey)k) is { } key) pressed.Add(key);
        }
    }

    internal static Key? Map(KeyboardKey k) => k switch
    {
        KeyboardKey.Space => Key.Space,
        KeyboardKey.P => Key.P,
        KeyboardKey.Escape => Key.Escape,
        _ => null,
    };
}
