using Nerimo.Platform;

namespace com.quorvat.tools.toolkit;

/// <summary>Switches the colliders below a transform (not the transform's own), depth first.</summary>
public static class PhysicTools
{
    /// <summary>Switches every descendant's first collider on or off.</summary>
    public static void ToggleChildCollidersRecursivly(Transform _Transform, bool _Enable)
    {
        if (_Transform == null) { Log.Error("PhysicTools.ToggleChildCollidersRecursivly: no transform given"); return; }
        for (int i = 0; i < _Transform.ChildCount; i++)
        {
            var child = _Transform.GetChild(i);
            var collider = child.SceneObject.GetComponent<Collider>();
            if (collider != null) collider.Enabled = _Enable;
            ToggleChildCollidersRecursivly(child, _Enable);
        }
    }

    /// <summary>
    /// Stores each descendant's collider with its on/off state. A collider already stored keeps its
    /// first state (a second backup must not overwrite the original one).
    /// </summary>
    public static void GetChildCollidersStatusRecursivly(Transform _Transform, Dictionary<Collider, bool> _ColliderStatusBackup)
    {
        if (_Transform == null || _ColliderStatusBackup == null)
        {
            Log.Error("PhysicTools.GetChildCollidersStatusRecursivly: " + (_Transform == null ? "no transform given" : "no backup given"));
            return;
        }
        for (int i = 0; i < _Transform.ChildCount; i++)
        {
            var child = _Transform.GetChild(i);
            var collider = child.SceneObject.GetComponent<Collider>();
            if (collider != null && !_ColliderStatusBackup.TryAdd(collider, collider.Enabled))
                Log.Warning("PhysicTools: collider of " + child.SceneObject.Name + " is already in the backup; its first state is kept");
            GetChildCollidersStatusRecursivly(child, _ColliderStatusBackup);
        }
    }

    /// <summary>Sets each descendant's collider held in the backup back to its stored state.</summary>
    public static void RevertChildCollidersStatusRecursivly(Transform _Transform, Dictionary<Collider, bool> _ColliderStatusBackup)
    {
        if (_Transform == null || _ColliderStatusBackup == null)
        {
            Log.Error("PhysicTools.RevertChildCollidersStatusRecursivly: " + (_Transform == null ? "no transform given" : "no backup given"));
            return;
        }
        for (int i = 0; i < _Transform.ChildCount; i++)
        {
            var child = _Transform.GetChild(i);
            var collider = child.SceneObject.GetComponent<Collider>();
            if (collider != null && _ColliderStatusBackup.TryGetValue(collider, out var enabled)) collider.Enabled = enabled;
            RevertChildCollidersStatusRecursivly(child, _ColliderStatusBackup);
        }
    }
}
