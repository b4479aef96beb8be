using com.quorvat.tools.toolkit;
using Nerimo.Platform;

/// <summary>
/// Shows its own scene object only while all <see cref="ActivateConditions"/> hold (also for none),
/// reacting to the conditions' edges. While the object is hidden, conditions on inactive objects
/// (its own ones among them) cannot report their edges themselves; a frame system reports them
/// instead, so the object can show again.
/// </summary>
public class ActivateSceneObjectByCondition : Component
{
    public Condition[] ActivateConditions = Array.Empty<Condition>();

    private Action? _check;

    protected override void Awake() => Condition.WarnEmptyEntries(ActivateConditions, this, nameof(ActivateConditions));

    protected override void Start()
    {
        _check = Check;
        var list = ActivateConditions ?? Array.Empty<Condition>();
        for (int i = 0; i < list.Length; i++)
        {
            if (list[i] == null) continue;
            list[i].OnFullfilled.Add(_check);
            list[i].OnLost.Add(_check);
        }
        Check();
    }

    protected override void OnDestroy()
    {
        HiddenObjectWatch.Find()?.Remove(this);
        var list = ActivateConditions;
        if (list == null || _check == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            list[i]?.OnFullfilled.Remove(_check);
            list[i]?.OnLost.Remove(_check);
        }
    }

    /// <summary>Shows the object when all conditions hold, hides it otherwise.</summary>
    public void Check()
    {
        if (!IsAlive) return;
        bool show = Condition.AllFulfilled(ActivateConditions);
        if (show)
        {
            HiddenObjectWatch.Find()?.Remove(this);
            SceneObject.SetActive(true);
        }
        else
        {
            SceneObject.SetActive(false);
            HiddenObjectWatch.Ensure()?.Add(this);
        }
    }

    /// <summary>Lets the conditions that sit on inactive objects report their edges.</summary>
    internal void ReportEdgesOfInactiveConditions()
    {
        var list = ActivateConditions;
        if (list == null) return;
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (c != null && c.IsAlive && !c.IsActiveAndEnabled) c.ReportEdges();
            // An edge may have shown the object; the remaining conditions run their own step again.
            if (SceneObject.ActiveSelf) return;
        }
    }
}
