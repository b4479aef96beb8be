/*
 * Checks that the tween system allocates no managed memory once it is warm, both while a fixed set
 * of tweens runs and while shortcut tweens are started and killed repeatedly. Each test first does
 * the same kind of work it later measures, then compares the thread's allocation counter before
 * and after. The manager is stepped directly, so host frames stay out of the measurement.
 */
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
            // One Slot per tween binds its delegates to a single array element, and they are
            // created before the measurement starts.
            var slot = new Slot(_values, i);
            // i % 7 spreads the durations from 0.5 to 1.1 s, so the tweens turn around on
            // different frames. Endless loops keep the count at 750 + 250 = 1000.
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
            // At 0.03 s the 0.05 s scale tween is still running, so this kills it midway. The next
            // step passes the end of the 0.1 s punch, and the kill by target catches the 0.2 s
            // rotation.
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
}
