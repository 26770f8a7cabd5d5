/*
 * Checks what a runtime holds for its owner: services stored by type, and a preference store that
 * has to be installed. The first two tests build bare runtimes without a host, which shows what is
 * absent until someone supplies it. The last uses a full host and reads the preferences back from
 * its data folder once the runtime has ended.
 */
using Engine.Headless;
using Engine.Storage;

namespace Engine.Tests.Core;

public sealed class RuntimeServiceTests
{
    private sealed class Counter { public int Value; }
    private sealed class Other { }

    [Fact]
    public void Each_runtime_holds_its_own_service_of_each_type()
    {
        using var a = new Runtime(new RuntimeOptions { LogFileName = null });
        using var b = new Runtime(new RuntimeOptions { LogFileName = null });
        Assert.Null(a.GetService<Counter>());
        var first = a.SetService(new Counter { Value = 1 });
        b.SetService(new Counter { Value = 2 });
        Assert.Same(first, a.GetService<Counter>());
        Assert.Equal(2, b.GetService<Counter>()!.Value);
        Assert.Null(a.GetService<Other>());
        // A second service of the same type replaces the first rather than being refused.
        var second = a.SetService(new Counter { Value = 3 });
        Assert.Same(second, a.GetService<Counter>());
    }

    [Fact]
    public void A_runtime_without_a_preference_store_says_its_host_installs_one()
    {
        using var bare = new Runtime(new RuntimeOptions { LogFileName = null });
        var e = Assert.Throws<InvalidOperationException>(() => bare.Preferences);
        Assert.Contains("no preference store", e.Message);
        var store = PreferenceStore.Install(bare);
        // Installing twice returns the store already in place, so a repeated call does not swap it
        // out.
        Assert.Same(store, PreferenceStore.Install(bare));
        Assert.Same(store, bare.Preferences);
    }

    private sealed class WritesOnDetach : RuntimeModule
    {
        /// <summary>
        /// Writes at the last chance a module has, so preferences must still be usable during
        /// detachment and be saved after it.
        /// </summary>
        protected internal override void Detached() => Runtime.Preferences.SetInt("WrittenLast", 5);
    }

    [Fact]
    public void Preferences_written_by_a_module_as_the_runtime_ends_are_saved()
    {
        string dir;
        using (var host = new HeadlessHost())
        {
            dir = host.DataFolder;
            host.Runtime.AddModule(new WritesOnDetach());
            host.Runtime.Preferences.SetString("Kept", "yes");
            // Ends only the runtime. The folder is then read through a newly opened store, so the
            // values must come from what was saved, not from the old store's memory.
            host.Runtime.Dispose();
            var stored = PreferenceStore.Open(dir);
            Assert.Equal("yes", stored.GetString("Kept"));
            Assert.Equal(5, stored.GetInt("WrittenLast"));
        }
    }
}
