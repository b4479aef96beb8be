using System.Numerics;
using com.quorvat.tools.velk;
using Nerimo.Platform;

namespace Nerimo.Tests.Game;

/// <summary>
/// A hand-built game without screens: a controller, the two containers, a camera at the origin
/// looking along +z, and a level template whose spawners the test adds. Item kinds use small
/// registered templates (a 1-unit box on the "Entity" layer with a visual child).
/// </summary>
internal sealed class CoreFixture : IDisposable
{
    public const string ItemTemplate = "TestItem";
    public const string FishTemplate = "TestFish";
    public const string LevelTemplateName = "TestLevel";

    public HeadlessHost Host { get; }
    public SilentAudioBackend Audio { get; } = new();
    public GameData GameData { get; }
    // Both are made by Build, which every test calls first.
    public GameController Controller { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;

    /// <summary>Adds spawners (or anything) below the level root when a match builds its level.</summary>
    public Action<SceneObject> BuildLevel = _ => { };

    /// <summary>Makes the level a <see cref="SphericLevel"/> set up by this action instead of a flat one.</summary>
    public Action<SphericLevel>? Spheric;

    public CoreFixture(float matchTime = 120f, int seed = 1)
    {
        TestBed.ResetGameStatics();
        Host = TestBed.Host(seed: seed);
        TestBed.UseAudio(Audio, seed, 1000, 100, "hit", "ambient", "timewarning");
        Templates.Register(ItemTemplate, () => Item<Entity>(ItemTemplate));
        Templates.Register(FishTemplate, () => Item<Fish>(FishTemplate));
        Templates.Register(LevelTemplateName, BuildLevelObject);
        GameData = new GameData
        {
            MatchTime = matchTime,
            Level = new LevelData { Template = LevelTemplateName, InnerBounds = new Vector2(10, 10), OuterBounds = new Vector2(12, 12) },
        };
    }

    private static SceneObject Item<T>(string name) where T : Entity, new()
    {
        var root = new SceneObject(name) { Layer = Layers.NameToLayer("Entity") };
        root.AddComponent<BoxCollider>();
        root.AddComponent<T>();
        new SceneObject("Visual").Transform.SetParent(root.Transform, false);
        return root;
    }

    private SceneObject BuildLevelObject()
    {
        var root = new SceneObject(LevelTemplateName);
        if (Spheric != null) Spheric(root.AddComponent<SphericLevel>());
        else root.AddComponent<Level>();
        BuildLevel(root);
        return root;
    }

    /// <summary>A kind drawn from the test item template; tweak it with an initialiser.</summary>
    public static EntityData Kind(string id = "item") => new() { Id = id, Template = ItemTemplate, MinSpawnCooldown = 1, MaxSpawnCooldown = 1 };

    /// <summary>
    /// A spawner in manual mode (its kinds listed on it, no resource folder) below the level at
    /// <paramref name="position"/>. Manual spawners spawn in every state; resource-folder ones only while Running.
    /// </summary>
    public static Spawner AddSpawner(SceneObject levelRoot, Vector3 position, params EntityData[] kinds)
    {
        var o = new SceneObject("Spawner");
        o.Transform.SetParent(levelRoot.Transform, false);
        o.Transform.LocalPosition = position;
        var s = o.AddComponent<Spawner>();
        s.ManualEntities = kinds;
        return s;
    }

    public void Build(Action? extra = null)
    {
        Host.Engine.LoadScene(() =>
        {
            new SceneObject("Entities") { Tag = "EntitiesContainer" };
            new SceneObject("Effects") { Tag = "EffectsContainer" };
            var cam = new SceneObject("Camera") { Tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            var o = new SceneObject("GameController");
            Controller = o.AddComponent<GameController>();
            Controller.GameData = GameData;
            o.AddComponent<InteractionController>();
            extra?.Invoke();
        });
        Host.RunFrame();
    }

    /// <summary>Starts a match and runs until its set-up put the game in <see cref="GameStateEnum.Running"/>.</summary>
    public void StartMatch()
    {
        Controller.StartMatch();
        if (!Host.RunUntil(() => Controller.GameState == GameStateEnum.Running, 120))
            throw new InvalidOperationException("the match did not start");
    }

    public Level Level => Controller.Level ?? throw new InvalidOperationException("no match is running");
    public MatchData Match => Controller.MatchData ?? throw new InvalidOperationException("no match is running");

    public static List<Entity> Entities()
    {
        var list = new List<Entity>();
        foreach (var e in Engine.FindObjectsOfType<Entity>()) if (!e.SceneObject.IsDestroyPending) list.Add(e);
        return list;
    }

    public void Dispose()
    {
        Host.Dispose();
        TestBed.RestoreAudio();
        TestBed.ResetGameStatics();
    }
}
