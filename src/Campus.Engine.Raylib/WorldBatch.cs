/*
 * Gathers coloured quads as triangles in two parallel arrays, then draws them all in Flush and
 * starts over with the arrays kept for reuse. The constructor tries to build the shader, and its
 * result decides for the object's whole life between vertex buffers and immediate mode. Buffers
 * are created on the first GPU flush and replaced when a larger batch arrives. Construction, Flush
 * and Dispose need a live graphics context.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>
/// Collects the world's shaded triangles in managed arrays and draws them with one upload and one
/// draw call, instead of one native call per vertex. Falls back to raylib's immediate mode when the
/// small shader cannot be made.
/// </summary>
internal sealed unsafe class WorldBatch : IDisposable
{
    /// <summary>
    /// raylib finds the attributes and the matrix by these names, so renaming them breaks the slots
    /// below and the MatrixMvp lookup.
    /// </summary>
    const string VertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    const int PositionAttrib = 0, ColorAttrib = 3;

    Vector3[] _pos = new Vector3[65536];
    uint[] _col = new uint[65536];
    int _count;
    readonly Shader _shader;
    readonly bool _gpu;
    uint _vao, _vboPos, _vboCol;
    int _gpuCapacity;

    public WorldBatch()
    {
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // When compiling fails raylib can hand back its default shader, so a nonzero id alone does
        // not prove success.
        _gpu = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!_gpu) Log.Warn("The world shader could not be made; drawing the world in immediate mode");
    }

    public int VertexCount => _count;

    public void Clear() => _count = 0;

    /// <summary>A quad as two triangles; the engine's X is mirrored into raylib's right-handed space.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, uint rgba)
    {
        // One doubling is enough for six vertices. The first 65536 slots hold 10922 quads; the
        // next quad grows them to 131072.
        if (_count + 6 > _pos.Length) Grow();
        int i = _count;
        a.X = -a.X; b.X = -b.X; c.X = -c.X; d.X = -d.X;
        // Split along the diagonal from a to c; when d repeats c, the second triangle has no area.
        _pos[i] = a; _pos[i + 1] = b; _pos[i + 2] = c;
        _pos[i + 3] = a; _pos[i + 4] = c; _pos[i + 5] = d;
        var col = _col;
        col[i] = rgba; col[i + 1] = rgba; col[i + 2] = rgba; col[i + 3] = rgba; col[i + 4] = rgba; col[i + 5] = rgba;
        _count += 6;
    }

    void Grow()
    {
        // Both arrays must keep the same length, because Quad checks only _pos.
        Array.Resize(ref _pos, _pos.Length * 2);
        Array.Resize(ref _col, _col.Length * 2);
    }

    /// <summary>Draws what was collected (inside BeginMode3D) and empties the batch.</summary>
    public void Flush()
    {
        if (_count == 0) return;
        // Sends out shapes raylib has queued so far, so they are drawn before this batch and with
        // their own state.
        Rlgl.DrawRenderBatchActive();
        if (_gpu) FlushGpu(); else FlushImmediate();
        _count = 0;
    }

    void FlushGpu()
    {
        // At least doubles, so a slowly growing scene does not reallocate every frame: capacity
        // 60000 with 70000 vertices becomes 120000.
        if (_count > _gpuCapacity) CreateBuffers(Math.Max(_count, _gpuCapacity * 2));
        // raylib's multiply applies the left matrix first: view, then projection.
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_shader.Locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Rlgl.EnableVertexArray(_vao);
        fixed (Vector3* p = _pos) Rlgl.UpdateVertexBuffer(_vboPos, p, _count * sizeof(Vector3), 0);
        fixed (uint* c = _col) Rlgl.UpdateVertexBuffer(_vboCol, c, _count * sizeof(uint), 0);
        Rlgl.DrawVertexArray(0, _count);
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    void CreateBuffers(int vertices)
    {
        // Old contents need no copying, since FlushGpu uploads the whole batch after this.
        DeleteBuffers();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vboPos = Rlgl.LoadVertexBuffer(null, vertices * sizeof(Vector3), true);
        // Describes the buffer bound last, so each attribute must be set right after its own
        // buffer is loaded.
        Rlgl.SetVertexAttribute(PositionAttrib, 3, GlFloat, false, 0, 0);
        Rlgl.EnableVertexAttribute(PositionAttrib);
        _vboCol = Rlgl.LoadVertexBuffer(null, vertices * sizeof(uint), true);
        // Normalized: the four colour bytes reach the shader as 0 to 1.
        Rlgl.SetVertexAttribute(ColorAttrib, 4, GlUnsignedByte, true, 0, 0);
        Rlgl.EnableVertexAttribute(ColorAttrib);
        Rlgl.DisableVertexArray();
        _gpuCapacity = vertices;
    }

    void DeleteBuffers()
    {
        // A zero _vao means no buffers exist, which makes the first CreateBuffers and a repeated
        // call harmless.
        if (_vao == 0) return;
        Rlgl.UnloadVertexBuffer(_vboPos);
        Rlgl.UnloadVertexBuffer(_vboCol);
        Rlgl.UnloadVertexArray(_vao);
        _vao = _vboPos = _vboCol = 0;
        _gpuCapacity = 0;
    }

    void FlushImmediate()
    {
        // Chunks of 3072 vertices are a multiple of three, so no triangle is split: 7200 vertices
        // go out as 3072, 3072 and 1056.
        for (int start = 0; start < _count; start += 3 * 1024)
        {
            int end = Math.Min(_count, start + 3 * 1024);
            // Must come before Begin: it flushes raylib's batch if the chunk would not fit.
            Rlgl.CheckRenderBatchLimit(end - start);
            Rlgl.Begin((int)DrawMode.Triangles);
            // The complement always differs from the first colour, so each chunk sends its colour
            // at the first vertex.
            uint last = ~_col[start];
            for (int i = start; i < end; i++)
            {
                uint c = _col[i];
                // Red is the lowest byte and alpha the highest: 0xFF0000FF is opaque red.
                if (c != last) { Rlgl.Color4ub((byte)c, (byte)(c >> 8), (byte)(c >> 16), (byte)(c >> 24)); last = c; }
                var p = _pos[i];
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }
            Rlgl.End();
        }
    }

    public void Dispose()
    {
        DeleteBuffers();
        // Without _gpu the id may be raylib's own default shader, which is not ours to unload.
        if (_gpu) RL.UnloadShader(_shader);
    }
}
