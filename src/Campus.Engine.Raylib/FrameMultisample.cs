using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>
/// Smooth edges where they are cheap. A graphics card multisamples almost for free, a software renderer
/// pays about twice the frame for it; so on Linux the window opens without multisampling and, once the
/// renderer is known, a hardware one draws each frame into a 4x multisampled buffer that is resolved into
/// the window. Other systems keep the window's own multisampling. CAMPUS_MSAA=1 or 0 overrides the choice.
/// </summary>
internal sealed unsafe class FrameMultisample : IDisposable
{
    const int Samples = 4;
    const int GlRenderer = 0x1F01, GlRenderbuffer = 0x8D41, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    readonly delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    readonly delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    readonly delegate* unmanaged<int, uint, void> _bindRenderbuffer;
    readonly delegate* unmanaged<int, int, int, int, int, void> _storageMultisample;
    readonly delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> _blit;
    uint _fbo, _color, _depth;
    int _width, _height;
    bool _bound;

    FrameMultisample(nint gen, nint del, nint bind, nint storage, nint blit)
    {
        _blit = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)blit;
        _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)gen;
        _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)del;
        _bindRenderbuffer = (delegate* unmanaged<int, uint, void>)bind;
        _storageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)storage;
    }

    /// <summary>Whether the window itself should be opened multisampled (decided before it exists).</summary>
    public static bool WindowHint => !OperatingSystem.IsLinux() && Override() != false;

    static bool? Override() => Environment.GetEnvironmentVariable("CAMPUS_MSAA") switch { "1" => true, "0" => false, _ => null };

    /// <summary>The buffer for an open window without multisampling whose renderer pays little for it; else null.</summary>
    public static FrameMultisample? ForWindow()
    {
        if (!OperatingSystem.IsLinux() || Override() == false) return null;
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return null;
        string renderer = "";
        if (NativeLibrary.TryGetExport(gl, "glGetString", out var getString))
            renderer = Marshal.PtrToStringAnsi(((delegate* unmanaged<int, nint>)getString)(GlRenderer)) ?? "";
        bool software = renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
                        || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
                        || renderer.Contains("swrast", StringComparison.OrdinalIgnoreCase)
                        || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
        Log.Info($"Renderer: {renderer}; {(software && Override() != true ? "no multisampling (a software renderer pays double for it)" : "4x multisampling")}");
        if (software && Override() != true) return null;
        if (!NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)) return null;
        var lookup = (delegate* unmanaged<byte*, nint>)getProc;
        nint Proc(string name)
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
            fixed (byte* b = bytes) return lookup(b);
        }
        nint gen = Proc("glGenRenderbuffers"), del = Proc("glDeleteRenderbuffers"), bind = Proc("glBindRenderbuffer"),
            storage = Proc("glRenderbufferStorageMultisample"), blit = Proc("glBlitFramebuffer");
        if (gen == 0 || del == 0 || bind == 0 || storage == 0 || blit == 0) return null;
        return new FrameMultisample(gen, del, bind, storage, blit);
    }

    /// <summary>Draws what follows into the multisampled buffer (right after BeginDrawing).</summary>
    public void Begin(int width, int height)
    {
        _bound = false;
        if (width <= 0 || height <= 0) return;
        if (width != _width || height != _height) Create(width, height);
        if (_fbo == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(_fbo);
        _bound = true;
    }

    /// <summary>Resolves the frame into the window (before a screenshot reads it and before EndDrawing).</summary>
    public void Resolve()
    {
        if (!_bound) return;
        _bound = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.BindFramebuffer(GlReadFramebuffer, _fbo);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
        _blit(0, 0, _width, _height, 0, 0, _width, _height, GlColorBufferBit, GlNearest);
        Rlgl.DisableFramebuffer();
    }

    void Create(int width, int height)
    {
        Delete();
        _width = width;
        _height = height;
        uint* ids = stackalloc uint[2];
        _genRenderbuffers(2, ids);
        _color = ids[0];
        _depth = ids[1];
        _bindRenderbuffer(GlRenderbuffer, _color);
        _storageMultisample(GlRenderbuffer, Samples, GlRgba8, width, height);
        _bindRenderbuffer(GlRenderbuffer, _depth);
        _storageMultisample(GlRenderbuffer, Samples, GlDepth24, width, height);
        _bindRenderbuffer(GlRenderbuffer, 0);
        _fbo = Rlgl.LoadFramebuffer();
        Rlgl.FramebufferAttach(_fbo, _color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Renderbuffer, 0);
        Rlgl.FramebufferAttach(_fbo, _depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        if (!Rlgl.FramebufferComplete(_fbo))
        {
            Log.Warn("The multisampled frame buffer could not be made; drawing without multisampling");
            Delete();
            _width = width;
            _height = height;
        }
    }

    void Delete()
    {
        if (_fbo != 0) { Rlgl.UnloadFramebuffer(_fbo); _fbo = 0; }
        if (_color != 0 || _depth != 0)
        {
            uint* ids = stackalloc uint[2];
            ids[0] = _color;
            ids[1] = _depth;
            _deleteRenderbuffers(2, ids);
            _color = _depth = 0;
        }
        _width = _height = 0;
    }

    public void Dispose() => Delete();
}
