using System.Globalization;
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// The height rule shared by <see cref="StickmanController.ChangeHeight"/> and the spawner: the
/// model child scales with the height, the overhead label rises to 0.45 × h and reads the height
/// in metres, and the root box collider is set from a base centre and size times h / 5.
/// </summary>
internal static class StickmanSizing
{
    /// <summary>The label for a height: "5.5m", with the player's decimal separator ("5,5m" in German).</summary>
    public static string Label(float h) => h.ToString(CultureInfo.CurrentCulture) + "m";

    /// <summary>
    /// An authored label that reads the height in the invariant form (how content files keep it)
    /// is shown in the player's culture; any other text is left as authored.
    /// </summary>
    public static void ShowLabelInCulture(Transform root, int canvasIndex, float h)
    {
        if (canvasIndex < 0 || canvasIndex >= root.ChildCount) return;
        if (root.GetChild(canvasIndex).GetComponentInChildren<Text>(includeInactive: true) is not { } text) return;
        if (text.Value == h.ToString(CultureInfo.InvariantCulture) + "m") text.Value = Label(h);
    }

    public static void Apply(Transform root, int modelIndex, int canvasIndex, float h, Vector3 baseCenter, Vector3 baseSize)
    {
        if (modelIndex >= 0 && modelIndex < root.ChildCount)
            root.GetChild(modelIndex).LocalScale = new Vector3(h * DataHolder._HeightMultiplier);

        if (canvasIndex >= 0 && canvasIndex < root.ChildCount)
        {
            var widget = root.GetChild(canvasIndex);
            var anchored = new Vector2(0f, 0.45f * h);
            if (widget.GetComponent<RectTransform>() is { } rect) rect.AnchoredPosition = anchored;
            // A world-space canvas is placed by its transform; keep it at the anchored height so
            // the label really rises with the stickman.
            var local = widget.LocalPosition;
            widget.LocalPosition = new Vector3(anchored.X, anchored.Y, local.Z);
            if (widget.GetComponentInChildren<Text>(includeInactive: true) is { } text) text.Value = Label(h);
        }

        if (root.GetComponent<BoxCollider>() is { } box)
        {
            box.Center = baseCenter * h / 5f;
            box.Size = baseSize * h / 5f;
        }
    }
}
