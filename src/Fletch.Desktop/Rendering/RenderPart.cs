namespace Fletch.Desktop.Rendering;

/// <summary>The steps of a drawn frame, in the order the renderer issues them (for the pass timings).</summary>
internal enum RenderPart
{
    /// <summary>The engine's snapshot of the scene (<see cref="Fletch.Engine.RenderWorld.Collect"/>).</summary>
    Collect,
    /// <summary>The clear, the frame's camera and light, and the sky quads.</summary>
    Sky,
    /// <summary>Mesh renderers culled and queued into the batch.</summary>
    Meshes,
    /// <summary>Bone figures culled and queued.</summary>
    Figures,
    /// <summary>The opaque batch drawn instanced.</summary>
    Flush,
    Shadows,
    /// <summary>Trails, lines and billboard particles.</summary>
    Effects,
    Transparent,
    WorldUi,
    ScreenUi,
}

/// <summary>Which halves of a frame are drawn: the bench times the 3D scene and the screen UI apart.</summary>
[System.Flags]
internal enum RenderHalves
{
    Scene3D = 1,
    Screen2D = 2,
    Both = Scene3D | Screen2D,
}
