/*
 * Flattens a scene into the lists of a RenderList, once per call to Collect. Collect clears the
 * list, records the camera and the default lighting, then passes the components found by Sources
 * through Add, which appends draw items or fills in the lighting. Shadow strength and near fading
 * are applied after that loop, because they need its finished lists and the sun. CollectUi comes
 * last and sends the canvases through UiItemVisitor into WorldUi or ScreenUi. The cached tree walk
 * lives in the RenderList, so a list that alternates between scenes is walked again at each
 * switch.
 */
using System.Numerics;

namespace Fletch.Engine;

/// <summary>
/// Builds the <see cref="RenderList"/> of a scene: every enabled renderer, bone figure, shadow,
/// line, trail and particle system on an object that is active in the hierarchy, the first enabled
/// directional light, the scene's <see cref="RenderSettings"/>, and the UI of every enabled root
/// canvas laid out in pixels for the current <see cref="Input.ScreenSize"/>. Inactive objects hide
/// their whole subtree. Collecting allocates nothing once the lists have grown.
/// </summary>
public static class RenderWorld
{
    /// <summary>
    /// Belongs to no object here; Collect reads only its initial field values, as the lighting of a
    /// scene without RenderSettings.
    /// </summary>
    private static readonly RenderSettings DefaultSettings = new();
    /// <summary>
    /// Scratch list of CollectUi, one per thread. CollectUi creates it on first use, because an
    /// initialiser on a ThreadStatic field runs for one thread only.
    /// </summary>
    [ThreadStatic] private static List<(int canvas, Vector3 inCamera)>? _billboards;

    /// <summary>Fills <paramref name="list"/> (cleared first) with what <paramref name="scene"/> shows
    /// through <paramref name="camera"/> (the main camera when null).</summary>
    public static void Collect(Scene scene, RenderList list, Camera? camera = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(list);
        // Clear leaves Sources and Canvases alone, which is what lets them carry over to the next
        // frame.
        list.Clear();
        camera ??= Camera.Main;
        // A destroyed camera counts as none: HasCamera stays false from Clear, and the local
        // becomes null so that near fading and camera-facing canvases are skipped further down.
        if (camera is { IsDestroyed: false })
        {
            list.Camera = new CameraView
            {
                HasCamera = true,
                Camera = camera,
                Position = camera.Transform.Position,
                Rotation = camera.Transform.Rotation,
                WorldToCamera = camera.WorldToCameraMatrix,
                FieldOfView = camera.FieldOfView,
                Near = camera.NearClipPlane,
                Far = camera.FarClipPlane,
                ClearColor = camera.ClearColor,
            };
        }
        else camera = null;

        // The defaults go in before the components are read, so that a RenderSettings found in the
        // tree overwrites them. Fog itself is not set and stays off from Clear.
        var defaults = DefaultSettings;
        list.Lighting = new LightingInfo
        {
            AmbientSky = defaults.AmbientSkyColor,
            AmbientGround = defaults.AmbientGroundColor,
            AmbientIntensity = defaults.AmbientIntensity,
            FogColor = defaults.FogColor,
            FogStart = defaults.FogStart,
            FogEnd = defaults.FogEnd,
        };
        // Set by Add at the first live RenderSettings, so that later ones in tree order are
        // ignored.
        bool haveSettings = false;
        var sources = Sources(scene, list);
        for (int i = 0; i < sources.Count; i++) Add(sources[i].component, sources[i].transform, list, ref haveSettings);

        // This waits until the loop above is done, because the sun may come after a shadow in tree
        // order. An opacity of 0.5 under a strength of 0.6 ends as 0.3; without a sun the alpha
        // stays at the opacity.
        if (list.Lighting.HasSun)
        {
            float k = Math.Clamp(list.Lighting.ShadowStrength, 0f, 1f);
            var shadows = list.Shadows;
            for (int i = 0; i < shadows.Count; i++)
            {
                // The list holds structs, so the indexer gives a copy that has to be written back.
                // The fading loops below follow the same pattern.
                var s = shadows[i];
                s.Alpha *= k;
                shadows[i] = s;
            }
        }

        if (camera is not null && camera.NearFadeDistance > 0f) FadeNearMeshes(list, camera);
        CollectUi(scene, list, camera);
    }

    /// <summary>Meshes and particles close to the lens fade (<see cref="Camera.NearFade"/>).</summary>
    private static void FadeNearMeshes(RenderList list, Camera camera)
    {
        var meshes = list.Meshes;
        for (int i = 0; i < meshes.Count; i++)
        {
            var m = meshes[i];
            var w = m.World;
            // With row vectors, the first three rows of the matrix are the object's axes in world
            // space and their lengths are its scales. The largest one, times half the diagonal of
            // the bounds, gives the radius for NearFade: bounds of 1×2×2 have a diagonal of 3, so
            // at scale 2 the radius is 3.
            float scale = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
            float fade = camera.NearFade(Vector3.Transform(m.Mesh.BoundsCenter, w), m.Mesh.BoundsSize.Length() * 0.5f * scale);
            if (fade >= 1f) continue;
            m.Color.A *= fade;
            // A faded mesh has to be drawn as transparent for its alpha to count. Only the draw
            // item changes; the material keeps its own flag and colour.
            m.Transparent = true;
            meshes[i] = m;
        }
        var particles = list.Particles;
        for (int i = 0; i < particles.Count; i++)
        {
            var p = particles[i];
            // Half the size serves as the particle's radius. One faded to zero stays in the list
            // with alpha 0, because removing it would shift the Start and Count ranges of the
            // batches.
            float fade = camera.NearFade(p.Position, p.Size * 0.5f);
            if (fade >= 1f) continue;
            p.Color.A *= fade;
            particles[i] = p;
        }
    }

    /// <summary>
    /// The components the snapshot reads, in tree order, from every object shown (active itself
    /// and in each parent, not destroyed). The tree is walked again only when the scene says it
    /// changed (<see cref="Scene.HierarchyVersion"/>): the walk reaches every object and list of
    /// the scene, and the renderer runs after the rasterizer has swept the CPU caches, so nearly
    /// every one of those reads is a miss, while the components alone are a fraction of them.
    /// </summary>
    private static List<(Component component, Transform transform)> Sources(Scene scene, RenderList list)
    {
        var sources = list.Sources;
        // Both must match: the version belongs to one scene and says nothing about another.
        // Enabled is not part of the key, since Add tests it on each collect.
        if (ReferenceEquals(list.SourcesScene, scene) && list.SourcesVersion == scene.HierarchyVersion) return sources;
        sources.Clear();
        var roots = scene.Roots;
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform, sources);
        list.SourcesScene = scene;
        list.SourcesVersion = scene.HierarchyVersion;
        return sources;
    }

    /// <summary>
    /// Depth first, an object's own components before its children; this order decides which sun
    /// and which settings come first. Returning on an inactive or destroyed object leaves out its
    /// whole subtree, so parents need no further check.
    /// </summary>
    private static void Walk(Transform t, List<(Component, Transform)> sources)
    {
        var go = t.GameObject;
        if (go.IsDestroyed || !go.ActiveSelf) return;
        var comps = go.components;
        // The types listed here must match the cases of Add: a type missing here never reaches
        // Add, and one missing there is collected but ignored. Disabled components are kept, so
        // that enabling one needs no new walk.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer or BoneFigure or BlobShadow or LineRenderer or TrailRenderer or ParticleSystem or Light or RenderSettings)
                sources.Add((comps[i], t));
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], sources);
    }

    /// <summary>
    /// Runs on each collect for each cached component, so the guards on the cases see the current
    /// Enabled and IsDestroyed state even when the tree was not walked again.
    /// </summary>
    private static void Add(Component source, Transform t, RenderList list, ref bool haveSettings)
    {
        switch (source)
        {
            case MeshRenderer mr when mr.Enabled && !mr.IsDestroyed:
                AddMesh(mr, t, list);
                break;
            // Enabled is not tested on the figure; AddFigure lets the object's MeshRenderer decide
            // whether it is hidden.
            case BoneFigure figure when !figure.IsDestroyed:
                AddFigure(figure, figure.GameObject, list);
                break;
            case BlobShadow bs when bs.Enabled && !bs.IsDestroyed:
            {
                var p = t.Position;
                if (bs.ProjectToGround) p.Y = bs.GroundHeight;
                // Only the X scale sizes the disc, taken without its sign: a radius of 0.5 at
                // scale −2 gives 1. Alpha is just the opacity for now; Collect multiplies in the
                // shadow strength.
                list.Shadows.Add(new ShadowDrawItem { Position = p, Radius = bs.Radius * MathF.Abs(t.LossyScale.X), Alpha = Math.Clamp(bs.Opacity, 0f, 1f) });
                break;
            }
            case LineRenderer lr when lr.Enabled && !lr.IsDestroyed:
                AddLine(lr, list);
                break;
            case TrailRenderer tr when tr.Enabled && !tr.IsDestroyed:
                AddTrail(tr, t, list);
                break;
            case ParticleSystem ps when ps.Enabled && !ps.IsDestroyed && ps.ParticleCount > 0:
                AddParticles(ps, t, list);
                break;
            // HasSun doubles as the "already found" flag, so the first enabled directional light
            // in tree order wins and other light types add nothing.
            case Light light when light.Enabled && !light.IsDestroyed && !list.Lighting.HasSun && light.Type == LightType.Directional:
                list.Lighting.HasSun = true;
                list.Lighting.SunDirection = t.Forward;
                list.Lighting.SunColor = light.Color;
                list.Lighting.SunIntensity = light.Intensity;
                list.Lighting.ShadowStrength = light.ShadowStrength;
                break;
            case RenderSettings rs when !haveSettings && !rs.IsDestroyed:
                haveSettings = true;
                list.Lighting.AmbientSky = rs.AmbientSkyColor;
                list.Lighting.AmbientGround = rs.AmbientGroundColor;
                list.Lighting.AmbientIntensity = rs.AmbientIntensity;
                list.Lighting.Fog = rs.Fog;
                list.Lighting.FogColor = rs.FogColor;
                list.Lighting.FogStart = rs.FogStart;
                list.Lighting.FogEnd = rs.FogEnd;
                break;
        }
    }

    private static void AddMesh(MeshRenderer mr, Transform t, RenderList list)
    {
        // Without a filter, or with a missing, destroyed or index-less mesh, nothing is added.
        var mesh = mr.Filter?.SharedMesh;
        if (mesh is null || mesh.IsDestroyed || mesh.Indices.Length == 0) return;
        // EffectiveMaterial only reads; the Material property would give each renderer a copy of
        // its own just by being drawn.
        var mat = mr.EffectiveMaterial;
        list.Meshes.Add(new MeshDrawItem
        {
            Mesh = mesh,
            World = t.LocalToWorldMatrix,
            Color = mat.Color,
            Emission = mat.Emission,
            Unlit = mat.Unlit,
            Transparent = mat.Transparent,
            Renderer = mr,
        });
    }

    private static void AddFigure(BoneFigure figure, GameObject go, RenderList list)
    {
        var item = new FigureDrawItem { Figure = figure };
        // Three outcomes: an enabled renderer lends its colour, a disabled one hides the figure,
        // and a missing or destroyed one leaves HasColor false.
        if (go.GetComponent<MeshRenderer>() is { IsDestroyed: false } mr)
        {
            if (!mr.Enabled) return;
            item.Color = mr.EffectiveMaterial.Color;
            item.HasColor = true;
        }
        list.Figures.Add(item);
    }

    private static void AddLine(LineRenderer lr, RenderList list)
    {
        int n = lr.PositionCount;
        // One point makes no ribbon, and stopping here also keeps n − 1 below from being zero.
        if (n < 2) return;
        int start = list.RibbonPoints.Count;
        var m = lr.UseWorldSpace ? Matrix4x4.Identity : lr.Transform.LocalToWorldMatrix;
        for (int i = 0; i < n; i++)
        {
            // Runs from 0 to 1 by point index, not by length along the line: of five points the
            // third gets 0.5 however they are spaced.
            float f = i / (float)(n - 1);
            list.RibbonPoints.Add(new RibbonPoint
            {
                Position = lr.UseWorldSpace ? lr.Positions[i] : Vector3.Transform(lr.Positions[i], m),
                Width = lr.StartWidth + (lr.EndWidth - lr.StartWidth) * f,
                Color = Color.LerpUnclamped(lr.StartColor, lr.EndColor, f),
            });
        }
        list.Ribbons.Add(new RibbonDrawItem { Start = start, Count = n, Loop = lr.Loop, Unlit = lr.Unlit, Source = lr });
    }

    private static void AddTrail(TrailRenderer tr, Transform t, RenderList list)
    {
        int n = tr.PositionCount;
        if (n == 0) return;
        // The floor on the lifetime keeps the age division below from dividing by zero when the
        // trail's Time is 0.
        float now = Time.GameTime, life = MathF.Max(tr.Time, 1e-4f);
        int start = list.RibbonPoints.Count;
        // Newest first: the object itself, then the recorded points back to the oldest.
        list.RibbonPoints.Add(new RibbonPoint { Position = t.Position, Width = tr.StartWidth, Color = tr.StartColor });
        for (int i = n - 1; i >= 0; i--)
        {
            var p = tr.GetPoint(i);
            // Age as a share of the lifetime. With a Time of 2 seconds, a point 0.5 seconds old
            // gets 0.25, so a width going from 1 to 0 is 0.75 there.
            float f = Math.Clamp((now - p.Time) / life, 0f, 1f);
            list.RibbonPoints.Add(new RibbonPoint
            {
                Position = p.Position,
                Width = tr.StartWidth + (tr.EndWidth - tr.StartWidth) * f,
                Color = Color.LerpUnclamped(tr.StartColor, tr.EndColor, f),
            });
        }
        // One more than the recorded points, for the object's own position added first.
        list.Ribbons.Add(new RibbonDrawItem { Start = start, Count = n + 1, Unlit = tr.Unlit, Source = tr });
    }

    private static void AddParticles(ParticleSystem ps, Transform t, RenderList list)
    {
        var particles = ps.Particles;
        bool local = ps.SimulationSpace == ParticleSimulationSpace.Local;
        // Only the position goes through this matrix; the size is already in world units and is
        // copied as it is, like rotation and axis.
        var m = local ? t.LocalToWorldMatrix : Matrix4x4.Identity;
        // Every system appends to the same list, so the batch remembers where its own run begins.
        int start = list.Particles.Count;
        for (int i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            list.Particles.Add(new ParticleInstance
            {
                Position = local ? Vector3.Transform(p.Position, m) : p.Position,
                Size = p.Size,
                Color = p.Color,
                Rotation = p.Rotation,
                Axis = p.Axis,
            });
        }
        list.ParticleBatches.Add(new ParticleDrawItem { Start = start, Count = particles.Length, Mode = ps.RenderMode, Unlit = ps.Unlit, Source = ps });
    }

    // ---- UI ----

    private static void CollectUi(Scene scene, RenderList list, Camera? camera)
    {
        var billboards = _billboards ??= new List<(int, Vector3)>();
        billboards.Clear();
        var sorted = list.Canvases;
        // Must come before the loops below, which pair each canvas with the tree at the same index
        // in the matching list.
        sorted.Update(scene);

        for (int i = 0; i < sorted.WorldSpace.Count; i++)
        {
            var c = sorted.WorldSpace[i];
            if (c.FaceCamera)
            {
                // Camera-facing canvases need a camera to be placed on the screen, while the fixed
                // ones in the other branch are added without one.
                if (camera is null) continue;
                var inCamera = Vector3.Transform(c.Transform.Position, list.Camera.WorldToCamera);
                float depth = inCamera.Z;
                if (depth <= camera.NearClipPlane || depth > camera.FarClipPlane) continue;
                // Far to near, so that nearer labels are drawn over farther ones.
                int at = billboards.Count;
                while (at > 0 && billboards[at - 1].inCamera.Z < depth) at--;
                // An insertion sort by depth: canvases at 5, 9 and 7 end up as 9, 7, 5. Equal
                // depths keep their canvas order, because the test above is strict.
                billboards.Insert(at, (i, inCamera));
            }
            else
            {
                var v = new UiItemVisitor(list.WorldUi, c.Transform.LocalToWorldMatrix);
                sorted.WorldTrees[i].Walk(c, c.RootRect, Vector2.One, ref v);
            }
        }

        foreach (var (index, inCamera) in billboards)
        {
            var c = sorted.WorldSpace[index];
            float depth = inCamera.Z;
            // The list has entries only when there is a camera, so it is not null here. A radius
            // of 0 fades the label by its position alone, and a fully faded one is skipped.
            float fade = camera!.NearFade(c.Transform.Position, 0f);
            if (fade <= 0f) continue;
            // The camera-space point found above is the one the camera's own projection would
            // find again (the same matrix, made from the same pose, this frame).
            var p = Camera.ViewportToScreenPoint(camera.CameraToViewportPoint(inCamera));
            // Screen pixels per canvas unit: the canvas scale times the pixels one world unit
            // covers at this depth. Scale 0.01 where a unit covers 200 pixels gives 2. Nearer than
            // MaxSizeDistance the depth is held at that distance, so the label stops growing.
            float k = MathF.Abs(c.Transform.LossyScale.X) * camera.PixelsPerUnitAt(MathF.Max(depth, c.MaxSizeDistance));
            var r = c.RootRect;
            // The projected point is the canvas origin, and the root rectangle is scaled around
            // it.
            var screenRect = new Rect(p.X + r.X * k, p.Y + r.Y * k, r.Width * k, r.Height * k);
            var v = new UiItemVisitor(list.ScreenUi, Matrix4x4.Identity, fade);
            sorted.WorldTrees[index].Walk(c, screenRect, new Vector2(k), ref v);
        }
        billboards.Clear();

        // These follow the labels in ScreenUi, and list order is draw order, so screen canvases
        // cover them.
        for (int i = 0; i < sorted.ScreenSpace.Count; i++)
        {
            var c = sorted.ScreenSpace[i];
            var v = new UiItemVisitor(list.ScreenUi, Matrix4x4.Identity);
            sorted.ScreenTrees[i].Walk(c, c.RootRect, new Vector2(c.ScaleFactor), ref v);
        }
    }

    private readonly struct UiItemVisitor(List<UiDrawItem> into, Matrix4x4 canvasToWorld, float alpha = 1f) : IUiVisitor
    {
        public void Visit(Graphic graphic, Rect rect, Vector2 scale, Color tint)
        {
            // The fade goes into the tint, so the fill and outline colours multiplied by it below
            // fade together.
            tint.A *= alpha;
            // One factor for lengths without a direction, such as corner radius and outline width.
            // The smaller axis is used, so a scale of (2, 1) gives 1.
            float s = MathF.Min(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            var item = new UiDrawItem { Rect = rect, Color = graphic.Color * tint, Source = graphic, CanvasToWorld = canvasToWorld };
            switch (graphic)
            {
                case Image img:
                    // An image with a transparent fill is still drawn when it has a visible
                    // outline.
                    if (img.Color.A <= 0f && (img.OutlineWidth <= 0f || img.OutlineColor.A <= 0f)) return;
                    item.Kind = UiItemKind.Shape;
                    item.Shape = img.Shape;
                    // Limited to half the shorter side, where the corners meet: a radius of 20 on
                    // a 60×30 rectangle becomes 15.
                    item.CornerRadius = MathF.Min(img.CornerRadius * s, MathF.Min(MathF.Abs(rect.Width), MathF.Abs(rect.Height)) * 0.5f);
                    item.FillMethod = img.FillMethod;
                    item.FillOrigin = img.FillOrigin;
                    item.FillClockwise = img.FillClockwise;
                    // Without a fill method the stored amount is ignored and the shape counts as
                    // full.
                    item.FillAmount = img.FillMethod == FillMethod.None ? 1f : img.FillAmount;
                    item.PreserveAspect = img.PreserveAspect;
                    item.OutlineWidth = img.OutlineWidth * s;
                    item.OutlineColor = img.OutlineColor * tint;
                    item.ShadowOffset = img.ShadowOffset * scale;
                    item.ShadowColor = img.ShadowColor;
                    break;
                case Text text:
                    if (string.IsNullOrEmpty(text.Value) || text.Color.A <= 0f) return;
                    item.Kind = UiItemKind.Text;
                    item.Text = text.Value;
                    // Text sizes follow the vertical scale alone, so a canvas stretched sideways
                    // does not enlarge the letters.
                    item.FontSize = text.FontSize * MathF.Abs(scale.Y);
                    item.BestFit = text.BestFit;
                    item.MinSize = text.MinSize * MathF.Abs(scale.Y);
                    item.MaxSize = text.MaxSize * MathF.Abs(scale.Y);
                    item.Alignment = text.Alignment;
                    item.Bold = text.Bold;
                    item.Wrap = text.Wrap;
                    item.LineSpacing = text.LineSpacing;
                    item.OutlineWidth = text.OutlineWidth * s;
                    item.OutlineColor = text.OutlineColor * tint;
                    break;
                // A graphic that is neither an image nor a text adds no item.
                default:
                    return;
            }
            into.Add(item);
        }
    }
}
