using System.Runtime.CompilerServices;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform;

/// <summary>What a copy of a component's reference fields gets: its own lists, shared designer records, its own helpers.</summary>
public class ObjectCopierFieldTests
{
    public sealed class Settings { public int Speed; }
    public sealed class Counter { private int _count; public int Next() => ++_count; }
    public sealed class Marker { }

    public sealed class Holder : Component
    {
        // The list each fresh instance made, so a test can tell whether the copy filled it or got another.
        public static readonly ConditionalWeakTable<Holder, List<SceneObject?>> Made = new();
        public List<SceneObject?> Targets = new();
        public List<int> Numbers = new();
        public Settings Config = new();
        public Counter Helper = new();
        public Marker Mark = new();

        public Holder() => Made.Add(this, Targets);
    }

    [Fact]
    public void ListsAreTheCopysOwnAndPointIntoTheCopy()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform, false);
        var outside = new SceneObject("outside");
        var holder = root.AddComponent<Holder>();
        holder.Targets.AddRange(new[] { child, outside, null });
        holder.Numbers.AddRange(new[] { 4, 5 });
        var numbersBefore = holder.Numbers;

        var copy = ObjectCopier.Instantiate(root)!.GetComponent<Holder>()!;

        // Filling the list the fresh component made needs no constructor found by reflection, which a native build lacks.
        Assert.True(Holder.Made.TryGetValue(copy, out var made));
        Assert.Same(made, copy.Targets);
        Assert.NotSame(holder.Targets, copy.Targets);
        Assert.Equal(new[] { copy.Transform.GetChild(0).SceneObject, outside, null }, copy.Targets);
        Assert.Equal(new[] { 4, 5 }, copy.Numbers);
        Assert.NotSame(numbersBefore, copy.Numbers);
        Assert.Equal(new SceneObject?[] { child, outside, null }, holder.Targets);
    }

    [Fact]
    public void RecordsAreSharedAndHelpersStayTheCopysOwn()
    {
        using var host = new HeadlessHost();
        var root = new SceneObject("root");
        var holder = root.AddComponent<Holder>();
        holder.Config = new Settings { Speed = 7 };
        holder.Helper.Next();
        var mark = holder.Mark;

        var copy = ObjectCopier.Instantiate(root)!.GetComponent<Holder>()!;

        Assert.Same(holder.Config, copy.Config);
        Assert.NotSame(holder.Helper, copy.Helper);
        Assert.Equal(1, copy.Helper.Next());
        // No fields to see reads as a helper: a trimmed build lists no fields of such types, private ones included.
        Assert.NotSame(mark, copy.Mark);
    }
}
