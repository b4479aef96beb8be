using System.Numerics;
using Nerimo.Platform;

/// <summary>Builds the game's scene on an engine. Hosts call this once after making the engine.</summary>
public static class GameBootstrap
{
    public static void LoadScene(Engine engine, GameOptions options)
    {
        // Placeholder scene until the game content lands: a camera, a light and a few shapes.
        engine.LoadScene(() =>
        {
            var cam = new SceneObject("Main Camera") { Tag = "MainCamera" };
            cam.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0, 0, -10);
            var light = new SceneObject("Sun");
            light.AddComponent<Light>();
            light.Transform.LocalEulerAngles = new Vector3(50, -30, 0);
            var shapes = new[] { PrimitiveShape.Cube, PrimitiveShape.Sphere, PrimitiveShape.Cylinder, PrimitiveShape.Cone, PrimitiveShape.Capsule, PrimitiveShape.Torus };
            for (int i = 0; i < shapes.Length; i++)
            {
                var o = new SceneObject(shapes[i].ToString());
                var r = o.AddComponent<MeshRenderer>();
                r.Shape = shapes[i];
                r.Color = Color.FromBytes((byte)(60 + 30 * i), (byte)(200 - 20 * i), 120);
                o.Transform.Position = new Vector3(-5 + 2 * i, 0, 0);
            }
        });
    }

    /// <summary>Called by the host before it exits (reports, flushing).</summary>
    public static void Shutdown(Engine engine) { }
}
