using Fletch.Engine;
using Fletch.Game;

namespace Fletch.Bench.Micro;

/// <summary>A headless host with a scene built by code, for the micro benchmarks' set-up.</summary>
internal sealed class MicroScene : IDisposable
{
    public HeadlessHost Host { get; }

    public MicroScene(Action build, int frames = 1)
    {
        BenchPaths.UseRepositoryContent();
        Host = new HeadlessHost(GameModule.Headless());
        Host.Load("micro", _ => build());
        Host.Step(frames);
    }

    public T System<T>() where T : class, IWorldSystem => Host.World.GetSystem<T>()!;

    public void Dispose() => Host.Dispose();
}
