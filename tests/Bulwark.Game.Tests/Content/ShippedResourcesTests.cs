/*
 * Validates the shipped tables with an existence check backed by the game's own registries. Sounds
 * are looked up in SoundBank, icons in GameArt, and other paths among the world's templates.
 */
using Bulwark.Engine;
using Bulwark.Game.Battle;
using Bulwark.Game.Content;
using Bulwark.Game.Data;
using Bulwark.Game.Presentation.Art;
using Bulwark.Game.Scenes;

namespace Bulwark.Game.Tests.Content;

public class ShippedResourcesTests
{
    [Fact]
    public void EveryTemplateIconAndSoundTheTablesNameExists()
    {
        var dir = ShippedTablesLoadTests.ContentDir();
        var tables = ConfigTables.LoadDirectory(dir);
        var w = new World();
        // Registration must come before validation, because Exists looks template paths up in this
        // world.
        GameBoot.Prepare(w, tables, x => { BattleTemplates.Register(x, tables); BattleScene.Register(x); Bulwark.Game.Skills.SkillTemplates.Register(x, tables); });
        bool Exists(string path) =>
            path.StartsWith("sound/", StringComparison.Ordinal) ? Bulwark.Game.Audio.SoundBank.IsKnown(path)
            : GameArt.IsIconPath(path) || w.Templates.Has(path);
        var missing = ContentValidator.ValidateDirectory(dir, Exists).Select(e => e.ToString()).ToList();
        Assert.Empty(missing);
    }
}
