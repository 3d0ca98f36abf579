using Fletch.Engine;

namespace Fletch.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        Log.AddSink(new ConsoleLogSink());
        Log.Info("Fletch: the desktop window is not built yet; nothing to show.");
        return 0;
    }
}
