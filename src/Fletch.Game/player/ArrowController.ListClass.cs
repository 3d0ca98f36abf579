using Fletch.Engine;

namespace Fletch.Game;

public partial class ArrowController
{
    /// <summary>One group of enemies in range: enemies close to each other along world z.</summary>
    [Serializable]
    public class ListClass
    {
        public List<Transform> _List;

        /// <summary>Keeps <paramref name="list"/> itself (no copy), so later additions to it show in the group.</summary>
        public ListClass(List<Transform> list) => _List = list;

        /// <summary>An empty group, for scene data.</summary>
        public ListClass() : this(new List<Transform>()) { }
    }
}
