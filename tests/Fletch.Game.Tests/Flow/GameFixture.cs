/*
 * Builds the scene that the game flow tests share and keeps references to the objects they
 * inspect. Build creates the objects and wires them into the game controller, and must run inside
 * a scene load. Start wraps it: it creates a host, stores the preferences, loads the scene and
 * steps one frame, so a test begins with the level already started. The caller owns the host that
 * Start returns.
 */
using System.Numerics;
using Fletch.Engine;

namespace Fletch.Game.Tests.Flow;

/// <summary>
/// The level fixture plus what the game controller talks to: the score keeper, the sound
/// settings, the arrow, the wind, the panels and the particle objects.
/// </summary>
internal sealed class GameFixture
{
    public GameManager Game = null!;
    public ArrowController Arrow = null!;
    public StatsManager Stats = null!;
    public GameObject GameOverPanel = null!;
    public ParticleSystem Wind = null!;
    public GameObject FinishParticles = null!;
    public GameObject LevelFinishedParticles = null!;

    public static GameFixture Build(int levels = 3)
    {
        var f = new GameFixture();
        f.Game = LevelFixture.Build(levels);
        new GameObject("Sound").AddComponent<SoundManager>();
        new GameObject("Time").AddComponent<TimeController>();
        f.Stats = new GameObject("Stats").AddComponent<StatsManager>();
        f.Arrow = new GameObject("Arrow").AddComponent<ArrowController>();
        // An uneven position makes results derived from the arrow recognisable: the completion
        // test expects its particles at (1, 2.2, 3).
        f.Arrow.Transform.Position = new Vector3(1, 2, 3);
        f.GameOverPanel = Inactive("GameOverPanel");
        f.Wind = new GameObject("Wind").AddComponent<ParticleSystem>();
        f.FinishParticles = Inactive("FinishLineParticles");
        f.LevelFinishedParticles = Inactive("LevelFinishedParticles");
        f.Game._ArrowController = f.Arrow;
        f.Game._GameOverPanel = f.GameOverPanel;
        f.Game._WindParticles = f.Wind;
        f.Game._FinishLineParticles = f.FinishParticles;
        f.Game._LevelFinishedParticles = f.LevelFinishedParticles;
        return f;
    }

    /// <summary>
    /// Panels and particles begin hidden so that a test can see the controller switch them on.
    /// </summary>
    private static GameObject Inactive(string name)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        return go;
    }

    /// <summary>A host with the fixture loaded and its first frame run (the level has started).</summary>
    public static (HeadlessHost host, GameFixture fixture) Start(bool vibration, int storedLevel = 12)
    {
        var host = new HeadlessHost(GameModule.Headless());
        // Both preferences are stored before the load, because the level number is read when the
        // level starts in the first frame.
        PlayerPrefs.SetInt(DataStrings._Vibrations, vibration ? 1 : 0);
        PlayerPrefs.SetInt(DataStrings._Level, storedLevel);
        try
        {
            GameFixture? f = null;
            // Load runs the builder before it returns, so f is set by the time the fixture is
            // handed back.
            host.Load("game", _ => f = Build());
            host.Step();
            return (host, f!);
        }
        catch
        {
            // On a failure the caller never receives the host and could not dispose it, so it is
            // released here before the exception goes on.
            host.Dispose();
            throw;
        }
    }
}
