using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The pause panel's widgets.</summary>
public sealed record PauseWidgets(GameObject Panel, Button Resume, Button Settings, Button Menu);

/// <summary>The pause panel of a run: resume with the countdown, the settings over it, or back to the menu.</summary>
public static class PausePanelBuilder
{
    internal static readonly Vector2 Size = new(560, 620);
    private const float Spacing = 40f;

    public static PauseWidgets Build(World world, Drillmovement run, SoundSettings settings)
    {
        var (panel, content) = UiKit.Popup(world, "Pause Panel", PlayLayout.PanelCentre, Size, Spacing);
        // The pause panel can stand over the continue offer: the offer's title and controls must not show through.
        panel.GetComponent<Panel>()!.color = SettingsPanelBuilder.Opaque;
        UiKit.Words(world, content, "Title", TextIds.PauseTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
        var resume = UiKit.WordsButton(world, content, "Resume", TextIds.PauseResume, default, run, nameof(Drillmovement.CallCoroutine), size: PlayLayout.WideButton);
        var open = UiKit.WordsButton(world, content, "Settings", TextIds.SettingsOpen, default, settings, nameof(SoundSettings.gameob), true,
            PlayLayout.NarrowButton, UiKit.AccentDark);
        var menu = UiKit.WordsButton(world, content, "Menu", TextIds.PauseMenu, default, run, nameof(Drillmovement.MainMenu), size: PlayLayout.NarrowButton,
            colour: PlayLayout.Quiet);
        panel.SetActive(false);
        return new PauseWidgets(panel, resume, open, menu);
    }
}
