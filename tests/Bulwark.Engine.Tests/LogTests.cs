/*
 * Checks the game log both as a file on disk and as the tail it keeps in memory. The file tests
 * write into a temporary directory with a random name, close the log by leaving its using block,
 * and then read the file back, so that nothing is still open or buffered. Where time matters, a
 * test passes in its own millisecond clock and moves it by hand, which keeps the results
 * independent of how fast the machine runs.
 */
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class LogTests
{
    [Theory]
    // lines written, size cap: the live file never grows far past the cap and one older file is kept
    [InlineData(2000, 4096)]
    [InlineData(50, 1 << 20)]
    public void The_log_file_is_rotated_past_its_size_cap(int lines, long cap)
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-log-" + Guid.NewGuid().ToString("N")[..8]);
        string path = Path.Combine(dir, "bulwark.log");
        try
        {
            using (var log = new GameLog { MaxFileBytes = cap })
            {
                // The directory has not been made at this point, so opening the file has to create
                // it.
                log.OpenFile(path);
                for (int i = 0; i < lines; i++) log.Debug("第 " + i + " 行 a line of the game's diagnostics");
            }
            // A rough 60 bytes a line is enough to tell the cases apart: 2000 lines make about
            // 120000 against a cap of 4096, and 50 lines about 3000 against 1048576.
            long written = lines * 60L;
            // The 200 spare bytes leave room for the line that crosses the cap.
            Assert.True(new FileInfo(path).Length < cap + 200, "the live file outgrew its cap");
            Assert.Equal(written > cap, File.Exists(path + ".1"));
            // With 2000 lines the cap is passed many times over, so each rotation must replace the
            // one older file and not start a second.
            Assert.False(File.Exists(path + ".2"));
            // The newest line is always in the live file.
            Assert.Contains("第 " + (lines - 1) + " 行", File.ReadAllText(path));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void An_oversized_log_from_an_earlier_run_is_set_aside_at_open()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-log-" + Guid.NewGuid().ToString("N")[..8]);
        string path = Path.Combine(dir, "bulwark.log");
        Directory.CreateDirectory(dir);
        try
        {
            File.WriteAllText(path, new string('x', 5000));
            using (var log = new GameLog { MaxFileBytes = 4096 })
            {
                log.OpenFile(path);
                log.Warn("fresh");
            }
            // 5000 bytes are already over the cap of 4096 at opening. The exact length shows that
            // the old file is moved whole, with nothing added to it first.
            Assert.Equal(5000, new FileInfo(path + ".1").Length);
            Assert.EndsWith("W fresh" + Environment.NewLine, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    // fragment, whether the tail holds it: lines read as "L text", so a fragment may start on the level letter
    [InlineData("myWave: 3", true)]
    [InlineData("D myWave", true)]
    [InlineData(" myWave", true)]
    [InlineData("E 没有", true)]
    [InlineData("W 没有", false)]
    [InlineData("D 没有", false)]
    [InlineData("3W", false)]
    [InlineData("D", true)]
    [InlineData("", true)]
    public void The_tail_is_searched_as_the_lines_read(string fragment, bool found)
    {
        var log = new GameLog();
        log.Debug("myWave: 3");
        log.Error("没有波次数据");
        // Each entry reads as its level letter, a space and the text. That is why "E 没有" is found
        // while "W 没有" and "D 没有" are not: the letter must belong to the same line as the text.
        Assert.Equal(new[] { "D myWave: 3", "E 没有波次数据" }, log.Lines());
        Assert.Equal(found, log.Contains(fragment));
    }

    [Fact]
    public void Each_file_line_is_a_time_stamp_the_level_and_the_text()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-log-" + Guid.NewGuid().ToString("N")[..8]);
        string path = Path.Combine(dir, "bulwark.log");
        try
        {
            // A line of 700 characters, each three bytes in UTF-8, must arrive uncut and unsplit.
            string longLine = new string('长', 700);
            using (var log = new GameLog())
            {
                log.OpenFile(path);
                log.Debug("myWave: 3");
                log.Warn(longLine);
            }
            var lines = File.ReadAllLines(path);
            Assert.Equal(2, lines.Length);
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} D myWave: 3$", lines[0]);
            Assert.EndsWith(" W " + longLine, lines[1]);
            // 23 characters of time stamp (10 for the date, a space, 12 for the time), then 3 for
            // the level between its two spaces, then the text.
            Assert.Equal(23 + 3 + longLine.Length, lines[1].Length);
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_log_on_a_full_disk_drops_its_lines_and_never_throws()
    {
        // /dev/full is a Linux device that refuses each write as if the disk were full; on systems
        // without it the test ends here.
        if (!File.Exists("/dev/full")) return;
        long now = 0;
        using var log = new GameLog { Milliseconds = () => now };
        log.OpenFile("/dev/full");
        for (int i = 0; i < 50; i++)
        {
            // The number makes each message different, so none is held back as a repeat and all 50
            // reach the failing write.
            log.Error("无法写入 " + i);
            now += 100;
        }
        Assert.Equal(50, log.DroppedLines);
        // The tail still holds them for the game's own checks.
        Assert.True(log.Contains("无法写入 49"));
    }

    [Fact]
    public void A_line_repeated_word_for_word_is_held_back_past_its_burst_and_summed_up_after_the_window()
    {
        string dir = Path.Combine(Path.GetTempPath(), "bulwark-log-" + Guid.NewGuid().ToString("N")[..8]);
        string path = Path.Combine(dir, "bulwark.log");
        long now = 0;
        try
        {
            using (var log = new GameLog { Milliseconds = () => now, RepeatBurst = 3, RepeatWindowMs = 1000 })
            {
                log.OpenFile(path);
                // Sixty frames of 10 ms take 600 ms, inside the 1000 ms window. Of 60 equal errors
                // the first 3 are written and 57 held, although a wave line stands between each
                // two.
                for (int frame = 0; frame < 60; frame++)
                {
                    log.Error("saving failed");
                    log.Debug("wave " + frame);
                    now += 10;
                }
                // The clock goes from 600 to 1600, past the window, so the next equal error is
                // written again, with the summary of the 57 ahead of it.
                now += 1000;
                log.Error("saving failed");
                // Held lines still count as errors: 60 in the loop and one after it.
                Assert.Equal(61, log.ErrorCount);
                Assert.Equal(57, log.HeldRepeats);
            }
            var lines = File.ReadAllLines(path);
            // Three lines from the burst and one after the window; the summary ends differently
            // and is not counted here.
            Assert.Equal(4, lines.Count(l => l.EndsWith("E saving failed", StringComparison.Ordinal)));
            Assert.Equal(60, lines.Count(l => l.Contains(" D wave ", StringComparison.Ordinal)));
            Assert.Contains(lines, l => l.EndsWith("(the next line was repeated 57 more times)", StringComparison.Ordinal));
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }
}
