using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>The quit panel's widgets; <see cref="Resume"/>, <see cref="Settings"/> and <see cref="Menu"/> only in the play scene, <see cref="Cancel"/> only in the menu.</summary>
public sealed record QuitWidgets(GameObject Panel, Button Quit, Button? Resume, Button? Settings, Button? Cancel)
{
    /// <summary>Back to the menu, as the pause panel offers (the run is left unbooked, as there).</summary>
    public Button? Menu { get; init; }
}

/// <summary>
/// The quit panel the back key opens. In the menu scene: quit the game, or cancel. In the play scene it is
/// also the run's pause menu: resume (the countdown, or back to the settings the back key left), the
/// settings, back to the menu (as on the pause panel), or quit the game.
/// </summary>
public static class QuitPanelBuilder
{
    // Low enough to fit between the title's best-depth line and the play control without cutting either.
    private static readonly Vector2 MenuSize = new(560, 392);
    private const float Spacing = 32f;
    private const float PlaySpacing = 24f;

    public static QuitWidgets Build(World world, SoundSettings settings, bool playScene)
    {
        var (panel, content) = playScene
            // As large as the pause panel, so that neither shows an edge behind the other.
            ? UiKit.Popup(world, "Quit Panel", PlayLayout.PanelCentre, PausePanelBuilder.Size, PlaySpacing)
            : UiKit.Popup(world, "Quit Panel", PlayLayout.PanelCentre, MenuSize, Spacing);
        Button? resume = null, open = null, cancel = null, menu = null;
        Button quit;
        if (playScene)
        {
            // It can stand over the pause panel (settings, then Escape): that panel's controls must not show through.
            panel.GetComponent<Panel>()!.color = SettingsPanelBuilder.Opaque;
            UiKit.Words(world, content, "Title", TextIds.PauseTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
            resume = UiKit.WordsButton(world, content, "Resume", TextIds.PauseResume, default, settings, nameof(SoundSettings.gameob2), false, PlayLayout.WideButton);
            resume.preferFocus = true;
            open = UiKit.WordsButton(world, content, "Settings", TextIds.SettingsOpen, default, settings, nameof(SoundSettings.settingsfromquit),
                size: PlayLayout.NarrowButton, colour: UiKit.AccentDark);
            if (settings.dril is { } run)
                menu = UiKit.WordsButton(world, content, "Menu", TextIds.PauseMenu, default, run, nameof(Drillmovement.MainMenu),
                    size: PlayLayout.NarrowButton, colour: PlayLayout.Quiet);
            quit = UiKit.WordsButton(world, content, "Quit", TextIds.QuitQuit, default, settings, nameof(SoundSettings.appclose),
                size: PlayLayout.NarrowButton, colour: PlayLayout.Quiet);
        }
        else
        {
            UiKit.Words(world, content, "Title", TextIds.QuitTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);
            quit = UiKit.WordsButton(world, content, "Quit", TextIds.QuitQuit, default, settings, nameof(SoundSettings.appclose),
                size: PlayLayout.WideButton, colour: PlayLayout.Quiet);
            // Staying is the safe choice, so it has the focus first.
            cancel = UiKit.WordsButton(world, content, "Cancel", TextIds.QuitCancel, default, settings, nameof(SoundSettings.gameob2), false, PlayLayout.WideButton);
            cancel.preferFocus = true;
        }
        panel.GetComponent<Animator>()!.SetBool(SoundSettings.OpenParameter, false);
        panel.SetActive(false);
        return new QuitWidgets(panel, quit, resume, open, cancel) { Menu = menu };
    }
}
