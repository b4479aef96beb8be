namespace Nerimo.Platform;

/// <summary>
/// A minimal animation controller: named states per layer and triggers that move a layer along
/// transitions. Nothing is animated; game code asks for the state and reacts.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<int, string> _states = new();
    private readonly Dictionary<string, (int Layer, string State)> _transitions = new(StringComparer.Ordinal);
    private readonly List<string> _triggerLog = new();

    /// <summary>Every trigger set so far, oldest first.</summary>
    public IReadOnlyList<string> TriggerLog => _triggerLog;

    /// <summary>Name of the current state of a layer; empty when the layer has none.</summary>
    public string GetCurrentStateName(int layer) => _states.TryGetValue(layer, out var s) ? s : "";

    /// <summary>True when the current state of the layer has this name.</summary>
    public bool IsInState(int layer, string? stateName) =>
        string.Equals(GetCurrentStateName(layer), stateName ?? "", StringComparison.Ordinal);

    /// <summary>Jumps the layer to a state.</summary>
    public void Play(string stateName, int layer = 0) => _states[layer] = stateName ?? "";

    /// <summary>Makes <paramref name="triggerName"/> move <paramref name="layer"/> to <paramref name="toState"/>.</summary>
    public void AddTransition(string triggerName, string toState, int layer = 0)
    {
        if (string.IsNullOrEmpty(triggerName)) return;
        _transitions[triggerName] = (layer, toState ?? "");
    }

    /// <summary>Sets a trigger: follows its transition when one is defined.</summary>
    public void SetTrigger(string? triggerName)
    {
        if (string.IsNullOrEmpty(triggerName))
        {
            Log.Warning("Animator: empty trigger name on " + Name);
            return;
        }
        _triggerLog.Add(triggerName);
        if (_transitions.TryGetValue(triggerName, out var t)) _states[t.Layer] = t.State;
    }
}
