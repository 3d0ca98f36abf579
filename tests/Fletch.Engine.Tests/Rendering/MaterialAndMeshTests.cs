/*
 * Checks when materials and meshes are shared and when an object gets its own copy, how material
 * files load, and the geometry of the built-in meshes. Reading Material or Mesh gives the object a
 * private copy, while SharedMaterial and SharedMesh refer to the common asset. The file test
 * points the static Application.DataPath at a temporary folder, so it must restore the path and
 * clear the asset cache afterwards.
 */
using System.Numerics;

namespace Fletch.Engine.Tests.Rendering;

public class MaterialAndMeshTests
{
    [Fact]
    public void A_renderers_own_material_copy_leaves_the_shared_one_unchanged()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var shared = new Material("Tile", new Color(0.2f, 0.4f, 0.6f));
        MeshRenderer a = null!, b = null!;
        host.Load("m", _ =>
        {
            a = new GameObject("a").AddComponent<MeshRenderer>();
            b = new GameObject("b").AddComponent<MeshRenderer>();
            a.SharedMaterial = shared;
            b.SharedMaterial = shared;
        });

        // This read itself makes the copy and puts it on the renderer, so even code that only
        // wants to look at the colour detaches the object from the shared material.
        var own = a.Material;
        own.Color = new Color(0.3f, 0.6f, 0.9f);

        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);            // later reads give the same copy
        Assert.Same(own, a.SharedMaterial);      // and the copy is now the renderer's shared material
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f), b.EffectiveMaterial.Color);

        // Changing the shared asset still recolours everyone who uses it, but not the copy.
        shared.Color = Color.Red;
        // b still refers to the shared material and so follows the change, while a no longer does.
        Assert.Equal(Color.Red, b.EffectiveMaterial.Color);
        Assert.Equal(new Color(0.3f, 0.6f, 0.9f), a.EffectiveMaterial.Color);
    }

    [Fact]
    public void An_objects_own_mesh_can_be_painted_without_touching_the_built_in()
    {
        using var host = new HeadlessHost(TestHost.Options());
        var cube = Assets.Load<Mesh>(MeshPrimitives.Cube);
        MeshFilter f = null!;
        host.Load("m", _ => { f = new GameObject("box").AddComponent<MeshFilter>(); f.SharedMesh = cube; });
        // The version is noted so that the test can tell whether painting the copy also touched
        // the built-in mesh, which other objects may be using.
        int before = cube.Version;

        var own = f.Mesh!;
        own.SetColor(Color.Green);

        Assert.NotSame(cube, own);
        Assert.Null(cube.Colors);
        Assert.Equal(before, cube.Version);
        Assert.All(own.Colors!, c => Assert.Equal(Color.Green, c));
        // Painting in one colour still fills one entry per vertex, so the array has to match the
        // vertex count.
        Assert.Equal(own.VertexCount, own.Colors!.Length);
        Assert.True(own.Version > 1);
    }

    [Fact]
    public void Material_files_are_read_by_the_asset_loader()
    {
        var dir = Path.Combine(Path.GetTempPath(), "fletch-mat-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dir, "materials"));
        var old = Application.DataPath;
        try
        {
            File.WriteAllText(Path.Combine(dir, "materials", "red.json"), """{"Color": "#FF000080", "Unlit": true}""");
            Application.DataPath = dir;
            // Clearing follows the change of path, so nothing loaded from the earlier folder can
            // answer for a file in this one.
            Assets.ClearCache();
            var m = Assets.Load<Material>("materials/red.json");
            Assert.Equal(Color.FromHex("#FF000080"), m.Color);
            Assert.True(m.Unlit);
            File.WriteAllText(Path.Combine(dir, "materials", "bad.json"), """{"Colour": "#FF0000"}""");
            // "Colour" is not a known property, so the load fails instead of giving a material
            // with a default colour and hiding the spelling mistake.
            Assert.Throws<AssetLoadException>(() => Assets.Load<Material>("materials/bad.json"));
        }
        finally
        {
            Application.DataPath = old;
            // Without this, a later test could receive the red material from a folder that no
            // longer exists.
            Assets.ClearCache();
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData(MeshPrimitives.Cube)]
    [InlineData(MeshPrimitives.Sphere)]
    [InlineData(MeshPrimitives.Capsule)]
    [InlineData(MeshPrimitives.Cylinder)]
    [InlineData(MeshPrimitives.Plane)]
    [InlineData(MeshPrimitives.Quad)]
    [InlineData(MeshPrimitives.Tube)]
    [InlineData(MeshPrimitives.Disc)]
    [InlineData(MeshPrimitives.Cone)]
    public void Built_in_meshes_are_low_poly_and_every_triangle_faces_outward(string path)
    {
        var m = Assets.Load<Mesh>(path);
        Assert.True(m.TriangleCount is > 0 and <= 400, $"{path}: {m.TriangleCount} triangles");
        Assert.Equal(m.VertexCount, m.Normals.Length);
        // The indices are checked before the loop below uses them to read vertices.
        Assert.All(m.Indices, i => Assert.InRange(i, 0, m.VertexCount - 1));
        for (int t = 0; t < m.Indices.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Indices[t]], m.Vertices[m.Indices[t + 1]], m.Vertices[m.Indices[t + 2]]);
            // The cross product follows the winding of the corners, and its length is twice the
            // triangle's area, so a length near zero means that corners coincide or lie on one
            // line.
            var face = Vector3.Cross(b - a, c - a);
            Assert.True(face.Length() > 1e-7f, $"{path}: degenerate triangle {t / 3}");
            // The sum of the three corner normals gives the outward direction. It is not divided
            // by three, because only the sign of the dot product is used. A negative sign means
            // that winding and normals disagree.
            var n = m.Normals[m.Indices[t]] + m.Normals[m.Indices[t + 1]] + m.Normals[m.Indices[t + 2]];
            Assert.True(Vector3.Dot(face, n) > 0f, $"{path}: triangle {t / 3} faces inward");
        }
    }

    [Theory]
    [InlineData(MeshPrimitives.Cube, 1f, 1f, 1f)]
    [InlineData(MeshPrimitives.Sphere, 1f, 1f, 1f)]
    [InlineData(MeshPrimitives.Capsule, 1f, 2f, 1f)]
    [InlineData(MeshPrimitives.Cylinder, 1f, 2f, 1f)]
    [InlineData(MeshPrimitives.Plane, 10f, 0f, 10f)]
    [InlineData(MeshPrimitives.Quad, 1f, 1f, 0f)]
    [InlineData(MeshPrimitives.Cone, 1f, 1f, 1f)]
    public void Built_in_meshes_have_the_usual_sizes(string path, float x, float y, float z)
    {
        // The size covers the whole mesh, not half of it: the capsule and cylinder are 2 high and
        // 1 wide. The plane is flat in y and the quad in z, so their sizes there are 0.
        var size = Assets.Load<Mesh>(path).BoundsSize;
        Assert.Equal(x, size.X, 3);
        Assert.Equal(y, size.Y, 3);
        Assert.Equal(z, size.Z, 3);
    }
}
