using System.Runtime.CompilerServices;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// Vertices rebuilt every frame and drawn as triangles: a CPU array that only grows, and one GPU
/// buffer re-uploaded per frame (remade larger when the array outgrows it).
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

    public unsafe void Upload()
    {
        if (Count == 0)
        {
            return;
        }

        int stride = sizeof(T);
        if (Count > _gpuCapacity)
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
                Rlgl.SetVertexAttribute(a.Location, a.Components, Rlgl.FLOAT, false, stride, a.Offset);
                Rlgl.EnableVertexAttribute(a.Location);
            }

            Rlgl.DisableVertexArray();
        }

        fixed (T* p = _vertices)
        {
            Rlgl.UpdateVertexBuffer(Vbo, p, Count * stride, 0);
        }
    }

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
