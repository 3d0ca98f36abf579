/*
 * Checks the runway's bonus tiles: their labels, the single award after the finish line, the
 * flashing of a tile's own material, and the layout that spaces and names them. Start builds a
 * world with a score of 10, a hidden banner and the requested tiles, and runs one frame before
 * handing it over. Awards are triggered by flying a collider through a tile with PassThrough or by
 * calling OnTriggerEnter directly, and the score is read only after three more seconds. The layout
 * tests build smaller scenes of their own around TileChilds.
 */
using System.Numerics;
using Fletch.Engine;
using Fletch.Game.Tests.Flow;

namespace Fletch.Game.Tests.Finale;

public class BonusTileTests
{
    /// <summary>
    /// Red is high enough that the lighter colour goes past 1 (0.8 × 1.5 = 1.2), which would expose
    /// clamping, and the alpha of 0.5 shows that the derived colours are made opaque.
    /// </summary>
    private static readonly Color TileColour = new(0.8f, 0.2f, 0.1f, 0.5f);

    /// <summary>
    /// The null! members are filled in by the load callback in Start, so a Runway is usable only
    /// once Start has returned.
    /// </summary>
    private sealed class Runway
    {
        public GameFixture F = null!;
        public Material Shared = null!;
        public readonly List<BonusTile> Tiles = new();
        public Collider Projectile = null!;
        public Collider Stray = null!;
        public GameObject Banner = null!;
    }

    private static (HeadlessHost host, Runway w) Start(params (float multiplier, bool bonus, float z)[] tiles)
    {
        var host = new HeadlessHost(GameModule.Headless());
        var w = new Runway();
        host.Load("runway", _ =>
        {
            w.F = GameFixture.Build();
            w.F.Stats._CurrentScore = 10f;
            w.Banner = new GameObject("Banner");
            // Starts hidden, so that finding it active later proves that an award showed it.
            w.Banner.SetActive(false);
            new GameObject("Score").Transform.SetParent(w.Banner.Transform, false);
            w.Banner.Transform.Find("Score")!.GameObject.AddComponent<Text>();
            w.F.Stats._BonusMultiplierObj = w.Banner;
            // One material for the whole runway: a tile that coloured it directly would change its
            // neighbours too.
            w.Shared = new Material("Tile", TileColour);
            foreach (var (multiplier, bonus, z) in tiles)
            {
                var go = new GameObject("Tile");
                go.Transform.Position = new Vector3(0, 0, z);
                go.AddComponent<MeshRenderer>().SharedMaterial = w.Shared;
                var box = go.AddComponent<BoxCollider>();
                // Four units deep, so a tile at z = 0 reaches from -2 to 2, and a pass from -4 to
                // 4 begins and ends outside it.
                box.Size = new Vector3(4, 1, 4);
                box.IsTrigger = true;
                var label = new GameObject("Label");
                label.Transform.SetParent(go.Transform, false);
                label.AddComponent<Text>();
                var tile = go.AddComponent<BonusTile>();
                tile._Multiplier = multiplier;
                tile._IsBonusTile = bonus;
                w.Tiles.Add(tile);
            }
            w.Projectile = Mover("Arrow", "Projectile");
            w.Stray = Mover("Stone", "Untagged");
        });
        host.Step();
        return (host, w);
    }

    private static Collider Mover(string name, string tag)
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = new Vector3(0, 0, -20);
        var sphere = go.AddComponent<SphereCollider>();
        sphere.Radius = 0.3f;
        var body = go.AddComponent<Rigidbody>();
        // Kinematic and without gravity, the body stays where the test puts it. It waits at z =
        // -20, clear of the tiles.
        body.IsKinematic = true;
        body.UseGravity = false;
        return sphere;
    }

    /// <summary>Flies a collider along z through the runway and back out, a unit per physics step.</summary>
    private static void PassThrough(HeadlessHost host, Collider c, float fromZ, float toZ)
    {
        for (float z = fromZ; z <= toZ; z += 1f)
        {
            c.Transform.Position = new Vector3(0, 0, z);
            // Two frames at 60 a second last about 0.033 s, longer than one 0.02 s physics step,
            // so physics sees the collider at each position.
            host.Step(2);
        }
        c.Transform.Position = new Vector3(0, 0, -20);
        // Lets physics notice that the collider has left, so that the next pass counts as a new
        // entry.
        host.Step(2);
    }

    /// <summary>
    /// The derived colours are float products, so they are compared within a small distance instead
    /// of exactly.
    /// </summary>
    private static void Close(Color expected, Color actual)
        => Assert.True(Vector4.Distance(expected.ToVector4(), actual.ToVector4()) < 1e-5f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(1.2f, false, "1.2X")]
    [InlineData(2f, false, "2X")]
    [InlineData(1.4f, true, "BONUS")]
    public void The_label_shows_the_multiplier_or_BONUS(float multiplier, bool bonus, string label)
    {
        var (host, w) = Start((multiplier, bonus, 0f));
        using var _ = host;
        Assert.Equal(label, w.Tiles[0].GetComponentInChildren<Text>()!.Value);
    }

    [Fact]
    public void A_tile_awards_once_and_only_after_the_finish_line_then_flashes_its_own_material()
    {
        // The second tile stands at z = 100, beyond the flights, and serves as the control: it
        // must be neither awarded nor recoloured.
        var (host, w) = Start((2f, true, 0f), (3f, false, 100f));
        using var _ = host;
        var tile = w.Tiles[0];
        Assert.NotSame(w.Shared, tile._InstanceMat);
        Assert.Same(tile._InstanceMat, tile._Rend!.SharedMaterial);
        // The lighter colour is the tile's times 1.5 and the brighter one times 0.4 (0.8 gives 1.2
        // and 0.32), both with alpha 1.
        Close(new Color(1.2f, 0.3f, 0.15f, 1f), tile._LighterColor); // not clamped
        Close(new Color(0.32f, 0.08f, 0.04f, 1f), tile._BrighterColor);

        PassThrough(host, w.Projectile, -4f, 4f);
        Assert.False(tile._Awarded); // before the finish line: nothing, and still able to award

        w.F.Game._FinishLineReached = true;
        PassThrough(host, w.Stray, -4f, 4f);
        Assert.False(tile._Awarded); // only "Projectile"-tagged colliders count

        PassThrough(host, w.Projectile, -4f, 4f);
        Assert.True(tile._Awarded);
        Assert.True(w.Banner.ActiveSelf);
        Assert.Equal("X2", w.Banner.Transform.Find("Score")!.GetComponent<Text>()!.Value);
        PassThrough(host, w.Projectile, -4f, 4f);
        // Tries the repeat by a direct call as well as by a flight. A second award would take the
        // score from 20 to 40.
        tile.OnTriggerEnter(w.Projectile);
        host.StepSeconds(3f);
        Assert.Equal(20f, w.F.Stats._CurrentScore, 3); // one award of ×2, however many passes

        // The flash alternates the tile's colour and the lighter one every 0.1 s, on its own copy only.
        var seen = new HashSet<Color>();
        // Twelve samples 0.05 s apart cover 0.6 s, two for each 0.1 s phase, so both colours are
        // caught. The set drops repeats, and sorting by red puts 0.8 before 1.2.
        for (int i = 0; i < 12; i++)
        {
            seen.Add(tile._InstanceMat!.Color);
            host.StepSeconds(0.05f);
        }
        Assert.Equal([TileColour, tile._LighterColor], seen.OrderBy(c => c.R));
        Assert.Equal(TileColour, w.Shared.Color);
        Assert.Equal(TileColour, w.Tiles[1]._InstanceMat!.Color);
        Assert.False(w.Tiles[1]._Awarded);
    }

    [Fact]
    public void Two_tiles_multiply_the_score_in_turn()
    {
        var (host, w) = Start((1.2f, false, 0f), (2f, false, 6f));
        using var _ = host;
        w.F.Game._FinishLineReached = true;
        w.Tiles[0].OnTriggerEnter(w.Projectile);
        // The first count-up has to finish before the next tile is hit: 10 × 1.2 = 12, then 12 × 2
        // = 24. Multiplying the starting score again would give 20.
        host.StepSeconds(3f);
        Assert.Equal(12f, w.F.Stats._CurrentScore, 3);
        w.Tiles[1].OnTriggerEnter(w.Projectile);
        host.StepSeconds(3f);
        Assert.Equal(24f, w.F.Stats._CurrentScore, 3);
    }

    [Fact]
    public void Laying_out_five_tiles_spaces_them_and_names_them_by_rising_multiplier()
    {
        using var host = new HeadlessHost(GameModule.Headless());
        TileChilds layout = null!;
        host.Load("runway", _ =>
        {
            var parent = new GameObject("Tiles");
            parent.Transform.Position = new Vector3(2, 1, 30);
            layout = parent.AddComponent<TileChilds>();
            layout.multiplier = 50f; // stale scene values are reset by the layout
            layout.multiStep = 7f;
            for (int i = 0; i < 5; i++)
            {
                var tile = new GameObject("Tile " + i);
                tile.Transform.SetParent(parent.Transform, false);
                tile.AddComponent<BonusTile>();
            }
        });
        host.Step();
        Assert.Equal("Tile 0", layout.Transform.GetChild(0).GameObject.Name); // idle until asked
        // The flag works as a request: the next frame carries out the layout and clears it.
        layout._Set = true;
        host.Step();
        Assert.False(layout._Set);
        var children = layout.Transform.Children;
        Assert.Equal(["Bonus_1", "Bonus_1.2", "Bonus_1.4", "Bonus_1.6", "Bonus_1.8"], children.Select(c => c.GameObject.Name));
        Assert.Equal([1f, 1.2f, 1.4f, 1.6f, 1.8f], children.Select(c => c.GetComponent<BonusTile>()!._Multiplier));
        // Tile k gets the parent's x and y as its local ones and z = 6k, so the fifth lies at 24.
        // The parent's own z of 30 does not enter.
        Assert.Equal(Enumerable.Range(0, 5).Select(k => new Vector3(2, 1, 6 * k)), children.Select(c => c.LocalPosition));
    }

    [Fact]
    public void The_layout_also_runs_while_authoring()
    {
        using var host = new HeadlessHost(GameModule.Headless(new HeadlessOptions { IsPlaying = false }));
        TileChilds layout = null!;
        host.Load("runway", _ =>
        {
            layout = new GameObject("Tiles").AddComponent<TileChilds>();
            // These children carry no BonusTile, so the layout must also space and name plain
            // objects.
            new GameObject("a").Transform.SetParent(layout.Transform, false);
            new GameObject("b").Transform.SetParent(layout.Transform, false);
            layout._Set = true;
        });
        host.Step();
        Assert.Equal(["Bonus_1", "Bonus_1.2"], layout.Transform.Children.Select(c => c.GameObject.Name));
    }
}
