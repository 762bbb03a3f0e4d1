/*
 * Checks the quads and button states behind the finished look of widgets. The rigs here use a 1080
 * x 1920 window, where one reference pixel is one window pixel, so expected sizes can be read
 * straight from the setup.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

/// <summary>What makes widgets look finished: sliced rounded panels, outlined and shadowed text, a press that sinks.</summary>
public class UiLookTests
{
    [Fact]
    public void ASlicedImageKeepsItsCornersAtTheirSizeWhateverItsOwnSize()
    {
        using var rig = new UiRig(1080, 1920);
        Canvas canvas = rig.AddCanvas();
        Image panel = UiRig.AddImage(canvas.SceneObject, "Panel", new Vector2(100, 100), new Vector2(600, 200), Color.White);
        panel.SetSprite(rig.Engine.Ui.RoundedSprite);
        // Cuts the panel into three by three quads. The middle one is what the borders leave: 600
        // - 2 * 40 = 520 wide and 200 - 2 * 40 = 120 high.
        panel.SliceBorder = 40f;

        rig.Frame();

        ReadOnlySpan<UiQuad> quads = rig.Quads;
        Assert.Equal(9, quads.Length);
        Assert.Equal(new Vector2(40, 40), quads[0].Size);
        Assert.Equal(new Vector2(520, 120), quads[4].Size);
        // The last quad must end at the panel's far corner (700, 300), and taking off one corner
        // size gives (660, 260).
        Assert.Equal(new Vector2(660, 260), quads[8].Position + quads[8].Size - new Vector2(40, 40));
        // The rounded square is clear in its corners and solid in its middle.
        Texture t = rig.Engine.Ui.RoundedSprite.Texture;
        // Pixels hold four bytes each with alpha last, so index 3 is the alpha of the first corner
        // pixel.
        Assert.Equal(0, t.Pixels[3]);
        Assert.Equal(255, t.Pixels[((t.Height / 2) * t.Width + t.Width / 2) * 4 + 3]);
    }

    /// <summary>
    /// An outline adds eight copies per character and a shadow adds one. Both together give 8 + 1 +
    /// 1 = 10, so the shadow is not outlined itself.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1)]
    [InlineData(3f, 0f, 9)]
    [InlineData(0f, 4f, 2)]
    [InlineData(3f, 4f, 10)]
    public void AnOutlineAndAShadowDrawCopiesOfTheCharactersBehindThem(float outline, float shadow, int quadsPerCharacter)
    {
        using var rig = new UiRig(1080, 1920);
        Canvas canvas = rig.AddCanvas();
        UiRect rect = UiRig.AddRect(canvas.SceneObject, "Text", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 100));
        Label label = rect.SceneObject.AddComponent<Label>();
        label.Text = "Hi";
        label.Color = Color.White;
        label.OutlineWidth = outline;
        label.ShadowOffset = new Vector2(0f, shadow);

        rig.Frame();

        ReadOnlySpan<UiQuad> quads = rig.Quads;
        Assert.Equal(2 * quadsPerCharacter, quads.Length);
        // The characters themselves come last, on top, in the label's own color.
        Assert.Equal(Color.White, quads[^1].Color);
        if (quadsPerCharacter > 1)
        {
            // Whatever is drawn first must be a dark, see-through copy and not the white text.
            Assert.True(quads[0].Color.A < 1f && quads[0].Color.R < 0.2f);
        }
    }

    [Fact]
    public void APressedButtonSinksAndDarkensAndComesBackWhenLetGo()
    {
        using var rig = new UiRig(1080, 1920);
        Canvas canvas = rig.AddCanvas();
        Button button = UiRig.AddButton(canvas.SceneObject, "Button", new Vector2(100, 100), new Vector2(200, 100));
        button.PressedScale = 0.95f;
        var over = new Vector2(200, 150);

        rig.Frame(over, held: false);
        Assert.Equal(button.HighlightedColor, button.TargetGraphic!.Tint);
        rig.Frame(over, held: true);
        Assert.Equal(button.PressedColor, button.TargetGraphic.Tint);
        Assert.Equal(button.PressedScale, button.SceneObject.LocalScale.X, 4);
        rig.Frame(over, held: false);
        // Right after the release the pointer is still over the button, so it has to move away
        // before the normal color can be expected.
        rig.Frame(new Vector2(900, 900), held: false);

        Assert.Equal(1f, button.SceneObject.LocalScale.X, 4);
        Assert.Equal(button.NormalColor, button.TargetGraphic.Tint);
    }
}
