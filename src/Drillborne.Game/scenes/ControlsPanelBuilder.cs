/*
 * Builds the key-bindings popup once and leaves it hidden. The ControlsPanel behaviour sits on the
 * popup's own object and handles its buttons, which name their handler methods with nameof. One
 * index ties together an action, its label text and its key button, so the three lists must keep
 * the same order.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The key-bindings panel's widgets: one key control per action, in <see cref="KeyBindings.Actions"/> order.</summary>
public sealed record ControlsWidgets(GameObject Panel, ControlsPanel Screen, Button[] Keys, Button Reset, Button Back);

/// <summary>The key-bindings panel: each action with its key (click or Enter to change it), reset and back.</summary>
public static class ControlsPanelBuilder
{
    private static readonly Vector2 Size = new(640, 820);
    private static readonly Vector2 Centre = new(360, 650);
    private const float Spacing = 22f;
    /// <summary>
    /// The width is filled exactly: 320 for the action, a 20 gap and 240 for the key button make
    /// 580, so change them together.
    /// </summary>
    private static readonly Vector2 RowSize = new(580, 76);
    private const float ActionWidth = 320f;
    private const float ActionFont = 28f;
    private static readonly Vector2 KeyButton = new(240, 68);
    private const float KeyFont = 28f;
    private static readonly Vector2 HintSize = new(580, 70);
    private const float HintFont = 22f;

    public static ControlsWidgets Build(World world)
    {
        var (panel, content) = UiKit.Popup(world, "Controls Panel", Centre, Size, Spacing);
        panel.GetComponent<Panel>()!.color = SettingsPanelBuilder.Opaque;
        var screen = panel.AddComponent<ControlsPanel>();
        UiKit.Words(world, content, "Title", TextIds.ControlsTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);

        // TextIds.ControlsActions needs an entry for each action, or the loop below fails on its
        // index.
        var keys = new Button[KeyBindings.Actions.Count];
        for (int i = 0; i < keys.Length; i++)
        {
            var row = UiKit.Row(world, content, KeyBindings.Actions[i] + " Row", RowSize, 20f);
            UiKit.Words(world, row.transform, "Action", TextIds.ControlsActions[i], default, ActionFont, UiKit.Ink, TextAlign.Left, ActionWidth);
            // The caption starts empty, and i is the argument that tells listen which action was
            // pressed.
            keys[i] = UiKit.Button(world, row.transform, KeyBindings.Actions[i], "", default, screen, nameof(ControlsPanel.listen), i, KeyButton, PlayLayout.Quiet);
            keys[i].fontSize = KeyFont;
        }
        // Needs at least one action, since an empty list would throw here.
        keys[0].preferFocus = true;

        var hint = UiKit.Words(world, content, "Hint", TextIds.ControlsHint, default, HintFont, UiKit.Muted, width: HintSize.X);
        hint.size = HintSize;
        var reset = UiKit.WordsButton(world, content, "Reset", TextIds.ControlsReset, default, screen, nameof(ControlsPanel.resetkeys),
            size: PlayLayout.NarrowButton, colour: UiKit.AccentDark, fontSize: 26f);
        var back = UiKit.WordsButton(world, content, "Back", TextIds.ControlsBack, default, screen, nameof(ControlsPanel.close), size: PlayLayout.NarrowButton);

        screen.keys = keys;
        screen.others = [reset, back];
        // Hidden last, after the behaviour has received its buttons.
        panel.SetActive(false);
        return new ControlsWidgets(panel, screen, keys, reset, back);
    }
}
