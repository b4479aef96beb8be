using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;
using Material = Raylib_cs.Material;
using RlColor = Raylib_cs.Color;
using Transform = Nerimo.Platform.Transform;

namespace Nerimo.Desktop;

/// <summary>
/// Draws the scene through the main camera with Raylib: every active <see cref="MeshRenderer"/> lit by the
/// scene's lights (ambient, fog and emission from <see cref="RenderSettings"/>), the particle bursts, then the UI.
/// Needs a window (an OpenGL context) to exist before it is made.
/// </summary>
public sealed unsafe class RaylibRenderer : IRenderer, IDisposable
{
    private const int ShapeCount = 7;

    private readonly Mesh[] _meshes = new Mesh[ShapeCount];
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[ShapeCount];
    private Mesh _capsuleBody;
    private Mesh _capsuleCap;
    private Material _material;
    private Shader _shader;
    private readonly bool _lit;
    private bool _disposed;

    private readonly int _locLightDirs, _locLightColors, _locLightCount, _locAmbient, _locFogColor, _locFogRange, _locViewPos, _locEmission;
    private readonly Vector3[] _lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];

    // Filled by one walk of the scene per drawn camera; reused so a frame allocates nothing.
    private readonly List<MeshRenderer> _opaque = new(256);
    private readonly List<MeshRenderer> _transparent = new(32);
    private readonly List<Light> _lights = new(4);
    private readonly List<ParticleBurst> _bursts = new(16);

    public RaylibRenderer()
    {
        // Every primitive fits a unit box around the origin; Raylib's cylinder and cone stand on y = 0.
        _meshes[(int)PrimitiveShape.Cube] = Raylib.GenMeshCube(1f, 1f, 1f);
        _meshes[(int)PrimitiveShape.Sphere] = Raylib.GenMeshSphere(0.5f, 16, 24);
        _meshes[(int)PrimitiveShape.Cylinder] = Raylib.GenMeshCylinder(0.5f, 1f, 24);
        _meshes[(int)PrimitiveShape.Cone] = Raylib.GenMeshCone(0.5f, 1f, 24);
        // The torus lies in the x-y plane (facing the default camera); tube radius 0.35 of the ring.
        _meshes[(int)PrimitiveShape.Torus] = Raylib.GenMeshTorus(0.35f, 1f / 1.35f, 24, 12);
        _meshes[(int)PrimitiveShape.Plane] = Raylib.GenMeshPlane(1f, 1f, 1, 1);
        for (int i = 0; i < ShapeCount; i++) _meshOffsets[i] = Matrix4x4.Identity;
        _meshOffsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshOffsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        // A capsule of radius 0.25 and height 1: a cylinder body with a sphere at each end.
        _capsuleBody = Raylib.GenMeshCylinder(0.25f, 0.5f, 24);
        _capsuleCap = Raylib.GenMeshSphere(0.25f, 12, 24);

        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            _locLightDirs = Raylib.GetShaderLocation(_shader, "lightDirs");
            _locLightColors = Raylib.GetShaderLocation(_shader, "lightColors");
            _locLightCount = Raylib.GetShaderLocation(_shader, "lightCount");
            _locAmbient = Raylib.GetShaderLocation(_shader, "ambient");
            _locFogColor = Raylib.GetShaderLocation(_shader, "fogColor");
            _locFogRange = Raylib.GetShaderLocation(_shader, "fogRange");
            _locViewPos = Raylib.GetShaderLocation(_shader, "viewPos");
            _locEmission = Raylib.GetShaderLocation(_shader, "emission");
        }
        else
        {
            Log.Warning("Renderer: the lighting shader did not compile; drawing unlit colours");
        }
    }

    /// <summary>The UI pass drawn over the 3D scene (and over on-demand camera renders), or null.</summary>
    public RaylibUiRenderer? Ui { get; set; }

    /// <summary>True when the lighting shader compiled.</summary>
    public bool IsLit => _lit;

    public void Render(Engine engine)
    {
        var camera = Camera.Main;
        if (camera != null)
        {
            Raylib.ClearBackground(ToRl(camera.BackgroundColor));
            DrawScene(engine, camera);
        }
        else
        {
            Raylib.ClearBackground(RlColor.Black);
        }

        // The UI pass: canvases over the 3D scene.
        Ui?.Draw(engine);
    }

    public Picture RenderCamera(Camera camera, int width, int height)
    {
        if (camera == null) throw new ArgumentNullException(nameof(camera));
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Render size must be positive");
        var engine = camera.SceneObject.InScene ? Engine.Current : null;
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            Raylib.BeginTextureMode(target);
            Raylib.ClearBackground(ToRl(camera.BackgroundColor));
            if (engine != null)
            {
                DrawScene(engine, camera);
                Ui?.DrawCameraCanvases(engine, camera, width, height);
            }
            Raylib.EndTextureMode();
            var image = Raylib.LoadImageFromTexture(target.Texture);
            try
            {
                // Render textures are stored bottom row first.
                return ToPicture(image, flipVertically: true);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
        }
        finally
        {
            Raylib.UnloadRenderTexture(target);
        }
    }

    /// <summary>The window's current back buffer as a picture; call after drawing, before the frame is shown.</summary>
    public static Picture CaptureScreen()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return ToPicture(image, flipVertically: false); }
        finally { Raylib.UnloadImage(image); }
    }

    private void DrawScene(Engine engine, Camera camera)
    {
        Collect(engine, camera.CullingMask);

        var t = camera.Transform;
        var eye = RaylibSpace.ToRaylib(t.Position);
        var view = new Camera3D(eye, eye + RaylibSpace.ToRaylib(t.Forward), RaylibSpace.ToRaylib(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        Rlgl.SetClipPlanes(Math.Max(0.001f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip));

        if (_lit) SetSceneUniforms(eye);

        Raylib.BeginMode3D(view);
        for (int i = 0; i < _opaque.Count; i++) DrawRenderer(_opaque[i]);
        for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i]);
        for (int i = 0; i < _bursts.Count; i++) DrawBurst(_bursts[i]);
        DrawOutlines(_opaque);
        DrawOutlines(_transparent);
        Raylib.EndMode3D();

        _opaque.Clear();
        _transparent.Clear();
        _lights.Clear();
        _bursts.Clear();
    }

    private void Collect(Engine engine, int cullingMask)
    {
        var roots = engine.Roots;
        for (int i = 0; i < roots.Count; i++) CollectTree(roots[i], cullingMask);
    }

    private void CollectTree(Transform t, int cullingMask)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        bool visible = (cullingMask & (1 << (obj.Layer & 31))) != 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is MeshRenderer mr)
            {
                if (!visible || mr.Color.A <= 0f) continue;
                (mr.Color.A < 1f ? _transparent : _opaque).Add(mr);
            }
            else if (c is Light light)
            {
                if (_lights.Count < LitShader.MaxLights) _lights.Add(light);
            }
            else if (c is ParticleBurst burst && visible)
            {
                _bursts.Add(burst);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], cullingMask);
    }

    private void SetSceneUniforms(Vector3 eye)
    {
        int n = _lights.Count;
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            _lightDirs[i] = Vector3.Normalize(RaylibSpace.ToRaylib(l.Direction));
            _lightColors[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
        for (int i = n; i < LitShader.MaxLights; i++) { _lightDirs[i] = -Vector3.UnitY; _lightColors[i] = Vector3.Zero; }
        Raylib.SetShaderValueV(_shader, _locLightDirs, _lightDirs, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(_shader, _locLightColors, _lightColors, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValue(_shader, _locLightCount, n, ShaderUniformDataType.Int);
        var a = RenderSettings.AmbientColor;
        Raylib.SetShaderValue(_shader, _locAmbient, new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        var f = RenderSettings.FogColor;
        Raylib.SetShaderValue(_shader, _locFogColor, new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_shader, _locFogRange, new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_shader, _locViewPos, eye, ShaderUniformDataType.Vec3);
    }

    // Rim pass: the mesh grown by the outline width, drawn with its front faces culled, so only the
    // inside of the grown hull shows around the object's edges.
    private void DrawOutlines(List<MeshRenderer> renderers)
    {
        for (int i = 0; i < renderers.Count; i++)
        {
            var mr = renderers[i];
            var outline = OutlineMaterial.Find(mr.SceneObject.GetComponent<MaterialProperties>());
            if (outline == null) continue;
            float width = outline.GetFloat(OutlineMaterial.WidthProperty);
            var axis = outline.HasProperty(OutlineMaterial.AxisScaleProperty)
                ? outline.GetColor(OutlineMaterial.AxisScaleProperty)
                : new Platform.Color(1f, 1f, 1f, 1f);
            var color = outline.GetColor(OutlineMaterial.ColorProperty);
            float opacity = outline.HasProperty(OutlineMaterial.OpacityProperty) ? outline.GetFloat(OutlineMaterial.OpacityProperty) : 1f;
            color = new Platform.Color(color.R, color.G, color.B, Math.Clamp(color.A * opacity, 0f, 1f));
            if (color.A <= 0f) continue;
            bool through = outline.GetFloat(OutlineMaterial.ThroughProperty) > 0.5f;

            var grow = Matrix4x4.CreateScale(1f + width * axis.R, 1f + width * axis.G, 1f + width * axis.B);
            if (through) Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(0); // front faces
            DrawShape(mr, grow * mr.Transform.LocalToWorldMatrix, color, 1f);
            Rlgl.SetCullFace(1);
            // Seen through what hides it: the object itself comes back on top of its rim.
            if (through)
            {
                DrawShape(mr, mr.Transform.LocalToWorldMatrix, mr.Color, mr.Emission);
                Rlgl.EnableDepthTest();
            }
        }
    }

    private void DrawRenderer(MeshRenderer mr) => DrawShape(mr, mr.Transform.LocalToWorldMatrix, mr.Color, mr.Emission);

    private void DrawShape(MeshRenderer mr, Matrix4x4 world, Platform.Color color, float emission)
    {
        if (!_lit)
        {
            // Unlit fallback: at least keep emissive and lit parts apart a little.
            float k = 0.75f + 0.25f * Math.Clamp(emission, 0f, 1f);
            color = new Platform.Color(color.R * k, color.G * k, color.B * k, color.A);
        }
        else
        {
            Raylib.SetShaderValue(_shader, _locEmission, emission, ShaderUniformDataType.Float);
        }
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);

        // A mirrored object (negative scale) turns its triangles inside out.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();

        int shape = (int)mr.Shape;
        if (mr.Shape == PrimitiveShape.Capsule)
        {
            Raylib.DrawMesh(_capsuleBody, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0f, -0.25f, 0f) * world));
            Raylib.DrawMesh(_capsuleCap, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0f, 0.25f, 0f) * world));
            Raylib.DrawMesh(_capsuleCap, _material, RaylibSpace.ToRaylib(Matrix4x4.CreateTranslation(0f, -0.25f, 0f) * world));
        }
        else if (shape >= 0 && shape < ShapeCount)
        {
            Raylib.DrawMesh(_meshes[shape], _material, RaylibSpace.ToRaylib(_meshOffsets[shape] * world));
        }

        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private static void DrawBurst(ParticleBurst burst)
    {
        var positions = burst.ParticlePositions;
        if (positions == null || !burst.IsPlaying) return;
        var c = ToRl(burst.CurrentColor);
        if (c.A == 0) return;
        float radius = burst.Size * 0.5f * burst.Transform.LossyScale.X;
        for (int i = 0; i < positions.Count; i++)
            Raylib.DrawSphereEx(RaylibSpace.ToRaylib(positions[i]), radius, 4, 6, c);
    }

    private static RlColor ToRl(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    private static Picture ToPicture(Image image, bool flipVertically)
    {
        if (image.Format != PixelFormat.UncompressedR8G8B8A8) Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var picture = new Picture(image.Width, image.Height);
        byte* src = (byte*)image.Data;
        var dst = picture.Pixels;
        int w = image.Width, h = image.Height;
        for (int y = 0; y < h; y++)
        {
            int sy = flipVertically ? h - 1 - y : y;
            byte* row = src + (long)sy * w * 4;
            int d = y * w * 3;
            for (int x = 0; x < w; x++)
            {
                dst[d++] = row[x * 4];
                dst[d++] = row[x * 4 + 1];
                dst[d++] = row[x * 4 + 2];
            }
        }
        return picture;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        for (int i = 0; i < ShapeCount; i++)
            if (i != (int)PrimitiveShape.Capsule) Raylib.UnloadMesh(_meshes[i]);
        Raylib.UnloadMesh(_capsuleBody);
        Raylib.UnloadMesh(_capsuleCap);
        // Unloading the material also unloads its (non-default) shader.
        Raylib.UnloadMaterial(_material);
        if (!_lit && _shader.Id != Rlgl.GetShaderIdDefault() && _shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
