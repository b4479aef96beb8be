/*
 * Checks that EntityCatalog hands out one shared list per content path and assets folder, even
 * when threads race for it. The catalog is static state, so it is emptied before and after each
 * test, and the folder test also swaps Resources.Root and must put it back.
 */
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>The item kinds are loaded once per assets folder, also when several threads ask at once (a service loads content beside a game).</summary>
public sealed class EntityCatalogTests : IDisposable
{
    public EntityCatalogTests()
    {
        Log.ToConsole = false;
        EntityCatalog.Clear();
    }

    public void Dispose() => EntityCatalog.Clear();

    [Fact]
    public void ThreadsAskingAtOnceAllGetTheSameKinds()
    {
        var errors = new List<Exception>();
        for (int round = 0; round < 40; round++)
        {
            // Each round starts empty, so the threads race to do the first load and not just to
            // read a finished entry.
            EntityCatalog.Clear();
            var lists = new List<EntityData>[16];
            // Holds all 16 threads until the last has arrived, so their loads begin as close
            // together as possible.
            using var go = new Barrier(lists.Length);
            var threads = Enumerable.Range(0, lists.Length).Select(i => new Thread(() =>
            {
                go.SignalAndWait();
                try
                {
                    lists[i] = EntityCatalog.Load(i % 2 == 0 ? "Entities/Waste" : "Entities/Fish");
                    // Adds 320 further paths over all threads, Kind0 to Kind319, so the catalog
                    // keeps growing while others look things up.
                    for (int k = 0; k < 20; k++) EntityCatalog.Load("Entities/Kind" + (i * 20 + k));
                }
                catch (Exception e) { lock (errors) errors.Add(e); }
            })).ToList();
            threads.ForEach(t => t.Start());
            threads.ForEach(t => t.Join());
            Assert.Empty(errors);
            Assert.All(lists.Where((_, i) => i % 2 == 0), l => Assert.Same(lists[0], l));
            Assert.All(lists.Where((_, i) => i % 2 == 1), l => Assert.Same(lists[1], l));
            Assert.NotEmpty(lists[0]);
        }
    }

    [Fact]
    public void AnotherAssetsFolderIsReadForItself()
    {
        var waste = EntityCatalog.Load("Entities/Waste");
        Assert.NotEmpty(waste);
        var old = Resources.Root;
        var dir = Directory.CreateTempSubdirectory("nerimo-kinds-").FullName;
        try
        {
            Resources.Root = dir;
            Directory.CreateDirectory(Path.Combine(dir, "Entities", "Waste"));
            File.WriteAllText(Path.Combine(dir, "Entities", "Waste", "Only.json"), "{\"Id\":\"only\"}");
            var other = EntityCatalog.Load("Entities/Waste");
            Assert.Equal(new[] { "only" }, other.Select(k => k.Id));
        }
        finally
        {
            // Restored even when an assertion fails, since the root is shared, and needed before
            // the last check.
            Resources.Root = old;
            Directory.Delete(dir, true);
        }
        // Getting the very same list back shows that loading from the other folder did not replace
        // the first folder's entry.
        Assert.Same(waste, EntityCatalog.Load("Entities/Waste"));
    }
}
