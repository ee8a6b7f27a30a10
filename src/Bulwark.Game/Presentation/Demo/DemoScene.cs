using System.Numerics;
using Bulwark.Engine;
using Bulwark.Engine.Drawing;
using Bulwark.Engine.UI;
using Bulwark.Game.Bosses;

namespace Bulwark.Game.Presentation.Demo;

/// <summary>
/// Builds the lobby demo inside a picture frame of the hub: a clipped field over the stage's
/// picture, three hero spawn points on the left, the boss's and two monsters' on the right, the
/// effect containers, the simulator and its pool, and a camera shake that moves the field.
/// </summary>
public static class DemoScene
{
    public const string FieldName = "demoField", ClipName = "demoClip", EffectTempName = "effectTemp";

    // Feet of the units in the frame (frame-local canvas pixels): the middle hero, the one behind,
    // the one in front; the boss, the monster behind, the monster in front.
    public static readonly Vector2[] HeroPoints = [new(-130, -70), new(-192, -34), new(-66, -102)];
    public static readonly Vector2[] MonsterPoints = [new(130, -110), new(100, -45), new(172, -98)];

    /// <summary>Effects are sized for the battle field; the frame shows them smaller.</summary>
    public const float EffectContainerScale = 0.4f;

    public static BattleSimulator Build(Node frame, Vector2 size)
    {
        var world = frame.World;
        var clip = Ui.Child(frame, ClipName);
        var mask = clip.AddComponent<RectMask>();
        mask.Size = size;
        // Drawn where it stands in the panel: over the picture, under the panel's cover and dialogs.
        clip.AddComponent<InPlaceGroup>();
        var field = Ui.Child(clip, FieldName);

        var sim = world.CreateNode(BattleSimulator.NodeName).AddComponent<BattleSimulator>();
        // Children draw in tree order within a sort tie: behind first.
        for (int i = 0; i < 3; i++)
        {
            sim.leftSpawnPoint[i] = Ui.Child(field, "leftSpawnPoint" + Digit(i), HeroPoints[i].X, HeroPoints[i].Y);
            sim.rightSpawnPoint[i] = Ui.Child(field, "rightSpawnPoint" + Digit(i), MonsterPoints[i].X, MonsterPoints[i].Y);
        }
        var effects = Ui.Child(field, BattleSimulator.EffectNodeName);
        effects.LocalScale = new Vector3(EffectContainerScale, EffectContainerScale, 1);
        var temp = Ui.Child(field, EffectTempName);
        temp.LocalScale = effects.LocalScale;
        sim.effectNode = effects;

        var pool = world.CreateNode(GameSimulator.NodeName).AddComponent<GameSimulator>();
        pool.effectNode = effects;
        pool.effectTempNode = temp;

        // The interface does not follow the world camera, so the shake moves the field with it.
        var cam = world.Find(BossNames.MainCamera)?.GetComponent<cameraShake>()
            ?? world.CreateNode(BossNames.MainCamera).AddComponent<cameraShake>();
        cam.uiElement = field;
        sim.random = new GameRandom(DemoRules.SeedFor(world.Seed));
        cam.random = sim.random;
        return sim;
    }

    private static string Digit(int i) => ((char)('0' + i)).ToString();
}
