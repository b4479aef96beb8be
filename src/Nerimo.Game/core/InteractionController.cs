using Nerimo.Platform;

/// <summary>Turns the player's taps into hits: a ray from the main camera through the point where the pointer went down.</summary>
public class InteractionController : Component
{
    public enum ControllerTypeEnum
    {
        Mouse = 0,
        OculusGo = 1,
        Vive = 2,
    }

    public const float MaxTapDistance = 200f;

    public ControllerTypeEnum ControllerType = ControllerTypeEnum.Mouse;
    public Camera? RaycastCamera;

    private int _entityMask = -1;

    public Level? Level => GameController.Singleton?.Level;

    protected override void Update()
    {
        var gc = GameController.Singleton;
        if (gc == null || gc.GameState != GameStateEnum.Running) return;
        // The clock ran out: the field is frozen and takes no more hits.
        if (gc.Level != null && gc.Level.IsTimeOver) return;
        if (ControllerType != ControllerTypeEnum.Mouse)
        {
            Log.Error("InteractionController: error");
            return;
        }
        var cam = Camera.Main;
        if (cam == null) return;
        if (!Input.GetMouseButtonDown(0)) return;
        // A tap that a UI element took (a button, the fade cover) must not also fish out an item behind it.
        var engine = Engine.Current;
        if (engine == null) return;
        var point = engine.Input.PointerDownPosition;
        if (UiSystem.IsPointerDownConsumed) return;
        var ray = cam.ScreenPointToRay(point);
        if (_entityMask == -1) _entityMask = Layers.GetMask("Entity");
        if (!Physics.Raycast(ray, out var hit, MaxTapDistance, _entityMask)) return;
        var entity = hit.SceneObject?.GetComponent<Entity>();
        if (entity == null || entity.SceneObject.IsDestroyPending) return;
        Level?.EntityHit(entity);
    }
}
