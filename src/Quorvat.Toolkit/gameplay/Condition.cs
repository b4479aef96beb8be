using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// A yes/no state that others ask for, from a stored value or a value function. Reports its
/// edges through <see cref="OnFullfilled"/> and <see cref="OnLost"/> once per frame, but only while
/// one of them has a permanent listener.
/// </summary>
public class Condition : Component
{
    /// <summary>For the scene designer only.</summary>
    public string Id = "";

    /// <summary>Inverts the result of <see cref="IsFulfilled"/>.</summary>
    public bool InvertCondition;

    /// <summary>Name given by <see cref="Init(string, bool)"/>; hides the object name on this type.</summary>
    public new string Name = "";

    public EventAction OnFullfilled = new();
    public EventAction OnLost = new();

    protected bool _value;
    protected Func<bool>? _valueFunc;
    protected bool _currentlyFullfilled;

    /// <summary>Same as <see cref="IsFulfilled"/>.</summary>
    public bool Fullfilled => IsFulfilled();

    protected override void Awake() => _currentlyFullfilled = false;

    protected override void Start() { }

    protected override void Update() => ReportEdges();

    /// <summary>
    /// The per-frame edge step: fires <see cref="OnFullfilled"/> or <see cref="OnLost"/> when the state
    /// changed since the last report. Others may drive it while the condition's own object is inactive.
    /// </summary>
    internal void ReportEdges()
    {
        // Nobody listens: the condition is only evaluated when asked.
        if (OnFullfilled.GetNumberOfListeners() == 0 && OnLost.GetNumberOfListeners() == 0) return;
        if (!_currentlyFullfilled && IsFulfilled())
        {
            OnFullfilled.Fire();
            _currentlyFullfilled = true;
        }
        else if (_currentlyFullfilled && !IsFulfilled())
        {
            OnLost.Fire();
            _currentlyFullfilled = false;
        }
    }

    /// <summary>The value function's result (stored) or the stored value, exclusive-or <see cref="InvertCondition"/>.</summary>
    public virtual bool IsFulfilled()
    {
        if (_valueFunc != null) _value = _valueFunc();
        return _value ^ InvertCondition;
    }

    /// <summary>The subject of a typed condition; none for the base.</summary>
    public virtual TEntity? GetEntity<TEntity>() where TEntity : class => null;

    public void Init(string name, bool value)
    {
        Name = name;
        _value = value;
    }

#pragma warning disable IDE0060 // the overload pair shares its signature; this one leaves Name as it is
    public void Init(string name, Func<bool> valueFunc) => _valueFunc = valueFunc;
#pragma warning restore IDE0060

    public void SetValue(bool fulfilled) => _value = fulfilled;

    /// <summary>True when every entry is fulfilled (also for none); a missing entry counts as unfulfilled.</summary>
    public static bool AllFulfilled(Condition[] conditions)
    {
        if (conditions == null) return true;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i] == null || !conditions[i].IsFulfilled()) return false;
        return true;
    }

    /// <summary>Logs a warning for each missing entry, so a broken scene reference shows up at creation.</summary>
    public static void WarnEmptyEntries(Condition[] conditions, Component owner, string field)
    {
        if (conditions == null) return;
        for (int i = 0; i < conditions.Length; i++)
            if (conditions[i] == null)
                Log.Warning(owner.GetType().Name + ": missing condition " + i + " in " + field + " on " + owner.SceneObject?.Name);
    }
}
