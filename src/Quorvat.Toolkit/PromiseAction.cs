using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// One-shot outcome handed out at once and settled later. Settling and calling listeners are
/// synchronous; success listeners attached after a resolve run at once, failure listeners after
/// a reject likewise, and listeners of the other side are dropped.
/// </summary>
public class PromiseAction
{
    /// <summary>Settling state of a promise.</summary>
    public enum StateEnum
    {
        Idle = 0,
        Resolved = 1,
        Rejected = 2,
    }

    private readonly List<Action> _resolvedListeners = new();
    private readonly List<Action> _failedListeners = new();

    /// <summary>Current state; starts <see cref="StateEnum.Idle"/>.</summary>
    public StateEnum State { get; private set; } = StateEnum.Idle;

    /// <summary>An idle promise without listeners.</summary>
    public PromiseAction() { }

    /// <summary>An idle promise whose <paramref name="action"/> receives its resolve and reject callables before the constructor returns.</summary>
    public PromiseAction(Action<Action, Action> action)
    {
        if (action == null)
        {
            Log.Error("PromiseAction: executor is null; the promise stays idle");
            return;
        }
        action(Resolve, Reject);
    }

    /// <summary>Attaches a success listener; runs it at once when already resolved.</summary>
    public PromiseAction Then(Action action)
    {
        if (action == null) return this;
        if (State == StateEnum.Idle) _resolvedListeners.Add(action);
        else if (State == StateEnum.Resolved) action();
        return this;
    }

    /// <summary>Returns <paramref name="promise"/> unchanged; this promise is not waited for.</summary>
    public PromiseAction Then(PromiseAction promise) => promise;

    /// <summary>Attaches a failure listener; runs it at once when already rejected.</summary>
    public PromiseAction Catch(Action action)
    {
        if (action == null) return this;
        if (State == StateEnum.Idle) _failedListeners.Add(action);
        else if (State == StateEnum.Rejected) action();
        return this;
    }

    /// <summary>From idle only: becomes resolved and calls the success listeners in order.</summary>
    public void Resolve()
    {
        if (State != StateEnum.Idle) return;
        State = StateEnum.Resolved;
        PromiseListeners.Run(_resolvedListeners);
    }

    /// <summary>From idle only: becomes rejected and calls the failure listeners in order.</summary>
    public void Reject()
    {
        if (State != StateEnum.Idle) return;
        State = StateEnum.Rejected;
        PromiseListeners.Run(_failedListeners);
    }

    /// <summary>Back to idle; listeners not yet called stay attached.</summary>
    public void Reset() => State = StateEnum.Idle;

    /// <summary>A new promise that is already resolved.</summary>
    public static PromiseAction Resolved()
    {
        var promise = new PromiseAction();
        promise.Resolve();
        return promise;
    }

    /// <summary>A new promise that is already rejected.</summary>
    public static PromiseAction Rejected()
    {
        var promise = new PromiseAction();
        promise.Reject();
        return promise;
    }

    /// <summary>
    /// Resolves once every input is resolved, rejects as soon as any input rejects. An empty
    /// input resolves at once.
    /// </summary>
    public static PromiseAction All(IEnumerable<PromiseAction> promiseActions)
    {
        if (promiseActions == null)
        {
            Log.Error("PromiseAction.All: no promises given");
            return Rejected();
        }
        var promises = new List<PromiseAction>(promiseActions);
        foreach (var p in promises)
        {
            if (p != null) continue;
            Log.Error("PromiseAction.All: the promises contain null");
            return Rejected();
        }
        // Nothing to wait for: staying idle would leave the caller waiting forever.
        if (promises.Count == 0) return Resolved();

        return new PromiseAction((resolve, reject) =>
        {
            int pending = promises.Count;
            void Check()
            {
                // Still attaching: an already resolved input runs this inside its Then.
                if (pending != 0) return;
                foreach (var p in promises)
                    if (p.State != StateEnum.Resolved) return;
                resolve();
            }
            foreach (var p in promises)
            {
                pending--;
                p.Then(Check);
                p.Catch(reject);
            }
        });
    }
}
