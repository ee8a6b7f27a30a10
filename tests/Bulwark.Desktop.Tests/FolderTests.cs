using System.Text.RegularExpressions;

namespace Bulwark.Desktop.Tests;

public class FolderTests
{
    // The game's folders lean one way: the data under everything, the board over the fight, the
    // skills over both, the scenes assembling them. A folder that reaches back up (the fight calling
    // the board instead of telling it through an interface) makes a cycle the next change tangles in.
    // A folder's Rules are plain rules that reach nothing of the game (RulesFolderTests keeps them so),
    // so any folder may call them: the team stats use the fight's hero rules, the fight the shapes.
    [Theory]
    [InlineData("Battle", "Board")]
    [InlineData("Battle", "Hub")]
    [InlineData("Battle", "Scenes")]
    [InlineData("Board", "Skills")]
    [InlineData("Board", "Hub")]
    [InlineData("Board", "Scenes")]
    [InlineData("Data", "Battle")]
    [InlineData("Data", "Board")]
    [InlineData("Data", "Skills")]
    [InlineData("Data", "Scenes")]
    public void A_folder_does_not_reach_the_one_above_it(string from, string to)
    {
        var refers = new Regex($@"using Bulwark\.Game\.{to}(?!\.Rules\b)(\.\w+)*;|Bulwark\.Game\.{to}\.(?!Rules\b)|(?<![\w.]){to}\.(?!Rules\b)[A-Za-z_]");
        var dir = Path.Combine(RepoFiles.Root, "src", "Bulwark.Game", from);
        var found = new List<string>();
        foreach (var file in Directory.EnumerateFiles(dir, "*.cs", SearchOption.AllDirectories))
        {
            int n = 0;
            foreach (var line in File.ReadLines(file))
            {
                n++;
                string code = line.Split("//")[0];
                if (refers.IsMatch(code)) found.Add($"{Path.GetRelativePath(RepoFiles.Root, file)}:{n}");
            }
        }
        Assert.True(found.Count == 0, $"{from} reaches {to} at " + string.Join(", ", found));
    }
}
