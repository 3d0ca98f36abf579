using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Authoring aid for the hostages of a level: <see cref="_AddHelp"/> gives every hostage that is
/// still held a fresh copy of the help sign (replacing the old one at <see cref="_CanvasIndex"/>),
/// <see cref="_DeleteAllCanvas"/> strips their "Canvas" children. Each flag is cleared before its work.
/// </summary>
[RunInEditMode]
public class EditorScript : Behaviour
{
    public bool _DeleteAllCanvas;
    public bool _AddHelp;
    public Transform? _AddHelpPrefab;
    public Transform? _Parent;
    public int _CanvasIndex;
    public List<RescueStick> _RescueSticks = new();

    public override void Update()
    {
        if (_AddHelp)
        {
            _AddHelp = false;
            FindHostages();
            RemoveOldSigns();
            if (_AddHelpPrefab)
            {
                foreach (var hostage in _RescueSticks)
                {
                    var sign = Instantiate(_AddHelpPrefab.GameObject, hostage.Transform);
                    sign.Transform.LocalPosition = _AddHelpPrefab.LocalPosition;
                    sign.Transform.LocalRotation = _AddHelpPrefab.LocalRotation;
                }
            }
        }
        if (_DeleteAllCanvas)
        {
            _DeleteAllCanvas = false;
            FindHostages();
            var doomed = new List<GameObject>();
            foreach (var hostage in _RescueSticks)
                foreach (var child in hostage.Transform.Children)
                    if (child.GameObject.Name.Contains("Canvas", StringComparison.Ordinal)) doomed.Add(child.GameObject);
            foreach (var go in doomed) DestroyImmediate(go);
        }
    }

    // The held hostages: every RescueStick on an active object under the parent, less the freed ones.
    private void FindHostages()
    {
        _RescueSticks = _Parent
            ? _Parent.GameObject.GetComponentsInChildren<RescueStick>().Where(r => !r._IsFree).ToList()
            : new List<RescueStick>();
    }

    private void RemoveOldSigns()
    {
        foreach (var hostage in _RescueSticks)
        {
            var t = hostage.Transform;
            if (_CanvasIndex < 0 || t.ChildCount <= _CanvasIndex) continue;
            var old = t.GetChild(_CanvasIndex);
            if (old.GameObject.Name.Contains("Canvas", StringComparison.Ordinal)) DestroyImmediate(old.GameObject);
        }
    }
}
