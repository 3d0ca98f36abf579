/*
 * Tests the generator that fills a scene with copies of a template, either in a grid spaced by the
 * template's collider or at the vertices of a mesh. Generator builds the template and a configured
 * generator with its request raised, and nothing is produced until the host steps. Outside play
 * the step creates the copies and lowers the request; in play it must do neither.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Tools;

public class PatternGeneratorTests
{
    /// <summary>
    /// The 2 by 1 by 3 collider sets the grid spacing, and the eight vertices set how many colours
    /// a painted copy has. configure runs after the defaults, so a test can override them.
    /// </summary>
    private static PatternGenerator Generator(Pattern pattern, Action<PatternGenerator>? configure = null)
    {
        var template = new GameObject("Box");
        template.SetActive(false);
        template.AddComponent<BoxCollider>().Size = new Vector3(2, 1, 3);
        template.AddComponent<MeshFilter>().SharedMesh = new Mesh("cube") { Vertices = new Vector3[8], AssetPath = "meshes/cube" };
        var painter = template.AddComponent<UpdateVerts_Color>();
        // Stays disabled on the copies too, yet they are expected to come out tinted.
        painter.Enabled = false;
        var gen = new GameObject("Generator").AddComponent<PatternGenerator>();
        gen._ObjPrefab = template;
        gen._Pattern = pattern;
        gen._NumberOfFloors = 2;
        gen._RowSize = 3;
        gen._ColoumnSize = 4;
        gen._Color = Color.Green;
        configure?.Invoke(gen);
        gen._CreatePattern = true;
        return gen;
    }

    [Theory]
    [InlineData(Pattern.Rectangle)]
    [InlineData(Pattern.Triangle)]
    public void Grid_is_floors_by_rows_by_columns_named_and_spaced_by_the_collider_and_tinted(Pattern pattern)
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        var gen = Generator(pattern, g => { g._RowGap = 0.5f; g._FloorGap = 0f; g._ColoumGap = 0f; });
        host.Step(1);

        Assert.False(gen._CreatePattern);
        var copies = gen.CreatedObjects;
        // Two floors of three rows with four columns each.
        Assert.Equal(24, copies.Count);
        Assert.Equal("Box_R1_C1_F1", copies[0].Name);
        // In the names, R counts floors, C rows and F columns, each from one, and columns run
        // fastest. Floor 0, row 1, column 2 is therefore index (0 * 3 + 1) * 4 + 2 = 6.
        Assert.Equal("Box_R1_C2_F3", copies[6].Name);
        Assert.Equal("Box_R2_C3_F4", copies[^1].Name);
        Assert.Equal((2f, 1f, 3f), (gen._PrefabWidth, gen._PrefabHeight, gen._PrefabLength));
        // Row r along x by width + row gap, floor f along y by height, column c along z by length.
        Assert.Equal(new Vector3(2 * 2.5f, 1, 3 * 3), copies[^1].Transform.LocalPosition);
        Assert.Equal(new Vector3(2.5f, 0, 6), copies[6].Transform.LocalPosition);
        Assert.All(copies, c => Assert.True(c.ActiveSelf));
        // No parent was given, so the generator makes a holder beneath itself and puts the copies
        // there.
        var holder = gen._Parent!;
        Assert.Same(gen.Transform, holder.Parent);
        Assert.All(copies, c => Assert.Same(holder, c.Transform.Parent));

        // Colours are read only after another step, which gives the new copies a frame to paint
        // their meshes.
        host.Step(1);
        var painter = copies[0].GetComponent<UpdateVerts_Color>()!;
        Assert.False(painter.Enabled);
        Assert.Equal(Color.Green, painter.newColor);
        Assert.Equal(Enumerable.Repeat(Color.Green, 8), copies[0].GetComponent<MeshFilter>()!.SharedMesh!.Colors!);
    }

    [Fact]
    public void Mesh_pattern_places_a_copy_at_every_vertex_as_the_mesh_stores_it()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        var parent = new GameObject("Holder").Transform;
        // The offset shows that vertices are taken as world positions: the copy for (1, 2, 3) must
        // stand there and not at (101, 2, 3).
        parent.Position = new Vector3(100, 0, 0);
        var gen = Generator(Pattern.Mesh, g =>
        {
            g._MeshToGenerateFrom = new Mesh("tri") { Vertices = [new(0, 0, 0), new(1, 2, 3), new(-4, 0, 1)] };
            g._Parent = parent;
        });
        host.Step(1);
        Assert.Equal([new(0, 0, 0), new(1, 2, 3), new(-4, 0, 1)], gen.CreatedObjects.Select(c => c.Transform.Position));
        Assert.All(gen.CreatedObjects, c => Assert.Same(parent, c.Transform.Parent));
        Assert.True(host.LogSink.Contains("3"));
    }

    [Fact]
    public void Request_while_playing_does_nothing_and_stays_raised()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        var gen = Generator(Pattern.Rectangle);
        host.Step(2);
        Assert.True(gen._CreatePattern);
        Assert.Empty(gen.CreatedObjects);
    }
}
