using System.Reflection;
using System.Runtime.CompilerServices;

namespace Bulwark.Desktop.Tests;

public class NoStaticStateTests
{
    // Services belong to a world: a static field anyone may write is shared by every world in the
    // process (the tests build many side by side), so none may exist outside the compiler's own caches.
    [Theory]
    [InlineData(typeof(Bulwark.Engine.World))]
    [InlineData(typeof(Bulwark.Game.Data.data))]
    [InlineData(typeof(Bulwark.AutoPlay.AutoPlayer))]
    [InlineData(typeof(Bulwark.Storage.SqlitePrefs))]
    [InlineData(typeof(Bulwark.Desktop.Host.GameHost))]
    public void No_type_keeps_a_static_field_that_can_be_written(Type probe)
    {
        var writable = new List<string>();
        foreach (var t in probe.Assembly.GetTypes())
        {
            if (IsCompilerMade(t)) continue;
            foreach (var f in t.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (!f.IsInitOnly && !f.IsLiteral) writable.Add(t.FullName + "." + f.Name);
        }
        Assert.True(writable.Count == 0, "writable static fields: " + string.Join(", ", writable));
    }

    private static bool IsCompilerMade(Type t)
    {
        for (var x = t; x is not null; x = x.DeclaringType)
            if (x.IsDefined(typeof(CompilerGeneratedAttribute), false)) return true;
        return false;
    }
}
