/*
 * Drives ConsoleLines with a clock the test moves by hand and a writer that records or only
 * counts, so the one-second hold-back is tested without waiting. The level filter is tested one
 * layer up, through Log, and the cost per line through AllocationMeter.
 */
namespace Racing.Engine.Tests.Core;

/// <summary>The log's console lines: diagnostics kept off the terminal unless asked for, repeats within a second held back and counted, at no cost per line.</summary>
public class ConsoleLinesTests
{
    /// <summary>
    /// Catches only the span overload of WriteLine, so a line printed through another overload
    /// would not be counted here.
    /// </summary>
    sealed class Lines : TextWriter
    {
        public readonly List<string> Printed = new();
        public bool Keep = true;
        public int Count;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void WriteLine(ReadOnlySpan<char> line)
        {
            Count++;
            // With Keep off the string and the list growth are avoided; either would show up in
            // the allocation measurement.
            if (Keep) Printed.Add(line.ToString());
        }
    }

    [Fact]
    public void A_repeat_within_a_second_is_held_back_and_its_next_print_says_how_many_were()
    {
        var lines = new Lines();
        long now = 0;
        var console = new ConsoleLines(lines, () => now);
        void At(long ms, string message, LogLevel level = LogLevel.Info)
        {
            now = ms;
            console.Write(new LogEntry(level, message));
        }

        // "True" prints at 0 and is held at 16, 48 and 999, so the print at 1000 reports 3. Each
        // text has its own clock: "False", printed at 32, is free again at 1100 with nothing held.
        At(0, "真假?True");
        At(16, "真假?True");
        At(32, "真假?False");
        At(48, "真假?True");
        At(999, "真假?True");
        At(1000, "真假?True"); // a second after its last print
        At(1100, "真假?False");
        At(1200, "disk full", LogLevel.Warning);
        At(1300, "disk full", LogLevel.Warning);
        At(2500, "disk full", LogLevel.Warning);
        At(2600, "no car", LogLevel.Error);
        At(9000, "真假?True"); // held back none since its last print

        Assert.Equal([
            "真假?True",
            "真假?False",
            "真假?True (and 3 more in the last second)",
            "真假?False",
            "[warn] disk full",
            "[warn] disk full (and 1 more in the last second)",
            "[error] no car",
            "真假?True",
        ], lines.Printed);
    }

    [Theory]
    [InlineData(LogLevel.Notice, new[] { "No sound device", "[warn] disk full", "[error] no car" })]
    [InlineData(LogLevel.Info, new[] { "真假?False", "倒计时", "No sound device", "[warn] disk full", "[error] no car" })]
    public void The_terminal_shows_lines_from_its_level_up_while_the_record_keeps_every_line(LogLevel level, string[] printed)
    {
        var lines = new Lines();
        // The clock stands still at 0, but no text repeats, so the level alone decides what is
        // printed.
        var log = new Log(new ConsoleLines(lines, () => 0)) { ConsoleLevel = level };
        log.Info("真假?False");
        log.Info("倒计时");
        log.Notice("No sound device");
        log.Warning("disk full");
        log.Error("no car");

        Assert.Equal(printed, lines.Printed);
        Assert.Equal(["真假?False", "倒计时", "No sound device", "disk full", "no car"], log.Messages);
    }

    [Fact]
    public void Lines_written_every_frame_and_their_counted_prints_allocate_nothing()
    {
        var lines = new Lines { Keep = false };
        long now = 0;
        var console = new ConsoleLines(lines, () => now);
        var held = new LogEntry(LogLevel.Info, "真假?True");
        var released = new LogEntry(LogLevel.Info, "真假?False");
        void Frames(int count)
        {
            for (int i = 0; i < count; i++, now += 16)
            {
                console.Write(held);
                console.Write(released);
            }
        }
        // 200 frames of 16 ms cover 3.2 s, so both texts have been printed, held and printed with
        // a count before measuring starts.
        Frames(200);
        int before = lines.Count;
        Assert.Equal(0, AllocationMeter.BytesAllocatedBy(() => Frames(600)));
        // A text prints again after 63 frames (1008 ms), which fits 9 times into 600 frames; two
        // texts make 18. A repeated measurement only adds more.
        Assert.True(lines.Count - before >= 18, "the repeats were printed about once a second");
    }
}
