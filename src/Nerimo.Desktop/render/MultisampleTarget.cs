using System.Runtime.InteropServices;
using Nerimo.Platform;
using Raylib_cs;

namespace Nerimo.Desktop;

/// <summary>
/// A 4x multisampled frame buffer the size of the window, resolved onto the window's own (plain) one.
/// The window is made without multisampling so that the software rasteriser draws the first frame in its
/// cheapest mode; the renderer draws every later frame in here, so the picture keeps its smooth edges.
/// Uses the GL entry points raylib has already loaded (its glad pointers).
/// </summary>
internal sealed unsafe class MultisampleTarget : IDisposable
{
    public const int Samples = 4;

    private const uint Framebuffer = 0x8D40, ReadFramebuffer = 0x8CA8, DrawFramebuffer = 0x8CA9, Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0, DepthAttachment = 0x8D00, FramebufferComplete = 0x8CD5;
    private const uint Rgba8 = 0x8058, DepthComponent24 = 0x81A6, ColorBufferBit = 0x4000, Nearest = 0x2600, SamplesQuery = 0x80A9;

    private readonly delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private readonly delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private readonly delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private readonly delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private readonly delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private readonly delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private readonly delegate* unmanaged<uint, int*, void> _getIntegerv;

    private uint _fbo, _color, _depth;
    private int _width, _height;
    private bool _failed, _bound, _disposed;

    private MultisampleTarget(IntPtr gl)
    {
        _genFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(gl, "glGenFramebuffers");
        _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Entry(gl, "glDeleteFramebuffers");
        _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)Entry(gl, "glBindFramebuffer");
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(gl, "glGenRenderbuffers");
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Entry(gl, "glDeleteRenderbuffers");
        _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)Entry(gl, "glBindRenderbuffer");
        _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)Entry(gl, "glRenderbufferStorageMultisample");
        _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)Entry(gl, "glFramebufferRenderbuffer");
        _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)Entry(gl, "glCheckFramebufferStatus");
        _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)Entry(gl, "glBlitFramebuffer");
        _getIntegerv = (delegate* unmanaged<uint, int*, void>)Entry(gl, "glGetIntegerv");
    }

    /// <summary>True while frames are drawn into the target (between <see cref="Begin"/> and <see cref="End"/>).</summary>
    public bool IsBound => _bound;

    /// <summary>
    /// The target for the current GL context; null where the window is multisampled itself, or (with a
    /// log line) where the GL lacks what the target needs.
    /// </summary>
    public static MultisampleTarget? TryCreate()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var gl))
        {
            Log.Warning("Renderer: raylib's GL entry points were not found; drawing without multisampling");
            return null;
        }
        var target = new MultisampleTarget(gl);
        if (target._genFramebuffers == null || target._bindFramebuffer == null || target._renderbufferStorageMultisample == null
            || target._blitFramebuffer == null || target._checkFramebufferStatus == null || target._framebufferRenderbuffer == null
            || target._genRenderbuffers == null || target._bindRenderbuffer == null || target._deleteFramebuffers == null || target._deleteRenderbuffers == null
            || target._getIntegerv == null)
        {
            Log.Warning("Renderer: the GL has no multisampled frame buffers; drawing without multisampling");
            return null;
        }
        int samples = 0;
        target._getIntegerv(SamplesQuery, &samples);
        return samples > 0 ? null : target;
    }

    // raylib's loader keeps each GL function in a variable named glad_<name>; null when the GL has none.
    private static IntPtr Entry(IntPtr library, string name) =>
        NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;

    /// <summary>Sends what follows into the target, sized to the window; false (drawing goes to the window) when it cannot.</summary>
    public bool Begin()
    {
        if (_failed || _disposed) return false;
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        if (w <= 0 || h <= 0) return false;
        if ((w != _width || h != _height) && !Allocate(w, h)) return false;
        Rlgl.DrawRenderBatchActive();
        _bindFramebuffer(Framebuffer, _fbo);
        _bound = true;
        return true;
    }

    /// <summary>Binds the target again after something else (a render texture) took the frame buffer mid-frame.</summary>
    public void Rebind()
    {
        if (_bound) _bindFramebuffer(Framebuffer, _fbo);
    }

    /// <summary>Resolves what was drawn onto the window's frame buffer and draws there again.</summary>
    public void End()
    {
        if (!_bound) return;
        _bound = false;
        Rlgl.DrawRenderBatchActive();
        // A blit is clipped by the scissor box like any draw.
        Rlgl.DisableScissorTest();
        _bindFramebuffer(ReadFramebuffer, _fbo);
        _bindFramebuffer(DrawFramebuffer, 0);
        _blitFramebuffer(0, 0, _width, _height, 0, 0, _width, _height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    private bool Allocate(int w, int h)
    {
        if (_fbo == 0)
        {
            uint id;
            _genFramebuffers(1, &id);
            _fbo = id;
            _genRenderbuffers(1, &id);
            _color = id;
            _genRenderbuffers(1, &id);
            _depth = id;
        }
        _bindRenderbuffer(Renderbuffer, _color);
        _renderbufferStorageMultisample(Renderbuffer, Samples, Rgba8, w, h);
        _bindRenderbuffer(Renderbuffer, _depth);
        _renderbufferStorageMultisample(Renderbuffer, Samples, DepthComponent24, w, h);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, _fbo);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, _color);
        _framebufferRenderbuffer(Framebuffer, DepthAttachment, Renderbuffer, _depth);
        uint status = _checkFramebufferStatus(Framebuffer);
        _bindFramebuffer(Framebuffer, 0);
        if (status != FramebufferComplete)
        {
            Log.Warning("Renderer: the multisampled frame buffer is incomplete (0x" + status.ToString("X") + "); drawing without multisampling");
            _failed = true;
            Release();
            return false;
        }
        _width = w;
        _height = h;
        return true;
    }

    private void Release()
    {
        uint id = _fbo;
        if (id != 0) _deleteFramebuffers(1, &id);
        id = _color;
        if (id != 0) _deleteRenderbuffers(1, &id);
        id = _depth;
        if (id != 0) _deleteRenderbuffers(1, &id);
        _fbo = _color = _depth = 0;
        _width = _height = 0;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (_bound) End();
        Release();
    }
}
