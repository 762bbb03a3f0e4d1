using System.Runtime.CompilerServices;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// Vertices (or instance records) rebuilt every frame: a CPU array that only grows, and one GPU
/// buffer re-uploaded per frame, whole or in parts (remade larger when the array outgrows it).
/// </summary>
internal sealed class VertexStream<T> : IDisposable where T : unmanaged
{
    private readonly VertexAttribute[] _layout;
    private T[] _vertices;
    private int _gpuCapacity;

    public VertexStream(VertexAttribute[] layout, int capacity)
    {
        _layout = layout;
        _vertices = new T[Math.Max(6, capacity)];
        Vao = Rlgl.LoadVertexArray();
    }

    public uint Vao { get; }

    public uint Vbo { get; private set; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Add()
    {
        if (Count == _vertices.Length)
        {
            Array.Resize(ref _vertices, _vertices.Length * 2);
        }

        return ref _vertices[Count++];
    }

    /// <summary>Uploads every vertex added since the last <see cref="Clear"/>.</summary>
    public void Upload() => Upload(0, Count);

    /// <summary>Uploads <paramref name="count"/> vertices from <paramref name="first"/>, leaving the rest of the GPU buffer as it was.</summary>
    public unsafe void Upload(int first, int count)
    {
        if (count <= 0)
        {
            return;
        }

        int stride = sizeof(T);
        if (first + count > _gpuCapacity)
        {
            if (Vbo != 0)
            {
                Rlgl.UnloadVertexBuffer(Vbo);
            }

            _gpuCapacity = _vertices.Length;
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, _gpuCapacity * stride, true);
            for (int i = 0; i < _layout.Length; i++)
            {
                VertexAttribute a = _layout[i];
                Rlgl.SetVertexAttribute(a.Location, a.Components, a.Type, a.Normalized, stride, a.Offset);
                Rlgl.EnableVertexAttribute(a.Location);
            }

            Rlgl.DisableVertexArray();
        }

        fixed (T* p = &_vertices[first])
        {
            Rlgl.UpdateVertexBuffer(Vbo, p, count * stride, first * stride);
        }
    }

    /// <summary>Binds the stream's vertex array, for a draw call made elsewhere.</summary>
    public void Bind() => Rlgl.EnableVertexArray(Vao);

    /// <summary>Draws <paramref name="count"/> vertices from <paramref name="first"/> as triangles.</summary>
    public void Draw(int first, int count)
    {
        Rlgl.EnableVertexArray(Vao);
        Rlgl.DrawVertexArray(first, count);
    }

    public void Dispose()
    {
        if (Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }

        Rlgl.UnloadVertexArray(Vao);
    }
}
