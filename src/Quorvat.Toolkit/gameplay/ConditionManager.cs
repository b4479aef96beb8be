using Nerimo.Platform;

/// <summary>A string-keyed set of flags, and the needs it has on other managers' flags.</summary>
public class ConditionManager : Component
{
    /// <summary>One flag, from a stored value or a function.</summary>
    public class ConditionDef
    {
        public string? Id;

        /// <summary>Held for the designer; every entry starts unfulfilled.</summary>
        public bool FulfilledAtStart = true;

        private bool _fulfilled;
        private Func<bool>? _fulfilledFunc;

        public bool IsFulfilled => _fulfilledFunc != null ? _fulfilledFunc() : _fulfilled;

        public void SetFulfilled(bool fulfilled) => _fulfilled = fulfilled;

        public void SetFulfilledFunc(Func<bool> fulfilledFunc) => _fulfilledFunc = fulfilledFunc;
    }

    /// <summary>One flag (or all flags, for an empty id) of another manager.</summary>
    public class NeedDef
    {
        public ConditionManager? ConditionManager;
        public string? ConditionId;
    }

    public ConditionDef[] Conditions = Array.Empty<ConditionDef>();
    public NeedDef[] Needs = Array.Empty<NeedDef>();

    public void SetFulfilled(string id, bool fulfilled)
    {
        var def = FindDef(id);
        if (def == null) Log.Warning("Condition not found: " + id);
        else def.SetFulfilled(fulfilled);
    }

    public void SetFulfilledFunc(string id, Func<bool> fulfilledFunc)
    {
        var def = FindDef(id);
        if (def == null) Log.Warning("Condition not found: " + id);
        else def.SetFulfilledFunc(fulfilledFunc);
    }

    /// <summary>The flag with that id; true with a warning when there is none.</summary>
    public bool IsConditionFullfilled(string conditionId)
    {
        var def = FindDef(conditionId);
        if (def != null) return def.IsFulfilled;
        Log.Warning("Condition not found: " + conditionId);
        return true;
    }

    public bool AllConditionsFulfilled()
    {
        var list = Conditions;
        if (list == null) return true;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && !list[i].IsFulfilled) return false;
        return true;
    }

    /// <summary>Every need holds; a need without a manager does not.</summary>
    public bool AllNeedsFulfilled()
    {
        var list = Needs;
        if (list == null) return true;
        for (int i = 0; i < list.Length; i++)
        {
            var need = list[i];
            if (need == null) continue;
            if (need.ConditionManager == null)
            {
                Log.Warning("ConditionManager: need without a manager on " + Name);
                return false;
            }
            bool holds = string.IsNullOrEmpty(need.ConditionId)
                ? need.ConditionManager.AllConditionsFulfilled()
                : need.ConditionManager.IsConditionFullfilled(need.ConditionId);
            if (!holds) return false;
        }
        return true;
    }

    private ConditionDef? FindDef(string id)
    {
        var list = Conditions;
        if (list == null) return null;
        for (int i = 0; i < list.Length; i++)
            if (list[i] != null && string.Equals(list[i].Id, id, StringComparison.Ordinal)) return list[i];
        return null;
    }
}
