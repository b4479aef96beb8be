using System.Collections;
using com.quorvat.tools.toolkit;
using Nerimo.Platform;

/// <summary>
/// Plays insertions one after another (or together with their predecessor) and reports the end of
/// the whole list. A failed insertion ends the list at once: its promise rejects and the insertions
/// after it are not started.
/// </summary>
public class InsertionSequencer : Component
{
    /// <summary>One entry of the list.</summary>
    public class InsertionDefinition
    {
        public Insertion? Insertion;

        /// <summary>Start together with the insertion before it.</summary>
        public bool StartWithPrecessor;
    }

    public InsertionDefinition[] Insertions = Array.Empty<InsertionDefinition>();

    /// <summary>Starts the list; the promise resolves when every insertion has ended, or rejects when one failed.</summary>
    public PromiseAction PlaySequence()
    {
        Log.Info("Sequence started");
        var promise = new PromiseAction();
        if (!IsAlive || !SceneObject.ActiveInHierarchy)
        {
            Log.Error("InsertionSequencer: " + SceneObject?.Name + " is not active; sequence not played");
            promise.Reject();
            return promise;
        }
        StartRoutine(Run(new SequenceRun(Insertions, promise)));
        return promise;
    }

    private static IEnumerator Run(SequenceRun run)
    {
        while (true)
        {
            if (run.Failed)
            {
                Log.Warning("Sequence ended: an insertion failed");
                run.Promise.Reject();
                yield break;
            }
            if (run.Waiting.Count == 0 && run.Running.Count == 0)
            {
                Log.Info("Sequence finished");
                run.Promise.Resolve();
                yield break;
            }
            if (run.Running.Count == 0)
            {
                run.StartNext();
                while (!run.Failed && run.Waiting.Count > 0 && (run.Running.Count == 0 || run.Waiting[0].StartWithPrecessor)) run.StartNext();
                // A piece that fails at once ends the list in this same step.
                if (run.Failed) continue;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }

    private sealed class SequenceRun
    {
        public readonly List<InsertionDefinition> Waiting = new();
        public readonly List<PromiseAction> Running = new();
        public readonly PromiseAction Promise;
        public bool Failed;

        public SequenceRun(InsertionDefinition[] insertions, PromiseAction promise)
        {
            Promise = promise;
            if (insertions == null) return;
            for (int i = 0; i < insertions.Length; i++)
                if (insertions[i] != null) Waiting.Add(insertions[i]);
        }

        public void StartNext()
        {
            var definition = Waiting[0];
            Waiting.RemoveAt(0);
            Log.Info("Insertion started");
            var played = definition.Insertion != null ? definition.Insertion.Play() : null;
            if (played == null)
            {
                Log.Error("Insertion failed: " + (definition.Insertion == null ? "no insertion set" : definition.Insertion.SceneObject?.Name));
                Failed = true;
                return;
            }
            Running.Add(played);
            played.Then(() =>
            {
                Log.Info("Insertion finished");
                Running.Remove(played);
            });
            played.Catch(() =>
            {
                Log.Error("Insertion failed: " + definition.Insertion?.SceneObject.Name);
                Failed = true;
                Running.Remove(played);
            });
        }
    }
}
