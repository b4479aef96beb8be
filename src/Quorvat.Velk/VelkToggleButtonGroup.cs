using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>
/// Ties toggle buttons together, either as independent check boxes or as a list in which at most one
/// member is down. Membership is fixed when the group starts.
/// </summary>
public class VelkToggleButtonGroup : Component
{
    /// <summary>How clicks on members interact.</summary>
    public enum BehaviourEnum
    {
        /// <summary>Members toggle independently.</summary>
        Checklist = 0,

        /// <summary>At most one member down; a click cannot set the down member up.</summary>
        Togglelist = 1,
    }

    public BehaviourEnum Behaviour = BehaviourEnum.Checklist;

    /// <summary>Take the members from the subtree instead of <see cref="Buttons"/>.</summary>
    public bool UseChildButtons = true;

    /// <summary>Members when <see cref="UseChildButtons"/> is off.</summary>
    public VelkToggleButton[] Buttons = Array.Empty<VelkToggleButton>();

    /// <summary>A member was clicked: (its command, the down state the click produced).</summary>
    public EventAction<string, bool> OnClicked = new();

    public EventAction<string, bool, VelkToggleButton> OnClickedExt = new();

    /// <summary>A member fired its OnToggled.</summary>
    public EventAction<VelkToggleButton> OnToggled = new();

    private readonly List<VelkToggleButton> _buttons = new();
    private readonly List<Action<string, bool>> _relays = new();

    /// <summary>The members in discovery order.</summary>
    public IReadOnlyList<VelkToggleButton> Members => _buttons;

    protected override void Start()
    {
        if (UseChildButtons)
        {
            _buttons.AddRange(GetComponentsInChildren<VelkToggleButton>(false));
        }
        else if (Buttons != null)
        {
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (Buttons[i] != null) _buttons.Add(Buttons[i]);
                else Log.Warning("VelkToggleButtonGroup: empty entry " + i + " in Buttons of " + Name);
            }
        }
        for (int i = 0; i < _buttons.Count; i++)
        {
            var member = _buttons[i];
            member.OnClickedExt.Add(MemberClicked);
            // One relay per member, so the group can say which member toggled; kept to be removed again.
            Action<string, bool> relay = (command, down) => OnToggled.Fire(member);
            _relays.Add(relay);
            member.OnToggled.Add(relay);
        }
    }

    protected override void OnDestroy()
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            _buttons[i].OnClickedExt.Remove(MemberClicked);
            if (i < _relays.Count) _buttons[i].OnToggled.Remove(_relays[i]);
        }
        _relays.Clear();
    }

    private void MemberClicked(string actionCommand, bool down, VelkToggleButton member)
    {
        if (Behaviour == BehaviourEnum.Togglelist)
        {
            if (down) SetUpAllDownBut(member);
            else member.Toggle(true, true);
        }
        OnClicked.Fire(actionCommand, down);
        OnClickedExt.Fire(actionCommand, down, member);
    }

    private void SetUpAllDownBut(VelkToggleButton keep)
    {
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (b != keep && b.IsDown) b.Toggle(false, true);
        }
    }

    /// <summary>Sets <paramref name="toggleButton"/> down with events; in a toggle list first sets every other down member up.</summary>
    public VelkToggleButtonGroup Select(VelkToggleButton toggleButton)
    {
        if (toggleButton == null) return this;
        if (Behaviour == BehaviourEnum.Togglelist) SetUpAllDownBut(toggleButton);
        toggleButton.Toggle(true, true);
        return this;
    }

    /// <summary>Selects the first member with the command; nothing if there is none.</summary>
    public VelkToggleButtonGroup Select(string? actionCommand)
    {
        var member = Find(actionCommand);
        return member != null ? Select(member) : this;
    }

    /// <summary>Selects the member at <paramref name="index"/>; nothing outside the list.</summary>
    public VelkToggleButtonGroup Select(int index)
    {
        return index >= 0 && index < _buttons.Count ? Select(_buttons[index]) : this;
    }

    /// <summary>
    /// Toggles the first member with the command, then sets every other down member up. False without
    /// change when there is no such member, or when asked to set one up in a toggle list.
    /// </summary>
    public bool Toggle(string actionCommand, bool down, bool fireEvents)
    {
        var member = Find(actionCommand);
        if (member == null) return false;
        if (!down && Behaviour == BehaviourEnum.Togglelist) return false;
        member.Toggle(down, fireEvents);
        ToggleAllBut(member.ActionCommand, false);
        return true;
    }

    public bool Toggle(string actionCommand, bool down) => Toggle(actionCommand, down, true);

    /// <summary>Toggles every member, with events.</summary>
    public VelkToggleButtonGroup ToggleAll(bool down)
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Toggle(down, true);
        return this;
    }

    /// <summary>
    /// Without a command: toggles every member. With one: toggles every member with another command
    /// that is down at that moment.
    /// </summary>
    public VelkToggleButtonGroup ToggleAllBut(string actionCommand, bool down)
    {
        bool all = string.IsNullOrEmpty(actionCommand);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (all || (!string.Equals(b.ActionCommand, actionCommand, StringComparison.Ordinal) && b.IsDown))
                b.Toggle(down, true);
        }
        return this;
    }

    /// <summary>Enables or disables every member with another command (every member without a command).</summary>
    public VelkToggleButtonGroup EnableAllBut(bool enable, string actionCommand)
    {
        bool all = string.IsNullOrEmpty(actionCommand);
        for (int i = 0; i < _buttons.Count; i++)
        {
            var b = _buttons[i];
            if (all || !string.Equals(b.ActionCommand, actionCommand, StringComparison.Ordinal)) b.SetEnabled(enable);
        }
        return this;
    }

    private VelkToggleButton? Find(string? actionCommand)
    {
        for (int i = 0; i < _buttons.Count; i++)
            if (string.Equals(_buttons[i].ActionCommand, actionCommand, StringComparison.Ordinal)) return _buttons[i];
        return null;
    }
}
