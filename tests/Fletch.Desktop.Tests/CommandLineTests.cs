/*
 * Pins the contract of CommandLine.Parse, which turns an argument array into launch options or
 * throws a UsageException. One test reads valid options back, one checks that a verb keeps the
 * words after it, and one feeds wrong lines and looks for a telling fragment of the message.
 */
using Fletch.Desktop.Cli;

namespace Fletch.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Parses_every_option_of_the_table()
    {
        var o = CommandLine.Parse(["--level", "7", "--data-dir", "/tmp/d", "--seed", "-3", "--headless", "--frames", "120",
            "--record", "a.rec", "--scene", "main"]);
        Assert.Equal(LaunchVerb.Play, o.Verb);
        Assert.Equal(7, o.Level);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.Equal(-3, o.Seed);
        Assert.True(o.Headless);
        Assert.Equal(120, o.Frames);
        Assert.Equal("a.rec", o.RecordPath);
        Assert.Equal("main", o.Scene);
        Assert.True(o.PrintsSummary);

        // A frame-limited run stops printing a summary once it also takes a screenshot, while a
        // replay prints one without --frames.
        var shot = CommandLine.Parse(["--frames", "5", "--screenshot", "out/s.png"]);
        Assert.Equal("out/s.png", shot.ScreenshotPath);
        Assert.False(shot.PrintsSummary);
        Assert.True(CommandLine.Parse(["--replay", "r.rec"]).PrintsSummary);
        Assert.Equal(LaunchVerb.Play, CommandLine.Parse([]).Verb);
    }

    [Theory]
    [InlineData("validate", LaunchVerb.Validate, 0)]
    [InlineData("validate content/levels/a.json", LaunchVerb.Validate, 1)]
    [InlineData("edit a.json b.json", LaunchVerb.Edit, 2)]
    public void Verbs_keep_their_arguments(string line, LaunchVerb verb, int count)
    {
        // The verb itself is not counted: "validate" alone splits into one word and leaves 0
        // arguments. Splitting on spaces means no case here can hold a value with a space.
        var o = CommandLine.Parse(line.Split(' '));
        Assert.Equal(verb, o.Verb);
        Assert.Equal(count, o.VerbArguments.Count);
    }

    [Theory]
    [InlineData("--level 0", "at least 1")]
    [InlineData("--level x", "whole number")]
    [InlineData("--level", "needs a value")]
    [InlineData("--data-dir --headless", "needs a value")]
    [InlineData("--frames 0", "at least 1")]
    [InlineData("--headless", "--frames N or --replay")]
    [InlineData("--headless --frames 3 --screenshot a.png", "needs the window")]
    [InlineData("--screenshot a.png", "needs --frames")]
    [InlineData("--record same.rec --replay same.rec", "same file")]
    [InlineData("--what", "unknown argument")]
    [InlineData("edit", "needs at least one FILE")]
    public void Mistakes_are_told_plainly(string line, string expected)
    {
        // An option name is refused as a value, as in "--data-dir --headless", although "--seed
        // -3" is accepted.
        var e = Assert.Throws<CommandLine.UsageException>(() => CommandLine.Parse(line.Split(' ')));
        Assert.Contains(expected, e.Message);
    }
}
