using System.Text;

namespace Bulwark.Engine;

/// <summary>
/// The game's debug log. Lines go to an optional file, optionally to the console, and to a
/// bounded in-memory tail that tests and the monkey checks read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object gate = new();
    // Level letter and line kept apart, so writing a line builds no string (a fight logs one per
    // monster it sends in); the "D line" form is made only when the tail is read.
    private readonly Queue<(char Level, string Line)> tail = new();
    private char[] fileLine = new char[256];
    private readonly HashSet<string> onceKeys = new(StringComparer.Ordinal);
    private StreamWriter? file;
    private string? filePath;
    private long fileBytes;

    /// <summary>
    /// Past this size the log file is moved to "NAME.1" (replacing the older one) and started afresh,
    /// so a long-played game keeps at most two files of bounded size.
    /// </summary>
    public long MaxFileBytes { get; set; } = 4 * 1024 * 1024;

    public int TailCapacity { get; set; } = 2000;
    public bool Console { get; set; }
    public int ErrorCount { get; private set; }
    public int LineCount { get; private set; }

    public void OpenFile(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        lock (gate)
        {
            file?.Dispose();
            filePath = path;
            if (File.Exists(path) && new FileInfo(path).Length >= MaxFileBytes) Rotate();
            file = Open(path);
            fileBytes = file.BaseStream.Length;
        }
    }

    private static StreamWriter Open(string path)
        => new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false)) { AutoFlush = true };

    private void Rotate()
    {
        try
        {
            File.Move(filePath!, filePath + ".1", overwrite: true);
        }
        catch (IOException)
        {
            // Another process holds the old file: keep appending rather than lose lines.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    public void Debug(string line) => Write('D', line);
    public void Warn(string line) => Write('W', line);

    public void Error(string line)
    {
        lock (gate) ErrorCount++;
        Write('E', line);
    }

    /// <summary>Logs a line only the first time its key is seen (for example a missing clip name).</summary>
    public void Once(string key, string line)
    {
        lock (gate)
        {
            if (!onceKeys.Add(key)) return;
        }
        Warn(line);
    }

    private void Write(char level, string line)
    {
        lock (gate)
        {
            LineCount++;
            tail.Enqueue((level, line));
            while (tail.Count > TailCapacity) tail.Dequeue();
            if (file != null)
            {
                // "yyyy-MM-dd HH:mm:ss.fff L line", written at once (the writer flushes on every write).
                int need = 23 + 3 + line.Length;
                if (fileLine.Length < need) fileLine = new char[Math.Max(need, fileLine.Length * 2)];
                var buf = fileLine.AsSpan();
                DateTime.Now.TryFormat(buf, out int n, "yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
                buf[n++] = ' ';
                buf[n++] = level;
                buf[n++] = ' ';
                line.AsSpan().CopyTo(buf[n..]);
                n += line.Length;
                file.WriteLine(buf[..n]);
                // The time stamp, a space and the line end are 25 bytes; the level and its space two more.
                fileBytes += 25 + 2 + Encoding.UTF8.GetByteCount(line);
                if (fileBytes >= MaxFileBytes)
                {
                    file.Dispose();
                    Rotate();
                    file = Open(filePath!);
                    fileBytes = file.BaseStream.Length;
                }
            }
            if (Console) System.Console.WriteLine(Entry(level, line));
        }
    }

    private static string Entry(char level, string line) => string.Concat(new ReadOnlySpan<char>(in level), " ", line);

    /// <summary>Copy of the recent lines, each prefixed by its level letter ("D ", "W ", "E ").</summary>
    public List<string> Lines()
    {
        lock (gate)
        {
            var all = new List<string>(tail.Count);
            foreach (var (level, line) in tail) all.Add(Entry(level, line));
            return all;
        }
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var (level, line) in tail) if (EntryContains(level, line, fragment)) return true;
            return false;
        }
    }

    /// <summary>Whether "L line" contains the fragment, without building it.</summary>
    private static bool EntryContains(char level, string line, string fragment)
    {
        if (line.Contains(fragment, StringComparison.Ordinal)) return true;
        // A match that starts on the level letter or on the space after it.
        ReadOnlySpan<char> head = [level, ' '];
        var f = fragment.AsSpan();
        for (int start = 0; start < 2; start++)
        {
            var h = head[start..];
            int k = Math.Min(h.Length, f.Length);
            if (f[..k].SequenceEqual(h[..k]) && line.AsSpan().StartsWith(f[k..], StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Dispose()
    {
        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }
}
