using System.Reflection;
using Fletch.Engine;

namespace Fletch.Game;

// TEMPORARY bridge to two members of the stickmen feature that are being written in parallel
// (AnimationManager._ThrowParam and StickmanController.OnArrowHit). It resolves them by name so
// the player code builds and runs before they land; it is replaced by direct calls once they do.
internal static class PendingLinks
{
    public static string? ThrowParam()
    {
        var type = typeof(ArcherController).Assembly.GetType("Fletch.Game.AnimationManager");
        var instance = type?.GetField("Instance", BindingFlags.Public | BindingFlags.Static)?.GetValue(null) as EngineObject;
        if (!instance) return null;
        return type!.GetField("_ThrowParam")?.GetValue(instance) as string;
    }

    public static void OnArrowHit(StickmanController stick, Transform arrow)
    {
        var method = typeof(StickmanController).GetMethod("OnArrowHit", [typeof(Transform)]);
        method?.Invoke(stick, [arrow]);
    }
}
