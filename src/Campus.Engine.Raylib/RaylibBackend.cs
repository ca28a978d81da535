using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>What a screenshot wrote: where, its size and how many distinct colours the frame had.</summary>
public readonly record struct ScreenshotInfo(string Path, int Width, int Height, int DistinctColors, bool Written);

/// <summary>
/// The desktop window: draws the enabled shape renderers through the main camera with simple
/// directional shading, the world labels, then the screen layers (UI) on top; feeds mouse and keyboard
/// into the engine's input state; takes screenshots. Audio is not touched here.
/// </summary>
public sealed unsafe class RaylibBackend : IRenderBackend, IDisposable
{
    /// <summary>Puts text on the system clipboard of the open window.</summary>
    public static void SetClipboardText(string text) => RL.SetClipboardText(text);

    // Toward the light: high above, a little to the right and in front, so floors and roofs are lightest,
    // the wall faces the camera sees clearly darker, and the sides between the two.
    static readonly Vector3 LightDir = Vector3.Normalize(new Vector3(0.35f, 1f, -0.3f));
    static readonly float TopLight = Vector3.Dot(Vector3.UnitY, LightDir);

    readonly EngineHost _host;
    readonly RenderWorld _world;
    readonly GlyphAtlas _atlas;
    readonly RaylibDraw2D _draw;
    readonly List<(float depth, ShapeRenderer r)> _transparent = new();
    readonly WorldBatch _batch = new();
    readonly InstancedShapes _instanced = new(LightDir, TopLight);
    readonly FrameMultisample? _multisample = FrameMultisample.ForWindow();
    bool _cpuPass;
    readonly List<IScreenLayer> _layerCopy = new();
    bool _in3D;
    float _pixelsPerUnit = 1f;
    Vector3 _viewDir = Vector3.UnitZ, _viewPos, _viewRight = Vector3.UnitX, _viewUp = Vector3.UnitY;
    float _halfWidthPx, _halfHeightPx;
    string? _screenshotPath;
    int _targetFps = -1;
    bool _open;

    RaylibBackend(EngineHost host, string fontPath)
    {
        _host = host;
        _world = RenderWorld.Of(host);
        _atlas = new GlyphAtlas(fontPath);
        _draw = new RaylibDraw2D(_atlas);
        _open = true;
        _world.Draw2D = _draw;
        _world.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        host.AddSystem(new RaylibInput(host));
        host.Renderer = this;
    }

    /// <summary>Opens the window and attaches it to the host; null (with the reason logged) when no window can be made.</summary>
    public static RaylibBackend? Open(EngineHost host, int width = 1280, int height = 720, string title = "Campus", string? fontPath = null)
    {
        // raylib goes on after a failed platform start and crashes, so look for a display first.
        if (!DisplayLooksAvailable(out var reason))
        {
            Log.Error($"Could not open a window: {reason}");
            return null;
        }
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(FrameMultisample.WindowHint ? ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint : ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, title);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Error($"Could not open a window: the raylib library could not be loaded ({ex.Message})");
            return null;
        }
        if (!RL.IsWindowReady())
        {
            Log.Error("Could not open a window (is a display available?)");
            return null;
        }
        RL.SetWindowMinSize(480, 270);
        // Escape is the game's "close the popup" key, not "quit".
        RL.SetExitKey(KeyboardKey.Null);
        fontPath ??= Path.Combine(AppContext.BaseDirectory, "Fonts", "wqy-zenhei.ttf");
        return new RaylibBackend(host, fontPath);
    }

    static bool DisplayLooksAvailable(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) { reason = "no display (DISPLAY is not set)"; return false; }
        // A local display ":N" has its socket in /tmp/.X11-unix; remote ones are left to X to judge.
        if (display.StartsWith(':'))
        {
            var number = display[1..].Split('.')[0];
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !Directory.Exists($"/tmp/.X11-unix/X{number}"))
            {
                reason = $"no X server answers on display {display}";
                return false;
            }
        }
        return true;
    }

    /// <summary>The user closed the window.</summary>
    public bool CloseRequested => _open && RL.WindowShouldClose();
    public bool IsMinimized => _open && RL.IsWindowMinimized();
    public ScreenshotInfo? LastScreenshot { get; private set; }
    public int GlyphPageCount => _atlas.PageCount;

    /// <summary>While minimised the game does not step: wait a little and keep window events flowing.</summary>
    public void IdleWhileMinimized()
    {
        RL.WaitTime(0.05);
        RL.PollInputEvents();
    }

    /// <summary>Writes a PNG of the next drawn frame.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render(EngineHost host)
    {
        if (!_open) return;
        _atlas.Compact();
        int fps = host.Time.TargetFrameRate;
        if (fps != _targetFps) { _targetFps = fps; RL.SetTargetFPS(Math.Max(0, fps)); }
        _world.SetScreenSize(RL.GetScreenWidth(), RL.GetScreenHeight());
        var cam = _world.MainCamera;

        RL.BeginDrawing();
        _multisample?.Begin(RL.GetScreenWidth(), RL.GetScreenHeight());
        Image shot = default;
        string? shotPath = _screenshotPath;
        try
        {
            RL.ClearBackground(RaylibDraw2D.C(cam != null ? cam.backgroundColor * _world.AmbientLight : new Color(0.2f, 0.2f, 0.22f)));
            // The engine's world is left-handed (+X right when looking along +Z); raylib's is right-handed,
            // so X is mirrored on the way in, which flips the winding: draw both faces.
            Rlgl.DisableBackfaceCulling();
            if (cam != null)
            {
                try
                {
                    DrawWorld(cam);
                    DrawLabels(cam);
                }
                catch (Exception ex)
                {
                    Log.Error("Drawing the world failed", ex);
                    if (_in3D) { RL.EndMode3D(); _in3D = false; }
                }
            }
            DrawLayers();
            _multisample?.Resolve();
            if (shotPath != null)
            {
                Rlgl.DrawRenderBatchActive();
                shot = RL.LoadImageFromScreen();
            }
        }
        finally
        {
            _multisample?.Resolve();
            RL.EndDrawing();
        }
        if (shotPath != null)
        {
            _screenshotPath = null;
            try { LastScreenshot = SaveScreenshot(shot, shotPath); }
            finally { RL.UnloadImage(shot); }
        }
    }

    void DrawLayers()
    {
        _layerCopy.Clear();
        _layerCopy.AddRange(_world.Layers);
        _draw.Drawing = true;
        foreach (var layer in _layerCopy)
        {
            try { layer.Draw(_draw); }
            catch (Exception ex) { Log.Error($"Drawing screen layer {layer.GetType().Name} failed", ex); }
            _draw.ResetClips();
        }
        _draw.Drawing = false;
    }

    static ScreenshotInfo SaveScreenshot(Image img, string path)
    {
        string full = path;
        bool ok;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            ok = RL.ExportImage(img, full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"The screenshot folder for {path} cannot be used: {ex.Message}");
            ok = false;
        }
        int distinct = 0;
        var colors = RL.LoadImageColors(img);
        if (colors != null)
        {
            var seen = new HashSet<int>();
            int n = img.Width * img.Height;
            for (int i = 0; i < n; i++)
            {
                var c = colors[i];
                seen.Add(c.R | (c.G << 8) | (c.B << 16));
            }
            distinct = seen.Count;
            RL.UnloadImageColors(colors);
        }
        if (!ok) Log.Error($"Writing the screenshot {full} failed");
        return new ScreenshotInfo(full, img.Width, img.Height, distinct, ok);
    }

    // ---- world ----

    static Vector3 M(Vector3 v) => new(-v.X, v.Y, v.Z);

    void DrawWorld(Camera cam)
    {
        var (pos, _, up, fwd) = cam.Basis;
        var c3 = new Camera3D
        {
            Position = M(pos),
            Target = M(pos + fwd),
            Up = M(up),
            FovY = cam.VisibleHeight,
            Projection = CameraProjection.Orthographic,
        };
        Rlgl.SetClipPlanes(cam.nearClipPlane, cam.farClipPlane);
        RL.BeginMode3D(c3);
        _in3D = true;
        Rlgl.DisableBackfaceCulling();
        _pixelsPerUnit = 1f / cam.UnitsPerPixel;
        _viewDir = fwd;
        _viewPos = pos;
        _viewRight = cam.Basis.right;
        _viewUp = up;
        _halfWidthPx = _world.ScreenWidth * 0.5f;
        _halfHeightPx = _world.ScreenHeight * 0.5f;
        _batch.Clear();
        _instanced.Clear();
        _cpuPass = !_instanced.Available;
        _transparent.Clear();
        var light = _world.AmbientLight;
        // Newest first: the ground and the roads were made before everything standing on them, so drawing them
        // last lets the depth test skip their hidden pixels (a large saving under a software renderer).
        var shapes = _world.Shapes;
        for (int i = shapes.Length - 1; i >= 0; i--)
        {
            var r = shapes[i];
            var color = r.unlit ? r.DrawColor : r.DrawColor * light;
            if (color.a <= 0.001f) continue;
            if (color.a < 0.999f)
            {
                _transparent.Add((Vector3.Dot(r.transform.position - pos, fwd), r));
                continue;
            }
            DrawShape(r, color);
        }
        _instanced.Draw();
        _batch.Flush();
        if (_transparent.Count > 0)
        {
            // Transparent shapes go through the CPU batch, back to front.
            _cpuPass = true;
            _transparent.Sort((a, b) => b.depth.CompareTo(a.depth));
            foreach (var (_, r) in _transparent) DrawShape(r, r.unlit ? r.DrawColor : r.DrawColor * light);
            _batch.Flush();
        }
        RL.EndMode3D();
        _in3D = false;
    }

    void DrawShape(ShapeRenderer r, Color color)
    {
        var world = r.transform.localToWorldMatrix;
        // A flat size (0 on one axis) would leave no normal to shade with.
        var size = Vector3.Max(Vector3.Abs(r.size), new Vector3(1e-4f));
        var offset = r.offset;
        if (!OnScreen(Vector3.Transform(offset, world), ScreenRadius(size, world) * 1.7321f)) return;
        switch (r.shape)
        {
            case ShapeKind.Box: Emit(QuadMesh.Box, Local(size, offset) * world, color); break;
            case ShapeKind.Plane: Emit(QuadMesh.Plane, Local(new Vector3(size.X, 1f, size.Z), offset) * world, color); break;
            case ShapeKind.Cylinder: Emit(QuadMesh.CylinderFor(ScreenRadius(size, world)), Local(size, offset) * world, color); break;
            case ShapeKind.Sphere: Emit(QuadMesh.SphereFor(ScreenRadius(size, world)), Local(size, offset) * world, color); break;
            case ShapeKind.Capsule:
            {
                float radius = MathF.Min(size.X, size.Z) * 0.5f;
                float height = MathF.Max(size.Y, radius * 2f);
                float mid = height - radius * 2f;
                var end = new Vector3(0, mid * 0.5f, 0);
                float px = ScreenRadius(size, world);
                if (mid > 1e-4f) Emit(QuadMesh.CylinderFor(px), Local(new Vector3(size.X, mid, size.Z), offset) * world, color);
                var cap = new Vector3(size.X, radius * 2f, size.Z);
                Emit(QuadMesh.SphereFor(px), Local(cap, offset + end) * world, color);
                Emit(QuadMesh.SphereFor(px), Local(cap, offset - end) * world, color);
                break;
            }
        }
    }

    static Matrix4x4 Local(Vector3 size, Vector3 offset) => Matrix4x4.CreateScale(size) * Matrix4x4.CreateTranslation(offset);

    bool OnScreen(Vector3 center, float radiusPx)
    {
        var d = center - _viewPos;
        float x = MathF.Abs(Vector3.Dot(d, _viewRight)) * _pixelsPerUnit - radiusPx;
        float y = MathF.Abs(Vector3.Dot(d, _viewUp)) * _pixelsPerUnit - radiusPx;
        return x <= _halfWidthPx && y <= _halfHeightPx;
    }

    /// <summary>Roughly how many pixels across half the shape is, to pick a level of detail.</summary>
    float ScreenRadius(Vector3 size, Matrix4x4 world)
    {
        float sx = new Vector3(world.M11, world.M12, world.M13).Length();
        float sy = new Vector3(world.M21, world.M22, world.M23).Length();
        float sz = new Vector3(world.M31, world.M32, world.M33).Length();
        float r = MathF.Max(size.X * sx, MathF.Max(size.Y * sy, size.Z * sz)) * 0.5f;
        return r * _pixelsPerUnit;
    }

    void Emit(QuadMesh mesh, Matrix4x4 m, Color color)
    {
        if (_cpuPass) { CpuMesh(mesh, m, color); return; }
        var (r, g, b, a) = color.ToBytes();
        _instanced.Add(mesh, m, (uint)r | ((uint)g << 8) | ((uint)b << 16) | ((uint)a << 24));
    }

    void CpuMesh(QuadMesh mesh, Matrix4x4 m, Color color)
    {
        Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        var (cr, cg, cb, ca) = color.ToBytes();
        var corners = mesh.Corners;
        var normals = mesh.Normals;
        for (int q = 0; q < normals.Length; q++)
        {
            var n = Vector3.TransformNormal(normals[q], normalMatrix);
            float len = n.Length();
            // Closed shapes: a face turned away from an orthographic camera is never seen.
            if (mesh.Closed && Vector3.Dot(n, _viewDir) > 0f) continue;
            float shade = len > 1e-8f ? Shade(n / len) : 1f;
            uint rgba = (uint)(byte)(cr * shade) | ((uint)(byte)(cg * shade) << 8) | ((uint)(byte)(cb * shade) << 16) | ((uint)ca << 24);
            int k = q * 4;
            _batch.Quad(Vector3.Transform(corners[k], m), Vector3.Transform(corners[k + 1], m),
                Vector3.Transform(corners[k + 2], m), Vector3.Transform(corners[k + 3], m), rgba);
        }
    }

    /// <summary>0.5 for faces turned from the light, 1 for tops.</summary>
    static float Shade(Vector3 n) => 0.5f + 0.5f * MathF.Min(1f, MathF.Max(0f, Vector3.Dot(n, LightDir)) / TopLight);

    // ---- labels ----

    void DrawLabels(Camera cam)
    {
        float ppu = 1f / cam.UnitsPerPixel;
        foreach (var label in _world.Labels)
        {
            var text = label.text;
            if (string.IsNullOrEmpty(text) || label.size <= 0) continue;
            var anchor = label.WorldAnchor;
            var s3 = cam.WorldToScreenPoint(anchor);
            if (s3.Z < 0) continue;
            var s = new Vector2(s3.X, s3.Y);
            Vector2 ax, ay;
            if (label.billboard) { ax = new Vector2(ppu, 0); ay = new Vector2(0, ppu); }
            else
            {
                var t = label.transform;
                var px = cam.WorldToScreenPoint(anchor + t.right);
                var py = cam.WorldToScreenPoint(anchor - t.up);
                ax = new Vector2(px.X, px.Y) - s;
                ay = new Vector2(py.X, py.Y) - s;
            }
            float pixelHeight = label.size * ppu;
            // Zoomed out, a label keeps its smallest readable size instead of shrinking to specks.
            if (label.minPixelSize > 0f && pixelHeight < label.minPixelSize)
            {
                float k = label.minPixelSize / MathF.Max(pixelHeight, 1e-3f);
                ax *= k; ay *= k;
                pixelHeight = label.minPixelSize;
            }
            if (pixelHeight < 2f) continue;
            var block = _atlas.Measure(text, label.size);
            // Off screen whichever way the label turns.
            float reach = MathF.Max(block.X, block.Y) * MathF.Max(ax.Length(), ay.Length());
            if (s.X + reach < 0 || s.X - reach > _world.ScreenWidth || s.Y + reach < 0 || s.Y - reach > _world.ScreenHeight) continue;
            float alignX = label.anchor switch { TextAnchor.Left => 0f, TextAnchor.Right => 1f, _ => 0.5f };
            var origin = s - ay * (block.Y * 0.5f);
            if (label.backing.a > 0f && label.billboard)
            {
                float w = block.X * ax.X, h = block.Y * ay.Y, pad = pixelHeight * 0.3f;
                var plate = new Rectangle(origin.X - alignX * w - pad, origin.Y - pad * 0.4f, w + pad * 2f, h + pad * 0.8f);
                RL.DrawRectangleRounded(plate, 0.45f, 6, RaylibDraw2D.C(label.backing));
            }
            if (label.outline.a > 0f)
            {
                // Four diagonal copies in the outline colour make a rim around every glyph.
                float o = Math.Clamp(pixelHeight * 0.09f, 1f, 3f);
                foreach (var d in OutlineOffsets)
                    _atlas.Draw(text, label.size, origin + d * o, ax, ay, label.outline, alignX);
            }
            _atlas.Draw(text, label.size, origin, ax, ay, label.color, alignX);
        }
    }

    static readonly Vector2[] OutlineOffsets = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        _draw.Dispose();
        _atlas.Dispose();
        _batch.Dispose();
        _instanced.Dispose();
        _multisample?.Dispose();
        _world.Draw2D = new NullDraw2D();
        if (_host.Renderer == this) _host.Renderer = new NullRenderBackend();
        RL.CloseWindow();
    }
}
