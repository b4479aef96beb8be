using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Game;

/// <summary>Items and hit effects come from pools: a spawn and a hit of a warm match build nothing, and a reused item is a new one.</summary>
public class ItemPoolingTests
{
    [Fact]
    public void AReusedItemLooksAsNewAndSpawningAndHittingWarmItemsAllocatesNothing()
    {
        using var bed = new GameTestBed(matchTime: 60f);
        bed.Controller.StartMatch();
        Assert.True(bed.Host.RunUntil(() => bed.States.Contains(GameStateEnum.Running), 120));
        bed.CloseInfoPanelWhenUnlocked();
        var level = bed.Controller.Level!;
        var engine = bed.Host.Engine;
        bed.Controller.SetOptions("sound", false); // the test's audio double records every play
        var pairs = new List<(Spawner Spawner, EntityData Kind)>();
        foreach (var s in level.Spawners)
        {
            // Only this test spawns, so every round asks the pools for the same: the spawners stop,
            // and their cap, which these spawns pass, is off.
            s.Enabled = false;
            s.MaxAlive = 0;
            if (s.SceneObject.ActiveInHierarchy) foreach (var k in s.Kinds) pairs.Add((s, k));
        }
        foreach (var e in Engine.FindObjectsOfType<Entity>()) Engine.Destroy(e.SceneObject);
        Assert.Contains(pairs, p => p.Spawner.SpawnDirectionVector.X < 0f); // a flipped visual is among them
        Assert.Contains(pairs, p => p.Kind is FishData);

        var templates = new List<Template>();
        foreach (var (_, k) in pairs)
        {
            templates.Add(k.TemplateObject!);
            if (k.DestroyedEffectObject != null) templates.Add(k.DestroyedEffectObject);
        }
        foreach (var t in templates) engine.PoolOf(t).RestSeconds = 0f;
        var made = new Entity[pairs.Count];
        void Round()
        {
            for (int i = 0; i < pairs.Count; i++) made[i] = pairs[i].Spawner.SpawnEntity(pairs[i].Kind)!;
            for (int i = 0; i < pairs.Count; i++) level.EntityHit(made[i]);
        }
        for (int round = 0; round < 3; round++)
        {
            Round();
            bed.Host.RunSeconds(2f); // flights and bursts end, their trees come back
        }
        var built = templates.Select(t => engine.PoolOf(t).BuiltCount).ToList();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pairs.Count; i++) made[i] = pairs[i].Spawner.SpawnEntity(pairs[i].Kind)!;
        long spawning = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(built, templates.Select(t => engine.PoolOf(t).BuiltCount));
        for (int i = 0; i < pairs.Count; i++)
        {
            // What a new tree of the template would be after the same spawn: no scale, flip or state carried over.
            var (spawner, kind) = pairs[i];
            var e = made[i];
            var fresh = kind.TemplateObject!.Build();
            var freshVisual = fresh.Transform.GetChild(0).LocalScale;
            float flip = spawner.SpawnDirectionVector.X < 0f ? -1f : 1f;
            Assert.Equal(fresh.Transform.LocalScale * spawner.Scaling, e.Transform.LocalScale);
            Assert.Equal(new Vector3(freshVisual.X * flip, freshVisual.Y, freshVisual.Z), e.Transform.GetChild(0).LocalScale);
            Assert.Equal(fresh.Transform.ChildCount, e.Transform.ChildCount);
            Assert.True(e.IsAlive && !e.IsDead && e.SceneObject.ActiveInHierarchy);
            Assert.Same(kind, e.EntityData);
            if (e is Fish fish) Assert.Equal(0f, fish.Age);
        }

        before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < pairs.Count; i++) level.EntityHit(made[i]);
        long hitting = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((0L, 0L), (spawning, hitting));
        Assert.All(made, e => Assert.True(e.SceneObject.IsDestroyPending));
    }
}
