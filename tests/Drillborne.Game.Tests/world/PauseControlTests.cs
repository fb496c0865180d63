using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The pause control keeps the button it found until the world's tree changes.</summary>
public class PauseControlTests
{
    /// <summary>A button that comes after the control (a part added later) is found and driven from the next frame.</summary>
    [Fact]
    public void A_button_added_after_the_control_is_found()
    {
        var game = new TestGame();
        var world = game.World;
        var go = world.Create("pause");
        go.AddComponent<PauseControl>();
        game.Host.Frames(3);

        var button = go.AddComponent<Button>();
        button.interactable = false;
        game.Host.Frame();
        Assert.True(button.interactable);

        // Pressed away again with nothing else changed: the kept button is driven every frame.
        button.interactable = false;
        game.Host.Frame();
        Assert.True(button.interactable);
    }
}
