using System.Globalization;
using Bulwark.Engine;
using Bulwark.Game.Data;

namespace Bulwark.Game.Presentation;

/// <summary>The stage captions of the hub and the battle: Chinese numerals in Chinese ("第一关"), digits in English ("Stage 1").</summary>
public static class StageCaption
{
    /// <summary>The number as the language writes it in a caption; negative numbers give the empty text in both.</summary>
    public static string Number(GameLanguage language, int number) => language == GameLanguage.English
        ? number < 0 ? "" : number.ToString(CultureInfo.InvariantCulture)
        : ChineseNumerals.Format(number);

    public static string Battle(World world, int stage) => world.F("第{0}关", Number(Language.Of(world).Current, stage));
    public static string Hub(World world, int stage) => world.F("第{0}章", Number(Language.Of(world).Current, stage));
    public static string UnlockedBy(World world, int stage) => world.F("通过第{0}章解锁", Number(Language.Of(world).Current, stage));
}
