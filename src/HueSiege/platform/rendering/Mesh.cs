using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>Triangle mesh in memory: positions, normals and indices (clockwise front faces, left-handed world).</summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, int[] indices)
    {
        if (positions.Length != normals.Length)
        {
            throw new ArgumentException($"mesh '{name}': {positions.Length} positions but {normals.Length} normals");
        }

        Name = name;
        Positions = positions;
        Normals = normals;
        Indices = indices;
    }

    public string Name { get; }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int[] Indices { get; }

    /// <summary>Whatever the backend keeps for this mesh (GPU buffers); owned by the backend.</summary>
    public object? BackendHandle { get; set; }
}
