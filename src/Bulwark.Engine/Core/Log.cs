using System.Text;

namespace Bulwark.Engine;

/// <summary>
/// The game's debug log. Lines go to an optional file, optionally to the console, and to a
/// bounded in-memory tail that tests and the monkey checks read.
/// </summary>
/// <remarks>
/// Writing a line never throws: a line the file cannot take (a full disk, a vanished folder) is
/// dropped and counted, and the file is tried again a second later. A line repeated word for word
/// is written at most <see cref="RepeatBurst"/> times per <see cref="RepeatWindowMs"/>; the rest
/// are counted and summed up in one line when the window ends.
/// </remarks>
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
    private bool fileFailed;
    private long fileRetryAt;

    // Per distinct line: when its window opened, lines written in it and lines held back.
    private readonly Dictionary<(char, string), (long Start, int Written, int Held)> repeats = new();
    private const int MaxRepeatKeys = 4096;

    /// <summary>Identical lines written per window before the rest are held back.</summary>
    public int RepeatBurst { get; set; } = 5;

    /// <summary>Length of a repeat window in milliseconds.</summary>
    public long RepeatWindowMs { get; set; } = 10_000;

    /// <summary>Milliseconds of a monotonic clock; tests step it by hand.</summary>
    public Func<long> Milliseconds { get; set; } = () => Environment.TickCount64;

    /// <summary>Lines the file could not take.</summary>
    public int DroppedLines { get; private set; }

    /// <summary>Lines held back as repeats.</summary>
    public int HeldRepeats { get; private set; }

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
            fileFailed = false;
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
            if (HoldRepeat(level, line, out int heldBefore)) return;
            if (heldBefore > 0)
                Emit(level, string.Concat("(the next line was repeated ", heldBefore.ToString(System.Globalization.CultureInfo.InvariantCulture), " more times)"));
            Emit(level, line);
        }
    }

    /// <summary>Whether this line is a repeat past its burst; <paramref name="heldBefore"/> is how many were held in the window just ended.</summary>
    private bool HoldRepeat(char level, string line, out int heldBefore)
    {
        heldBefore = 0;
        long now = Milliseconds();
        var key = (level, line);
        if (repeats.TryGetValue(key, out var r) && now - r.Start < RepeatWindowMs)
        {
            if (r.Written >= RepeatBurst)
            {
                repeats[key] = (r.Start, r.Written, r.Held + 1);
                HeldRepeats++;
                return true;
            }
            repeats[key] = (r.Start, r.Written + 1, r.Held);
            return false;
        }
        heldBefore = r.Held;
        // A long fight logs many different lines; forgetting them all now and then keeps this bounded.
        if (repeats.Count >= MaxRepeatKeys) repeats.Clear();
        repeats[key] = (now, 1, 0);
        return false;
    }

    private void Emit(char level, string line)
    {
        tail.Enqueue((level, line));
        while (tail.Count > TailCapacity) tail.Dequeue();
        WriteFile(level, line);
        if (Console)
        {
            try { System.Console.WriteLine(Entry(level, line)); }
            catch (IOException) { }
        }
    }

    private void WriteFile(char level, string line)
    {
        if (filePath is null) return;
        if (fileFailed)
        {
            if (Milliseconds() < fileRetryAt) { DroppedLines++; return; }
            try
            {
                file = Open(filePath);
                fileBytes = file.BaseStream.Length;
                fileFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                FileFailed();
                return;
            }
        }
        try
        {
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
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            FileFailed();
        }
    }

    // The line is lost; the writer may hold half of it, so it goes and a fresh one is tried later.
    private void FileFailed()
    {
        DroppedLines++;
        fileFailed = true;
        fileRetryAt = Milliseconds() + 1000;
        try { file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        file = null;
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
            try { file?.Dispose(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            file = null;
        }
    }
}
