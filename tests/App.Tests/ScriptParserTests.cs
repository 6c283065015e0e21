/*
 * Feeds script text to ScriptParser.Parse and checks the commands or the error that come back. One
 * long script covers the accepted spellings, and its result is checked by index, so adding or
 * moving a command there shifts the indices below it. The other two tests cover text that must be
 * refused, with its line number and part of the message, and text that holds no commands at all.
 */
using System.Numerics;
using Racing.App.Scripting;
using Racing.Engine;

namespace Racing.App.Tests;

public class ScriptParserTests
{
    [Fact]
    public void Reads_every_command_from_inline_text_and_lines()
    {
        // Line breaks and semicolons both separate commands, and a space after the semicolon is
        // optional. The # line gives no command, so index 0 is the first wait-scene.
        var script = """
            # start-up
            wait-scene CarMenu; wait-frames 3; wait-seconds 0.25
            click 960 540.5;click-handler GoGarage
            hover 10 20; press 30 40; release
            key Enter; key escape; key 7
            type 张三 李四
            type "a;b \"c\""
            screenshot "shots/garage one.png"
            log 到达车库
            wait-scene Level3 120; click-handler Buy 30
            quit
            """;
        var c = ScriptParser.Parse(script);
        Assert.Equal(
            [ScriptOp.WaitScene, ScriptOp.WaitFrames, ScriptOp.WaitSeconds, ScriptOp.Click, ScriptOp.ClickHandler, ScriptOp.Hover,
             ScriptOp.Press, ScriptOp.Release, ScriptOp.Key, ScriptOp.Key, ScriptOp.Key, ScriptOp.Type, ScriptOp.Type, ScriptOp.Screenshot,
             ScriptOp.Log, ScriptOp.WaitScene, ScriptOp.ClickHandler, ScriptOp.Quit],
            c.Select(x => x.Op));
        Assert.Equal("CarMenu", c[0].Text);
        // A command written without its frame count takes the parser's default; indices 15 and 16
        // give their own counts, 120 and 30.
        Assert.Equal(ScriptParser.DefaultSceneWaitFrames, c[0].Frames);
        Assert.Equal(3, c[1].Frames);
        Assert.Equal(0.25, c[2].Seconds);
        Assert.Equal(new Vector2(960, 540.5f), c[3].Point);
        Assert.Equal("GoGarage", c[4].Text);
        Assert.Equal(ScriptParser.DefaultButtonWaitFrames, c[4].Frames);
        // Key names match in any case, as "escape" shows, and a single digit stands for its digit
        // key, so "7" gives Digit7.
        Assert.Equal(Key.Enter, c[8].Key);
        Assert.Equal(Key.Escape, c[9].Key);
        Assert.Equal(Key.Digit7, c[10].Key);
        Assert.Equal("张三 李四", c[11].Text);
        // Quotes keep the semicolon from ending the command, and \" inside them gives a plain
        // quote mark.
        Assert.Equal("a;b \"c\"", c[12].Text);
        Assert.Equal("shots/garage one.png", c[13].Text);
        Assert.Equal("到达车库", c[14].Text);
        Assert.Equal(120, c[15].Frames);
        Assert.Equal(30, c[16].Frames);
        // Output lines repeat the command as written.
        Assert.Equal("click-handler GoGarage", c[4].Source);
    }

    [Theory]
    [InlineData("jump 3", 1, "unknown command 'jump'")]
    [InlineData("wait-frames", 1, "usage: wait-frames N")]
    [InlineData("wait-frames -1", 1, "not a whole number")]
    [InlineData("wait-frames 2.5", 1, "not a whole number")]
    [InlineData("wait-seconds soon", 1, "not a number of seconds")]
    [InlineData("wait-seconds -1", 1, "not a number of seconds")]
    [InlineData("click 10", 1, "usage: click X Y")]
    [InlineData("click ten 20", 1, "not a coordinate")]
    [InlineData("click NaN 20", 1, "not a coordinate")]
    [InlineData("key Hyper", 1, "not a key")]
    [InlineData("key None", 1, "not a key")]
    [InlineData("key 12", 1, "not a key")]
    [InlineData("wait-scene A 0", 1, "above 0")]
    [InlineData("click-handler", 1, "usage: click-handler")]
    [InlineData("type", 1, "usage: type TEXT")]
    [InlineData("quit now", 1, "usage: quit")]
    [InlineData("log \"open", 1, "not closed")]
    [InlineData("wait-frames 1\nwait-frames 1\nscreenshot", 3, "usage: screenshot")]
    [InlineData("log a; bogus", 1, "unknown command 'bogus'")]
    public void Rejects_with_the_line(string script, int line, string message)
    {
        var e = Assert.Throws<ScriptParseException>(() => ScriptParser.Parse(script));
        Assert.Equal(line, e.Line);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Empty_script_and_comments_give_no_commands()
    {
        Assert.Empty(ScriptParser.Parse(""));
        // Blank parts between semicolons are skipped rather than reported as unknown commands.
        Assert.Empty(ScriptParser.Parse("# nothing\n\n ; ;"));
    }
}
