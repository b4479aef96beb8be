/*
 * Keeps a list of registered components and, on each Step, has every live one report the edges of
 * its inactive conditions. Ensure creates the watch and adds it to the current engine on first
 * need, while Find only looks it up; both give null without an engine. Entries leave through
 * Remove, or when Step finds them dead or about to be destroyed.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// Reports the edges of conditions on inactive objects for hidden <see cref="ActivateSceneObjectByCondition"/>
/// objects, after the frame hooks; the object itself only reacts to those edges.
/// </summary>
internal sealed class HiddenObjectWatch : IFrameSystem
{
    private readonly List<ActivateSceneObjectByCondition> _hidden = new();

    public FramePhase Phase => FramePhase.Tweens;

    public static HiddenObjectWatch? Find() => Engine.Current?.GetSystem<HiddenObjectWatch>();

    public static HiddenObjectWatch? Ensure()
    {
        var engine = Engine.Current;
        if (engine == null) return null;
        var watch = engine.GetSystem<HiddenObjectWatch>();
        if (watch == null)
        {
            watch = new HiddenObjectWatch();
            engine.AddSystem(watch);
        }
        return watch;
    }

    public void Add(ActivateSceneObjectByCondition c)
    {
        if (!_hidden.Contains(c)) _hidden.Add(c);
    }

    public void Remove(ActivateSceneObjectByCondition c) => _hidden.Remove(c);

    public void Step(float deltaTime)
    {
        for (int i = _hidden.Count - 1; i >= 0; i--)
        {
            // A report can shrink the list: if it falls from 5 entries to 2 during i = 4, then 3
            // and 2 are skipped here.
            if (i >= _hidden.Count) continue;
            var c = _hidden[i];
            if (!c.IsAlive || c.SceneObject.IsDestroyPending)
            {
                _hidden.RemoveAt(i);
                continue;
            }
            c.ReportEdgesOfInactiveConditions();
        }
    }
}
