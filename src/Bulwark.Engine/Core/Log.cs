using System.Text;

namespace Bulwark.Engine;

/// <summary>
/// The game's debug log. Lines go to an optional file, optionally to the console, and to a
/// bounded in-memory tail that tests and the monkey checks read.
/// </summary>
public sealed class GameLog : IDisposable
{
    private readonly object gate = new();
    private readonly Queue<string> tail = new();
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

    public void Debug(string line) => Write("D", line);
    public void Warn(string line) => Write("W", line);

    public void Error(string line)
    {
        lock (gate) ErrorCount++;
        Write("E", line);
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

    private void Write(string level, string line)
    {
        lock (gate)
        {
            LineCount++;
            string entry = level + " " + line;
            tail.Enqueue(entry);
            while (tail.Count > TailCapacity) tail.Dequeue();
            if (file != null)
            {
                file.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture));
                file.Write(' ');
                file.WriteLine(entry);
                // The time stamp, a space and the line end are 25 bytes.
                fileBytes += 25 + Encoding.UTF8.GetByteCount(entry);
                if (fileBytes >= MaxFileBytes)
                {
                    file.Dispose();
                    Rotate();
                    file = Open(filePath!);
                    fileBytes = file.BaseStream.Length;
                }
            }
            if (Console) System.Console.WriteLine(entry);
        }
    }

    /// <summary>Copy of the recent lines, each prefixed by its level letter ("D ", "W ", "E ").</summary>
    public List<string> Lines()
    {
        lock (gate) return new List<string>(tail);
    }

    public bool Contains(string fragment)
    {
        lock (gate)
        {
            foreach (var l in tail) if (l.Contains(fragment, StringComparison.Ordinal)) return true;
            return false;
        }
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
