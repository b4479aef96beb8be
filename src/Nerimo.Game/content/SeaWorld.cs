/*
 * Builds the sea scene in one call to Build: global ambient and fog settings, a camera, a light,
 * and a "Sea" root under which the props hang. Shapes.Part and Shapes.Group create the props, Sway
 * moves the seaweed and light shafts, and three groups carry a BubbleColumn. Positions come from
 * fixed numbers and loop indices, not random draws, so the layout is the same on each call. The
 * caller gets back just the camera.
 */
using System.Numerics;
using Nerimo.Platform;

/// <summary>
/// The sea backdrop: camera at the centre of the curved field, sunlight from above, a sandy bed with
/// rocks and swaying seaweed, light shafts, rising bubbles and blue fog.
/// </summary>
public static class SeaWorld
{
    public static Camera Build()
    {
        // Blue-green ambient and a cool, softened sun: the near sand reads sandy, not white, and the
        // fog starts just behind the items so the bed turns deep blue toward the horizon.
        RenderSettings.AmbientColor = new Color(0.30f, 0.42f, 0.54f, 1f);
        RenderSettings.FogColor = new Color(0.04f, 0.22f, 0.38f, 1f);
        // Measured from z 0, the rocks at z 30 to 36 lie a little past this start, while the back
        // wall at z 125 lies beyond the end.
        RenderSettings.FogStart = 20f;
        RenderSettings.FogEnd = 105f;

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClip = 400f;
        cam.BackgroundColor = new Color(0.05f, 0.27f, 0.45f, 1f);

        var sun = new SceneObject("Sunlight");
        var light = sun.AddComponent<Light>();
        light.Color = new Color(0.80f, 0.94f, 1f, 1f);
        light.Intensity = 0.85f;
        sun.Transform.LocalEulerAngles = new Vector3(60, 20, 0);

        var world = new SceneObject("Sea");
        var t = world.Transform;
        Shapes.Part(t, "Seabed", PrimitiveShape.Cube, Shapes.Rgb(172, 142, 96), new Vector3(0, -17f, 60), new Vector3(260, 2, 120));
        // The default fills the euler slot so that 0.8 lands in emission. Alpha 120 of 255 leaves
        // the surface about 47% opaque.
        Shapes.Part(t, "Surface", PrimitiveShape.Cube, Shapes.Rgb(120, 210, 240, 120), new Vector3(0, 26f, 60), new Vector3(260, 0.5f, 120), default, 0.8f);
        Shapes.Part(t, "DeepWall", PrimitiveShape.Cube, Shapes.Rgb(10, 60, 105), new Vector3(0, 0, 125), new Vector3(320, 120, 1), default, 0.6f);

        var rockColor = Shapes.Rgb(95, 100, 112);
        Shapes.Part(t, "RockA", PrimitiveShape.Sphere, rockColor, new Vector3(-16, -15.5f, 30), new Vector3(7, 4, 5));
        Shapes.Part(t, "RockB", PrimitiveShape.Sphere, Shapes.Rgb(110, 105, 120), new Vector3(-11, -15.8f, 34), new Vector3(4, 2.6f, 4));
        Shapes.Part(t, "RockC", PrimitiveShape.Sphere, rockColor, new Vector3(18, -15.2f, 36), new Vector3(8, 5, 6));
        Shapes.Part(t, "CoralA", PrimitiveShape.Capsule, Shapes.Rgb(250, 120, 110), new Vector3(14, -13.5f, 32), new Vector3(0.8f, 3.2f, 0.8f), new Vector3(0, 0, 15));
        Shapes.Part(t, "CoralB", PrimitiveShape.Capsule, Shapes.Rgb(255, 150, 90), new Vector3(15.2f, -13.8f, 32.5f), new Vector3(0.7f, 2.6f, 0.7f), new Vector3(0, 0, -20));
        Shapes.Part(t, "CoralC", PrimitiveShape.Sphere, Shapes.Rgb(200, 90, 180), new Vector3(-7, -15.5f, 28), new Vector3(2.4f, 1.6f, 2.4f));

        // The remainders scatter the stalks without random numbers: i = 1 gives x = -27.9, z = 37
        // and h = 10. Over the 14 stalks z stays within 30 to 42 and h within 5 to 11.
        for (int i = 0; i < 14; i++)
        {
            float x = -34 + i * 5.2f + (i % 3) * 0.9f;
            float z = 30 + (i * 7 % 13);
            float h = 5f + (i * 5 % 7);
            // The group is the pivot: the blade's centre sits h/2 above it, so Sway on the group
            // swings the blade from below instead of turning it about its middle.
            var stalk = Shapes.Group(t, "Seaweed" + i, new Vector3(x, -16f, z));
            Shapes.Part(stalk.Transform, "Blade", PrimitiveShape.Capsule, i % 2 == 0 ? Shapes.Rgb(40, 150, 80) : Shapes.Rgb(70, 170, 60),
                new Vector3(0, h * 0.5f, 0), new Vector3(0.7f, h, 0.35f));
            var sway = stalk.AddComponent<Sway>();
            sway.Amplitude = 6f + i % 4;
            sway.Speed = 0.25f + 0.05f * (i % 5);
            sway.Phase = i * 0.37f;
        }

        for (int i = 0; i < 5; i++)
        {
            // The shafts fan out from 168 to 192 degrees in steps of 6, the middle one (i = 2)
            // exactly upside down. Sway takes the angle it finds in Start as its rest position, so
            // the tilt has to be set by then.
            var shaft = Shapes.Part(t, "LightShaft" + i, PrimitiveShape.Cone, new Color(0.75f, 0.95f, 1f, 0.07f),
                new Vector3(-30 + i * 15, 8, 55 + (i % 2) * 10), new Vector3(6, 40, 6), new Vector3(0, 0, 180 + (i - 2) * 6), 1f);
            var sway = shaft.AddComponent<Sway>();
            sway.Amplitude = 2f;
            sway.Speed = 0.08f;
            sway.Phase = i;
        }

        var bubblePositions = new[] { new Vector3(-20, -16, 33), new Vector3(9, -16, 38), new Vector3(24, -16, 45) };
        foreach (var p in bubblePositions)
        {
            var col = Shapes.Group(t, "Bubbles", p);
            col.AddComponent<BubbleColumn>();
        }
        return cam;
    }
}
