/*
 * Applies a list of per-object actions once at start and again on entered, left and triggered
 * incidents. The three incident handlers go through PerformAll, which checks an entry's
 * conditions, picks its action for that incident and hands it to Perform. Start calls Perform
 * directly, so start actions run whether or not the conditions hold. Enabled and disabled
 * incidents change nothing here.
 */
using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Switches scene objects on and off at start and on entered, left and triggered incidents.</summary>
public class ActivateSceneObjectListener : TriggerListener
{
    /// <summary>What to do with an object.</summary>
    public enum ActionEnum
    {
        None = 0,
        Activate = 1,
        Deactivate = 2,
        ToggleActive = 3,
    }

    /// <summary>One object and what happens to it per incident.</summary>
    public class SceneObjectAction
    {
        public SceneObject? SceneObject;
        public ActionEnum StartAction;
        public ActionEnum EnteredAction;
        public ActionEnum LeftAction;
        public ActionEnum TriggeredAction;

        /// <summary>All must be fulfilled for the entered, left and triggered actions.</summary>
        public Condition[] Conditions = Array.Empty<Condition>();
    }

    public SceneObjectAction[] SceneObjectActions = Array.Empty<SceneObjectAction>();

    protected override void Start()
    {
        base.Start();
        var actions = SceneObjectActions ?? Array.Empty<SceneObjectAction>();
        for (int i = 0; i < actions.Length; i++)
            if (actions[i] != null) Perform(actions[i].SceneObject, actions[i].StartAction);
    }

    protected override void HandleEnabled() { }
    protected override void HandleDisabled() { }
    protected override void HandleEntered() => PerformAll(Trigger.IncidentEnum.Entered);
    protected override void HandleLeft() => PerformAll(Trigger.IncidentEnum.Left);
    protected override void HandleTriggered() => PerformAll(Trigger.IncidentEnum.Triggered);

    private void PerformAll(Trigger.IncidentEnum incident)
    {
        var actions = SceneObjectActions;
        if (actions == null) return;
        // Conditions are asked entry by entry, right before each action, so an object switched by
        // an earlier entry can already affect what a later entry's conditions report.
        for (int i = 0; i < actions.Length; i++)
        {
            var entry = actions[i];
            if (entry == null || !Condition.AllFulfilled(entry.Conditions)) continue;
            // The last arm stands for Triggered, the only other incident the handlers pass in.
            var action = incident switch
            {
                Trigger.IncidentEnum.Entered => entry.EnteredAction,
                Trigger.IncidentEnum.Left => entry.LeftAction,
                _ => entry.TriggeredAction,
            };
            Perform(entry.SceneObject, action);
        }
    }

    private void Perform(SceneObject? target, ActionEnum action)
    {
        // Checked before the target, so an entry without an object only warns for incidents that
        // have a real action.
        if (action == ActionEnum.None) return;
        if (target == null)
        {
            Log.Warning("ActivateSceneObjectListener: entry without a scene object on " + Name);
            return;
        }
        switch (action)
        {
            case ActionEnum.Activate: target.SetActive(true); break;
            case ActionEnum.Deactivate: target.SetActive(false); break;
            // Two entries toggling the same object in one pass cancel out: active goes to
            // inactive, then back to active.
            case ActionEnum.ToggleActive: target.SetActive(!target.ActiveSelf); break;
        }
    }
}
