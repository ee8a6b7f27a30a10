using System.Reflection.Metadata;
using System.Reflection.Metadata.Ecma335;
using System.Reflection.PortableExecutable;

namespace Bulwark.Desktop.Text;

/// <summary>
/// The characters worth rasterising at start-up: printable ASCII, every character of the string
/// literals compiled into the game's assemblies and every character of the content tables. This
/// is a few hundred glyphs instead of the font's seven thousand; anything else a label shows later
/// (a composed name, a table edited at run time) is added to the atlas when it first appears.
/// </summary>
public static class GlyphSet
{
    public static SortedSet<int> Initial(IEnumerable<string> assemblyPaths, string? contentDir)
    {
        // The tables alone are about a million characters: mark them in a table of flags and sort
        // the few hundred distinct ones once, instead of inserting every character into a tree.
        var set = new CharFlags();
        for (int c = 0x20; c < 0x7F; c++) set.Add(c);
        // Common full-width punctuation the game's messages are built from.
        set.AddText("，。、：；！？（）【】《》“”‘’…—·％＋－～");
        foreach (var path in assemblyPaths)
        {
            if (!File.Exists(path)) continue;
            try
            {
                using var stream = File.OpenRead(path);
                using var pe = new PEReader(stream);
                if (!pe.HasMetadata) continue;
                var md = pe.GetMetadataReader();
                int size = md.GetHeapSize(HeapIndex.UserString);
                var h = MetadataTokens.UserStringHandle(1);
                while (!h.IsNil && MetadataTokens.GetHeapOffset(h) < size)
                {
                    set.AddText(md.GetUserString(h));
                    h = md.GetNextHandle(h);
                }
            }
            catch (BadImageFormatException) { }
        }
        if (contentDir is not null && Directory.Exists(contentDir))
        {
            foreach (var f in Directory.EnumerateFiles(contentDir, "*.json", SearchOption.AllDirectories))
                set.AddText(File.ReadAllText(f));
        }
        return set.ToSortedSet();
    }

    /// <summary>Code points as one flag per character of the basic plane, and a hash set beyond it.</summary>
    private sealed class CharFlags
    {
        private readonly bool[] basic = new bool[0x10000];
        private readonly HashSet<int> astral = new();

        public void Add(int cp)
        {
            if ((uint)cp < 0x10000) basic[cp] = true;
            else astral.Add(cp);
        }

        public void AddText(string text)
        {
            for (int i = 0; i < text.Length; i++)
            {
                int cp = text[i];
                if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                {
                    cp = char.ConvertToUtf32(text[i], text[i + 1]);
                    i++;
                }
                if (cp >= 0x20 && cp != 0x7F) Add(cp);
            }
        }

        public SortedSet<int> ToSortedSet()
        {
            var all = new List<int>();
            for (int cp = 0; cp < basic.Length; cp++) if (basic[cp]) all.Add(cp);
            all.AddRange(astral);
            return new SortedSet<int>(all);
        }
    }

    public static void AddText(ISet<int> set, string text)
    {
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (cp >= 0x20 && cp != 0x7F) set.Add(cp);
        }
    }
}
