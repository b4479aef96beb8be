namespace Nerimo.Platform;

/// <summary>Alpha and input flags for a whole UI subtree.</summary>
public sealed class CanvasGroup : Component
{
    /// <summary>Multiplies the alpha of every graphic below (nested groups multiply).</summary>
    public float Alpha = 1f;

    /// <summary>False makes every selectable below non-interactable (it still receives pointer notifications).</summary>
    public bool Interactable = true;

    private bool _blocksRaycasts = true;
    private bool _ignoreParentGroups;

    /// <summary>False lets the pointer pass through the subtree's graphics.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set { if (_blocksRaycasts != value) { _blocksRaycasts = value; SceneObject?._engine?.TouchUi(); } }
    }

    /// <summary>Ignore the groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups != value) { _ignoreParentGroups = value; SceneObject?._engine?.TouchUi(); } }
    }

    /// <summary>True when no enabled group on the object or above turns interaction off.</summary>
    public static bool AllowsInteraction(SceneObject obj)
    {
        for (var t = obj?.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.Enabled || !g.IsAlive) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}
