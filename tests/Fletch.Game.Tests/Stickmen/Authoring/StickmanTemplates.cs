using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Stickmen.Authoring;

/// <summary>
/// Builds the stickman templates of content/prefabs in code, so that the committed files are the
/// output of one readable description: the root carries a box collider tagged "Enemy" sized for
/// height 5 and the stickman's components; child 0 is the rig model (coloured by a mesh renderer
/// on it), child 1 the blob shadow, child 2 the world-space label "Canvas" reading 5m, and the last
/// child the node the archer aims at.
/// </summary>
internal static class StickmanTemplates
{
    public const float Height = 5f;

    public static readonly (string Path, Action<GameObject> Build)[] All =
    [
        ("prefabs/Stickman.prefab.json", root => Enemy(root, ragdoll: false)),
        ("prefabs/StickmanRagdoll.prefab.json", root => Enemy(root, ragdoll: true)),
        ("prefabs/Hostage.prefab.json", Hostage),
        ("prefabs/Commander.prefab.json", Commander),
    ];

    private static AnimatorController Controller => Assets.Load<AnimatorController>("animation/stickman.controller.json");

    private static Material Mat(string name) => Assets.Load<Material>($"materials/{name}.json");

    private static void Enemy(GameObject root, bool ragdoll)
    {
        root.Name = ragdoll ? "StickmanRagdoll" : "Stickman";
        var sc = Common(root, StickType.Enemy, "stickman-enemy");
        root.AddComponent<EnemyAI>();
        if (!ragdoll) return;
        // The limbs hold the body; the root's box only has to tell the arrow it touched an enemy,
        // so it is a trigger that never shoves the limbs.
        root.GetComponent<BoxCollider>()!.IsTrigger = true;
        AddRagdollBodies(root.Transform.GetChild(0));
        root.AddComponent<RagdollController>();
        _ = sc;
    }

    private static void Hostage(GameObject root)
    {
        root.Name = "Hostage";
        var sc = Common(root, StickType.Rescue, "stickman-hostage");
        sc._WalkOnStart = false;
        // Freed: the happy emoji over the hostage and the hop down from what it stood on.
        root.AddComponent<RescueStick>()._OnFreed.Add(new PersistentCall(sc, nameof(StickmanController.OnRescued)));
    }

    private static void Commander(GameObject root)
    {
        root.Name = "Commander";
        Common(root, StickType.Commander, "stickman-commander");
        root.AddComponent<CommanderAI>();
        var head = root.Transform.GetChild(0).FindDeep(StickmanJoints.Head)!;
        float r = StickmanRig.HeadRadius;
        // A peaked cap: a flat crown on the top of the head, a brim to the front, a badge.
        Part(head, "Cap", MeshPrimitives.Cylinder, "stickman-cap", new Vector3(0, r * 1.55f, 0), new Vector3(r * 2.1f, r * 0.55f, r * 2.1f));
        Part(head, "CapBrim", MeshPrimitives.Cube, "stickman-cap", new Vector3(0, r * 1.3f, r * 0.95f), new Vector3(r * 1.5f, r * 0.12f, r * 0.9f), new Vector3(-8, 0, 0));
        Part(head, "CapBadge", MeshPrimitives.Sphere, "stickman-cap-badge", new Vector3(0, r * 1.6f, r * 1.02f), new Vector3(r * 0.35f));
    }

    private static StickmanController Common(GameObject root, StickType type, string material)
    {
        root.Tag = "Enemy";
        var box = root.AddComponent<BoxCollider>();
        box.Center = DataHolder._DefaultBCCenter * Height / 5f;
        box.Size = DataHolder._DefaultBCSize * Height / 5f;

        var model = StickmanRig.Build(root, Height, Controller);
        model.GameObject.AddComponent<MeshRenderer>().SharedMaterial = Mat(material);
        root.AddComponent<AnimationEvents>();

        var shadow = new GameObject("Shadow");
        shadow.Transform.SetParent(root.Transform, false);
        var blob = shadow.AddComponent<BlobShadow>();
        blob.Radius = 0.45f;
        blob.Opacity = 0.35f;

        var canvasGo = new GameObject("Canvas");
        canvasGo.Transform.SetParent(root.Transform, false);
        canvasGo.Transform.LocalPosition = new Vector3(0, 0.45f * Height, 0);
        canvasGo.Transform.LocalScale = new Vector3(0.01f);
        var canvas = canvasGo.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        var rect = canvasGo.AddComponent<RectTransform>();
        rect.AnchoredPosition = new Vector2(0, 0.45f * Height);
        rect.SizeDelta = new Vector2(90f, 40f);
        var pill = Ui(canvasGo, "Pill").AddComponent<Image>();
        pill.Shape = ImageShape.RoundedRectangle;
        pill.CornerRadius = 20f;
        pill.Color = new Color(0.1f, 0.1f, 0.12f, 0.75f);
        var text = Ui(canvasGo, "Text").AddComponent<Text>();
        text.Value = "5m";
        text.FontSize = 26f;
        text.Color = Color.White;

        var node = new GameObject("Node");
        node.Transform.SetParent(root.Transform, false);
        node.Transform.LocalPosition = new Vector3(0, 1f, 0);

        var sc = root.AddComponent<StickmanController>();
        sc._Type = type;
        sc._Height = Height;
        return sc;
    }

    private static GameObject Ui(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        return go;
    }

    private static void Part(Transform parent, string name, string mesh, string material, Vector3 position, Vector3 scale, Vector3? euler = null)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = position;
        go.Transform.LocalEulerAngles = euler ?? Vector3.Zero;
        go.Transform.LocalScale = scale;
        go.AddComponent<MeshFilter>().SharedMesh = Assets.Load<Mesh>(mesh);
        go.AddComponent<MeshRenderer>().SharedMaterial = Mat(material);
    }

    /// <summary>
    /// Dynamic bodies on the main bones (hips, spine, head, upper and lower arms and legs), each
    /// with a capsule (a ball for the head) sized from its bone, joined to its parent bone's body at
    /// the joint. They start kinematic, following the animation, until the ragdoll is switched on.
    /// </summary>
    private static void AddRagdollBodies(Transform model)
    {
        string[] bodies =
        [
            StickmanJoints.Hips, StickmanJoints.Spine, StickmanJoints.Head,
            StickmanJoints.UpperArmL, StickmanJoints.LowerArmL, StickmanJoints.UpperArmR, StickmanJoints.LowerArmR,
            StickmanJoints.UpperLegL, StickmanJoints.LowerLegL, StickmanJoints.UpperLegR, StickmanJoints.LowerLegR,
        ];
        var rbs = new Dictionary<Transform, Rigidbody>();
        foreach (var name in bodies)
        {
            var t = model.FindDeep(name)!;
            var bone = t.GetComponent<FigureBone>()!;
            if (name == StickmanJoints.Hips)
            {
                var hips = t.GameObject.AddComponent<BoxCollider>();
                hips.Center = new Vector3(0, 40f, 0);
                hips.Size = new Vector3(70f, 110f, 45f);
            }
            else if (bone.Shape == BoneShape.Ball)
            {
                var s = t.GameObject.AddComponent<SphereCollider>();
                s.Center = bone.End;
                s.Radius = bone.Radius;
            }
            else
            {
                var c = t.GameObject.AddComponent<CapsuleCollider>();
                c.Center = (bone.Start + bone.End) / 2f;
                c.Radius = bone.Radius * 1.2f;
                c.Height = bone.Length + 2f * c.Radius;
            }
            var rb = t.GameObject.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            rb.Mass = name == StickmanJoints.Hips || name == StickmanJoints.Spine ? 2f : 1f;
            rb.AngularDrag = 0.5f;
            rb.Drag = 1.3f;
            rbs[t] = rb;
        }
        foreach (var (t, rb) in rbs)
        {
            var up = t.Parent;
            while (up is not null && !rbs.ContainsKey(up)) up = up.Parent;
            if (up is null) continue;
            var joint = t.GameObject.AddComponent<ConfigurableJoint>();
            joint.ConnectedBody = rbs[up];
            joint.Axis = Vector3.UnitY;
            joint.SwingLimit = 70f;
            joint.LowTwistLimit = -30f;
            joint.HighTwistLimit = 30f;
        }
    }
}
