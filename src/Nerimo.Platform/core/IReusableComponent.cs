namespace Nerimo.Platform;

/// <summary>
/// A component that a <see cref="TemplatePool"/> may hand out again. The pool puts back what the
/// engine owns (placement, parents and sibling order, names, tags, layers, active and enabled flags,
/// the life cycle, so the creation, enable and start hooks run again as for a new object); the
/// component puts back its own fields.
/// </summary>
public interface IReusableComponent
{
    /// <summary>Called once, right after the pool has built the tree: remember the built values that run time may change.</summary>
    void OnBuilt();

    /// <summary>Called before the tree is handed out again, before any hook: put those values back and drop all run-time state.</summary>
    void OnReuse();
}
