using HueSiege.Platform.Rendering;
using Raylib_cs;
using Mesh = HueSiege.Platform.Rendering.Mesh;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// A mesh on the GPU: one interleaved buffer (position, normal), 16-bit indices, and a vertex array
/// binding them with the per-instance attributes of <see cref="MeshInstance"/> switched on, pointed at
/// the frame's instance records before each call.
/// </summary>
internal sealed class GpuMesh : GpuResource
{
    public const int STRIDE = 24;

    private GpuMesh(RaylibRenderBackend backend, Mesh source)
        : base(backend)
    {
        Source = source;
    }

    public Mesh Source { get; }

    public uint Vao { get; private set; }

    public uint Vbo { get; private set; }

    public uint Ebo { get; private set; }

    public int IndexCount { get; private set; }

    public static unsafe GpuMesh Upload(RaylibRenderBackend backend, Mesh mesh)
    {
        if (mesh.Positions.Length > ushort.MaxValue + 1)
        {
            throw new InvalidOperationException($"mesh '{mesh.Name}': {mesh.Positions.Length} vertices, more than 16-bit indices reach");
        }

        var vertices = new float[mesh.Positions.Length * 6];
        for (int i = 0; i < mesh.Positions.Length; i++)
        {
            vertices[i * 6] = mesh.Positions[i].X;
            vertices[i * 6 + 1] = mesh.Positions[i].Y;
            vertices[i * 6 + 2] = mesh.Positions[i].Z;
            vertices[i * 6 + 3] = mesh.Normals[i].X;
            vertices[i * 6 + 4] = mesh.Normals[i].Y;
            vertices[i * 6 + 5] = mesh.Normals[i].Z;
        }

        var indices = new ushort[mesh.Indices.Length];
        for (int i = 0; i < indices.Length; i++)
        {
            int index = mesh.Indices[i];
            if ((uint)index >= (uint)mesh.Positions.Length)
            {
                throw new InvalidOperationException($"mesh '{mesh.Name}': index {index} at {i} is outside its {mesh.Positions.Length} vertices");
            }

            indices[i] = (ushort)index;
        }

        var gpu = new GpuMesh(backend, mesh) { IndexCount = indices.Length };
        gpu.Vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(gpu.Vao);
        fixed (float* v = vertices)
        {
            gpu.Vbo = Rlgl.LoadVertexBuffer(v, Math.Max(1, vertices.Length) * sizeof(float), false);
        }

        fixed (ushort* ix = indices)
        {
            gpu.Ebo = Rlgl.LoadVertexBufferElement(ix, Math.Max(1, indices.Length) * sizeof(ushort), false);
        }

        gpu.BindAttributes();
        for (uint i = 0; i < MeshInstance.ATTRIBUTES; i++)
        {
            Rlgl.EnableVertexAttribute(MeshInstance.FIRST_LOCATION + i);
            Rlgl.SetVertexAttributeDivisor(MeshInstance.FIRST_LOCATION + i, 1);
        }

        Rlgl.DisableVertexArray();
        return gpu;
    }

    /// <summary>
    /// Points the per-instance attributes of this mesh's vertex array (bound by the caller) at the
    /// records from <paramref name="firstInstance"/> on in <paramref name="instances"/>.
    /// </summary>
    public static void PointInstances(uint instances, int firstInstance)
    {
        Rlgl.EnableVertexBuffer(instances);
        int offset = firstInstance * MeshInstance.SIZE;
        for (uint i = 0; i < MeshInstance.ATTRIBUTES; i++)
        {
            Rlgl.SetVertexAttribute(MeshInstance.FIRST_LOCATION + i, 4, Rlgl.FLOAT, false, MeshInstance.SIZE, offset + (int)i * 16);
        }
    }

    /// <summary>Points locations 0 (position) and 1 (normal) and the index buffer of the bound vertex array at this mesh.</summary>
    public void BindAttributes()
    {
        Rlgl.EnableVertexBuffer(Vbo);
        Rlgl.SetVertexAttribute(0, 3, Rlgl.FLOAT, false, STRIDE, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 3, Rlgl.FLOAT, false, STRIDE, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.EnableVertexBufferElement(Ebo);
    }

    public override void Release()
    {
        if (Vao != 0)
        {
            Rlgl.UnloadVertexArray(Vao);
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Vao = Vbo = Ebo = 0;
        }

        if (ReferenceEquals(Source.BackendHandle, this))
        {
            Source.BackendHandle = null;
        }
    }
}
