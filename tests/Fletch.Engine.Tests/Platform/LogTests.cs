using System.Globalization;

namespace Fletch.Engine.Tests.Platform;

public class LogTests
{
    [Fact]
    public void Interpolated_messages_keep_the_point_and_the_plain_minus_in_any_culture()
    {
        // A culture with a comma for decimals and its own minus sign, as a player's may have.
        var comma = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        comma.NumberFormat.NegativeSign = "\u2212";
        var previous = CultureInfo.CurrentCulture;
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            CultureInfo.CurrentCulture = comma;
            float h = 3.1f;
            int below = -2;
            Log.Info($"height {h}m, {h:0.00}, level {below}");
            Log.Warning($"{h,6:F1}|");
            Log.Error($"{1.5}");
            Log.Info("3,1m as given"); // a plain string is left as it is
            Assert.Equal(["height 3.1m, 3.10, level -2", "   3.1|", "1.5", "3,1m as given"], sink.Lines.Select(l => l.Message));
            Assert.Equal("3,1", h.ToString(CultureInfo.CurrentCulture)); // shown numbers still follow the culture
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
            Log.RemoveSink(sink);
        }
    }
}
