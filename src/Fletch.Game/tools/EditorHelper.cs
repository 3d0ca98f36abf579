using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game;

/// <summary>
/// Authoring aid: <see cref="_SetChilds"/> puts a copy of <see cref="_ChildToCopy"/> under every
/// direct child of <see cref="_Parent"/>, at the template's own local position and angles.
/// </summary>
[RunInEditMode]
public class EditorHelper : Behaviour
{
    public bool _SetChilds;
    public Transform? _Parent;
    public Transform? _ChildToCopy;
    private Vector3 _localPos;
    private Vector3 _localEuler;

    public override void Update()
    {
        if (!_SetChilds) return;
        _SetChilds = false;
        if (_ChildToCopy)
        {
            _localPos = _ChildToCopy.LocalPosition;
            _localEuler = _ChildToCopy.LocalEulerAngles;
        }
        if (!_Parent || !_ChildToCopy) return;
        // A copy under a child never becomes a child of the parent itself, so the list is fixed first.
        foreach (var child in _Parent.Children.ToArray())
        {
            var copy = Instantiate(_ChildToCopy.GameObject, child);
            copy.Transform.LocalPosition = _localPos;
            copy.Transform.LocalEulerAngles = _localEuler;
        }
    }
}
