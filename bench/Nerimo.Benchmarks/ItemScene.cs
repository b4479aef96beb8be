using System.Numerics;
using Nerimo.Platform;

namespace Nerimo.Benchmarks;

/// <summary>
/// The sea backdrop with N items of the game's kinds held still where items swim: a band in front of the
/// camera about twice as wide as the view, so some are on screen and some have drifted out of it.
/// The game's behaviours are switched off, so every frame draws the same picture.
/// </summary>
public static class ItemScene
{
    private static readonly string[] _kinds = { "Bottle", "Bag", "Can", "Cup", "SixPackRings", "Straw", "Tyre", "GhostNet", "ClownFish", "BlueTang" };

    public static void Build(Engine engine, int items, int seed = 5)
    {
        EntityTemplates.RegisterAll();
        SceneObject field = null!;
        engine.LoadScene(() =>
        {
            SeaWorld.Build();
            field = new SceneObject("Items");
        });
        var rng = new Random(seed);
        for (int i = 0; i < items; i++)
        {
            var template = Templates.Get(_kinds[i % _kinds.Length])!;
            var item = engine.Instantiate(template, field.Transform)!;
            item.Transform.Position = new Vector3(rng.NextSingle() * 32f - 16f, rng.NextSingle() * 14f - 7f, 9f + rng.NextSingle() * 4f);
            item.Transform.LocalEulerAngles = new Vector3(0f, 0f, rng.NextSingle() * 360f);
            item.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        }
        var game = typeof(Entity).Assembly;
        foreach (var c in Engine.FindObjectsOfType<Component>())
            if (c.GetType().Assembly == game) c.Enabled = false;
    }
}
