using Drillborne.Desktop.Rendering;

namespace Drillborne.Desktop.Tests.Rendering;

/// <summary>
/// The drawing's warm-up: every raylib helper it names must still be found (a renamed or removed one would
/// leave its compiling to the first frame without a word), and the warm-up runs through without raylib or a window.
/// </summary>
public sealed class DrawingWarmupTests
{
    [Fact]
    public void Every_named_raylib_helper_is_found_and_made_for_its_element_type()
    {
        foreach (var helper in DrawingWarmup.Helpers)
        {
            var made = DrawingWarmup.Made(helper).ToList();
            Assert.True(made.Count > 0, $"{helper.On.Name}.{helper.Name}<{helper.Argument.Name}> is not found");
            Assert.All(made, m => Assert.Equal(helper.Argument, m.GetGenericArguments()[0]));
        }
    }

    [Fact]
    public void The_warm_up_runs_through_without_a_window()
    {
        DrawingWarmup.Run();
    }
}
