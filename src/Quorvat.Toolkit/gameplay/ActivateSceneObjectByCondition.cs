using com.quorvat.tools.toolkit;
using Nerimo.Platform;

/// <summary>
/// Shows its own scene object only while all <see cref="ActivateConditions"/> hold (also for none).
/// Besides the conditions' edges it asks them once per frame itself (while hidden through a frame
/// system), because conditions on the hidden object or on other inactive objects stop reporting
/// their edges and the object would stay as it is.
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

    protected override void Update()
    {
        if (!Condition.AllFulfilled(ActivateConditions)) Check();
    }

    protected override void OnDestroy() => HiddenObjectWatch.Find()?.Remove(this);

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

    internal bool ShouldShow() => Condition.AllFulfilled(ActivateConditions);
}
