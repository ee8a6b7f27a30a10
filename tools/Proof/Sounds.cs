using System.Globalization;
using System.Text;
using Bulwark.Desktop.Host;
using Bulwark.Engine.Audio;
using Bulwark.Game.Audio;
using Bulwark.Game.Content;

namespace Bulwark.Proof;

/// <summary>
/// Renders every clip the game can play to a 16-bit WAV and measures it, since no machine here
/// has a sound card to listen with: duration, peak and loudness, the first and last samples, the
/// offset under the final silence, and how far each clip lies from its family's median loudness.
/// </summary>
public static class Sounds
{
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A first sample above this (-40 dBFS) is a click.</summary>
    public const float ClickLevel = 0.01f;

    /// <summary>A mean above this over the last 35 ms is an offset left under the silence (a thump when it stops).</summary>
    public const float OffsetLimit = 0.002f;

    public const float OffsetWindowSeconds = 0.035f;

    /// <summary>A clip whose last 35 ms before its end fade are louder than this (-40 dBFS RMS) was cut while sounding.</summary>
    public const float CutLevelDb = -40f;

    public sealed record Row(string Name, string Family, bool Loop, float Seconds, float PeakDb, float RmsDb, float LoudDb,
        float First, float Last, float Offset, float TailDb)
    {
        public float Spread { get; set; }
        public List<string> Faults { get; } = new();
    }

    /// <summary>Every registered clip, then every sound the shipped tables name.</summary>
    public static List<string> AllNames(string contentDir)
    {
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        var names = new SortedSet<string>(lib.Names, StringComparer.Ordinal);
        ContentValidator.ValidateDirectory(contentDir, path =>
        {
            if (path.StartsWith("sound/", StringComparison.Ordinal) && SoundBank.IsKnown(path)) names.Add(path);
            return true;
        });
        return names.ToList();
    }

    public static Row Measure(AudioClip clip, bool loop)
    {
        var s = clip.Samples;
        int rate = clip.SampleRate;
        float peak = 0;
        double sum = 0;
        foreach (var v in s) { peak = MathF.Max(peak, MathF.Abs(v)); sum += v * (double)v; }
        int win = Math.Min(s.Length, (int)(OffsetWindowSeconds * rate));
        double off = 0;
        for (int i = s.Length - win; i < s.Length; i++) off += s[i];
        // The tail window sits just before the end fade, where a cut sound would still be loud.
        int fade = (int)(Synth.FadeOutSeconds * rate);
        int tailEnd = Math.Max(0, s.Length - fade), tailStart = Math.Max(0, tailEnd - win);
        double tail = 0;
        for (int i = tailStart; i < tailEnd; i++) tail += s[i] * (double)s[i];
        return new Row(clip.Name, Loudness.FamilyOf(clip.Name), loop, clip.Length,
            Loudness.ToDb(peak), Loudness.ToDb(Math.Sqrt(sum / Math.Max(1, s.Length))), Loudness.Measure(s, rate),
            s.Length > 0 ? s[0] : 0, s.Length > 0 ? s[^1] : 0, win > 0 ? (float)(off / win) : 0,
            tailEnd > tailStart ? Loudness.ToDb(Math.Sqrt(tail / (tailEnd - tailStart))) : -240f);
    }

    /// <summary>Fills in each row's spread from its family median and the faults that make the run fail.</summary>
    public static void Judge(List<Row> rows)
    {
        foreach (var family in rows.GroupBy(r => r.Family))
        {
            var sorted = family.Select(r => r.LoudDb).OrderBy(x => x).ToArray();
            float median = sorted.Length % 2 == 1 ? sorted[sorted.Length / 2] : 0.5f * (sorted[sorted.Length / 2 - 1] + sorted[sorted.Length / 2]);
            foreach (var r in family)
            {
                r.Spread = r.LoudDb - median;
                if (MathF.Abs(r.Spread) > Loudness.FamilySpreadDb) r.Faults.Add(string.Create(Inv, $"loudness {r.Spread:+0.0;-0.0} dB from the {r.Family} median"));
            }
        }
        foreach (var r in rows)
        {
            if (r.PeakDb >= -0.01f) r.Faults.Add("clips");
            if (r.Loop)
            {
                // A loop has no start or end of its own: its seam must join, and it must carry no offset.
                if (MathF.Abs(r.Last - r.First) > 0.05f) r.Faults.Add("loop seam jumps");
                continue;
            }
            if (MathF.Abs(r.First) > ClickLevel) r.Faults.Add("clicks at the start");
            if (MathF.Abs(r.Offset) > OffsetLimit) r.Faults.Add("offset under the final silence");
            if (r.TailDb > CutLevelDb) r.Faults.Add("cut while sounding");
        }
    }

    public static int Run(string outDir, string contentDir, TextWriter output)
    {
        Directory.CreateDirectory(outDir);
        var lib = new ClipLibrary();
        SoundBank.Register(lib);
        var rows = new List<Row>();
        foreach (var name in AllNames(contentDir))
        {
            SoundBank.Ensure(lib, name);
            var clip = lib.Get(name);
            if (clip is null) { output.WriteLine("no clip for " + name); return 1; }
            bool loop = MusicTracks.Loops(name);
            rows.Add(Measure(clip, loop));
            WriteWav(Path.Combine(outDir, name.Replace('/', '_') + ".wav"), clip);
        }
        Judge(rows);
        var sb = new StringBuilder();
        sb.AppendLine("| clip | s | peak dBFS | RMS dBFS | loudness | vs family | first | last | offset 35 ms | tail dB | fault |");
        sb.AppendLine("|---|---:|---:|---:|---:|---:|---:|---:|---:|---:|---|");
        foreach (var r in rows)
            sb.AppendLine(string.Create(Inv, $"| {r.Name} | {r.Seconds:0.00} | {r.PeakDb:0.0} | {r.RmsDb:0.0} | {r.LoudDb:0.0} | {r.Spread:+0.0;-0.0;0.0} | {r.First:0.0000} | {r.Last:0.0000} | {r.Offset:0.0000} | {Math.Max(-99f, r.TailDb):0.0} | {string.Join("; ", r.Faults)} |"));
        sb.AppendLine();
        sb.AppendLine("| family | clips | median loudness dBFS | spread dB (min..max) |");
        sb.AppendLine("|---|---:|---:|---|");
        foreach (var f in rows.GroupBy(r => r.Family).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var l = f.Select(r => r.LoudDb).OrderBy(x => x).ToArray();
            float med = l[l.Length / 2];
            sb.AppendLine(string.Create(Inv, $"| {f.Key} | {l.Length} | {med:0.0} | {f.Min(r => r.Spread):+0.0;-0.0;0.0}..{f.Max(r => r.Spread):+0.0;-0.0;0.0} |"));
        }
        int bad = rows.Count(r => r.Faults.Count > 0);
        sb.AppendLine();
        sb.AppendLine(string.Create(Inv, $"{rows.Count} clips, {bad} with faults; WAVs in {outDir}"));
        File.WriteAllText(Path.Combine(outDir, "sounds.md"), sb.ToString());
        output.Write(sb.ToString());
        return bad == 0 ? 0 : 1;
    }

    /// <summary>16-bit mono PCM WAV at the clip's own rate.</summary>
    public static void WriteWav(string path, AudioClip clip)
    {
        using var f = File.Create(path);
        using var w = new BinaryWriter(f);
        int n = clip.Samples.Length, bytes = n * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(clip.SampleRate); w.Write(clip.SampleRate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(bytes);
        foreach (var v in clip.Samples) w.Write((short)MathF.Round(Math.Clamp(v, -1f, 1f) * 32767f));
    }

    public static string DefaultContentDir => GameHost.ContentDir;
}
