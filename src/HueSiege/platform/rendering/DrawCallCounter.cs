namespace HueSiege.Platform.Rendering;

/// <summary>
/// The one rule for what a draw list costs in draw calls, shared by both backends so that
/// headless reports and the window agree.
/// </summary>
public static class DrawCallCounter
{
    public static void Count(DrawList list, RenderStats stats)
    {
        // No camera, no world: only the UI is drawn.
        if (list.Camera != null)
        {
            // World: one call per mesh, per non-empty instanced batch, per sprite and per line; all billboards in one.
            stats.DrawCalls += list.Meshes.Count + list.Sprites.Count + list.Lines.Count;
            if (list.Billboards.Count > 0)
            {
                stats.DrawCalls++;
            }

            for (int i = 0; i < list.Instanced.Count; i++)
            {
                int count = list.Instanced[i].Count;
                if (count > 0)
                {
                    stats.DrawCalls++;
                    stats.Instances += count;
                }
            }
        }

        // UI quads are batched by texture run: a new call whenever the texture changes.
        Texture? last = null;
        bool any = false;
        for (int i = 0; i < list.Ui.Count; i++)
        {
            Texture? t = list.Ui[i].Texture;
            if (!any || t != last)
            {
                stats.DrawCalls++;
                any = true;
                last = t;
            }
        }
    }
}
