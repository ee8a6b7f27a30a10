/*
 * Checks that each World has a separate service store, where Get creates a missing service, Find
 * only looks, and Remove drops an entry only when handed the registered instance.
 */
using Bulwark.Engine;

namespace Bulwark.Engine.Tests;

public class WorldServicesTests
{
    private sealed class Options { public bool On; }

    [Fact]
    public void Each_world_keeps_its_own_services()
    {
        var a = new World();
        var b = new World();
        a.Services.Get<Options>().On = true;
        Assert.Same(a.Services.Get<Options>(), a.Services.Find<Options>());
        // Find has to come before the Get on b, because that Get creates the service.
        Assert.Null(b.Services.Find<Options>());
        Assert.False(b.Services.Get<Options>().On);
    }

    // A second copy that removes itself must not take the living one's registration with it.
    [Fact]
    public void Removing_forgets_only_the_service_that_is_set()
    {
        var w = new World();
        var living = new Options();
        w.Services.Set(living);
        w.Services.Remove(new Options());
        Assert.Same(living, w.Services.Find<Options>());
        w.Services.Remove(living);
        Assert.Null(w.Services.Find<Options>());
    }
}
