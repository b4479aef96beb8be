using com.quorvat.tools.toolkit;
using Nerimo.Platform;

namespace com.quorvat.tools.velk;

/// <summary>Reports user clicks on the toggles below it and when all of them are down.</summary>
public class VelkChecklist : Component
{
    private readonly List<VelkToggleButton> _buttons = new();

    /// <summary>A toggle was clicked: (command, new down state).</summary>
    public EventAction<string, bool> OnButtonClicked = new();

    /// <summary>A click left every toggle down.</summary>
    public EventAction OnAllChecked = new();

    /// <summary>True when every toggle is down; true for an empty list.</summary>
    public bool AreAllChecked
    {
        get
        {
            for (int i = 0; i < _buttons.Count; i++)
                if (!_buttons[i].IsDown) return false;
            return true;
        }
    }

    protected override void Awake()
    {
        _buttons.AddRange(GetComponentsInChildren<VelkToggleButton>(false));
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].OnClicked.Add(ToggleClicked);
    }

    private void ToggleClicked(string actionCommand, bool down)
    {
        OnButtonClicked.Fire(actionCommand, down);
        if (AreAllChecked) OnAllChecked.Fire();
    }

    /// <summary>Sets every toggle down (fires their OnToggled only).</summary>
    public void CheckAll()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Toggle(true, true);
    }

    /// <summary>Sets every toggle up (fires their OnToggled only).</summary>
    public void UncheckAll()
    {
        for (int i = 0; i < _buttons.Count; i++) _buttons[i].Toggle(false, true);
    }
}
