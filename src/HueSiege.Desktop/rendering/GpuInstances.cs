using HueSiege.Platform.Rendering;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// The GPU side of one instanced batch: a buffer of 32-byte records, made once (grown when the
/// batch grows) and re-uploaded every frame, and a vertex array pairing it with the batch's mesh.
/// </summary>
internal sealed class GpuInstances : GpuResource
{
    private const int MIN_CAPACITY = 256;

    private GpuMesh? _mesh;

    public GpuInstances(RaylibRenderBackend backend, object owner)
        : base(backend)
    {
        Owner = owner;
    }

    public object Owner { get; }

    public uint Vao { get; private set; }

    public uint Vbo { get; private set; }

    public int Capacity { get; private set; }

    /// <summary>Readies the buffer for <paramref name="count"/> records of <paramref name="mesh"/>, rebinding only when either changed.</summary>
    public unsafe void Prepare(GpuMesh mesh, int count)
    {
        bool rebind = !ReferenceEquals(mesh, _mesh) || Vao == 0;
        if (count > Capacity)
        {
            if (Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(Vbo);
            }

            Capacity = Math.Max(MIN_CAPACITY, Math.Max(count, Capacity * 2));
            Vbo = Rlgl.LoadVertexBuffer(null, Capacity * InstanceRecord.SIZE, true);
            rebind = true;
        }

        if (!rebind)
        {
            return;
        }

        if (Vao == 0)
        {
            Vao = Rlgl.LoadVertexArray();
        }

        _mesh = mesh;
        Rlgl.EnableVertexArray(Vao);
        mesh.BindAttributes();
        Rlgl.EnableVertexBuffer(Vbo);
        Attribute(2, 3, 0);
        Attribute(3, 3, 12);
        Attribute(4, 1, 24);
        Attribute(5, 1, 28);
        Rlgl.DisableVertexArray();
    }

    public unsafe void Upload(InstanceRecord[] records, int count)
    {
        fixed (InstanceRecord* p = records)
        {
            Rlgl.UpdateVertexBuffer(Vbo, p, count * InstanceRecord.SIZE, 0);
        }
    }

    public override void Release()
    {
        if (Vao != 0)
        {
            Rlgl.UnloadVertexArray(Vao);
            Vao = 0;
        }

        if (Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }

        Capacity = 0;
        _mesh = null;
    }

    private static void Attribute(uint location, int components, int offset)
    {
        Rlgl.SetVertexAttribute(location, components, Rlgl.FLOAT, false, InstanceRecord.SIZE, offset);
        Rlgl.EnableVertexAttribute(location);
        Rlgl.SetVertexAttributeDivisor(location, 1);
    }
}
