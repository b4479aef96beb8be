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
    /// <summary>
    /// PrimitiveShape values are cast straight to indices below this count, so it has to grow with
    /// the enum. The two capsule parts follow at 7 and 8, which makes MeshCount 9.
    /// </summary>
    private const int ShapeCount = 7;

    /// <summary>Meshes the renderer draws: one per primitive shape (the capsule's slot unused), then the capsule's body and cap.</summary>
    public const int MeshCount = ShapeCount + 2;
    private const int CapsuleBody = ShapeCount, CapsuleCap = ShapeCount + 1;

    // Groups of at least this many copies of one mesh and colour go out as one instanced draw.
    private const int InstanceThreshold = 4;

    // Scene uniforms, the same in both shaders.
    private const int LocLightDirs = 0, LocLightColors = 1, LocLightCount = 2, LocAmbient = 3, LocFogColor = 4,
        LocFogRange = 5, LocViewPos = 6, LocEmission = 7, LocCount = 8;

    /// <summary>
    /// Each cap is a sphere of radius 0.25, so centres at y = 0.25 and -0.25 make the capsule reach
    /// from -0.5 to 0.5. The body stands on y = 0 and is 0.5 high, so the downward shift also
    /// centres it, from -0.25 to 0.25.
    /// </summary>
    private static readonly Matrix4x4 _capsuleUp = Matrix4x4.CreateTranslation(0f, 0.25f, 0f);
    private static readonly Matrix4x4 _capsuleDown = Matrix4x4.CreateTranslation(0f, -0.25f, 0f);

    private readonly Mesh[] _meshes = new Mesh[MeshCount];
    private readonly Matrix4x4[] _meshOffsets = new Matrix4x4[ShapeCount];
    private readonly bool[] _offsetIsIdentity = new bool[ShapeCount];
    // Bounding sphere of each shape in its object's space, for culling.
    private readonly Vector3[] _boundCenters = new Vector3[ShapeCount];
    private readonly float[] _boundRadii = new float[ShapeCount];
    private Material _material;
    private Material _instancedMaterial;
    private Shader _shader;
    private Shader _instancedShader;
    private readonly bool _lit;
    private readonly bool _instanced;
    private readonly MultisampleTarget? _target;
    private bool _firstFrameDrawn;
    private bool _disposed;

    private readonly int[] _locs = new int[LocCount];
    private readonly int[] _instancedLocs = new int[LocCount];
    /// <summary>
    /// The emission last uploaded to each of the two shaders, so SetEmission can skip repeats. Each
    /// value belongs to its own shader and must not be swapped with the other.
    /// </summary>
    private float _emission, _instancedEmission;
    private readonly Vector3[] _lightDirs = new Vector3[LitShader.MaxLights];
    private readonly Vector3[] _lightColors = new Vector3[LitShader.MaxLights];

    // Filled by one walk of the scene per drawn camera; reused so a frame allocates nothing.
    private readonly List<MeshRenderer> _opaque = new(256);
    private readonly List<MeshRenderer> _transparent = new(32);
    private readonly List<Light> _lights = new(4);
    private readonly List<ParticleBurst> _bursts = new(16);
    /// <summary>
    /// Set by DrawScene for the camera being drawn and read by InView, which runs while _cull is
    /// true.
    /// </summary>
    private ViewFrustum _frustum;
    private bool _cull;

    // The opaque pass, sorted by mesh and colour so that equal draws sit together; grown, never shrunk.
    private DrawEntry[] _draws = new DrawEntry[256];
    /// <summary>
    /// _keys and _order are sorted together, so the large entries in _draws stay where they are and
    /// _order says in which sequence to read them. The arrays share one length; _instances needs it
    /// too, since a single run may cover every draw.
    /// </summary>
    private long[] _keys = new long[256];
    private int[] _order = new int[256];
    private Matrix4x4[] _instances = new Matrix4x4[256];
    private int _drawCount;

    /// <summary>
    /// One mesh draw, ready to issue: the matrix is already in Raylib's space with the shape's
    /// offset applied, and the colour has been through Shade.
    /// </summary>
    private struct DrawEntry
    {
        public Matrix4x4 Matrix;
        public RlColor Color;
        public float Emission;
        public int Mesh;
    }

    public RaylibRenderer()
    {
        for (int i = 0; i < MeshCount; i++)
            if (i != (int)PrimitiveShape.Capsule) _meshes[i] = BuildMesh(i);
        for (int i = 0; i < ShapeCount; i++) _meshOffsets[i] = Matrix4x4.Identity;
        _meshOffsets[(int)PrimitiveShape.Cylinder] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        _meshOffsets[(int)PrimitiveShape.Cone] = Matrix4x4.CreateTranslation(0f, -0.5f, 0f);
        for (int i = 0; i < ShapeCount; i++)
        {
            _offsetIsIdentity[i] = _meshOffsets[i].IsIdentity;
            if (i == (int)PrimitiveShape.Capsule) { _boundRadii[i] = 0.5f; continue; }
            var box = Raylib.GetMeshBoundingBox(_meshes[i]);
            var center = (box.Min + box.Max) * 0.5f + _meshOffsets[i].Translation;
            _boundCenters[i] = RaylibSpace.ToRaylib(center);
            _boundRadii[i] = (box.Max - box.Min).Length() * 0.5f;
        }

        _material = Raylib.LoadMaterialDefault();
        _shader = Raylib.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _lit = Raylib.IsShaderValid(_shader) && _shader.Id != Rlgl.GetShaderIdDefault();
        if (_lit)
        {
            _material.Shader = _shader;
            FindLocations(_shader, _locs);
            _instancedShader = Raylib.LoadShaderFromMemory(LitShader.InstancedVertex, LitShader.Fragment);
            int attribute = _instancedShader.Id != Rlgl.GetShaderIdDefault() ? Raylib.GetShaderLocationAttrib(_instancedShader, "instanceTransform") : -1;
            _instanced = Raylib.IsShaderValid(_instancedShader) && attribute >= 0;
            if (_instanced)
            {
                // Raylib's instanced draw feeds the per-copy matrices to the model-matrix location.
                _instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = attribute;
                _instancedMaterial = Raylib.LoadMaterialDefault();
                _instancedMaterial.Shader = _instancedShader;
                FindLocations(_instancedShader, _instancedLocs);
            }
            else
            {
                Log.Warning("Renderer: instanced drawing is not available; drawing one mesh per call");
            }
        }
        else
        {
            Log.Warning("Renderer: the lighting shader did not compile; drawing unlit colours");
        }
        _target = MultisampleTarget.TryCreate();
    }

    /// <summary>
    /// Makes one of the renderer's meshes. Every primitive fits a unit box around the origin; Raylib's
    /// cylinder and cone stand on y = 0 (the renderer moves them down by half).
    /// </summary>
    public static Mesh BuildMesh(int mesh) => mesh switch
    {
        (int)PrimitiveShape.Cube => Raylib.GenMeshCube(1f, 1f, 1f),
        (int)PrimitiveShape.Sphere => Raylib.GenMeshSphere(0.5f, 16, 24),
        (int)PrimitiveShape.Cylinder => Raylib.GenMeshCylinder(0.5f, 1f, 24),
        (int)PrimitiveShape.Cone => Raylib.GenMeshCone(0.5f, 1f, 24),
        // The torus lies in the x-y plane (facing the default camera); tube radius 0.35 of the ring.
        (int)PrimitiveShape.Torus => Raylib.GenMeshTorus(0.35f, 1f / 1.35f, 24, 12),
        (int)PrimitiveShape.Plane => Raylib.GenMeshPlane(1f, 1f, 1, 1),
        // A capsule of radius 0.25 and height 1: a cylinder body with a sphere at each end.
        CapsuleBody => Raylib.GenMeshCylinder(0.25f, 0.5f, 24),
        CapsuleCap => Raylib.GenMeshSphere(0.25f, 12, 24),
        _ => throw new ArgumentOutOfRangeException(nameof(mesh)),
    };

    /// <summary>
    /// The names must match the uniforms declared in LitShader.Fragment. A name that is not found
    /// gives -1, and OpenGL ignores a write to that location, so a misspelling shows up as a
    /// missing effect and not as an error.
    /// </summary>
    private static void FindLocations(Shader shader, int[] locs)
    {
        locs[LocLightDirs] = Raylib.GetShaderLocation(shader, "lightDirs");
        locs[LocLightColors] = Raylib.GetShaderLocation(shader, "lightColors");
        locs[LocLightCount] = Raylib.GetShaderLocation(shader, "lightCount");
        locs[LocAmbient] = Raylib.GetShaderLocation(shader, "ambient");
        locs[LocFogColor] = Raylib.GetShaderLocation(shader, "fogColor");
        locs[LocFogRange] = Raylib.GetShaderLocation(shader, "fogRange");
        locs[LocViewPos] = Raylib.GetShaderLocation(shader, "viewPos");
        locs[LocEmission] = Raylib.GetShaderLocation(shader, "emission");
    }

    /// <summary>The UI pass drawn over the 3D scene (and over on-demand camera renders), or null.</summary>
    public RaylibUiRenderer? Ui { get; set; }

    /// <summary>True when the lighting shader compiled.</summary>
    public bool IsLit => _lit;

    /// <summary>True when groups of equal draws go out as one instanced call.</summary>
    public bool IsInstanced => _instanced;

    /// <summary>Draw calls issued by the last drawn scene (an instanced group counts once).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>True when frames after the first are drawn multisampled into the renderer's own target.</summary>
    public bool HasMultisampleTarget => _target != null;

    public void Render(Engine engine)
    {
        // The first frame goes straight to the plain window: with smooth edges, its rasteriser set-up
        // would cost most of the time to the first picture.
        bool multisampled = _firstFrameDrawn && _target != null && _target.Begin();
        _firstFrameDrawn = true;
        try
        {
            var camera = Camera.Main;
            if (camera != null)
            {
                Raylib.ClearBackground(ToRl(camera.BackgroundColor));
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                DrawScene(engine, camera, w > 0 && h > 0 ? w / (float)h : 16f / 9f);
            }
            else
            {
                Raylib.ClearBackground(RlColor.Black);
            }

            // The UI pass: canvases over the 3D scene.
            Ui?.Draw(engine);
        }
        finally
        {
            if (multisampled) _target!.End();
        }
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
                DrawScene(engine, camera, width / (float)height);
                Ui?.DrawCameraCanvases(engine, camera, width, height);
            }
            Raylib.EndTextureMode();
            // Inside a frame, the rest of it belongs in the multisampled target again.
            _target?.Rebind();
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
        // Raylib holds batched geometry back until a flush; without this the latest UI or particle
        // drawing could be absent from the picture. LoadImageFromScreen already returns the top
        // row first, hence no flip.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try { return ToPicture(image, flipVertically: false); }
        finally { Raylib.UnloadImage(image); }
    }

    private void DrawScene(Engine engine, Camera camera, float aspect)
    {
        // Keeps the near plane above zero and the far plane off the near one: clips of 0 and 0
        // become 0.001 and 0.01. The same pair feeds the frustum and Raylib, so culling agrees
        // with what is drawn.
        float near = Math.Max(0.001f, camera.NearClip), far = Math.Max(camera.NearClip + 0.01f, camera.FarClip);
        _frustum = ViewFrustum.Of(camera, aspect, near, far);
        _cull = true;
        Collect(engine, camera.CullingMask);

        var t = camera.Transform;
        var eye = RaylibSpace.ToRaylib(t.Position);
        var view = new Camera3D(eye, eye + RaylibSpace.ToRaylib(t.Forward), RaylibSpace.ToRaylib(t.Up),
            camera.FieldOfView, CameraProjection.Perspective);
        // BeginMode3D builds its projection from these planes, so they are set before it.
        Rlgl.SetClipPlanes(near, far);

        if (_lit)
        {
            SetSceneUniforms(_shader, _locs, eye);
            if (_instanced) SetSceneUniforms(_instancedShader, _instancedLocs, eye);
        }
        // NaN equals no ordinary emission, so the first draw with each shader uploads its value
        // afresh.
        _emission = _instancedEmission = float.NaN;
        LastDrawCalls = 0;

        Raylib.BeginMode3D(view);
        DrawOpaque();
        // Transparent meshes follow the opaque ones so that they blend over finished colours; they
        // keep the order of the scene walk. Outlines come last because they test against the depth
        // the meshes have left behind.
        for (int i = 0; i < _transparent.Count; i++) DrawRenderer(_transparent[i]);
        for (int i = 0; i < _bursts.Count; i++) DrawBurst(_bursts[i]);
        DrawOutlines(_opaque);
        DrawOutlines(_transparent);
        Raylib.EndMode3D();

        ClearCollected();
    }

    /// <summary>
    /// Every draw the camera's scene holds, culled or not, opaque ones first, in the order the scene lists
    /// them; particles and outlines are left out. For replaying the scene elsewhere.
    /// </summary>
    public void GetDrawList(Engine engine, Camera camera, List<SceneDraw> into)
    {
        if (engine == null) throw new ArgumentNullException(nameof(engine));
        if (camera == null) throw new ArgumentNullException(nameof(camera));
        if (into == null) throw new ArgumentNullException(nameof(into));
        // With culling off, InView and the frustum of an earlier camera are not consulted. Results
        // are appended to the caller's list, which is not cleared first.
        _cull = false;
        Collect(engine, camera.CullingMask);
        for (int pass = 0; pass < 2; pass++)
        {
            var list = pass == 0 ? _opaque : _transparent;
            for (int i = 0; i < list.Count; i++)
            {
                var mr = list[i];
                var world = mr.Transform.LocalToWorldMatrix;
                // A negative determinant means an odd number of flipped axes: scale (-1, 1, 1) is
                // mirrored, (-1, -1, 1) is not. The shape offsets are plain translations and
                // cannot change the sign, so the object's matrix is enough.
                bool mirrored = world.GetDeterminant() < 0f;
                var color = ToRl(Shade(mr.Color, mr.Emission));
                if (mr.Shape == PrimitiveShape.Capsule)
                {
                    into.Add(new SceneDraw(CapsuleBody, color, mr.Emission, RaylibSpace.ToRaylib(_capsuleDown * world), pass == 1, mirrored));
                    into.Add(new SceneDraw(CapsuleCap, color, mr.Emission, RaylibSpace.ToRaylib(_capsuleUp * world), pass == 1, mirrored));
                    into.Add(new SceneDraw(CapsuleCap, color, mr.Emission, RaylibSpace.ToRaylib(_capsuleDown * world), pass == 1, mirrored));
                }
                else if ((int)mr.Shape is >= 0 and < ShapeCount)
                {
                    into.Add(new SceneDraw((int)mr.Shape, color, mr.Emission, RaylibSpace.ToRaylib(_meshOffsets[(int)mr.Shape] * world), pass == 1, mirrored));
                }
            }
        }
        ClearCollected();
    }

    /// <summary>
    /// Collect appends, so every walk has to end here or the next would draw these objects again.
    /// Clearing also releases the references while the lists keep their capacity.
    /// </summary>
    private void ClearCollected()
    {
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

    /// <summary>
    /// An inactive or dead object ends the walk for its whole subtree. The layer mask hides an
    /// object's meshes and bursts, but its lights still shine and its children are still visited,
    /// each tested by its own layer.
    /// </summary>
    private void CollectTree(Transform t, int cullingMask)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || !obj.IsAlive) return;
        // Layer 3 tests bit 8 of the mask; the & 31 keeps the layer within the mask's 32 bits.
        bool visible = (cullingMask & (1 << (obj.Layer & 31))) != 0;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.Enabled) continue;
            if (c is MeshRenderer mr)
            {
                // Fully clear meshes are dropped here. Alpha below 1 selects the transparent list,
                // which is drawn one by one without sorting or instancing.
                if (!visible || mr.Color.A <= 0f || (_cull && !InView(mr))) continue;
                (mr.Color.A < 1f ? _transparent : _opaque).Add(mr);
            }
            else if (c is Light light)
            {
                // The first four enabled lights in scene order win and later ones are ignored,
                // which keeps the count within the shader's arrays.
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

    // The shape's bounding sphere against the camera's view; a quarter more room keeps an outline's rim.
    private bool InView(MeshRenderer mr)
    {
        int shape = (int)mr.Shape;
        if (shape < 0 || shape >= ShapeCount) return false;
        var world = mr.Transform.LocalToWorldMatrix;
        // The rows hold the object's axes in world space, and the longest gives the scale for the
        // sphere. Squares are compared so that one root is enough. A cube scaled (2, 1, 1) gets
        // 0.866 * 2 * 1.25, about 2.17.
        float scale = MathF.Sqrt(Math.Max(Math.Max(
            world.M11 * world.M11 + world.M12 * world.M12 + world.M13 * world.M13,
            world.M21 * world.M21 + world.M22 * world.M22 + world.M23 * world.M23),
            world.M31 * world.M31 + world.M32 * world.M32 + world.M33 * world.M33));
        return _frustum.Sees(Vector3.Transform(_boundCenters[shape], world), _boundRadii[shape] * scale * 1.25f);
    }

    // Opaque draws sorted by mesh, colour and emission; runs of equal draws go out as one instanced call.
    private void DrawOpaque()
    {
        // The entries are rebuilt for each scene, so resetting the count is enough; stale ones
        // beyond it are not read.
        _drawCount = 0;
        for (int i = 0; i < _opaque.Count; i++)
        {
            var mr = _opaque[i];
            var world = mr.Transform.LocalToWorldMatrix;
            if (world.GetDeterminant() < 0f)
            {
                // Mirrored objects turn their triangles inside out: drawn alone, without back-face culling.
                DrawShape(mr, world, mr.Color, mr.Emission);
                continue;
            }
            var color = ToRl(Shade(mr.Color, mr.Emission));
            int shape = (int)mr.Shape;
            if (mr.Shape == PrimitiveShape.Capsule)
            {
                AddDraw(CapsuleBody, color, mr.Emission, _capsuleDown * world);
                AddDraw(CapsuleCap, color, mr.Emission, _capsuleUp * world);
                AddDraw(CapsuleCap, color, mr.Emission, _capsuleDown * world);
            }
            else if (shape >= 0 && shape < ShapeCount)
            {
                // An undefined shape value passes both branches and adds nothing.
                AddDraw(shape, color, mr.Emission, _offsetIsIdentity[shape] ? world : _meshOffsets[shape] * world);
            }
        }
        if (_drawCount == 0) return;

        // Sorts just the filled part, moving _order along with the keys. The sort may reorder
        // equal keys, which does no harm to opaque meshes because the depth test settles what is
        // visible.
        Array.Sort(_keys, _order, 0, _drawCount);
        int start = 0;
        while (start < _drawCount)
        {
            ref var first = ref _draws[_order[start]];
            int end = start + 1;
            while (end < _drawCount && SameLook(ref first, ref _draws[_order[end]])) end++;
            int count = end - start;
            // Three equal cubes go out as three calls, a hundred as one. The matrices are first
            // copied into _instances because the instanced call needs them side by side, while
            // _order points to scattered entries.
            if (_instanced && count >= InstanceThreshold)
            {
                for (int k = 0; k < count; k++) _instances[k] = _draws[_order[start + k]].Matrix;
                SetEmission(_instancedShader, _instancedLocs, ref _instancedEmission, first.Emission);
                _instancedMaterial.Maps[(int)MaterialMapIndex.Albedo].Color = first.Color;
                fixed (Matrix4x4* m = _instances) Raylib.DrawMeshInstanced(_meshes[first.Mesh], _instancedMaterial, m, count);
                LastDrawCalls++;
            }
            else
            {
                if (_lit) SetEmission(_shader, _locs, ref _emission, first.Emission);
                _material.Maps[(int)MaterialMapIndex.Albedo].Color = first.Color;
                for (int k = start; k < end; k++) Raylib.DrawMesh(_meshes[first.Mesh], _material, _draws[_order[k]].Matrix);
                LastDrawCalls += count;
            }
            start = end;
        }
    }

    /// <summary>
    /// Equal keys are not proof of equal draws, since the key leaves out emission's five lowest
    /// bits. This full comparison decides what may share a call.
    /// </summary>
    private static bool SameLook(ref DrawEntry a, ref DrawEntry b) =>
        a.Mesh == b.Mesh && a.Color.R == b.Color.R && a.Color.G == b.Color.G && a.Color.B == b.Color.B && a.Color.A == b.Color.A
        && a.Emission.Equals(b.Emission);

    private void AddDraw(int mesh, RlColor color, float emission, in Matrix4x4 world)
    {
        // All four arrays double together, from 256 to 512 and so on, so one index fits each of
        // them.
        if (_drawCount == _draws.Length)
        {
            int size = _draws.Length * 2;
            Array.Resize(ref _draws, size);
            Array.Resize(ref _keys, size);
            Array.Resize(ref _order, size);
            Array.Resize(ref _instances, size);
        }
        int i = _drawCount++;
        ref var d = ref _draws[i];
        d.Matrix = RaylibSpace.ToRaylib(world);
        d.Color = color;
        d.Emission = emission;
        d.Mesh = mesh;
        uint rgba = (uint)color.R << 24 | (uint)color.G << 16 | (uint)color.B << 8 | color.A;
        // Mesh, colour, then emission's top bits: equal draws sort next to each other.
        _keys[i] = (long)mesh << 59 | (long)rgba << 27 | (long)((uint)BitConverter.SingleToInt32Bits(emission) >> 5);
        _order[i] = i;
    }

    /// <summary>
    /// A uniform keeps its value in the shader until it is set again, so an unchanged emission
    /// needs no upload. Setting it elsewhere without updating the cached value would leave later
    /// draws with the wrong emission.
    /// </summary>
    private static void SetEmission(Shader shader, int[] locs, ref float current, float value)
    {
        if (current.Equals(value)) return;
        current = value;
        Raylib.SetShaderValue(shader, locs[LocEmission], value, ShaderUniformDataType.Float);
    }

    private void SetSceneUniforms(Shader shader, int[] locs, Vector3 eye)
    {
        int n = _lights.Count;
        for (int i = 0; i < n; i++)
        {
            var l = _lights[i];
            _lightDirs[i] = Vector3.Normalize(RaylibSpace.ToRaylib(l.Direction));
            _lightColors[i] = new Vector3(l.Color.R, l.Color.G, l.Color.B) * l.Intensity;
        }
        // The whole arrays are uploaded each time, so unused slots are overwritten to clear an
        // earlier scene's lights. The shader's loop stops at the light count and does not read
        // them.
        for (int i = n; i < LitShader.MaxLights; i++) { _lightDirs[i] = -Vector3.UnitY; _lightColors[i] = Vector3.Zero; }
        Raylib.SetShaderValueV(shader, locs[LocLightDirs], _lightDirs, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValueV(shader, locs[LocLightColors], _lightColors, ShaderUniformDataType.Vec3, LitShader.MaxLights);
        Raylib.SetShaderValue(shader, locs[LocLightCount], n, ShaderUniformDataType.Int);
        var a = RenderSettings.AmbientColor;
        Raylib.SetShaderValue(shader, locs[LocAmbient], new Vector3(a.R, a.G, a.B), ShaderUniformDataType.Vec3);
        var f = RenderSettings.FogColor;
        Raylib.SetShaderValue(shader, locs[LocFogColor], new Vector3(f.R, f.G, f.B), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, locs[LocFogRange], new Vector2(RenderSettings.FogStart, RenderSettings.FogEnd), ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, locs[LocViewPos], eye, ShaderUniformDataType.Vec3);
    }

    // Rim pass: the mesh grown by the outline width, drawn with its front faces culled, so only the
    // inside of the grown hull shows around the object's edges.
    private void DrawOutlines(List<MeshRenderer> renderers)
    {
        // An object without an outline material is skipped, as is one whose colour alpha times
        // opacity comes to zero or less.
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

            // The growth is applied before the object's matrix, so it is relative to the object's
            // size: width 0.1 takes a unit cube's half side from 0.5 to 0.55, and on a cube scaled
            // by 10 from 5 to 5.5.
            var grow = Matrix4x4.CreateScale(1f + width * axis.R, 1f + width * axis.G, 1f + width * axis.B);
            if (through) Rlgl.DisableDepthTest();
            Rlgl.SetCullFace(0); // front faces
            // Emission 1 takes the lighting out, so the rim shows its own colour apart from fog.
            DrawShape(mr, grow * mr.Transform.LocalToWorldMatrix, color, 1f);
            // Back-face culling is the state the other mesh draws rely on, so it is restored
            // before the object is redrawn.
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

    // Unlit fallback: at least keep emissive and lit parts apart a little.
    private Platform.Color Shade(Platform.Color color, float emission)
    {
        // With the shader working the colour passes unchanged. Otherwise it is scaled between 0.75
        // at emission 0 and full strength at 1, with alpha left alone.
        if (_lit) return color;
        float k = 0.75f + 0.25f * Math.Clamp(emission, 0f, 1f);
        return new Platform.Color(color.R * k, color.G * k, color.B * k, color.A);
    }

    /// <summary>
    /// Draws one object at once with the plain, non-instanced shader. The matrix is a parameter so
    /// that DrawOutlines can pass a grown one. The shared material is overwritten on each call, so
    /// colour and emission must be set before the meshes are drawn.
    /// </summary>
    private void DrawShape(MeshRenderer mr, Matrix4x4 world, Platform.Color color, float emission)
    {
        if (_lit) SetEmission(_shader, _locs, ref _emission, emission);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(Shade(color, emission));

        // A mirrored object (negative scale) turns its triangles inside out.
        bool mirrored = world.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();

        int shape = (int)mr.Shape;
        if (mr.Shape == PrimitiveShape.Capsule)
        {
            Raylib.DrawMesh(_meshes[CapsuleBody], _material, RaylibSpace.ToRaylib(_capsuleDown * world));
            Raylib.DrawMesh(_meshes[CapsuleCap], _material, RaylibSpace.ToRaylib(_capsuleUp * world));
            Raylib.DrawMesh(_meshes[CapsuleCap], _material, RaylibSpace.ToRaylib(_capsuleDown * world));
            LastDrawCalls += 3;
        }
        else if (shape >= 0 && shape < ShapeCount)
        {
            Raylib.DrawMesh(_meshes[shape], _material, RaylibSpace.ToRaylib(_offsetIsIdentity[shape] ? world : _meshOffsets[shape] * world));
            LastDrawCalls++;
        }

        if (mirrored) Rlgl.EnableBackfaceCulling();
    }

    private static void DrawBurst(ParticleBurst burst)
    {
        var positions = burst.ParticlePositions;
        if (positions == null || !burst.IsPlaying) return;
        var c = ToRl(burst.CurrentColor);
        if (c.A == 0) return;
        // Size is a diameter: size 0.2 at scale 2 gives radius 0.2. The scale's X stands for all
        // axes, and positions are used as world coordinates without the burst's transform.
        float radius = burst.Size * 0.5f * burst.Transform.LossyScale.X;
        for (int i = 0; i < positions.Count; i++)
            Raylib.DrawSphereEx(RaylibSpace.ToRaylib(positions[i]), radius, 4, 6, c);
    }

    private static RlColor ToRl(Platform.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    /// <summary>
    /// Copies the image into a three-byte-per-pixel picture, dropping alpha. The source is read as
    /// four bytes per pixel, so other formats are converted first. When flipping an image 100 rows
    /// high, output row 0 comes from source row 99.
    /// </summary>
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
        _target?.Dispose();
        for (int i = 0; i < MeshCount; i++)
            if (i != (int)PrimitiveShape.Capsule) Raylib.UnloadMesh(_meshes[i]);
        // Unloading a material also unloads its (non-default) shader.
        Raylib.UnloadMaterial(_material);
        if (_instanced) Raylib.UnloadMaterial(_instancedMaterial);
        else if (_lit && _instancedShader.Id != Rlgl.GetShaderIdDefault() && _instancedShader.Id != 0) Raylib.UnloadShader(_instancedShader);
        if (!_lit && _shader.Id != Rlgl.GetShaderIdDefault() && _shader.Id != 0) Raylib.UnloadShader(_shader);
    }
}
