using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// The sea level: a curved field around the camera with spawners from the left, the right and below
/// (each with its own depth feel) and one that places fish inside the field.
/// </summary>
public static class LevelTemplate
{
    public const string Name = "SeaLevel";

    // Items are seen about 35 units away, so they are scaled up to stay big enough to tap;
    // the side spawners reach higher and lower so the waste uses more of the picture. Fish rest
    // where they appear and never leave: they are placed only where the camera sees them, a little smaller.
    // The online service reads this list too, to bound what a match can score.
    private static readonly SpawnerPlan[] _spawners =
    {
        new("SpawnerLeft", new Vector3(-7.5f, 0.3f, 10f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Right, 0.8f, 1.55f, "Entities/Waste"),
        new("SpawnerRight", new Vector3(7.5f, -0.3f, 10f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Left, 1.25f, 1.35f, "Entities/Waste"),
        new("SpawnerBelow", new Vector3(0f, -5.2f, 11f), new Vector3(5.0f, 0.2f, 1.5f), Spawner.SpawnDirectionEnum.Up, 1.0f, 1.75f, "Entities/Waste"),
        new("SpawnerFish", new Vector3(0f, -0.3f, 10f), new Vector3(5.0f, 3.4f, 1.0f), Spawner.SpawnDirectionEnum.Right, 1.0f, 0.8f, "Entities/Fish"),
    };

    /// <summary>The level's spawners, in scene order.</summary>
    public static IReadOnlyList<SpawnerPlan> Spawners => _spawners;

    public static void Register() => Templates.Register(Name, Build);

    private static SceneObject Build()
    {
        var root = new SceneObject(Name);
        var level = root.AddComponent<SphericLevel>();
        var center = Shapes.Group(root.Transform, "Center");
        level.Center = center.Transform;
        // The camera sits at the centre of the bend: items a little off-centre swing out quickly,
        // which makes them curve away to the sides before they leave through the outer bounds.
        level.Radius = 25f;
        level.Angle = new Vector2(60, 120);

        foreach (var plan in Spawners) AddSpawner(root, plan);
        return root;
    }

    private static void AddSpawner(SceneObject root, SpawnerPlan plan)
    {
        var o = Shapes.Group(root.Transform, plan.Name, plan.Position);
        var s = o.AddComponent<Spawner>();
        s.SpawnDimension = plan.Dimension;
        s.SpawnDirection = plan.Direction;
        s.ParallaxFactor = plan.Parallax;
        s.Scaling = plan.Scaling;
        s.SpawnCooldownFactor = plan.CooldownFactor;
        s.EntitiesResourceFolder = plan.Folder;
    }
}
