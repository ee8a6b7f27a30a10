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
                log.OpenFile(path);
                for (int i = 0; i < lines; i++) log.Debug("第 " + i + " 行 a line of the game's diagnostics");
            }
            long written = lines * 60L;
            Assert.True(new FileInfo(path).Length < cap + 200, "the live file outgrew its cap");
            Assert.Equal(written > cap, File.Exists(path + ".1"));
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
            Assert.Equal(5000, new FileInfo(path + ".1").Length);
            Assert.EndsWith("W fresh" + Environment.NewLine, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
