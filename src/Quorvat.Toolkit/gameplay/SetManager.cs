/*
 * Start enters the first set, and each set's OnFinished calls NextSet again, so progress is driven
 * by the sets, not by a frame step. NextSet clears the active set, advances the index, then starts
 * the next set or, past the end, calls Finish. The active set and index carry the position between
 * calls.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Runs its sets one after another from its start step, hiding each finished set before the next.</summary>
public class SetManager : Component
{
    /// <summary>Held for the designer.</summary>
    public bool PrewarmSets = true;

    public SetController[] Sets = Array.Empty<SetController>();
    public InsertionSequencer? ChangeSetEarlyInsertions;
    public InsertionSequencer? ChangeSetLateInsertions;

    private SetController? _activeSet;
#pragma warning disable IDE0052 // kept with the component's named state; nothing reads it
    private readonly List<SetController> _instantiatedSets = new();
#pragma warning restore IDE0052
    /// <summary>
    /// Incremented before use, so -1 makes the first call pick index 0; with two sets, the third
    /// call reaches 2 and finishes.
    /// </summary>
    private int _currentSetIndex = -1;

    protected override void Awake()
    {
        ChangeSetEarlyInsertions ??= SceneObject.AddComponent<InsertionSequencer>();
        ChangeSetLateInsertions ??= SceneObject.AddComponent<InsertionSequencer>();
    }

    protected override void Start() => NextSet();

    public void NextSet()
    {
        if (_activeSet != null)
        {
            _activeSet.Clear();
            // Stays null after the last set, so OnDestroy has no listener to remove.
            _activeSet = null;
        }
        var sets = Sets ?? Array.Empty<SetController>();
        _currentSetIndex++;
        if (_currentSetIndex >= sets.Length)
        {
            Finish();
            return;
        }
        var set = sets[_currentSetIndex];
        if (set == null)
        {
            Log.Error("SetManager: missing set " + _currentSetIndex + " on " + Name);
            // The index has already advanced, so this recursion skips the empty entry and stops at
            // the array's end.
            NextSet();
            return;
        }
        _activeSet = set;
        // Listen before starting it: a set without stages finishes inside its own Init.
        _activeSet.OnFinished.Add(NextSet);
        _activeSet.Init();
    }

    protected override void OnDestroy() => _activeSet?.OnFinished.Remove(NextSet);

    public void Finish() => Log.Info("SIMULATION FINISHED");
}
