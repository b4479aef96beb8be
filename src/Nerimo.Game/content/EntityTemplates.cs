/*
 * Registers a pooled template per item kind, each with a factory that goes through Item. Item
 * makes the root with its component and collider, adds a "Visual" group and hands that group to
 * one of the Build methods, which attach coloured primitives to it. The two fish take a detour
 * through Swimming, which puts an animated "Body" group in between. Positions in the Build methods
 * are relative to the group they receive, and details meant to be seen lie towards negative z.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// The item kinds as a designer would build them: a root with the entity component and a collider on
/// the "Entity" layer, and a visual child made of primitive parts. Items are pooled: a removed item's
/// tree is handed out again to a later spawn, so a spawn builds nothing in a warm match.
/// </summary>
public static class EntityTemplates
{
    public static void RegisterAll()
    {
        // The registered name and the name passed to Item are written separately and have to be
        // kept equal by hand. The vector is the collider size, which does not follow the visual:
        // enlarging parts in BuildBottle leaves it as it is.
        Templates.Register("Bottle", () => Item<Entity>("Bottle", new Vector3(2.6f, 1.0f, 1.0f), BuildBottle)).Pooled = true;
        Templates.Register("Bag", () => Item<Entity>("Bag", new Vector3(2.2f, 2.4f, 0.8f), BuildBag)).Pooled = true;
        Templates.Register("Can", () => Item<Entity>("Can", new Vector3(1.4f, 2.0f, 1.4f), BuildCan)).Pooled = true;
        Templates.Register("Cup", () => Item<Entity>("Cup", new Vector3(1.8f, 2.2f, 1.8f), BuildCup)).Pooled = true;
        Templates.Register("SixPackRings", () => Item<Entity>("SixPackRings", new Vector3(2.8f, 1.9f, 0.6f), BuildRings)).Pooled = true;
        Templates.Register("Straw", () => Item<Entity>("Straw", new Vector3(2.8f, 0.9f, 0.9f), BuildStraw)).Pooled = true;
        Templates.Register("Tyre", () => Item<Entity>("Tyre", new Vector3(3.4f, 3.4f, 1.4f), BuildTyre)).Pooled = true;
        Templates.Register("GhostNet", () => Item<Entity>("GhostNet", new Vector3(3.6f, 3.0f, 0.8f), BuildNet)).Pooled = true;
        // Fish use the Fish component instead of Entity, and the lambda slips Swimming in front of
        // the body builder.
        Templates.Register("ClownFish", () => Item<Fish>("ClownFish", new Vector3(2.6f, 1.6f, 1.0f), v => Swimming(v, BuildClownFish))).Pooled = true;
        Templates.Register("BlueTang", () => Item<Fish>("BlueTang", new Vector3(2.6f, 2.0f, 0.9f), v => Swimming(v, BuildBlueTang))).Pooled = true;
    }

    /// <summary>
    /// The constraint makes sure that the root carries an Entity or a class derived from it, which
    /// AddComponent can create without arguments.
    /// </summary>
    private static SceneObject Item<T>(string name, Vector3 colliderSize, Action<Transform> buildVisual) where T : Entity, new()
    {
        // The layer is looked up by name, so "Entity" has to match the name known to Layers.
        var root = new SceneObject(name) { Layer = Layers.NameToLayer("Entity") };
        root.AddComponent<T>();
        var col = root.AddComponent<BoxCollider>();
        col.Size = colliderSize;
        var visual = Shapes.Group(root.Transform, "Visual");
        // The group gets its layer explicitly, as does the body group in Swimming.
        visual.Layer = root.Layer;
        buildVisual(visual.Transform);
        return root;
    }

    /// <summary>An inner body group bobs and turns a little, so a fish looks alive as it swims.</summary>
    private static void Swimming(Transform visual, Action<Transform> buildBody)
    {
        var body = Shapes.Group(visual, "Body");
        body.Layer = visual.SceneObject.Layer;
        // The idle motion sits on this inner group and not on the root, so the collider there does
        // not bob along.
        body.AddComponent<FishIdle>();
        buildBody(body.Transform);
    }

    /// <summary>
    /// Euler angles in degrees. A quarter turn about z lays an upright cylinder along the x axis,
    /// so the y value of its scale becomes its length in x.
    /// </summary>
    private static readonly Vector3 Lying = new(0, 0, 90);

    private static void BuildBottle(Transform v)
    {
        var clear = Shapes.Rgb(120, 200, 230, 220);
        // Length 1.6 around x = -0.2 reaches 0.6, which is where the shoulder begins: 0.85 minus
        // half of 0.5. Moving one part means moving its neighbours.
        Shapes.Part(v, "Body", PrimitiveShape.Cylinder, clear, new Vector3(-0.2f, 0, 0), new Vector3(0.9f, 1.6f, 0.9f), Lying);
        // Slightly thicker than the body, 0.94 against 0.9, so that the label shows around it
        // instead of vanishing inside.
        Shapes.Part(v, "Label", PrimitiveShape.Cylinder, Shapes.Rgb(40, 120, 220), new Vector3(-0.25f, 0, 0), new Vector3(0.94f, 0.6f, 0.94f), Lying);
        // Turned the other way from the cylinders: -90 points the cone's upper end towards
        // positive x, where the cap sits.
        Shapes.Part(v, "Shoulder", PrimitiveShape.Cone, clear, new Vector3(0.85f, 0, 0), new Vector3(0.9f, 0.5f, 0.9f), new Vector3(0, 0, -90));
        Shapes.Part(v, "Cap", PrimitiveShape.Cylinder, Shapes.Rgb(230, 60, 50), new Vector3(1.2f, 0, 0), new Vector3(0.38f, 0.28f, 0.38f), Lying);
    }

    private static void BuildBag(Transform v)
    {
        // A carrier bag seen flat: a wide sheet with a gusset fold, two loop handles on top and a print
        // band, so the silhouette reads as a bag and not as a ball.
        var film = Shapes.Rgb(244, 248, 252, 225);
        var fold = Shapes.Rgb(205, 218, 232, 215);
        Shapes.Part(v, "Sheet", PrimitiveShape.Cube, film, new Vector3(0, -0.25f, 0), new Vector3(1.8f, 1.7f, 0.12f), new Vector3(0, 0, -4));
        // The sheet is 0.12 deep and its front lies at z = -0.06. The folds reach to -0.095 and so
        // stand out from it; with less offset they would sink into the sheet.
        Shapes.Part(v, "FoldL", PrimitiveShape.Cube, fold, new Vector3(-0.62f, -0.2f, -0.07f), new Vector3(0.22f, 1.55f, 0.05f), new Vector3(0, 0, -8));
        Shapes.Part(v, "FoldR", PrimitiveShape.Cube, fold, new Vector3(0.62f, -0.3f, -0.07f), new Vector3(0.22f, 1.55f, 0.05f), new Vector3(0, 0, 2));
        Shapes.Part(v, "Hem", PrimitiveShape.Cube, fold, new Vector3(0.04f, 0.58f, -0.07f), new Vector3(1.75f, 0.14f, 0.05f), new Vector3(0, 0, -4));
        Shapes.Part(v, "HandleL", PrimitiveShape.Torus, film, new Vector3(-0.5f, 0.9f, 0), new Vector3(0.7f, 0.75f, 0.35f));
        Shapes.Part(v, "HandleR", PrimitiveShape.Torus, film, new Vector3(0.5f, 0.85f, 0), new Vector3(0.7f, 0.75f, 0.35f));
        // Its front at z = -0.10 lies just before that of the folds, which keeps the print on top.
        Shapes.Part(v, "Print", PrimitiveShape.Cube, Shapes.Rgb(60, 170, 90), new Vector3(0, -0.35f, -0.08f), new Vector3(1.1f, 0.32f, 0.04f), new Vector3(0, 0, -4));
    }

    private static void BuildCan(Transform v)
    {
        Shapes.Part(v, "Body", PrimitiveShape.Cylinder, Shapes.Rgb(210, 40, 40), Vector3.Zero, new Vector3(1.2f, 1.8f, 1.2f));
        Shapes.Part(v, "Top", PrimitiveShape.Cylinder, Shapes.Rgb(200, 205, 210), new Vector3(0, 0.95f, 0), new Vector3(1.1f, 0.12f, 1.1f));
        Shapes.Part(v, "Bottom", PrimitiveShape.Cylinder, Shapes.Rgb(200, 205, 210), new Vector3(0, -0.95f, 0), new Vector3(1.1f, 0.12f, 1.1f));
        // The band needs a little more width than the body, 1.23 against 1.2, to be visible.
        Shapes.Part(v, "Band", PrimitiveShape.Cylinder, Shapes.Rgb(250, 250, 250), new Vector3(0, 0.1f, 0), new Vector3(1.23f, 0.35f, 1.23f));
    }

    private static void BuildCup(Transform v)
    {
        // A to-go cup: white, narrower at the foot (stacked rings), a brown sleeve and a dark lid with a
        // raised rim, so it reads as a cup and not as a can or a cone.
        var paper = Shapes.Rgb(250, 248, 242);
        // Four stacked cylinders imitate a cone. They are 0.45 apart but 0.47 high, so they
        // overlap slightly and leave no gaps.
        for (int i = 0; i < 4; i++)
        {
            // Widths from the foot upwards: 1.05, 1.18, 1.31 and 1.44.
            float w = 1.05f + i * 0.13f;
            Shapes.Part(v, "Wall" + i, PrimitiveShape.Cylinder, paper, new Vector3(0, -0.75f + i * 0.45f, 0), new Vector3(w, 0.47f, w));
        }
        // At 1.46 the sleeve is wider than the widest wall, so no wall ring pokes through it.
        Shapes.Part(v, "Sleeve", PrimitiveShape.Cylinder, Shapes.Rgb(160, 105, 60), new Vector3(0, -0.05f, 0), new Vector3(1.46f, 0.55f, 1.46f));
        Shapes.Part(v, "Lid", PrimitiveShape.Cylinder, Shapes.Rgb(45, 45, 52), new Vector3(0, 0.82f, 0), new Vector3(1.62f, 0.16f, 1.62f));
        Shapes.Part(v, "LidTop", PrimitiveShape.Cylinder, Shapes.Rgb(60, 60, 68), new Vector3(0, 0.95f, 0), new Vector3(1.3f, 0.16f, 1.3f));
    }

    private static void BuildRings(Transform v)
    {
        var c = Shapes.Rgb(250, 220, 60, 235);
        // Two rows of three: x is -0.85, 0 and 0.85, y is 0.42 and -0.42. The spacing in x equals
        // the ring size, so neighbours touch.
        for (int row = 0; row < 2; row++)
            for (int col = 0; col < 3; col++)
                Shapes.Part(v, "Ring" + row + col, PrimitiveShape.Torus, c,
                    new Vector3(-0.85f + col * 0.85f, 0.42f - row * 0.84f, 0), new Vector3(0.85f, 0.85f, 0.3f));
    }

    private static void BuildStraw(Transform v)
    {
        // Six pieces in alternating colours, 0.42 apart and 0.43 long, so they join without gaps.
        // The last one is red, and the white bend carries on the pattern.
        for (int i = 0; i < 6; i++)
        {
            var color = i % 2 == 0 ? Shapes.Rgb(240, 240, 240) : Shapes.Rgb(230, 50, 60);
            Shapes.Part(v, "Stripe" + i, PrimitiveShape.Cylinder, color, new Vector3(-1.25f + i * 0.42f, 0, 0), new Vector3(0.28f, 0.43f, 0.28f), Lying);
        }
        Shapes.Part(v, "Bend", PrimitiveShape.Cylinder, Shapes.Rgb(240, 240, 240), new Vector3(1.35f, 0.25f, 0), new Vector3(0.28f, 0.6f, 0.28f), new Vector3(0, 0, -30));
    }

    private static void BuildTyre(Transform v)
    {
        // Seen from the side, face on: a thick black ring, a lighter sidewall line and a grey rim, never edge on.
        Shapes.Part(v, "Tyre", PrimitiveShape.Torus, Shapes.Rgb(30, 32, 36), Vector3.Zero, new Vector3(2.9f, 2.9f, 1.4f));
        Shapes.Part(v, "Sidewall", PrimitiveShape.Torus, Shapes.Rgb(70, 74, 80), new Vector3(0, 0, -0.25f), new Vector3(2.3f, 2.3f, 0.5f));
        // A quarter turn about x points the cylinder's axis along z, so its round face looks to
        // the front like the ring around it.
        Shapes.Part(v, "Rim", PrimitiveShape.Cylinder, Shapes.Rgb(175, 180, 186), Vector3.Zero, new Vector3(1.25f, 0.3f, 1.25f), new Vector3(90, 0, 0));
        // Longer than the rim along that axis, 0.4 against 0.3, so the hub sticks out on both
        // faces.
        Shapes.Part(v, "Hub", PrimitiveShape.Cylinder, Shapes.Rgb(95, 100, 106), Vector3.Zero, new Vector3(0.45f, 0.4f, 0.45f), new Vector3(90, 0, 0));
    }

    private static void BuildNet(Transform v)
    {
        var rope = Shapes.Rgb(60, 160, 150);
        for (int i = 0; i < 5; i++)
        {
            // The ropes fan out instead of lying parallel: the horizontal ones are turned by 82,
            // 86, 90, 94 and 98 degrees, the vertical ones by -10 to 10 in steps of 5. The middle
            // rope, i = 2, is the straight one.
            Shapes.Part(v, "H" + i, PrimitiveShape.Cylinder, rope, new Vector3(0, -1.2f + i * 0.6f, 0), new Vector3(0.1f, 3.4f, 0.1f), new Vector3(0, 0, 90 + (i - 2) * 4));
            Shapes.Part(v, "V" + i, PrimitiveShape.Cylinder, rope, new Vector3(-1.4f + i * 0.7f, 0, 0), new Vector3(0.1f, 2.8f, 0.1f), new Vector3(0, 0, (i - 2) * 5));
        }
        for (int i = 0; i < 3; i++)
            Shapes.Part(v, "Float" + i, PrimitiveShape.Sphere, Shapes.Rgb(250, 140, 30), new Vector3(-1.2f + i * 1.2f, 1.45f, 0), new Vector3(0.45f, 0.45f, 0.45f));
    }

    private static void BuildClownFish(Transform v)
    {
        var orange = Shapes.Rgb(255, 120, 20);
        var white = Shapes.Rgb(250, 250, 250);
        Shapes.Part(v, "Body", PrimitiveShape.Sphere, orange, Vector3.Zero, new Vector3(2.0f, 1.2f, 0.8f));
        // The stripes are thin spheres that stick out of the body only a little. At x = 0.45 the
        // body's half height is about 0.54 and the stripe's 0.56, so moving a stripe along x means
        // adjusting its height too.
        Shapes.Part(v, "Stripe1", PrimitiveShape.Sphere, white, new Vector3(0.45f, 0, 0), new Vector3(0.28f, 1.12f, 0.82f));
        Shapes.Part(v, "Stripe2", PrimitiveShape.Sphere, white, new Vector3(-0.3f, 0, 0), new Vector3(0.26f, 1.1f, 0.82f));
        Shapes.Part(v, "Tail", PrimitiveShape.Cone, orange, new Vector3(-1.15f, 0, 0), new Vector3(0.9f, 0.6f, 0.3f), new Vector3(0, 0, -90));
        Shapes.Part(v, "Fin", PrimitiveShape.Cone, orange, new Vector3(0.1f, 0.65f, 0), new Vector3(0.6f, 0.45f, 0.2f));
        // Only one eye is made, on the negative z side. The body's surface there is at about z =
        // -0.26, so an eye centred at -0.3 stands out.
        Shapes.Part(v, "Eye", PrimitiveShape.Sphere, Shapes.Rgb(20, 20, 25), new Vector3(0.72f, 0.15f, -0.3f), new Vector3(0.2f, 0.2f, 0.2f));
    }

    private static void BuildBlueTang(Transform v)
    {
        var blue = Shapes.Rgb(40, 90, 220);
        Shapes.Part(v, "Body", PrimitiveShape.Sphere, blue, Vector3.Zero, new Vector3(2.0f, 1.6f, 0.7f));
        // Shifted towards negative z so that the dark mark breaks through the front of the body,
        // while its other side stays hidden within.
        Shapes.Part(v, "Mark", PrimitiveShape.Sphere, Shapes.Rgb(15, 25, 70), new Vector3(-0.1f, 0.25f, -0.2f), new Vector3(1.3f, 0.5f, 0.4f));
        Shapes.Part(v, "Tail", PrimitiveShape.Cone, Shapes.Rgb(250, 215, 40), new Vector3(-1.15f, 0, 0), new Vector3(1.0f, 0.6f, 0.25f), new Vector3(0, 0, -90));
        Shapes.Part(v, "Eye", PrimitiveShape.Sphere, Shapes.Rgb(20, 20, 25), new Vector3(0.7f, 0.25f, -0.26f), new Vector3(0.2f, 0.2f, 0.2f));
    }
}
