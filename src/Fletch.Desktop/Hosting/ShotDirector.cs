using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Desktop.Hosting;

/// <summary>
/// Picks the frames of a run worth a picture (`--shots DIR`): the start (the launch freeze), a
/// multi-kill (two enemies down within a third of a second), an explosion (a blast playing), the tower with the arrow on top (the meter starting), the meter a moment
/// later, the landing and the star panel. Each shot is taken once, a few frames after its moment;
/// a shot whose file is already in the folder is left to the run that took it.
/// </summary>
public sealed class ShotDirector(string folder)
{
    public static readonly string[] Names = ["start", "multi-kill", "explosion", "tower", "meter", "landing", "stars"];

    private readonly Dictionary<string, int> _due = new();
    private readonly HashSet<string> _taken = new();
    private readonly Queue<int> _kills = new();
    private int _dead;

    public string Folder => folder;

    public string PathOf(string name) => Path.Combine(folder, name + ".png");

    /// <summary>Watches this frame's game state; returns the shots to save after drawing it.</summary>
    public IEnumerable<string> Frame(int frame)
    {
        var game = GameManager.Instance;
        if (game)
        {
            if (Time.TimeScale == 0f && !game!._FinishLineReached) Schedule("start", frame, 0);
            WatchKills(frame);
            WatchExplosives(frame);
            var meter = game!._FinalThrowScript?._StrenghtMeter;
            if (game._FinishLineReached && meter && meter!.GameObject.ActiveInHierarchy)
            {
                Schedule("tower", frame, 1);
                Schedule("meter", frame, 10);
            }
            if (game._LevelCompleted) Schedule("landing", frame, 4);
            if (UIManager.Instance && UIManager.Instance!._LevelCompletePanel is { } panel && panel.ActiveInHierarchy) Schedule("stars", frame, 24);
        }
        foreach (var (name, at) in _due.ToList())
        {
            if (at != frame) continue;
            _due.Remove(name);
            _taken.Add(name);
            yield return name;
        }
    }

    private void Schedule(string name, int frame, int delay)
    {
        if (_taken.Contains(name) || _due.ContainsKey(name) || File.Exists(PathOf(name))) return;
        _due[name] = frame + delay;
    }

    private void WatchKills(int frame)
    {
        int dead = EngineObject.FindObjectsOfType<StickmanController>().Count(s => s._IsDead && s._Type != StickType.Rescue);
        for (int k = _dead; k < dead; k++) _kills.Enqueue(frame);
        _dead = Math.Max(_dead, dead);
        while (_kills.Count > 0 && _kills.Peek() < frame - 20) _kills.Dequeue();
        if (_kills.Count >= 2) Schedule("multi-kill", frame, 6);
    }

    private void WatchExplosives(int frame)
    {
        // A blast stands where an explosive went off, while its flash, smoke and debris play.
        if (EngineObject.FindObjectsOfType<Blast>().Count > 0) Schedule("explosion", frame, 6);
    }
}
