using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The first-run tutorial panel's widgets.</summary>
public sealed record TutorialWidgets(GameObject Panel, Button Close);

/// <summary>The panel that holds the first run: how to steer, tap and combo, named for mouse and the bound keys.</summary>
public static class TutorialPanelBuilder
{
    private static readonly Vector2 Size = new(620, 760);
    private const float Spacing = 14f;
    private const float LineWidthMargin = 60f;

    public static TutorialWidgets Build(World world, Drillmovement run)
    {
        var (panel, content) = UiKit.Popup(world, "Tutorial Panel", PlayLayout.PanelCentre, Size, Spacing);
        UiKit.Words(world, content, "Title", TextIds.TutorialTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
        for (int i = 0; i < TextIds.TutorialLines.Count; i++)
        {
            string id = TextIds.TutorialLines[i];
            if (!TextIds.TutorialKeyLines.Contains(id))
            {
                UiKit.Words(world, content, "Line" + i, id, default, PlayLayout.PanelTextFont, UiKit.Ink, width: Size.X - LineWidthMargin);
                continue;
            }
            // A line that names keys names the bound ones.
            var line = UiKit.Label(world, content, "Line" + i, "", default, PlayLayout.PanelTextFont, UiKit.Ink, width: Size.X - LineWidthMargin);
            var hint = line.gameObject.AddComponent<KeyHint>();
            hint.label = line;
            hint.textId = id;
        }
        var close = UiKit.WordsButton(world, content, "Close", TextIds.TutorialClose, default, run, nameof(Drillmovement.endTutorial), size: PlayLayout.WideButton);
        panel.SetActive(false);
        return new TutorialWidgets(panel, close);
    }
}
