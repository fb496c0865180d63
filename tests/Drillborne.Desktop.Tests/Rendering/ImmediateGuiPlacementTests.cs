using Drillborne.Desktop.Rendering;
using Drillborne.Engine;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>Where an immediate-mode texture lands in its rectangle: fitted with its proportions and centred, or stretched.</summary>
public sealed class ImmediateGuiPlacementTests
{
    [Theory]
    // rectangle x, y, w, h; texture w, h; fit; expected x, y, w, h
    [InlineData(0f, 0f, 256f, 256f, 1024, 1024, true, 0f, 0f, 256f, 256f)]
    [InlineData(0f, 0f, 300f, 100f, 1024, 1024, true, 100f, 0f, 100f, 100f)]
    [InlineData(10f, 20f, 100f, 300f, 200, 100, true, 10f, 145f, 100f, 50f)]
    [InlineData(10f, 20f, 100f, 300f, 200, 100, false, 10f, 20f, 100f, 300f)]
    public void A_texture_is_fitted_and_centred_or_stretched(float x, float y, float w, float h, int tw, int th, bool fit,
        float ex, float ey, float ew, float eh)
    {
        var command = new GuiCommand(GuiCommandKind.Texture, x, y, w, h, "", null, fit, false);
        Assert.Equal((ex, ey, ew, eh), ImmediateGuiRenderer.Placement(command, tw, th));
    }
}
