using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace HueSiege.Desktop.Rendering;

/// <summary>
/// Vertices (or instance records) rebuilt every frame: a CPU staging area that only grows, and one
/// GPU buffer re-uploaded per frame, whole or in parts (remade larger when the staging outgrows it).
/// The staging area is the process's own memory rather than the collector's: it only ever goes to
/// the GPU, and a busier frame than any before it grows it without handing the collector a new array.
/// </summary>
internal sealed unsafe class VertexStream<T> : IDisposable where T : unmanaged
{
    private readonly VertexAttribute[] _layout;
    private T* _vertices;
    private int _capacity;
    private int _gpuCapacity;

    public VertexStream(VertexAttribute[] layout, int capacity)
    {
        _layout = layout;
        _capacity = Math.Max(6, capacity);
        _vertices = (T*)NativeMemory.Alloc((nuint)_capacity, (nuint)sizeof(T));
        Vao = Rlgl.LoadVertexArray();
    }

    public uint Vao { get; }

    public uint Vbo { get; private set; }

    public int Count { get; private set; }

    public void Clear() => Count = 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ref T Add()
    {
        if (Count == _capacity)
        {
            Grow();
        }

        return ref _vertices[Count++];
    }

    /// <summary>Uploads every vertex added since the last <see cref="Clear"/>.</summary>
    public void Upload() => Upload(0, Count);

    /// <summary>Uploads <paramref name="count"/> vertices from <paramref name="first"/>, leaving the rest of the GPU buffer as it was.</summary>
    public void Upload(int first, int count)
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

            _gpuCapacity = _capacity;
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

        Rlgl.UpdateVertexBuffer(Vbo, _vertices + first, count * stride, first * stride);
    }

    private void Grow()
    {
        _capacity *= 2;
        _vertices = (T*)NativeMemory.Realloc(_vertices, (nuint)_capacity * (nuint)sizeof(T));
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
        if (_vertices != null)
        {
            NativeMemory.Free(_vertices);
            _vertices = null;
            _capacity = 0;
        }

        if (Vbo != 0)
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Vbo = 0;
        }

        Rlgl.UnloadVertexArray(Vao);
    }
}
