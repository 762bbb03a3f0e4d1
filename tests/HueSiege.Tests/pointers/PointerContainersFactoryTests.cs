/*
 * Builds the game's pointer containers in a headless scene and checks lookup by kind, canvas
 * order, hiding and lending of health bars. A kind that was not built is answered with null, not
 * an exception.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Time;
using HueSiege.Pointers;
using HueSiege.Windows;

namespace HueSiege.Tests.Pointers;

public sealed class PointerContainersFactoryTests
{
    [Fact]
    public void TheBuiltContainersAreFoundByKindAndMissingKindsAreNone()
    {
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
        UIElementsManager manager = PointerContainersFactory.Build(engine.MainScene, healthBars: 4);
        engine.RunFrame();

        UIElementsContainer loading = manager.GetContainer(PointerEnum.Loading)!;
        Assert.True(loading._canvas!.Enabled);
        Assert.True(loading._canvas.SortOrder > GameWindowsFactory.RESULT_SORT_ORDER);
        Assert.Null(manager.GetContainer(PointerEnum.Toaster));

        loading.HideCanvas(0f);
        engine.RunFrame();
        Assert.False(loading._canvas.Enabled);

        UIElementsContainer bars = manager.GetContainer(PointerEnum.HealthBar)!;
        List<UIElement?> lent = bars.GetElements<UIElement>(5);
        // Four bars were built and five asked for, so index 4 is the padding null.
        Assert.Null(lent[4]);
        UIElement bar = lent[0]!;
        Assert.Same(bars._canvas, bar.Canvas);
        // The lift is stored in X because following crosses the offset with the canvas scale: at
        // scale 1, (L, 0, 0) becomes (0, -L, L), a vertical shift.
        Assert.Equal(new Vector3(PointerContainersFactory.HEALTH_BAR_LIFT, 0f, 0f), bar.Offset);
        Assert.Equal("12", bar.SetTexts("12")._texts[0].Text);
    }
}
