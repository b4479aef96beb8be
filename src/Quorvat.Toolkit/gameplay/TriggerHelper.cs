/*
 * Forwards each contact callback straight to the matching event, passing the Id held at that
 * moment, so one listener can tell several volumes apart.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Republishes the trigger-volume contacts of its object as events carrying <see cref="Id"/>.</summary>
public class TriggerHelper : Component, ITriggerEnterHandler, ITriggerStayHandler, ITriggerExitHandler
{
    /// <summary>
    /// Passed on unchanged, so listeners must accept null when it is unset.
    /// </summary>
    public string? Id;
    public EventAction<string?, Collider> OnEnter = new();
    public EventAction<string?, Collider> OnExit = new();
    public EventAction<string?, Collider> OnStay = new();

    protected override void OnEnable() => TriggerSystem.Ensure(Engine.Current);

    public void OnTriggerEnter(Collider other) => OnEnter.Fire(Id, other);
    public void OnTriggerExit(Collider other) => OnExit.Fire(Id, other);
    public void OnTriggerStay(Collider other) => OnStay.Fire(Id, other);
}
