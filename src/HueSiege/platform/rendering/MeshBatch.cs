namespace HueSiege.Platform.Rendering;

/// <summary>
/// One instanced call of a frame's meshes: <see cref="Count"/> draws of <see cref="Mesh"/>, whose
/// indices in <see cref="DrawList.Meshes"/> are <see cref="MeshBatches.Order"/> from <see cref="First"/> on.
/// </summary>
public readonly record struct MeshBatch(Mesh Mesh, int First, int Count, bool Opaque);
