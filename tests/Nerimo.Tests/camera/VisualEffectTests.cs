/*
 * Checks the visual helpers of the camera tools: the EdgeGlow outline, detail levels by camera
 * distance, self-rotation, child alignment and delayed destruction. Tests that need a scene build
 * it with CameraTestScene, run frames and read the resulting state. For the glow, Glow builds an
 * object with two renderer children, and Materials collects the MaterialProperties through which
 * the glow's shader values can be read. Show and Hide add and remove materials at once, while
 * shader values are written during a frame, so a test has to run one before it reads them.
 */
using System.Numerics;
using com.quorvat.tools.camera;
using Nerimo.Platform;
using Xunit;

namespace Nerimo.Tests.Cameras;

public class VisualEffectTests
{
    private static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Glow and the detail level test place this camera on the negative z axis, so its distance to
    /// an object at the origin is simply the number they pass.
    /// </summary>
    private static Camera MainCamera(Vector3 position)
    {
        var camera = new SceneObject("Main Camera").AddComponent<Camera>();
        camera.Transform.Position = position;
        return camera;
    }

    /// <summary>A glowing object at the origin with two renderer children.</summary>
    private static EdgeGlow Glow(CameraTestScene scene, float cameraDistance, Action<EdgeGlow>? setUp = null)
    {
        EdgeGlow glow = null!;
        scene.Build(() =>
        {
            MainCamera(new Vector3(0f, 0f, -cameraDistance));
            var root = new SceneObject("Crate");
            // The pointer test needs this collider to hit the object. The root has no renderer of
            // its own, so only the two parts receive the glow material.
            root.AddComponent<BoxCollider>();
            glow = root.AddComponent<EdgeGlow>();
            for (int i = 0; i < 2; i++)
            {
                var part = new SceneObject("Part " + i);
                part.Transform.SetParent(root.Transform, false);
                part.AddComponent<MeshRenderer>();
            }
            setUp?.Invoke(glow);
        });
        return glow;
    }

    private static List<MaterialProperties> Materials(EdgeGlow glow) => glow.GetComponentsInChildren<MaterialProperties>();

    /// <summary>
    /// The width runs linearly from 0.04 at distance 1 to 0.25 at distance 10. 5.5 is halfway, so
    /// 0.04 + 0.5 × 0.21 = 0.145.
    /// </summary>
    [Fact]
    public void GlowWidthFollowsTheCameraDistance()
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, 5.5f, g => g.GlowAtStart = true);
        scene.Host.RunFrame();

        Assert.True(glow.IsHighlighted);
        AssertNear(0.145f, glow.LastGlow, 1e-5f);
        var materials = Materials(glow);
        Assert.Equal(2, materials.Count);
        foreach (var m in materials)
        {
            var last = m.Last.Found();
            Assert.Equal(EdgeGlow.HiddenShaderName, last.ShaderName);
            AssertNear(0.145f, last.GetFloat(EdgeGlow.OutlineProperty), 1e-5f);
            AssertNear(1f, last.GetFloat(EdgeGlow.OpacityProperty));
            Assert.Equal(new Color(0f, 1f, 0f, 1f), last.GetColor(EdgeGlow.GlowColorProperty));
        }
    }

    [Theory]
    [InlineData(0.5f, 0.04f)]   // nearer than the near distance counts as it
    [InlineData(10f, 0.25f)]
    [InlineData(40f, 0.25f)]
    public void GlowWidthIsClampedToTheNearAndFarDistances(float distance, float expected)
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, distance);
        scene.Host.RunFrame();
        AssertNear(expected, glow.IntensityAt(distance), 1e-5f);
    }

    /// <summary>
    /// Follows one glow through show, recolour, hide and show again. The colour passed to Show is
    /// temporary: Hide brings back the green that the component was created with.
    /// </summary>
    [Fact]
    public void ShowTwiceAddsOneMaterialAndHideRestoresTheCreationColour()
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, 5f);
        scene.Host.RunFrame();

        var red = new Color(1f, 0f, 0f, 1f);
        glow.Show(red);
        glow.Show(new Color(0f, 0f, 1f, 1f));
        scene.Host.RunFrame();
        foreach (var m in Materials(glow))
        {
            Assert.Single(m.Materials);
            // The second call only changed the colour, which the next frame wrote.
            Assert.Equal(new Color(0f, 0f, 1f, 1f), m.Last.Found().GetColor(EdgeGlow.GlowColorProperty));
        }

        glow.Hide();
        Assert.False(glow.IsHighlighted);
        Assert.Equal(new Color(0f, 1f, 0f, 1f), glow.GlowColor);
        Assert.Equal(0f, glow.LastGlow);
        // No frame runs between Hide and this check, so the materials have to be gone as soon as
        // Hide returns.
        foreach (var m in Materials(glow)) Assert.Empty(m.Materials);

        // A second glow gets its outline and opacity written again.
        glow.Show();
        scene.Host.RunFrame();
        foreach (var m in Materials(glow))
        {
            Assert.Single(m.Materials);
            var last = m.Last.Found();
            AssertNear(1f, last.GetFloat(EdgeGlow.OpacityProperty));
            Assert.True(last.GetFloat(EdgeGlow.OutlineProperty) > 0f);
        }
    }

    /// <summary>
    /// The foreign material is added before the glow, so it shares a list with the glow's material.
    /// The second Hide finds no glow to remove and must not take the remaining entry instead.
    /// </summary>
    [Fact]
    public void HideLeavesOtherMaterialsAlone()
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, 5f);
        scene.Host.RunFrame();
        var own = glow.GetComponentsInChildren<MeshRenderer>()[0].SceneObject.AddComponent<MaterialProperties>();
        own.Materials.Add(new Material("Standard"));

        glow.Show();
        glow.Hide();
        glow.Hide();

        Assert.Single(own.Materials);
        Assert.Equal("Standard", own.Materials[0].ShaderName);
    }

    /// <summary>
    /// Each component is the smallest non-zero extent divided by that axis, and a zero axis gives
    /// 1. For (2, 1, 4) this is 1/2, 1/1 and 1/4; for (2, 0, 4) the smallest is 2, which gives 1, 1
    /// and 2/4.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(2f, 1f, 4f, 0.5f, 1f, 0.25f)]
    [InlineData(2f, 0f, 4f, 1f, 1f, 0.5f)]   // a flat plane: no division by its zero thickness
    [InlineData(0f, 0f, 0f, 1f, 1f, 1f)]
    public void ScaleCorrectionStaysFinite(float x, float y, float z, float ex, float ey, float ez)
    {
        var f = EdgeGlow.ScaleFactor(new Vector3(x, y, z));
        Assert.Equal(new Color(ex, ey, ez, 1f), f);
    }

    /// <summary>
    /// With UseNormal the glow weakens with distance instead of widening: 1 at 0.5 and about 0.072
    /// at 4. The object is unscaled, so its scale correction is 1 on each axis.
    /// </summary>
    [Fact]
    public void NormalGlowAtTheNearDistanceIsFinite()
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, 1f, g => { g.UseNormal = true; g.GlowAtStart = true; });
        scene.Host.RunFrame();

        Assert.True(float.IsFinite(glow.LastGlow));
        AssertNear(1f, glow.IntensityAt(0.5f));
        AssertNear(1f / (MathF.Sqrt(3f) * 8f), glow.IntensityAt(4f));
        var normal = Materials(glow)[0].Last.Found();
        Assert.Equal(EdgeGlow.HiddenNormalShaderName, normal.ShaderName);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), normal.GetColor(EdgeGlow.ScaleTrickProperty));
    }

    [Fact]
    public void FlashingPulsesBetweenHalfAndDouble()
    {
        using var scene = new CameraTestScene(step: 0.25f);
        var glow = Glow(scene, 1f, g => { g.GlowAtStart = true; g.Flashing = true; g.FlashSpeed = 2f; });
        var widths = new List<float>();
        for (int i = 0; i < 8; i++)
        {
            scene.Host.RunFrame();
            // At distance 1 the steady width is 0.04, so dividing by it leaves just the pulse
            // factor.
            widths.Add(MathF.Round(glow.LastGlow / 0.04f, 3));
        }
        // The pulse rises from 1 by 0.5 a frame; it turns only once it has passed 2 (or 0.5).
        Assert.Equal(new List<float> { 1.5f, 2f, 2f, 1.5f, 1f, 0.5f, 0.5f, 1f }, widths);
    }

    /// <summary>
    /// The crate lies straight ahead of the camera, so the screen centre (640, 360) hits it and the
    /// corner (10, 10) misses.
    /// </summary>
    [Fact]
    public void PointerOverTheObjectShowsTheGlowWhileItStays()
    {
        using var scene = new CameraTestScene();
        var glow = Glow(scene, 5f, g => g.GlowOnMouseEnter = true);
        scene.Host.PointerMove(new Vector2(10f, 10f));
        scene.Host.RunFrame();
        Assert.False(glow.IsHighlighted);

        scene.Host.PointerMove(new Vector2(640f, 360f));
        scene.Host.RunFrame();
        Assert.True(glow.IsHighlighted);

        scene.Host.PointerMove(new Vector2(10f, 10f));
        scene.Host.RunFrame();
        Assert.False(glow.IsHighlighted);
        foreach (var m in Materials(glow)) Assert.Empty(m.Materials);
    }

    /// <summary>
    /// At 30 both 0 and 20 are passed, and the larger one wins. At exactly 0 nothing is active,
    /// because a level's distance has to be exceeded, not just reached.
    /// </summary>
    [Theory]
    [InlineData(30f, "LOD 20")]
    [InlineData(60f, "LOD 50")]
    [InlineData(5f, "LOD 0")]
    [InlineData(0f, "")]
    public void OnlyTheFarthestPassedDetailLevelIsActive(float distance, string active)
    {
        using var scene = new CameraTestScene();
        var objects = new List<SceneObject>();
        scene.Build(() =>
        {
            MainCamera(new Vector3(0f, 0f, -distance));
            var lod = new SceneObject("Tree").AddComponent<LodController>();
            var definitions = new List<LODDefinition>();
            // The distances are deliberately unsorted, so the result cannot depend on the order of
            // the definitions.
            foreach (var d in new[] { 0f, 50f, 20f })
            {
                var o = new SceneObject("LOD " + d);
                objects.Add(o);
                definitions.Add(new LODDefinition { LOD = o, MinDistance = d });
            }
            lod.Lod = definitions.ToArray();
        });
        scene.Host.RunFrame();

        var shown = objects.FindAll(o => o.ActiveSelf).ConvertAll(o => o.Name);
        Assert.Equal(active == "" ? new List<string>() : new List<string> { active }, shown);
    }

    /// <summary>
    /// The speed is in turns per second around each axis. From +z a quarter turn about y faces +x,
    /// and after a full second the half turn faces −z.
    /// </summary>
    [Fact]
    public void RotateSelfTurnsHalfATurnPerSecondAndResets()
    {
        using var scene = new CameraTestScene(step: 0.25f);
        RotateSelf? rotate = null;
        scene.Build(() => rotate = new SceneObject("Wheel").AddComponent<RotateSelf>());
        Assert.NotNull(rotate);
        rotate.RotationSpeed = new Vector3(0f, 0.5f, 0f);

        scene.Host.RunFrames(2); // 0.5 s: a quarter turn
        Assert.True(Vector3.Distance(Vector3.UnitX, rotate.Transform.Forward) < 1e-3f, rotate.Transform.Forward.ToString());
        scene.Host.RunFrames(2);
        Assert.True(Vector3.Distance(-Vector3.UnitZ, rotate.Transform.Forward) < 1e-3f, rotate.Transform.Forward.ToString());

        rotate.Stop(resetRotation: true);
        // Frames after the stop show that the rotation is reset and also does not start again.
        scene.Host.RunFrames(2);
        Assert.True(Vector3.Distance(Vector3.UnitZ, rotate.Transform.Forward) < 1e-3f);
    }

    [Fact]
    public void NegativeSpeedsTurnTheSameWayAsTheirPositiveTurn()
    {
        using var scene = new CameraTestScene(step: 0.25f);
        RotateSelf? rotate = null;
        scene.Build(() => rotate = new SceneObject("Wheel").AddComponent<RotateSelf>());
        Assert.NotNull(rotate);
        rotate.RotationSpeed = new Vector3(0f, -0.25f, 0f);
        scene.Host.RunFrame();
        // −90 degrees a second is a step of −22.5, which becomes +337.5.
        AssertNear(337.5f, rotate.Transform.LocalEulerAngles.Y, 0.01f);
    }

    /// <summary>
    /// The children stand 1 unit apart along x in child order, so the child at index 3 belongs at
    /// (3, 0, 0). A new child triggers the alignment by itself, a moved one does not, and
    /// RefreshOnce forces a single pass and then clears itself.
    /// </summary>
    [Fact]
    public void AlignObjectsLinesUpChildrenAndPicksUpNewOnes()
    {
        using var scene = new CameraTestScene();
        AlignObjects? align = null;
        scene.Build(() =>
        {
            align = new SceneObject("Row").AddComponent<AlignObjects>();
            for (int i = 0; i < 3; i++) new SceneObject("Child " + i).Transform.SetParent(align.Transform, false);
        });
        scene.Host.RunFrame();
        Assert.NotNull(align);
        for (int i = 0; i < 3; i++) Assert.Equal(new Vector3(i, 0f, 0f), align.Transform.GetChild(i).LocalPosition);

        var fourth = new SceneObject("Child 3");
        fourth.Transform.SetParent(align.Transform, false);
        fourth.Transform.LocalPosition = new Vector3(9f, 9f, 9f);
        scene.Host.RunFrame();
        Assert.Equal(new Vector3(3f, 0f, 0f), fourth.Transform.LocalPosition);

        // Nothing changed: a moved child stays until a refresh is asked for.
        fourth.Transform.LocalPosition = Vector3.Zero;
        scene.Host.RunFrame();
        Assert.Equal(Vector3.Zero, fourth.Transform.LocalPosition);
        align.RefreshOnce = true;
        scene.Host.RunFrame();
        Assert.Equal(new Vector3(3f, 0f, 0f), fourth.Transform.LocalPosition);
        Assert.False(align.RefreshOnce);
    }

    /// <summary>
    /// Three frames are 0.75 s, short of the delay of 1 s, and five are 1.25 s, past it. The frame
    /// that falls exactly on 1 s is not tested, so rounding of the clock does not matter.
    /// </summary>
    [Fact]
    public void DestroySelfRemovesItsObjectAfterTheDelay()
    {
        using var scene = new CameraTestScene(step: 0.25f);
        SceneObject? o = null;
        scene.Build(() =>
        {
            o = new SceneObject("Puff");
            o.AddComponent<DestroySelf>().Delay = 1f;
        });
        scene.Host.RunFrames(3);
        Assert.NotNull(o);
        Assert.True(o.IsAlive);
        scene.Host.RunFrames(2);
        Assert.False(o.IsAlive);
    }
}
