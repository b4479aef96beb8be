using System.Numerics;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Platform.Tweening;

public class TweenAllocationTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly float[] _values = new float[1000];

    public void Dispose() => _host.Dispose();

    private sealed class Slot
    {
        private readonly float[] _values;
        private readonly int _index;
        public Slot(float[] values, int index) { _values = values; _index = index; }
        public float Get() => _values[_index];
        public void Set(float v) => _values[_index] = v;
    }

    [Fact]
    public void RunningAThousandTweensForAThousandFramesAllocatesNothing()
    {
        var manager = TweenManager.For(_host.Engine).Found();
        var objects = new SceneObject[250];
        for (int i = 0; i < objects.Length; i++) objects[i] = new SceneObject("Item" + i);
        for (int i = 0; i < 750; i++)
        {
            var slot = new Slot(_values, i);
            Tweens.To(slot.Get, slot.Set, 1f, 0.5f + i % 7 * 0.1f).SetEase((Ease)(i % 31)).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < objects.Length; i++)
            objects[i].Transform.LocalMoveTo(new Vector3(i, 1, 0), 0.75f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
        for (int i = 0; i < 20; i++) manager.Step(1f / 60f);
        Assert.Equal(1000, manager.ActiveCount);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 1000; frame++) manager.Step(1f / 60f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1000, manager.ActiveCount);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void StartingAndEndingShortcutTweensFromThePoolAllocatesNothing()
    {
        var manager = TweenManager.For(_host.Engine).Found();
        var obj = new SceneObject("Button");
        void Cycle()
        {
            var a = obj.Transform.ScaleTo(1.2f, 0.05f);
            obj.Transform.PunchScale(Vector3.One, 0.1f, 5, 1f);
            obj.Transform.LocalRotateTo(new Vector3(0, 0, 90), 0.2f);
            manager.Step(0.03f);
            a.Kill();
            manager.Step(0.1f);
            Tweens.Kill(obj.Transform);
            manager.Step(0.01f);
        }
        for (int i = 0; i < 50; i++) Cycle();

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) Cycle();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, manager.ActiveCount);
        Assert.Equal(0, allocated);
    }

    private sealed class Swing
    {
        public float Value;
    }

    [Fact]
    public void AFloatTweenOnATargetEasesItsFieldAndStartingItAllocatesNothing()
    {
        var manager = TweenManager.For(_host.Engine)!;
        var obj = new SceneObject("Item");
        var swings = new Swing[64];
        for (int i = 0; i < swings.Length; i++) swings[i] = new Swing { Value = 0.25f };
        void StartAll()
        {
            for (int i = 0; i < swings.Length; i++)
                Tweens.To(swings[i], static s => ((Swing)s).Value, static (s, v) => ((Swing)s).Value = v, 1f, 1f)
                    .SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo).SetLink(obj);
        }
        StartAll();
        manager.Step(0f);
        manager.Step(0.5f);
        Assert.Equal(0.625f, swings[0].Value, 4); // halfway from its start value to the end
        manager.Step(1f);
        Assert.Equal(0.625f, swings[0].Value, 4); // on the way back
        Assert.Equal(1, Tweens.Kill(swings[3])); // the target is the tween's target
        foreach (var s in swings) Tweens.Kill(s);
        manager.Step(0f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 20; round++)
        {
            StartAll();
            manager.Step(0.1f);
            foreach (var s in swings) { s.Value = 0.25f; Tweens.Kill(s); }
            manager.Step(0f);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, manager.ActiveCount);
        Assert.Equal(0, allocated);
    }
}
