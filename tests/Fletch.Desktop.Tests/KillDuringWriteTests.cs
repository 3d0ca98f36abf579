using System.Text.Json;
using Fletch.Desktop.Tests.Support;
using Fletch.Game;
using Xunit.Abstractions;

namespace Fletch.Desktop.Tests;

/// <summary>
/// Kill -9 at random moments while the game writes its preferences (each start stores the level
/// it was given) and its save file (an edit run with the save request): the next start must find
/// the old or the new complete file, start cleanly, and clear the temporary files the kills left.
/// <see cref="RunsVariable"/> sets how many kills.
/// </summary>
public class KillDuringWriteTests(ITestOutputHelper output)
{
    public const string RunsVariable = "FLETCH_KILL_RUNS";

    private const string SaveScene = """
        {
          "objects": [
            {
              "id": "save",
              "name": "Save",
              "components": {
                "GameSaveHelper": {}
              }
            }
          ]
        }

        """;

    [Fact]
    public void After_a_kill_at_any_moment_the_next_start_finds_the_old_or_the_new_file()
    {
        int runs = int.TryParse(Environment.GetEnvironmentVariable(RunsVariable), out int n) && n > 0 ? n : 24;
        using var dir = new TempDir();
        string content = dir.File("content"), data = dir.File("data");
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "config"));
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(content, "scenes", "Save.scene.json"), SaveScene);
        File.Copy(Path.Combine(Fletch.Engine.Application.DataPath, "config", "save.json"), Path.Combine(content, "config", "save.json"));
        string prefs = Path.Combine(data, "preferences.json"), save = Path.Combine(data, "PlayerData.save");
        File.WriteAllText(prefs, """{"ints": {"Level": 1, "Tutorial": 1}}""");

        string[] Args(bool saving, int next) => saving
            ? ["edit", Path.Combine(content, "scenes", "Save.scene.json"), "--content", content, "--data-dir", data, "--out", dir.File("out.json"), "--frames", "2",
                "--set", $"Save:GameSaveHelper._SavedData={{\"_InGameCurrency\": {next}}}", "--set", "Save:GameSaveHelper._SaveData=true"]
            : ["--headless", "--frames", "20", "--level", next.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", data];

        // The kills fall anywhere inside a run, however fast this machine starts the game: each
        // kind of run is timed once to its end (which also writes the first good files).
        int[] lengthMs = [RunLengthMs(Args(false, 1)), RunLengthMs(Args(true, -1))];
        var rng = new Random(17);
        int oldLevel = 1, oldCurrency = -1, killed = 0, torn = 0;
        for (int i = 0; i < runs; i++)
        {
            bool saving = i % 2 == 1;
            int next = 2 + i;
            using (var p = FletchProcess.Start(Args(saving, next)))
            {
                Thread.Sleep(rng.Next(10, Math.Max(20, lengthMs[saving ? 1 : 0])));
                if (!p.HasExited)
                {
                    killed++;
                    p.Kill();
                }
                else
                {
                    var (exit, _, err) = p.WaitForExit();
                    Assert.True(exit == 0, $"run {i} failed: {err}");
                }
            }

            using (var doc = JsonDocument.Parse(File.ReadAllText(prefs)))
            {
                int level = doc.RootElement.GetProperty("ints").GetProperty("Level").GetInt32();
                Assert.True(level == oldLevel || level == next, $"run {i}: level {level}, expected {oldLevel} or {next}");
                oldLevel = level;
            }
            if (File.Exists(save))
            {
                string json = DecryptSave(save);
                int currency = JsonDocument.Parse(json).RootElement.GetProperty("_InGameCurrency").GetInt32();
                Assert.True(currency == oldCurrency || currency == next, $"run {i}: currency {currency}, expected {oldCurrency} or {next}");
                oldCurrency = currency;
            }

            if (Directory.GetFiles(data, ".*.tmp").Length > 0) torn++;
            // The next start reads both files without calling either damaged, and sweeps up.
            var again = FletchProcess.Run(["--headless", "--frames", "2", "--data-dir", data]);
            Assert.True(again.Exit == 0, again.Err);
            Assert.DoesNotContain("damaged", again.Err);
            Assert.Empty(Directory.GetFiles(data, ".*.tmp"));
        }
        output.WriteLine($"{killed} of {runs} runs killed, {torn} of them in the middle of a write");
        Assert.True(killed > runs / 4, $"only {killed} of {runs} runs were killed before they ended");
    }

    private static int RunLengthMs(string[] args)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var run = FletchProcess.Run(args);
        Assert.True(run.Exit == 0, run.Err);
        return (int)clock.ElapsedMilliseconds;
    }

    private static string DecryptSave(string path) => EncryptorClass.Decrypt(File.ReadAllText(path));
}
