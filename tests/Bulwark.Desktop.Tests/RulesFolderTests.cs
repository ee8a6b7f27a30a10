using System.Text.RegularExpressions;

namespace Bulwark.Desktop.Tests;

public class RulesFolderTests
{
    // A Rules folder holds plain rules every side may call (the team stats, the fight, the board, the
    // validator), so it must stay a leaf: no engine, no components, nothing of the game but other rules.
    [Theory]
    [InlineData("Battle/Rules")]
    [InlineData("Board/Rules")]
    public void A_rules_folder_reaches_nothing_but_other_rules(string folder)
    {
        var game = new Regex(@"\bBulwark\.(Engine|Game\.(?<ns>[A-Za-z]+)(?<sub>\.Rules)?)\b");
        var dir = Path.Combine(RepoFiles.Root, "src", "Bulwark.Game", folder);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                string code = line.Split("//")[0];
                if (code.TrimStart().StartsWith("namespace", StringComparison.Ordinal)) continue;
                foreach (Match m in game.Matches(code))
                    if (!m.Groups["sub"].Success) found.Add($"{Path.GetRelativePath(RepoFiles.Root, file)}:{n} {m.Value}");
            }
        }
        Assert.True(found.Count == 0, $"{folder} reaches " + string.Join(", ", found));
    }
}
