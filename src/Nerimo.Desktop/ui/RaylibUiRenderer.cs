/*
 * Walks each canvas's tree of nodes depth first and turns images, texts and input carets into
 * Raylib batch calls. Both public draw methods bracket the walk with Begin, which sets the target
 * height and render state, and End, which flushes. Most shapes are built as an outline in _local,
 * cut to the fill amount through _clip, then turned into _screen and _colors by Emit; rings and
 * textures emit their triangles directly, and text takes its font from the cache. These scratch
 * arrays are shared, so one shape must be finished before the next is built. _rawText records
 * whether own triangles or Raylib's text used the batch last.
 */
using System.Numerics;
using Nerimo.Platform;
using Raylib_cs;
using PColor = Nerimo.Platform.Color;
using RColor = Raylib_cs.Color;
using Transform = Nerimo.Platform.Transform;

namespace Nerimo.Desktop;

/// <summary>
/// Draws the engine's UI canvases with Raylib: shapes as anti-aliased triangle fans (so rotation,
/// scale and fills work alike for all of them), textures as textured quads, texts glyph by glyph from
/// fonts loaded at their final pixel size. Engine screen space is y-up; Raylib's is y-down.
/// </summary>
public sealed unsafe class RaylibUiRenderer : IDisposable
{
    /// <summary>
    /// The builders do not check bounds; their clamps keep them well below this. The largest
    /// outlines are 160 points for an ellipse, 128 for a star, 100 for a rounded rectangle and 98
    /// for a radial cut.
    /// </summary>
    private const int MaxPoints = 1024;
    /// <summary>
    /// Owned by the renderer, also when it was passed in: Dispose releases it.
    /// </summary>
    private readonly RaylibFontCache _fonts;
    /// <summary>
    /// Keyed by the path as the sprite gives it. A path that failed to load is stored too, with the
    /// placeholder, so it is looked up and warned about once.
    /// </summary>
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    /// <summary>
    /// The current outline in the rectangle's own units, y up. The Build methods write it and
    /// ApplyFill replaces it in place.
    /// </summary>
    private readonly Vector2[] _local = new Vector2[MaxPoints];
    private readonly Vector2[] _screen = new Vector2[MaxPoints];
    /// <summary>
    /// Receives a cut outline while _local is still being read; the result is then copied back.
    /// </summary>
    private readonly Vector2[] _clip = new Vector2[MaxPoints];
    private readonly RColor[] _colors = new RColor[MaxPoints];
    private Texture2D _placeholder;
    private bool _hasPlaceholder;
    /// <summary>
    /// Height in pixels of the target being drawn to, set by Begin. ToScreen needs it to flip y, so
    /// nothing may be drawn before Begin.
    /// </summary>
    private float _targetHeight;
    private bool _rawText;

    /// <summary>Metrics of the fonts this renderer draws with; plug into <see cref="UiSystem.FontMetrics"/>.</summary>
    public RaylibFontMetrics Metrics { get; }

    /// <summary>Needs an open window. Sets <see cref="UiSystem.FontMetrics"/> when <paramref name="installMetrics"/>.</summary>
    public RaylibUiRenderer(bool installMetrics = true, string? regularFont = null, string? boldFont = null)
        : this(new RaylibFontCache(regularFont, boldFont), null, installMetrics)
    {
    }

    /// <summary>
    /// Draws with a font cache that may already be preparing sizes (the renderer owns it from here), and
    /// with metrics already read from it, or null to read them now.
    /// </summary>
    internal RaylibUiRenderer(RaylibFontCache fonts, RaylibFontMetrics? metrics, bool installMetrics = true)
    {
        _fonts = fonts;
        // Reading the metrics here asks the cache for both reference sizes, and loads those that
        // were not prepared.
        Metrics = metrics ?? new RaylibFontMetrics(_fonts);
        if (installMetrics) UiSystem.FontMetrics = Metrics;
    }

    internal RaylibFontCache Fonts => _fonts;

    /// <summary>Draws every active screen canvas, lowest sort order first. Call after the 3D scene.</summary>
    public void Draw(Engine? engine)
    {
        // Returning early also skips FirstFrameDrawn, so a frame without a UI system does not end
        // the cache's record of start sizes.
        var system = engine?.GetSystem<UiSystem>();
        if (engine == null || system == null) return;
        system.RefreshLayout();
        var canvases = system.CanvasesInDrawOrder;
        Begin(engine.ScreenHeight);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            // Canvases with a target camera are left to DrawCameraCanvases, which draws them at
            // another size.
            if (c.TargetCamera == null && c.IsActiveAndEnabled) DrawCanvas(c);
        }
        DrawFocusRing(system.Focus);
        End();
        // Comes after all text of the frame has asked for its fonts. It sets a flag, so repeating
        // it on later frames changes nothing.
        _fonts.FirstFrameDrawn();
    }

    /// <summary>Draws the canvases that target a camera into the current render target of the given size.</summary>
    public void DrawCameraCanvases(Engine engine, Camera camera, int width, int height)
    {
        var system = engine?.GetSystem<UiSystem>();
        if (system == null || camera == null) return;
        var canvases = system.CanvasesInDrawOrder;
        // The render target's height, not the screen's: with the wrong one the y flip would shift
        // everything vertically.
        Begin(height);
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.TargetCamera != camera || !c.IsActiveAndEnabled) continue;
            // Must come before DrawCanvas, which reads the canvas's root matrix and scale factor.
            c.ApplyPixelSize(width, height);
            DrawCanvas(c);
        }
        End();
    }

    // Over everything, so no panel hides it; the focus keeps it inside the screen.
    private void DrawFocusRing(UiFocus focus)
    {
        if (!focus.TryGetRing(out var ring, out float thickness)) return;
        // Raylib wants the top left corner with y down. On a 720 px high target, a ring from y 100
        // to 140 gets its top at 720 - 140 = 580.
        var r = new Rectangle(ring.XMin, _targetHeight - ring.YMax, ring.Width, ring.Height);
        Rlgl.DrawRenderBatchActive();
        Raylib.DrawRectangleRoundedLinesEx(r, 0.25f, 8, thickness, FocusRingColor);
        var inner = new Rectangle(r.X + thickness, r.Y + thickness, r.Width - 2f * thickness, r.Height - 2f * thickness);
        // A ring too small to leave room inside its line gets no dark edge. The edge is 40 % of
        // the thickness but at least 1 px: 1.6 px for a thickness of 4.
        if (inner.Width > 0f && inner.Height > 0f) Raylib.DrawRectangleRoundedLinesEx(inner, 0.25f, 8, MathF.Max(1f, thickness * 0.4f), FocusRingShadow);
    }

    // A light ring with a dark edge inside reads on both the light and the dark screens.
    private static readonly RColor FocusRingColor = new(255, 214, 64, 255);
    private static readonly RColor FocusRingShadow = new(20, 30, 60, 200);

    /// <summary>
    /// Flushes first because queued vertices are drawn with the state in force at the flush, so
    /// earlier drawing must go out before culling and depth test change. Culling is off because the
    /// winding varies: the y flip reverses it, and a radial fill runs either way round.
    /// </summary>
    private void Begin(float height)
    {
        _targetHeight = height;
        _rawText = true;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
    }

    /// <summary>
    /// The flush must come before culling is turned on again, or queued triangles of the other
    /// winding would be dropped. The depth test stays off; a caller that needs it has to enable it.
    /// </summary>
    private static void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private void DrawCanvas(Canvas canvas)
    {
        if (canvas.RectTransform == null) return;
        DrawNode(canvas.RectTransform, canvas.RootMatrix, 1f, canvas.ScaleFactor);
    }

    /// <summary>
    /// Draws a node's own components first, then its children in order, so children lie over their
    /// parent and later siblings over earlier ones. A node that is skipped takes its whole subtree
    /// with it. The canvas scale is handed down unchanged, as text picks its font size from it.
    /// </summary>
    private void DrawNode(Transform t, Matrix4x4 m, float alpha, float canvasScale)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyPending || t is not RectTransform rt) return;
        var comps = obj.Components;
        // A separate pass before any drawing, so a group also fades components listed before it. A
        // group of 0.5 under a parent alpha of 0.5 gives 0.25; with IgnoreParentGroups it gives
        // 0.5.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CanvasGroup g && g.Enabled)
                alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
        if (alpha <= 0.002f) return;
        UiInputField? field = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case UiImage img: DrawImage(img, rt.Rect, m, alpha); break;
                case UiText text: DrawText(text, rt.Rect, m, alpha, canvasScale); break;
                // Only remembered here, as the caret has to wait for the children. With several
                // fields on one node the last one counts.
                case UiInputField f: field = f; break;
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Vectors are rows here, so the child's own matrix stands on the left and is applied
            // before the parent's.
            DrawNode(child, child.LocalMatrix * m, alpha, canvasScale);
        }
        // After the children, so the caret is not covered by text or panels below the field.
        if (field != null && field.CaretVisible && field.TextComponent != null && field.TextComponent.IsActiveAndEnabled)
            DrawCaret(field, alpha, canvasScale);
    }

    // ---------------------------------------------------------------- colours and points

    private static RColor ToRaylib(PColor c, float alpha) => new(
        (byte)Math.Clamp((int)(c.R * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.G * 255f + 0.5f), 0, 255),
        (byte)Math.Clamp((int)(c.B * 255f + 0.5f), 0, 255), (byte)Math.Clamp((int)(c.A * alpha * 255f + 0.5f), 0, 255));

    /// <summary>
    /// Applies the node's matrix, then flips y: on a 720 px high target a point at y 700 lands at
    /// 20. The depth the matrix may give is dropped.
    /// </summary>
    private Vector2 ToScreen(Vector2 local, in Matrix4x4 m)
    {
        var p = Vector3.Transform(new Vector3(local, 0f), m);
        return new Vector2(p.X, _targetHeight - p.Y);
    }

    // ---------------------------------------------------------------- images

    private void DrawImage(UiImage img, Rect rect, in Matrix4x4 m, float alpha)
    {
        if (rect.Width <= 0 || rect.Height <= 0) return;
        var baseColor = img.Color * img.TintColor;
        if (baseColor.A * alpha <= 0.002f) return;
        // The cuts cannot be left to handle zero: a radial cut would still return a pie of four
        // points, which passes the check for at least three.
        if (img.FillMethod != ImageFillMethod.None && img.FillAmount <= 0f) return;
        var sprite = img.Sprite;
        if (sprite != null && sprite.Shape == SpriteShape.Texture)
        {
            DrawTexture(img, sprite, rect, m, baseColor, alpha);
            return;
        }
        float pxScale = PixelScale(m);
        int n;
        switch (sprite?.Shape ?? SpriteShape.Rectangle)
        {
            // A shape other than the rectangle comes from a sprite.
            case SpriteShape.RoundedRectangle when sprite != null: n = BuildRounded(rect, sprite.CornerRadius, pxScale); break;
            case SpriteShape.Circle: n = BuildEllipse(rect, 1f, pxScale, 0); break;
            case SpriteShape.Star when sprite != null: n = BuildStar(rect, sprite.Points, sprite.InnerRatio); break;
            // A fan around one centre would fill the hole, so a ring makes its own triangles and
            // does its radial fill itself, without ApplyFill.
            case SpriteShape.Ring when sprite != null: DrawRing(img, sprite, rect, m, baseColor, alpha, pxScale); return;
            default: n = BuildRect(rect); break;
        }
        var center = rect.Center;
        // The fan centre starts at the middle of the rectangle; a straight cut moves it into the
        // part that is kept.
        n = ApplyFill(img, rect, n, ref center);
        // A cut can leave a single point or edge, which has no area to fill.
        if (n < 3) return;
        Emit(n, center, rect, m, sprite, baseColor, alpha);
    }

    /// <summary>
    /// Pixels per local unit, as the length of the transformed x axis, so rotation does not change
    /// it: scale 2 turned by 90 degrees has M11 = 0 and M12 = 2 and still gives 2. A different y
    /// scale is not seen.
    /// </summary>
    private static float PixelScale(in Matrix4x4 m) => MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);

    /// <summary>
    /// Counter-clockwise from the bottom left, y up.
    /// </summary>
    private int BuildRect(Rect r)
    {
        _local[0] = new Vector2(r.XMin, r.YMin);
        _local[1] = new Vector2(r.XMax, r.YMin);
        _local[2] = new Vector2(r.XMax, r.YMax);
        _local[3] = new Vector2(r.XMin, r.YMax);
        return 4;
    }

    private int BuildRounded(Rect r, float radius, float pxScale)
    {
        // At most half the shorter side, so opposite corners do not overlap: a 100 by 40 rectangle
        // with radius 30 gets 20.
        radius = MathF.Min(radius, MathF.Min(r.Width, r.Height) * 0.5f);
        if (radius <= 0.01f) return BuildRect(r);
        // About one segment per two pixels of radius: 20 px give 10 segments, so 11 points per
        // corner and 44 in all.
        int seg = Math.Clamp((int)(radius * pxScale / 2f), 3, 24);
        int n = 0;
        // Corners counter-clockwise from the bottom right (y up).
        Span<Vector2> centers = stackalloc Vector2[4]
        {
            new(r.XMax - radius, r.YMin + radius), new(r.XMax - radius, r.YMax - radius),
            new(r.XMin + radius, r.YMax - radius), new(r.XMin + radius, r.YMin + radius),
        };
        for (int c = 0; c < 4; c++)
        {
            // Corner 0 sweeps from -90 to 0 degrees and each next one a quarter turn on, so the
            // order of the centres above must match. The straight sides arise between the last
            // point of one corner and the first of the next.
            float a0 = -MathF.PI / 2f + c * MathF.PI / 2f;
            for (int s = 0; s <= seg; s++)
            {
                float a = a0 + s * (MathF.PI / 2f) / seg;
                _local[n++] = centers[c] + new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
            }
        }
        return n;
    }

    /// <summary>
    /// Returns the number of points, which grows with the larger radius in pixels: 50 px give 40,
    /// and the clamp keeps it within 24 to 160. DrawRing uses just this count.
    /// </summary>
    private int BuildEllipse(Rect r, float radiusFactor, float pxScale, int offset)
    {
        float rx = r.Width * 0.5f * radiusFactor, ry = r.Height * 0.5f * radiusFactor;
        int seg = Math.Clamp((int)(MathF.Max(rx, ry) * pxScale * 0.8f), 24, 160);
        var c = r.Center;
        for (int i = 0; i < seg; i++)
        {
            // Start at twelve o'clock, counter-clockwise.
            float a = MathF.PI / 2f + i * 2f * MathF.PI / seg;
            _local[offset + i] = c + new Vector2(MathF.Cos(a) * rx, MathF.Sin(a) * ry);
        }
        return seg;
    }

    /// <summary>
    /// Outer tips on even points and inner corners on odd ones, starting with a tip at the top: 5
    /// points make 10 vertices, 36 degrees apart. Each vertex can be seen from the middle, so a fan
    /// around it fills the star although it is concave.
    /// </summary>
    private int BuildStar(Rect r, int points, float inner)
    {
        points = Math.Clamp(points, 3, 64);
        var c = r.Center;
        float rx = r.Width * 0.5f, ry = r.Height * 0.5f;
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float f = (i & 1) == 0 ? 1f : inner;
            _local[i] = c + new Vector2(MathF.Cos(a) * rx * f, MathF.Sin(a) * ry * f);
        }
        return n;
    }

    /// <summary>Cuts the outline in <see cref="_local"/> to the fill amount; returns the new point count.</summary>
    private int ApplyFill(UiImage img, Rect rect, int n, ref Vector2 center)
    {
        // From here on the amount lies below 1; DrawImage has already turned away zero and less.
        if (img.FillMethod == ImageFillMethod.None || img.FillAmount >= 1f) return n;
        float f = img.FillAmount;
        switch (img.FillMethod)
        {
            case ImageFillMethod.Horizontal:
                {
                    // For x from 0 to 200 and an amount of 0.25 the cut is at 50, or at 150 from
                    // the end. The clip keeps values up to a limit, so for the end both normal and
                    // limit change sign: -x <= -150 means x >= 150.
                    float cut = img.FillFromEnd ? rect.XMax - rect.Width * f : rect.XMin + rect.Width * f;
                    n = ClipHalfPlane(n, new Vector2(img.FillFromEnd ? -1 : 1, 0), img.FillFromEnd ? -cut : cut);
                    // The middle of the kept strip, 25 or 175 in that example. Left at 100, the
                    // fan's centre would lie outside the strip and its triangles would cover part
                    // of what was cut away.
                    center = new Vector2(img.FillFromEnd ? (cut + rect.XMax) * 0.5f : (rect.XMin + cut) * 0.5f, rect.Center.Y);
                    return n;
                }
            case ImageFillMethod.Vertical:
                {
                    // As for the horizontal cut, with the fill rising from the bottom, or hanging
                    // from the top when it starts at the end.
                    float cut = img.FillFromEnd ? rect.YMax - rect.Height * f : rect.YMin + rect.Height * f;
                    n = ClipHalfPlane(n, new Vector2(0, img.FillFromEnd ? -1 : 1), img.FillFromEnd ? -cut : cut);
                    center = new Vector2(rect.Center.X, img.FillFromEnd ? (cut + rect.YMax) * 0.5f : (rect.YMin + cut) * 0.5f);
                    return n;
                }
            case ImageFillMethod.Radial:
                return RadialCut(n, rect.Center, f, img.FillFromEnd, ref center);
        }
        return n;
    }

    /// <summary>Keeps the part of the polygon where dot(p, normal) &lt;= limit (Sutherland-Hodgman).</summary>
    private int ClipHalfPlane(int n, Vector2 normal, float limit)
    {
        int m = 0;
        for (int i = 0; i < n; i++)
        {
            var a = _local[i];
            var b = _local[(i + 1) % n];
            // Signed distances to the cut line, zero or less meaning kept.
            float da = Vector2.Dot(a, normal) - limit, db = Vector2.Dot(b, normal) - limit;
            if (da <= 0) _clip[m++] = a;
            // Strict comparisons, because a point exactly on the line was already kept above and
            // would be added twice. With da = -30 and db = 10 the crossing lies 30 / 40 = 0.75 of
            // the way from a to b.
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) _clip[m++] = Vector2.Lerp(a, b, da / (da - db));
            // One pass adds up to two points, so the loop stops while there is still room for
            // them.
            if (m >= MaxPoints - 2) break;
        }
        Array.Copy(_clip, _local, m);
        return m;
    }

    /// <summary>A pie of the outline: clockwise from twelve o'clock by <paramref name="amount"/> of a turn.</summary>
    private int RadialCut(int n, Vector2 c, float amount, bool anticlockwise, ref Vector2 center)
    {
        // Angles count counter-clockwise with y up, so a negative sweep runs clockwise. An amount
        // of 0.25 gives -90 degrees in 24 steps, so 26 points with the centre. The outline is
        // sampled by rays, so a corner falling between two rays is slightly cut off.
        float start = MathF.PI / 2f;
        float sweep = amount * MathF.PI * 2f * (anticlockwise ? 1f : -1f);
        int steps = Math.Clamp((int)(amount * 96), 2, 96);
        int m = 0;
        // Written to _clip because RayToOutline still reads the uncut outline from _local for each
        // ray; the copy back has to wait until the loop is done.
        _clip[m++] = c;
        for (int s = 0; s <= steps; s++)
        {
            float a = start + sweep * s / steps;
            _clip[m++] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * RayToOutline(n, c, a);
        }
        Array.Copy(_clip, _local, m);
        center = c;
        return m;
    }

    /// <summary>
    /// Distance from c to the nearest crossing of the outline in this direction, or 0 when no edge
    /// is hit, which puts the point on the centre. Solves t * d = a + u * e for each edge: with a =
    /// (50, -50), e = (0, 100) and angle 0, den is 100, t is 50 and u is 0.5.
    /// </summary>
    private float RayToOutline(int n, Vector2 c, float angle)
    {
        var d = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        float best = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = _local[i] - c;
            var b = _local[(i + 1) % n] - c;
            var e = b - a;
            float den = d.X * e.Y - d.Y * e.X;
            // An edge parallel to the ray has no single crossing, and the divisions below would
            // fail.
            if (MathF.Abs(den) < 1e-9f) continue;
            float t = (a.X * e.Y - a.Y * e.X) / den;
            float u = (a.X * d.Y - a.Y * d.X) / den;
            // The small tolerance on u keeps a ray through a shared corner from slipping between
            // both edges. The nearest hit counts, since a concave outline can be crossed more than
            // once.
            if (t > 0 && u >= -1e-4f && u <= 1f + 1e-4f && (best == 0f || t < best)) best = t;
        }
        return best;
    }

    /// <summary>
    /// Blends the sprite's tints by height, 0 at the bottom and 1 at the top. The rectangle is the
    /// whole one, not the filled part, so the gradient stays in place while the fill changes. The
    /// clamp covers the ring's edge points outside the rectangle.
    /// </summary>
    private RColor VertexColor(Vector2 local, Rect rect, Sprite? sprite, PColor baseColor, float alpha)
    {
        if (sprite == null || sprite.TopTint == sprite.BottomTint)
            return ToRaylib(sprite == null ? baseColor : baseColor * sprite.TopTint, alpha);
        float t = rect.Height > 0 ? Math.Clamp((local.Y - rect.YMin) / rect.Height, 0f, 1f) : 0f;
        return ToRaylib(baseColor * PColor.LerpUnclamped(sprite.BottomTint, sprite.TopTint, t), alpha);
    }

    /// <summary>Fills the polygon in <see cref="_local"/> as a fan around <paramref name="center"/>, with a one-pixel soft edge.</summary>
    private void Emit(int n, Vector2 center, Rect rect, in Matrix4x4 m, Sprite? sprite, PColor baseColor, float alpha)
    {
        for (int i = 0; i < n; i++)
        {
            _screen[i] = ToScreen(_local[i], m);
            _colors[i] = VertexColor(_local[i], rect, sprite, baseColor, alpha);
        }
        var cs = ToScreen(center, m);
        var cc = VertexColor(center, rect, sprite, baseColor, alpha);
        float area = 0;
        for (int i = 0; i < n; i++) { var a = _screen[i]; var b = _screen[(i + 1) % n]; area += a.X * b.Y - b.X * a.Y; }
        float outward = area > 0 ? -1f : 1f;

        // Nine vertices per outline point, three for the fan and six for the edge strip. Room is
        // made before the triangles begin, so the batch is not flushed in the middle of them.
        Rlgl.CheckRenderBatchLimit(n * 9 + 3);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            Vertex(cs, cc); Vertex(_screen[i], _colors[i]); Vertex(_screen[j], _colors[j]);
        }
        // Soft edge: a strip fading to transparent half a pixel outside, half inside.
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            var ni = EdgeNormal(n, i, outward);
            var nj = EdgeNormal(n, j, outward);
            var ci = _colors[i]; var cj = _colors[j];
            var oi = _screen[i] + ni * 0.9f; var oj = _screen[j] + nj * 0.9f;
            var ti = new RColor(ci.R, ci.G, ci.B, (byte)0); var tj = new RColor(cj.R, cj.G, cj.B, (byte)0);
            Vertex(_screen[i], ci); Vertex(_screen[j], cj); Vertex(oj, tj);
            Vertex(_screen[i], ci); Vertex(oj, tj); Vertex(oi, ti);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Joins the normals of the two edges meeting at a point and lengthens the result so the strip
    /// keeps its width along both: at a right angle the cosine is 0.707 and the length 1.41. An
    /// edge of no length, as between coinciding corner points, adds zero instead of being
    /// normalised to NaN.
    /// </summary>
    private Vector2 EdgeNormal(int n, int i, float outward)
    {
        var prev = _screen[(i + n - 1) % n];
        var cur = _screen[i];
        var next = _screen[(i + 1) % n];
        var e1 = cur - prev; var e2 = next - cur;
        var n1 = e1.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(e1.Y, -e1.X)) : Vector2.Zero;
        var n2 = e2.LengthSquared() > 1e-8f ? Vector2.Normalize(new Vector2(e2.Y, -e2.X)) : Vector2.Zero;
        var sum = n1 + n2;
        if (sum.LengthSquared() < 1e-8f) return n1 * outward;
        var dir = Vector2.Normalize(sum);
        // Keep sharp corners (star tips) from shooting out.
        float cos = MathF.Max(Vector2.Dot(dir, n1), 0.35f);
        return dir / cos * outward;
    }

    /// <summary>
    /// Starts own triangles. Raylib's text calls use quads on the same batch, and a draw slot opened by
    /// SetTexture keeps a stale mode, so the batch is flushed when switching between the two, and the
    /// texture is set both before and after Begin (Begin resets it when the mode changes).
    /// </summary>
    private void BeginTriangles(uint textureId)
    {
        if (_rawText) { Rlgl.DrawRenderBatchActive(); _rawText = false; }
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Triangles);
        Rlgl.SetTexture(textureId);
    }

    /// <summary>
    /// Flushes only when own triangles came last, so texts that follow each other share a batch.
    /// </summary>
    private void BeginRaylibText()
    {
        if (_rawText) return;
        Rlgl.DrawRenderBatchActive();
        _rawText = true;
    }

    /// <summary>
    /// The colour goes first: Rlgl stores the current colour with a vertex when its position is
    /// given.
    /// </summary>
    private static void Vertex(Vector2 p, RColor c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawRing(UiImage img, Sprite sprite, Rect rect, in Matrix4x4 m, PColor baseColor, float alpha, float pxScale)
    {
        // Thickness is a share of the radius: 0.25 leaves a hole of 0.75 of it.
        float inner = 1f - sprite.Thickness;
        int seg = BuildEllipse(rect, 1f, pxScale, 0);
        // Only a radial fill shortens a ring; with another fill method it is drawn whole.
        float amount = img.FillMethod == ImageFillMethod.Radial ? img.FillAmount : 1f;
        // The arc takes its share of the full circle's segments, so they keep their length: 40
        // segments at 0.25 give 10.
        int steps = Math.Max(2, (int)(seg * amount));
        float sweep = amount * MathF.PI * 2f * (img.FillFromEnd ? 1f : -1f);
        var c = rect.Center;
        float rx = rect.Width * 0.5f, ry = rect.Height * 0.5f;
        // Three bands of two triangles make 18 vertices per step, with one step to spare.
        Rlgl.CheckRenderBatchLimit((steps + 1) * 18);
        BeginTriangles(Rlgl.GetTextureIdDefault());
        // 0.9 px in local units. The bands below take factors of the radius, so it is divided by
        // rx: at scale 2 and rx 45 it is 0.45, and the outer fade runs from 1 to 1.01.
        float edge = 0.9f / MathF.Max(pxScale, 1e-4f);
        for (int s = 0; s < steps; s++)
        {
            float a0 = MathF.PI / 2f + sweep * s / steps, a1 = MathF.PI / 2f + sweep * (s + 1) / steps;
            var d0 = new Vector2(MathF.Cos(a0), MathF.Sin(a0)); var d1 = new Vector2(MathF.Cos(a1), MathF.Sin(a1));
            // The solid band first, then one fading to transparent outside it and one fading
            // inside the hole.
            Band(c, d0, d1, rx, ry, inner, 1f, rect, sprite, baseColor, alpha, m, 1f, 1f);
            Band(c, d0, d1, rx, ry, 1f, 1f + edge / MathF.Max(rx, 1e-4f), rect, sprite, baseColor, alpha, m, 1f, 0f);
            Band(c, d0, d1, rx, ry, inner - edge / MathF.Max(rx, 1e-4f), inner, rect, sprite, baseColor, alpha, m, 0f, 1f);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// One segment between the radius factors f0 and f1, as two triangles. alpha0 and alpha1 scale
    /// the opacity at the two radii, so a pair of 1 and 0 makes a fade.
    /// </summary>
    private void Band(Vector2 c, Vector2 d0, Vector2 d1, float rx, float ry, float f0, float f1, Rect rect, Sprite sprite,
        PColor baseColor, float alpha, in Matrix4x4 m, float alpha0, float alpha1)
    {
        var p00 = c + new Vector2(d0.X * rx, d0.Y * ry) * f0; var p01 = c + new Vector2(d0.X * rx, d0.Y * ry) * f1;
        var p10 = c + new Vector2(d1.X * rx, d1.Y * ry) * f0; var p11 = c + new Vector2(d1.X * rx, d1.Y * ry) * f1;
        var c00 = VertexColor(p00, rect, sprite, baseColor, alpha * alpha0); var c01 = VertexColor(p01, rect, sprite, baseColor, alpha * alpha1);
        var c10 = VertexColor(p10, rect, sprite, baseColor, alpha * alpha0); var c11 = VertexColor(p11, rect, sprite, baseColor, alpha * alpha1);
        var s00 = ToScreen(p00, m); var s01 = ToScreen(p01, m); var s10 = ToScreen(p10, m); var s11 = ToScreen(p11, m);
        Vertex(s00, c00); Vertex(s01, c01); Vertex(s11, c11);
        Vertex(s00, c00); Vertex(s11, c11); Vertex(s10, c10);
    }

    // ---------------------------------------------------------------- textures

    private Texture2D GetTexture(string? path)
    {
        path ??= string.Empty;
        if (_textures.TryGetValue(path, out var tex)) return tex;
        var file = ResolveTexture(path);
        if (file != null)
        {
            tex = Raylib.LoadTexture(file);
            // A file that exists but does not load takes the same way as a missing one.
            if (Raylib.IsTextureValid(tex)) Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            else file = null;
        }
        if (file == null)
        {
            Log.Warning("UI: texture not found: " + path + "; drawing a placeholder");
            tex = Placeholder();
        }
        // The placeholder may be stored under several paths; Dispose relies on its id to unload it
        // once.
        _textures[path] = tex;
        return tex;
    }

    /// <summary>
    /// A rooted path is used as it is. A relative one is normalised first and must still lie below
    /// the resource root, so "../x.png" gives null.
    /// </summary>
    private static string? ResolveTexture(string path)
    {
        if (path.Length == 0) return null;
        if (Path.IsPathRooted(path)) return File.Exists(path) ? path : null;
        var root = Path.GetFullPath(Resources.Root);
        var full = Path.GetFullPath(Path.Combine(root, path));
        // The separator is part of the test, or a sibling folder whose name merely starts with the
        // root's would pass.
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    private Texture2D Placeholder()
    {
        if (_hasPlaceholder) return _placeholder;
        var image = Raylib.GenImageColor(2, 2, new RColor(255, 0, 255, 255));
        _placeholder = Raylib.LoadTextureFromImage(image);
        // The pixels have been copied to the texture, so the image in memory can go.
        Raylib.UnloadImage(image);
        _hasPlaceholder = true;
        return _placeholder;
    }

    private void DrawTexture(UiImage img, Sprite sprite, Rect rect, in Matrix4x4 m, PColor baseColor, float alpha)
    {
        var tex = GetTexture(sprite.TexturePath);
        if (tex.Width <= 0 || tex.Height <= 0) return;
        var r = rect;
        if (img.PreserveAspect)
        {
            // Shrinks the longer direction and centres the picture: a 200 by 100 texture in a 100
            // by 100 rectangle has aspect 2 and becomes 100 by 50. DrawImage has ruled out a
            // height of zero.
            float aspect = (float)tex.Width / tex.Height;
            if (r.Width / r.Height > aspect) { float w = r.Height * aspect; r = new Rect(r.Center.X - w * 0.5f, r.Y, w, r.Height); }
            else { float h = r.Width / aspect; r = new Rect(r.X, r.Center.Y - h * 0.5f, r.Width, h); }
        }
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1; // v0 is the bottom of the rectangle, v in texture space grows downwards
        float x0 = r.XMin, x1 = r.XMax, y0 = r.YMin, y1 = r.YMax;
        // A fill cuts the rectangle and the texture range by the same share, so the picture is
        // uncovered and not squeezed: 0.25 from the left ends at a quarter of the width with u1 =
        // 0.25.
        float f = img.FillAmount;
        if (img.FillMethod == ImageFillMethod.Horizontal && f < 1f)
        {
            if (img.FillFromEnd) { x0 = x1 - r.Width * f; u0 = 1 - f; } else { x1 = x0 + r.Width * f; u1 = f; }
        }
        else if (img.FillMethod == ImageFillMethod.Vertical && f < 1f)
        {
            if (img.FillFromEnd) { y0 = y1 - r.Height * f; v0 = 1 - f; } else { y1 = y0 + r.Height * f; v1 = f; }
        }
        var col = ToRaylib(baseColor, alpha);
        var bl = ToScreen(new Vector2(x0, y0), m); var br = ToScreen(new Vector2(x1, y0), m);
        var tr = ToScreen(new Vector2(x1, y1), m); var tl = ToScreen(new Vector2(x0, y1), m);
        Rlgl.CheckRenderBatchLimit(6);
        BeginTriangles(tex.Id);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        // v was counted from the bottom up to match the rectangle, and 1 - v turns it to the
        // texture's downward direction.
        TexVertex(bl, u0, 1 - v0); TexVertex(br, u1, 1 - v0); TexVertex(tr, u1, 1 - v1);
        TexVertex(bl, u0, 1 - v0); TexVertex(tr, u1, 1 - v1); TexVertex(tl, u0, 1 - v1);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void TexVertex(Vector2 p, float u, float v)
    {
        // Before the position, which stores the current texture coordinate with the vertex.
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    // ---------------------------------------------------------------- text

    private void DrawText(UiText text, Rect rect, in Matrix4x4 m, float alpha, float canvasScale)
    {
        var content = text.Text;
        if (string.IsNullOrEmpty(content)) return;
        var color = text.Color * text.TintColor;
        if (color.A * alpha <= 0.002f) return;
        var lines = text.Lines;
        if (lines.Count == 0) return;
        float pxScale = PixelScale(m);
        // The atlas size follows the canvas scale but not the node's own, so animating a node's
        // scale does not load a font per step. Font size 20 at canvas scale 1.5 uses the 30 px
        // atlas; with the node scaled by 2 it is drawn at 60 px from it.
        var font = _fonts.Get((int)MathF.Round(text.FontSize * canvasScale), text.Bold);
        float drawSize = text.FontSize * pxScale;
        float lineHeightPx = text.LineHeight * pxScale;
        // Half the spare line height, so glyphs sit in the middle of their line.
        float pad = (lineHeightPx - drawSize) * 0.5f;
        // Only text without extra scale or rotation is moved to whole pixels, where glyphs drawn
        // at their atlas size stay sharp.
        bool snap = MathF.Abs(pxScale - canvasScale) < 1e-4f && MathF.Abs(m.M12) < 1e-5f;
        var rc = ToRaylib(color, alpha);
        // Relies on the alignment values running left, centre, right in groups of three.
        int col = (int)text.Alignment % 3;
        BeginRaylibText();
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            // Measured with the font and size used for drawing, not with the layout's metrics, so
            // centred and right-aligned lines end where their glyphs do. The ellipsis counts
            // towards the width.
            float widthPx = MeasurePx(font, content, line.Start, line.Length, drawSize) + (line.Ellipsis ? RaylibFontCache.Advance(font, 0x2026, drawSize) : 0f);
            var origin = text.LineOrigin(li);
            // Back to local units, since x is worked out in the rectangle before the matrix is
            // applied.
            float w = widthPx / MathF.Max(pxScale, 1e-4f);
            float x = col == 0 ? rect.XMin : col == 1 ? rect.Center.X - w * 0.5f : rect.XMax - w;
            var p = ToScreen(new Vector2(x, origin.Y), m);
            if (snap) p = new Vector2(MathF.Round(p.X), MathF.Round(p.Y + pad));
            else
            {
                // Rotated or scaled text: draw in the line's own frame so glyphs turn with it.
                Rlgl.PushMatrix();
                Rlgl.Translatef(p.X, p.Y, 0f);
                // M12 is negated because flipping y reverses the sense of rotation: 30 degrees in
                // the engine are -30 here.
                Rlgl.Rotatef(MathF.Atan2(-m.M12, m.M11) * 180f / MathF.PI, 0f, 0f, 1f);
                p = new Vector2(0f, pad);
            }
            for (int i = 0; i < line.Length; i++)
            {
                // Each UTF-16 unit counts as one character, as in MeasurePx, so the pen ends at
                // the measured width.
                int cp = content[line.Start + i];
                if (cp != ' ') Raylib.DrawTextCodepoint(font, cp, p, drawSize, rc);
                p.X += RaylibFontCache.Advance(font, cp, drawSize);
            }
            if (line.Ellipsis) Raylib.DrawTextCodepoint(font, 0x2026, p, drawSize, rc);
            if (!snap) Rlgl.PopMatrix();
        }
    }

    private static float MeasurePx(Font font, string s, int start, int length, float drawSize)
    {
        float w = 0;
        for (int i = 0; i < length; i++) w += RaylibFontCache.Advance(font, s[start + i], drawSize);
        return w;
    }

    private void DrawCaret(UiInputField field, float alpha, float canvasScale)
    {
        var text = field.TextComponent;
        if (text?.RectTransform is not { } textRect) return;
        // The text's own matrix, as it may be placed differently from the field.
        var m = textRect.LocalToScreenMatrix;
        float pxScale = PixelScale(m);
        var font = _fonts.Get((int)MathF.Round(text.FontSize * canvasScale), text.Bold);
        float drawSize = text.FontSize * pxScale;
        var rect = textRect.Rect;
        var content = text.Text ?? string.Empty;
        var lines = text.Lines;
        // The position may lie beyond a text that has since become shorter.
        int caret = Math.Min(field.CaretPosition, content.Length);
        float lh = text.LineHeight;
        // Without lines there is no origin, so the caret is centred in the rectangle at the height
        // of one line.
        float top = lines.Count > 0 ? text.LineOrigin(0).Y : rect.Center.Y + lh * 0.5f;
        float prefix = MeasurePx(font, content, 0, caret, drawSize) / MathF.Max(pxScale, 1e-4f);
        float full = MeasurePx(font, content, 0, content.Length, drawSize) / MathF.Max(pxScale, 1e-4f);
        int col = (int)text.Alignment % 3;
        // The start of the text follows from its full width: 100 units centred at 200 start at
        // 150, and a caret after 40 units stands at 190.
        float x0 = col == 0 ? rect.XMin : col == 1 ? rect.Center.X - full * 0.5f : rect.XMax - full;
        float cx = x0 + prefix;
        // At least 1.5 px to each side, so the caret stays visible in small text; at scale 1 a
        // font size of 50 gives 2.
        float halfWidth = MathF.Max(1.5f / MathF.Max(pxScale, 1e-4f), text.FontSize * 0.04f);
        var save = _local[0];
        // From 10 to 90 % of the line height, in the point order of BuildRect.
        _local[0] = new Vector2(cx - halfWidth, top - lh * 0.9f);
        _local[1] = new Vector2(cx + halfWidth, top - lh * 0.9f);
        _local[2] = new Vector2(cx + halfWidth, top - lh * 0.1f);
        _local[3] = new Vector2(cx - halfWidth, top - lh * 0.1f);
        Emit(4, new Vector2(cx, top - lh * 0.5f), rect, m, null, text.Color, alpha);
        _local[0] = save;
    }

    /// <summary>
    /// Needs the window still open, as fonts and textures are released on the graphics device.
    /// </summary>
    public void Dispose()
    {
        _fonts.Dispose();
        // Without a placeholder the highest value stands for no match, so the loop unloads each
        // cached texture.
        uint placeholderId = _hasPlaceholder ? _placeholder.Id : uint.MaxValue;
        foreach (var t in _textures.Values) if (t.Id != placeholderId) Raylib.UnloadTexture(t);
        _textures.Clear();
        if (_hasPlaceholder) Raylib.UnloadTexture(_placeholder);
        _hasPlaceholder = false;
    }
}
