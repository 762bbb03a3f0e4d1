namespace HueSiege.Platform.Rendering;

/// <summary>
/// How a frame's meshes are drawn: every opaque draw of one mesh in one instanced call (depth sorts
/// them out, so their order does not matter), then the see-through draws in list order, one call per
/// run of the same mesh, since they blend over what is already there. Both backends read the same
/// batches, so the window draws what the headless count says. Rebuilt each frame without allocating.
/// </summary>
public sealed class MeshBatches
{
    private readonly StructBuffer<MeshBatch> _batches = new(16);
    private readonly StructBuffer<int> _order = new(256);
    private readonly StructBuffer<int> _fill = new(16);
    private Mesh[] _meshes = new Mesh[16];

    public int Count => _batches.Count;

    public MeshBatch this[int index] => _batches[index];

    /// <summary>Indices into <see cref="DrawList.Meshes"/>, batch after batch.</summary>
    public ReadOnlySpan<int> Order => _order.AsSpan();

    public void Build(DrawList list)
    {
        _batches.Clear();
        _order.Clear();
        StructBuffer<MeshDraw> draws = list.Meshes;
        if (draws.Count == 0)
        {
            return;
        }

        // Opaque: count the draws of each mesh (meshes in order of first use), then place each
        // draw's index in its mesh's span: a counting sort that keeps list order within a mesh.
        int kinds = 0;
        int last = -1;
        int opaque = 0;
        _fill.Clear();
        for (int i = 0; i < draws.Count; i++)
        {
            ref MeshDraw d = ref draws[i];
            if (d.Color.A < 1f)
            {
                continue;
            }

            opaque++;
            int kind = last >= 0 && ReferenceEquals(_meshes[last], d.Mesh) ? last : KindOf(d.Mesh, kinds);
            if (kind == kinds)
            {
                if (kinds == _meshes.Length)
                {
                    Array.Resize(ref _meshes, kinds * 2);
                }

                _meshes[kinds++] = d.Mesh;
                _fill.Add(0);
            }

            _fill[kind]++;
            last = kind;
        }

        int first = 0;
        for (int k = 0; k < kinds; k++)
        {
            int n = _fill[k];
            _batches.Add(new MeshBatch(_meshes[k], first, n, Opaque: true));
            _fill[k] = first;
            first += n;
        }

        Span<int> order = _order.AddSpan(opaque);
        last = -1;
        for (int i = 0; i < draws.Count; i++)
        {
            ref MeshDraw d = ref draws[i];
            if (d.Color.A < 1f)
            {
                continue;
            }

            int kind = last >= 0 && ReferenceEquals(_meshes[last], d.Mesh) ? last : KindOf(d.Mesh, kinds);
            order[_fill[kind]++] = i;
            last = kind;
        }

        // See-through: runs of one mesh, in list order.
        for (int i = 0; i < draws.Count; i++)
        {
            ref MeshDraw d = ref draws[i];
            if (d.Color.A >= 1f)
            {
                continue;
            }

            int at = _order.Count;
            _order.Add(i);
            if (_batches.Count > 0)
            {
                ref MeshBatch previous = ref _batches[_batches.Count - 1];
                if (!previous.Opaque && ReferenceEquals(previous.Mesh, d.Mesh))
                {
                    previous = previous with { Count = previous.Count + 1 };
                    continue;
                }
            }

            _batches.Add(new MeshBatch(d.Mesh, at, 1, Opaque: false));
        }

        Array.Clear(_meshes, 0, kinds);
    }

    /// <summary>
    /// How many batches <see cref="Build"/> would make of <paramref name="list"/>'s meshes, in one
    /// pass and without building them: one per mesh among the opaque draws, one per run of one mesh
    /// among the see-through ones. What a count needs, where only the window needs the batches.
    /// </summary>
    public int CountBatches(DrawList list)
    {
        StructBuffer<MeshDraw> draws = list.Meshes;
        int kinds = 0;
        int last = -1;
        int runs = 0;
        Mesh? runMesh = null;
        for (int i = 0; i < draws.Count; i++)
        {
            ref MeshDraw d = ref draws[i];
            if (d.Color.A < 1f)
            {
                if (runs == 0 || !ReferenceEquals(runMesh, d.Mesh))
                {
                    runs++;
                    runMesh = d.Mesh;
                }

                continue;
            }

            int kind = last >= 0 && ReferenceEquals(_meshes[last], d.Mesh) ? last : KindOf(d.Mesh, kinds);
            if (kind == kinds)
            {
                if (kinds == _meshes.Length)
                {
                    Array.Resize(ref _meshes, kinds * 2);
                }

                _meshes[kinds++] = d.Mesh;
            }

            last = kind;
        }

        Array.Clear(_meshes, 0, kinds);
        return kinds + runs;
    }

    private int KindOf(Mesh mesh, int kinds)
    {
        for (int k = 0; k < kinds; k++)
        {
            if (ReferenceEquals(_meshes[k], mesh))
            {
                return k;
            }
        }

        return kinds;
    }
}
