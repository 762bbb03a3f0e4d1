namespace HueSiege.Platform.Rendering;

/// <summary>
/// The one rule for what a draw list costs in draw calls, shared by both backends so that
/// headless reports and the window agree: the mesh batches <see cref="MeshBatches"/> makes, one call
/// per non-empty instanced batch, the sprites and the UI each in calls of up to
/// <see cref="TextureSlots.CAPACITY"/> textures, and every line and billboard in one call.
/// </summary>
public static class DrawCallCounter
{
    public static void Count(DrawList list, RenderStats stats)
    {
        // No camera, no world: only the UI is drawn.
        if (list.Camera != null)
        {
            stats.DrawCalls += list.MeshBatches.CountBatches(list);
            for (int i = 0; i < list.Instanced.Count; i++)
            {
                int count = list.Instanced[i].Count;
                if (count > 0)
                {
                    stats.DrawCalls++;
                    stats.Instances += count;
                }
            }

            for (int i = 0; i < list.Sprites.Count; i++)
            {
                stats.DrawCalls += TexturedCalls(list.Slots, list.Sprites[i].Texture, first: i == 0);
            }

            if (list.Lines.Count > 0 || list.Billboards.Count > 0)
            {
                stats.DrawCalls++;
            }
        }

        for (int i = 0; i < list.Ui.Count; i++)
        {
            stats.DrawCalls += TexturedCalls(list.Slots, list.Ui[i].Texture, first: i == 0);
        }
    }

    /// <summary>
    /// The calls one more quad of a textured batch starts: one for the first quad, one when its
    /// texture finds no free slot, none otherwise. The backends draw by the same steps.
    /// </summary>
    public static int TexturedCalls(TextureSlots slots, Texture? texture, bool first)
    {
        int calls = 0;
        if (first)
        {
            slots.Clear();
            calls++;
        }

        if (!slots.TryGetSlot(texture, out _))
        {
            slots.Clear();
            slots.TryGetSlot(texture, out _);
            calls++;
        }

        return calls;
    }
}
