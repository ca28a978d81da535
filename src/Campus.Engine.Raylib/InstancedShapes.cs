/*
 * Collects opaque shapes on the CPU, grouped by unit mesh, and draws each group with one instanced
 * call. A frame runs Clear, then Add for each shape, then Draw. The first Add of a mesh uploads
 * its geometry; buffers grow on demand and stay allocated between frames. The field order of
 * Instance, the attribute offsets in CreateInstanceBuffer and the locations in the vertex shader
 * describe one layout and must change together.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Campus.Engine.Raylib;

/// <summary>
/// Draws the opaque shapes with GPU instancing: each unit mesh (box, plane, cylinders, spheres) lives on
/// the GPU once, and a frame uploads one matrix and one colour per shape. The shading (lighter tops,
/// darker sides) happens in the vertex shader. Unavailable (and the CPU batch used) when the shader fails.
/// </summary>
internal sealed unsafe class InstancedShapes : IDisposable
{
    /// <summary>
    /// Dividing by topLight scales the light so that a normal pointing straight up gets shade 1,
    /// while one turned away from the light is clamped to 0.5. RaylibBackend.Shade uses the same
    /// formula for the CPU batch, so a change here must be made there too or the two paths will
    /// differ in brightness.
    /// </summary>
    const string VertexShader = """
        #version 330
        layout(location = 0) in vec3 vertexPosition;
        layout(location = 2) in vec3 vertexNormal;
        layout(location = 6) in mat4 instanceModel;
        layout(location = 10) in vec4 instanceColor;
        layout(location = 11) in vec3 instanceNormal0;
        layout(location = 12) in vec3 instanceNormal1;
        layout(location = 13) in vec3 instanceNormal2;
        uniform mat4 mvp;
        uniform vec3 lightDir;
        uniform float topLight;
        out vec4 fragColor;
        void main()
        {
            vec3 n = normalize(mat3(instanceNormal0, instanceNormal1, instanceNormal2) * vertexNormal);
            float shade = 0.5 + 0.5 * clamp(dot(n, lightDir) / topLight, 0.0, 1.0);
            fragColor = vec4(instanceColor.rgb * shade, instanceColor.a);
            vec4 world = instanceModel * vec4(vertexPosition, 1.0);
            // The engine's X runs the other way from raylib's.
            gl_Position = mvp * vec4(-world.x, world.yzw);
        }
        """;
    const string FragmentShader = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;
    const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;

    /// <summary>
    /// Copied to the GPU byte for byte, 104 bytes each: the matrix at 0, the colour at 64 and the
    /// three normal columns from 68.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    struct Instance
    {
        public Matrix4x4 Model;
        public uint Color;
        public Vector3 Normal0, Normal1, Normal2;
    }

    sealed class GpuMesh(QuadMesh source)
    {
        public readonly QuadMesh Source = source;
        public uint Vao, VboVertices, VboInstances;
        /// <summary>
        /// Count is the number of shapes queued since Clear; Capacity is how many the GPU buffer
        /// can hold, which can lag behind the Instances array until Draw.
        /// </summary>
        public int VertexCount, Capacity, Count;
        public Instance[] Instances = new Instance[256];
    }

    readonly Shader _shader;
    readonly int _locMvp, _locLight, _locTop;
    /// <summary>
    /// Indexed by QuadMesh.Id for a direct lookup in Add, so it may have gaps; _order lists the
    /// same meshes without them.
    /// </summary>
    GpuMesh?[] _meshes = new GpuMesh?[16];
    readonly List<GpuMesh> _order = new();

    public InstancedShapes(Vector3 lightDir, float topLight)
    {
        _shader = RL.LoadShaderFromMemory(VertexShader, FragmentShader);
        // Raylib can hand back its default shader when compiling fails, so a non-zero id alone
        // does not prove success.
        Available = _shader.Id != 0 && _shader.Id != Rlgl.GetShaderIdDefault();
        if (!Available) return;
        _locMvp = RL.GetShaderLocation(_shader, "mvp");
        _locLight = RL.GetShaderLocation(_shader, "lightDir");
        _locTop = RL.GetShaderLocation(_shader, "topLight");
        RL.SetShaderValue(_shader, _locLight, lightDir, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locTop, topLight, ShaderUniformDataType.Float);
    }

    public bool Available { get; }

    public int InstanceCount { get; private set; }

    public void Clear()
    {
        // Only the counts are reset; the arrays and GPU buffers are reused by the next frame.
        foreach (var m in _order) m.Count = 0;
        InstanceCount = 0;
    }

    /// <summary>Queues one shape: the unit mesh, its engine-space matrix and its colour (RGBA bytes).</summary>
    public void Add(QuadMesh mesh, in Matrix4x4 model, uint rgba)
    {
        if (mesh.Id >= _meshes.Length) Array.Resize(ref _meshes, mesh.Id * 2);
        var gm = _meshes[mesh.Id];
        if (gm == null)
        {
            gm = Upload(mesh);
            _meshes[mesh.Id] = gm;
            _order.Add(gm);
        }
        if (gm.Count == gm.Instances.Length) Array.Resize(ref gm.Instances, gm.Instances.Length * 2);
        // The reference is taken after the resize above, since a resize moves the instances to a
        // new array.
        ref var inst = ref gm.Instances[gm.Count++];
        inst.Model = model;
        inst.Color = rgba;
        // The inverse transpose of the upper 3x3, by columns; a degenerate matrix shades like the model.
        var n = Matrix4x4.Invert(model, out var inv) ? Matrix4x4.Transpose(inv) : model;
        // Rows of the row-vector matrix become columns in the shader, which gives the same
        // product. With a scale of (2, 1, 1) Normal0 is (0.5, 0, 0), which keeps normals
        // perpendicular to stretched faces.
        inst.Normal0 = new Vector3(n.M11, n.M12, n.M13);
        inst.Normal1 = new Vector3(n.M21, n.M22, n.M23);
        inst.Normal2 = new Vector3(n.M31, n.M32, n.M33);
        InstanceCount++;
    }

    /// <summary>Draws the queued shapes (inside BeginMode3D).</summary>
    public void Draw()
    {
        if (InstanceCount == 0) return;
        // Flushes what raylib has queued, so that it is drawn with its own shader and before these
        // shapes.
        Rlgl.DrawRenderBatchActive();
        var mvp = Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());
        Rlgl.EnableShader(_shader.Id);
        Rlgl.SetUniformMatrix(_locMvp, mvp);
        foreach (var gm in _order)
        {
            if (gm.Count == 0) continue;
            // Growing at least twofold keeps reallocations rare: 300 shapes against a capacity of
            // 256 give 512. The new buffer is empty, so this must precede the upload below.
            if (gm.Count > gm.Capacity) CreateInstanceBuffer(gm, Math.Max(gm.Count, gm.Capacity * 2));
            Rlgl.EnableVertexArray(gm.Vao);
            fixed (Instance* p = gm.Instances) Rlgl.UpdateVertexBuffer(gm.VboInstances, p, gm.Count * sizeof(Instance), 0);
            Rlgl.DrawVertexArrayInstanced(0, gm.VertexCount, gm.Count);
            Rlgl.DisableVertexArray();
        }
        Rlgl.DisableShader();
    }

    static GpuMesh Upload(QuadMesh mesh)
    {
        var gm = new GpuMesh(mesh);
        int quads = mesh.QuadCount;
        // Each quad becomes two triangles, six vertices of six floats (position, then normal); 6
        // quads give 36 vertices and 216 floats.
        var data = new float[quads * 6 * 6];
        int w = 0;
        ReadOnlySpan<int> order = [0, 1, 2, 0, 2, 3];
        for (int q = 0; q < quads; q++)
        {
            var n = mesh.Normals[q];
            foreach (int k in order)
            {
                var p = mesh.Corners[q * 4 + k];
                data[w++] = p.X; data[w++] = p.Y; data[w++] = p.Z;
                data[w++] = n.X; data[w++] = n.Y; data[w++] = n.Z;
            }
        }
        gm.VertexCount = quads * 6;
        gm.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gm.Vao);
        fixed (float* d = data) gm.VboVertices = Rlgl.LoadVertexBuffer(d, data.Length * sizeof(float), false);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, 6 * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 3, GlFloat, false, 6 * sizeof(float), 3 * sizeof(float));
        Rlgl.EnableVertexAttribute(2);
        Rlgl.DisableVertexArray();
        CreateInstanceBuffer(gm, 256);
        return gm;
    }

    static void CreateInstanceBuffer(GpuMesh gm, int capacity)
    {
        Rlgl.EnableVertexArray(gm.Vao);
        if (gm.VboInstances != 0) Rlgl.UnloadVertexBuffer(gm.VboInstances);
        // The new buffer stays bound, and the attribute calls below tie the vertex array to it.
        // They must therefore run again after each reallocation.
        gm.VboInstances = Rlgl.LoadVertexBuffer(null, capacity * sizeof(Instance), true);
        int stride = sizeof(Instance);
        for (uint col = 0; col < 4; col++)
        {
            Rlgl.SetVertexAttribute(6 + col, 4, GlFloat, false, stride, (int)(col * 4 * sizeof(float)));
            Rlgl.EnableVertexAttribute(6 + col);
            // A divisor of 1 advances the attribute once per shape instead of once per vertex.
            Rlgl.SetVertexAttributeDivisor(6 + col, 1);
        }
        // Normalized bytes reach the shader as 0 to 1, so 255 becomes 1.0; red is the lowest byte
        // of the packed colour.
        Rlgl.SetVertexAttribute(10, 4, GlUnsignedByte, true, stride, 16 * sizeof(float));
        Rlgl.EnableVertexAttribute(10);
        Rlgl.SetVertexAttributeDivisor(10, 1);
        for (uint col = 0; col < 3; col++)
        {
            Rlgl.SetVertexAttribute(11 + col, 3, GlFloat, false, stride, (int)(17 * sizeof(float) + col * 3 * sizeof(float)));
            Rlgl.EnableVertexAttribute(11 + col);
            Rlgl.SetVertexAttributeDivisor(11 + col, 1);
        }
        Rlgl.DisableVertexArray();
        gm.Capacity = capacity;
    }

    /// <summary>
    /// Needs the graphics context, so RaylibBackend calls it before closing the window.
    /// </summary>
    public void Dispose()
    {
        foreach (var gm in _order)
        {
            Rlgl.UnloadVertexBuffer(gm.VboVertices);
            Rlgl.UnloadVertexBuffer(gm.VboInstances);
            Rlgl.UnloadVertexArray(gm.Vao);
        }
        _order.Clear();
        Array.Clear(_meshes);
        if (Available) RL.UnloadShader(_shader);
    }
}
