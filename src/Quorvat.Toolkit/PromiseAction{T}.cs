using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>
/// One-shot outcome with a result of type <typeparamref name="T"/> for the success listeners.
/// Settling and calling listeners are synchronous.
/// </summary>
public class PromiseAction<T>
{
    /// <summary>Settling state of a promise.</summary>
    public enum StateEnum
    {
        Idle = 0,
        Resolved = 1,
        Rejected = 2,
    }

    private readonly List<Action<T>> _resolvedListeners = new();
    private readonly List<Action> _failedListeners = new();
    private T? _result;

    /// <summary>Current state; starts <see cref="StateEnum.Idle"/>.</summary>
    public StateEnum State { get; private set; } = StateEnum.Idle;

    /// <summary>The value of the first resolve since creation or reset; kept across <see cref="Reset"/>.</summary>
    public T? Result => _result;

    /// <summary>An idle promise without listeners.</summary>
    public PromiseAction() { }

    /// <summary>An idle promise whose <paramref name="action"/> receives its resolve and reject callables before the constructor returns.</summary>
    public PromiseAction(Action<Action<T>, Action> action)
    {
        if (action == null)
        {
            Log.Error("PromiseAction: executor is null; the promise stays idle");
            return;
        }
        action(Resolve, Reject);
    }

    /// <summary>Attaches a success listener; runs it at once with <see cref="Result"/> when already resolved.</summary>
    public PromiseAction<T> Then(Action<T> action)
    {
        if (action == null) return this;
        if (State == StateEnum.Idle) _resolvedListeners.Add(action);
        else if (State == StateEnum.Resolved) action(_result!); // set by the resolve
        return this;
    }

    /// <summary>Returns <paramref name="promise"/> unchanged; this promise is not waited for.</summary>
    public PromiseAction<T> Then(PromiseAction<T> promise) => promise;

    /// <summary>Attaches a failure listener; runs it at once when already rejected.</summary>
    public PromiseAction<T> Catch(Action action)
    {
        if (action == null) return this;
        if (State == StateEnum.Idle) _failedListeners.Add(action);
        else if (State == StateEnum.Rejected) action();
        return this;
    }

    /// <summary>From idle only: stores <paramref name="result"/>, becomes resolved and calls the success listeners with it.</summary>
    public void Resolve(T result)
    {
        if (State != StateEnum.Idle) return;
        State = StateEnum.Resolved;
        _result = result;
        PromiseListeners.Run(_resolvedListeners, result);
    }

    /// <summary>From idle only: becomes rejected and calls the failure listeners in order.</summary>
    public void Reject()
    {
        if (State != StateEnum.Idle) return;
        State = StateEnum.Rejected;
        PromiseListeners.Run(_failedListeners);
    }

    /// <summary>Back to idle; listeners not yet called and the last result stay.</summary>
    public void Reset() => State = StateEnum.Idle;

    /// <summary>A new promise already resolved with <paramref name="defaultValue"/>.</summary>
    public static PromiseAction<T> Resolved(T defaultValue)
    {
        var promise = new PromiseAction<T>();
        promise.Resolve(defaultValue);
        return promise;
    }

    /// <summary>A new untyped promise that is already rejected.</summary>
    public static PromiseAction Rejected() => PromiseAction.Rejected();

    /// <summary>
    /// Resolves with a dictionary of every key's result once all inputs are resolved (entries in
    /// the input's order); rejects as soon as any input rejects. An empty input resolves at once.
    /// </summary>
    public static PromiseAction<Dictionary<K, T>> All<K>(Dictionary<K, PromiseAction<T>> promiseActions) where K : notnull
    {
        var joined = new PromiseAction<Dictionary<K, T>>();
        if (promiseActions == null)
        {
            Log.Error("PromiseAction.All: no promises given");
            joined.Reject();
            return joined;
        }
        foreach (var entry in promiseActions)
        {
            if (entry.Value != null) continue;
            Log.Error("PromiseAction.All: no promise for key " + entry.Key);
            joined.Reject();
            return joined;
        }
        if (promiseActions.Count == 0)
        {
            joined.Resolve(new Dictionary<K, T>(promiseActions.Comparer));
            return joined;
        }

        int pending = promiseActions.Count;
        void Check(T _)
        {
            if (pending != 0) return;
            foreach (var entry in promiseActions)
                if (entry.Value.State != StateEnum.Resolved) return;
            var results = new Dictionary<K, T>(promiseActions.Count, promiseActions.Comparer);
            // Every promise has resolved by now, so each holds its result.
            foreach (var entry in promiseActions) results.Add(entry.Key, entry.Value.Result!);
            joined.Resolve(results);
        }
        foreach (var entry in promiseActions)
        {
            pending--;
            entry.Value.Then(Check);
            entry.Value.Catch(joined.Reject);
        }
        return joined;
    }
}
