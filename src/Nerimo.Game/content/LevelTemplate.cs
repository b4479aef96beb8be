using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// The sea level: a curved field around the camera with spawners from the left, the right and below
/// (each with its own depth feel), fish swimming through behind the waste, and a match that builds up:
/// an opening within the first second, more waste in the second half and a rush at the end.
/// </summary>
public static class LevelTemplate
{
    public const string Name = "SeaLevel";

    private const string SecondHalf = "SecondHalf";
    private const string FinalRush = "FinalRush";

    // Items are seen about 35 units away, so they are scaled up to stay big enough to tap; the side
    // spawners reach higher and lower so the waste uses more of the picture. The opening spawner sits
    // just under the picture: its kinds come within a second of the clock starting and rise in at once,
    // and its long cooldown factor then keeps them an occasional extra. Fish swim through behind the
    // waste, both ways, a few at a time, and leave again. The second half gets busier, and the last
    // seconds bring a rush from both sides. The online service reads this list too, to bound what a
    // match can score (phases count as if they ran the whole match, so the bound stays an upper bound).
    private static readonly SpawnerPlan[] _spawners =
    {
        new("SpawnerLeft", new Vector3(-7.5f, 0.3f, 10f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Right, 0.8f, 1.55f, "Entities/Waste"),
        new("SpawnerRight", new Vector3(7.5f, -0.3f, 10f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Left, 1.25f, 1.35f, "Entities/Waste"),
        new("SpawnerBelow", new Vector3(0f, -5.2f, 11f), new Vector3(5.0f, 0.2f, 1.5f), Spawner.SpawnDirectionEnum.Up, 1.0f, 1.75f, "Entities/Waste"),
        new("SpawnerOpening", new Vector3(0f, -6.0f, 11f), new Vector3(5.0f, 0.2f, 1.0f), Spawner.SpawnDirectionEnum.Up, 1.1f, 1.6f, "Entities/Opening", CooldownFactor: 20f),
        new("SpawnerFishRight", new Vector3(-4f, -1f, 40f), new Vector3(12f, 8f, 1.5f), Spawner.SpawnDirectionEnum.Right, 1.0f, 2.4f, "Entities/Fish", MaxAlive: 2),
        new("SpawnerFishLeft", new Vector3(4f, 1f, 41f), new Vector3(12f, 8f, 1.5f), Spawner.SpawnDirectionEnum.Left, 1.0f, 2.4f, "Entities/Fish", MaxAlive: 2),
        new("SpawnerBusyBelow", new Vector3(0f, -5.2f, 11.5f), new Vector3(5.0f, 0.2f, 1.5f), Spawner.SpawnDirectionEnum.Up, 0.9f, 1.6f, "Entities/Busy", Phase: SecondHalf),
        new("SpawnerRushLeft", new Vector3(-7.5f, 0f, 10.5f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Right, 1.1f, 1.45f, "Entities/Rush", Phase: FinalRush),
        new("SpawnerRushRight", new Vector3(7.5f, 0f, 10.5f), new Vector3(0.2f, 4.2f, 1.5f), Spawner.SpawnDirectionEnum.Left, 1.1f, 1.45f, "Entities/Rush", Phase: FinalRush),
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

        // A phase's group is made where its first spawner comes, so the scene keeps the plan's order.
        var phases = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var plan in Spawners)
        {
            var parent = root.Transform;
            if (plan.Phase != null && !phases.TryGetValue(plan.Phase, out parent!))
            {
                parent = plan.Phase == FinalRush ? Phase(root, FinalRush, 15f, 0.25f) : Phase(root, SecondHalf, 0f, 0.5f);
                phases[plan.Phase] = parent;
            }
            AddSpawner(parent, plan);
        }
        return root;
    }

    /// <summary>A group of the level that switches on when the clock reaches the given seconds or share left.</summary>
    private static Transform Phase(SceneObject root, string name, float remainingSeconds, float remainingShare)
    {
        var group = Shapes.Group(root.Transform, name);
        var phase = root.AddComponent<MatchPhase>();
        phase.Target = group;
        phase.RemainingSeconds = remainingSeconds;
        phase.RemainingShare = remainingShare;
        group.SetActive(false);
        return group.Transform;
    }

    private static void AddSpawner(Transform parent, SpawnerPlan plan)
    {
        var o = Shapes.Group(parent, plan.Name, plan.Position);
        var s = o.AddComponent<Spawner>();
        s.SpawnDimension = plan.Dimension;
        s.SpawnDirection = plan.Direction;
        s.ParallaxFactor = plan.Parallax;
        s.Scaling = plan.Scaling;
        s.SpawnCooldownFactor = plan.CooldownFactor;
        s.EntitiesResourceFolder = plan.Folder;
        s.MaxAlive = plan.MaxAlive;
    }
}
