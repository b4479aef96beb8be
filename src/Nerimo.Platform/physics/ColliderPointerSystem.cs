namespace Nerimo.Platform;

/// <summary>
/// Casts a ray from the main camera through the pointer once per frame (physics phase, before the
/// UI and the update hooks) and tells <see cref="IColliderPointerHandler"/> components on the hit
/// object about enter, over, exit, down and up. Components that rely on it call <see cref="Ensure"/>.
/// </summary>
public sealed class ColliderPointerSystem : IFrameSystem
{
    private enum Kind { Enter, Over, Exit, Down, Up }

    private readonly Engine _engine;
    private SceneObject? _hovered;
    private SceneObject? _pressed;

    private ColliderPointerSystem(Engine engine) { _engine = engine; }

    public FramePhase Phase => FramePhase.Physics;

    /// <summary>The object under the pointer after the last step, or null.</summary>
    public SceneObject? Hovered => _hovered;

    /// <summary>The engine's system, registered on first call.</summary>
    public static ColliderPointerSystem? Ensure(Engine? engine)
    {
        if (engine == null) return null;
        var system = engine.GetSystem<ColliderPointerSystem>();
        if (system != null) return system;
        system = new ColliderPointerSystem(engine);
        engine.AddSystem(system);
        return system;
    }

    public void Step(float deltaTime)
    {
        var input = _engine.Input;
        var hit = CastFromPointer(input);

        if (!ReferenceEquals(hit, _hovered))
        {
            var left = _hovered;
            _hovered = hit;
            if (left != null) Deliver(left, Kind.Exit);
            if (hit != null) Deliver(hit, Kind.Enter);
        }
        if (_hovered != null) Deliver(_hovered, Kind.Over);

        if (input.GetPointerDown(0))
        {
            _pressed = _hovered;
            if (_pressed != null) Deliver(_pressed, Kind.Down);
        }
        if (input.GetPointerUp(0) && _pressed != null)
        {
            var pressed = _pressed;
            _pressed = null;
            Deliver(pressed, Kind.Up);
        }
    }

    private static SceneObject? CastFromPointer(InputState input)
    {
        var camera = Camera.Main;
        if (camera == null || !camera.IsActiveAndEnabled) return null;
        var ray = camera.ScreenPointToRay(input.PointerPosition);
        if (!Physics.Raycast(ray, out var hit, camera.FarClip, camera.CullingMask)) return null;
        var obj = hit.SceneObject;
        return obj != null && obj.IsAlive && !obj.IsDestroyPending ? obj : null;
    }

    private static void Deliver(SceneObject obj, Kind kind)
    {
        if (obj == null || !obj.IsAlive || !obj.ActiveInHierarchy) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not IColliderPointerHandler handler || !components[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: handler.OnColliderPointerEnter(); break;
                    case Kind.Over: handler.OnColliderPointerOver(); break;
                    case Kind.Exit: handler.OnColliderPointerExit(); break;
                    case Kind.Down: handler.OnColliderPointerDown(); break;
                    case Kind.Up: handler.OnColliderPointerUp(); break;
                }
            }
            catch (Exception e)
            {
                Log.Error("ColliderPointerSystem: " + kind + " handler " + components[i].GetType().Name + " on " + obj.Name + " failed: " + e);
            }
        }
    }
}
