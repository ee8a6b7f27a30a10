/*
 * Locates repository files for the tests by climbing from the test binaries to the solution folder
 * and building paths from there, so results do not depend on the working directory.
 */
namespace Bulwark.Desktop.Tests;

internal static class RepoFiles
{
    /// <summary>The checkout's root: the first folder above the test binaries holding Bulwark.sln.</summary>
    public static string Root
    {
        get
        {
            var d = new DirectoryInfo(AppContext.BaseDirectory);
            while (d is not null && !File.Exists(Path.Combine(d.FullName, "Bulwark.sln"))) d = d.Parent;
            // The climb ends with null above the drive's top folder, which becomes an exception
            // naming the starting point.
            return d?.FullName ?? throw new InvalidOperationException("Bulwark.sln not found above " + AppContext.BaseDirectory);
        }
    }

    public static string CommittedFont => Path.Combine(Root, "src", "Bulwark.Desktop", "Fonts", "NotoSansSC-subset.ttf");

    /// <summary>Source and table files whose characters the font must carry.</summary>
    public static IEnumerable<string> TextSources()
    {
        foreach (var (dir, pattern) in new[] { ("src", "*.cs"), ("content", "*.json") })
        {
            var full = Path.Combine(Root, dir);
            if (!Directory.Exists(full)) continue;
            foreach (var f in Directory.EnumerateFiles(full, pattern, SearchOption.AllDirectories))
            {
                // The path is taken relative to Root, so a checkout that itself lies under a "bin"
                // folder is not filtered out. Unified slashes make the test below work on Windows
                // too.
                var rel = Path.GetRelativePath(Root, f).Replace('\\', '/');
                if (rel.Contains("/bin/") || rel.Contains("/obj/")) continue;
                yield return f;
            }
        }
    }
}
