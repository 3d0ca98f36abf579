using System.Numerics;
using System.Runtime.Intrinsics;

namespace Fletch.Engine;

/// <summary>
/// The rest pose of a rig bound to a controller, shared by every animator of a world whose joints
/// rest at the same values bit for bit (copies of one template), with the full poses those
/// animators showed last: a clip's sample laid over the rest pose, rotations already normalised as
/// a joint stores them. A full pose depends on nothing but the rest pose, the clip, the time and
/// the loop flag, so a crowd playing one clip in step builds it once a frame and every animator
/// reads the same few hundred bytes instead of its own buffers.
/// </summary>
internal sealed class RestPose
{
    /// <summary>Full poses kept; a new one replaces the oldest.</summary>
    private const int Slots = 4;

    private readonly BoundClip?[] _clips = new BoundClip?[Slots];
    private readonly float[] _times = new float[Slots];
    private readonly bool[] _loops = new bool[Slots];
    private readonly Quaternion[][] _rotations = new Quaternion[Slots][];
    private readonly Vector3[][] _positions = new Vector3[Slots][];
    private int _next;

    public RestPose(AnimatorController controller, Quaternion[] rotations, Vector3[] positions)
    {
        Controller = controller;
        Rotations = rotations;
        Positions = positions;
    }

    /// <summary>Makes the full poses' buffers, once the pose is the one a world shares (a frame then allocates nothing).</summary>
    public void MakeBuffers()
    {
        for (int s = 0; s < Slots; s++)
        {
            _rotations[s] ??= new Quaternion[Rotations.Length];
            _positions[s] ??= new Vector3[Positions.Length];
        }
    }

    public AnimatorController Controller { get; }

    /// <summary>The joints' rest rotations, by the controller's joint index. Never written after creation.</summary>
    public Quaternion[] Rotations { get; }

    /// <summary>The joints' rest positions, by the controller's joint index. Never written after creation.</summary>
    public Vector3[] Positions { get; }

    /// <summary>
    /// The rest pose with <paramref name="clip"/> sampled over it at <paramref name="time"/>, its
    /// rotations normalised. The arrays are the pose's own until a fifth pose is asked for: read
    /// them before anything else builds a pose.
    /// </summary>
    public (Quaternion[] Rotations, Vector3[] Positions) Full(BoundClip clip, ClipSamples samples, float time, bool loop)
    {
        for (int s = 0; s < Slots; s++)
            if (ReferenceEquals(_clips[s], clip) && _times[s] == time && _loops[s] == loop)
                return (_rotations[s], _positions[s]);
        int slot = _next;
        _next = (_next + 1) % Slots;
        var rot = _rotations[slot];
        var pos = _positions[slot];
        Array.Copy(Rotations, rot, rot.Length);
        Array.Copy(Positions, pos, pos.Length);
        samples.Sample(time, loop, clip.JointOfTrack, rot, pos);
        for (int j = 0; j < rot.Length; j++) rot[j] = Quaternion.Normalize(rot[j]);
        _clips[slot] = clip;
        _times[slot] = time;
        _loops[slot] = loop;
        return (rot, pos);
    }

    /// <summary>
    /// Rest poses equal bit for bit under one controller (NaNs and signed zeros told apart), also
    /// looked up by an animator's own buffers (<see cref="Key"/>) so that finding the shared one
    /// allocates nothing.
    /// </summary>
    internal sealed class Comparer : IEqualityComparer<RestPose>, IAlternateEqualityComparer<Key, RestPose>
    {
        public static readonly Comparer Instance = new();

        public bool Equals(RestPose? a, RestPose? b)
            => ReferenceEquals(a, b) || (a is not null && b is not null && Same(new Key(a.Controller, a.Rotations, a.Positions), b));

        public int GetHashCode(RestPose p) => GetHashCode(new Key(p.Controller, p.Rotations, p.Positions));

        public bool Equals(Key k, RestPose p) => Same(k, p);

        /// <summary>The shared pose made from an animator's buffers: copies, as the animator rebinds into its own.</summary>
        public RestPose Create(Key k) => new(k.Controller, (Quaternion[])k.Rotations.Clone(), (Vector3[])k.Positions.Clone());

        public int GetHashCode(Key k)
        {
            var h = new HashCode();
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(k.Controller));
            foreach (var r in k.Rotations)
            {
                h.Add(BitConverter.SingleToInt32Bits(r.X)); h.Add(BitConverter.SingleToInt32Bits(r.Y));
                h.Add(BitConverter.SingleToInt32Bits(r.Z)); h.Add(BitConverter.SingleToInt32Bits(r.W));
            }
            foreach (var v in k.Positions)
            {
                h.Add(BitConverter.SingleToInt32Bits(v.X)); h.Add(BitConverter.SingleToInt32Bits(v.Y));
                h.Add(BitConverter.SingleToInt32Bits(v.Z));
            }
            return h.ToHashCode();
        }

        private static bool Same(Key k, RestPose p)
        {
            if (!ReferenceEquals(k.Controller, p.Controller)) return false;
            if (k.Rotations.Length != p.Rotations.Length || k.Positions.Length != p.Positions.Length) return false;
            for (int i = 0; i < k.Rotations.Length; i++)
                if (!Vector128.EqualsAll(k.Rotations[i].AsVector128().AsInt32(), p.Rotations[i].AsVector128().AsInt32())) return false;
            for (int i = 0; i < k.Positions.Length; i++)
            {
                Vector3 a = k.Positions[i], b = p.Positions[i];
                if (BitConverter.SingleToInt32Bits(a.X) != BitConverter.SingleToInt32Bits(b.X)
                    || BitConverter.SingleToInt32Bits(a.Y) != BitConverter.SingleToInt32Bits(b.Y)
                    || BitConverter.SingleToInt32Bits(a.Z) != BitConverter.SingleToInt32Bits(b.Z)) return false;
            }
            return true;
        }
    }

    /// <summary>An animator's rest pose in its own buffers, for finding the shared one.</summary>
    internal readonly record struct Key(AnimatorController Controller, Quaternion[] Rotations, Vector3[] Positions);
}
