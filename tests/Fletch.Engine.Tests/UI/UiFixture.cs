using System.Numerics;

namespace Fletch.Engine.Tests.UI;

/// <summary>Small helpers to build canvases and elements; restores the screen size afterwards.</summary>
public abstract class UiFixture : IDisposable
{
    private readonly Vector2 _screen = Input.ScreenSize;

    protected static void SetScreen(float w, float h) => Input.ScreenSize = new Vector2(w, h);

    protected static Canvas MakeCanvas(string name = "Canvas", int order = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.SortingOrder = order;
        return c;
    }

    /// <summary>An element with its pivot at its bottom-left corner, anchored to the parent's bottom-left.</summary>
    protected static T Element<T>(Transform parent, string name, float x, float y, float w, float h) where T : Component, new()
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(w, h));
        return go.AddComponent<T>();
    }

    public void Dispose()
    {
        Input.ScreenSize = _screen;
        GC.SuppressFinalize(this);
    }
}
