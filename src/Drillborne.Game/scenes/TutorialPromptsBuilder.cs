using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>One prompt panel: the panel, its behaviour, the typed label, the text area a click goes to, and its close control.</summary>
public sealed record PromptWidgets(GameObject Panel, TutorialPrompt Prompt, Text Text, Button TextArea, Button Ok);

/// <summary>
/// The menu's tutorial prompts. <see cref="WorkshopOpened"/>, <see cref="LabOpened"/> and
/// <see cref="AchievementsOpened"/> are what opening each screen calls (the manager's trigger, then the
/// typed label's); <see cref="Tutorial"/> is the general tutorial, whose object the manager brings up at start.
/// </summary>
public sealed record TutorialPromptWidgets(PromptWidgets Workshop, TypeWriterEffect WorkshopText, PromptWidgets Lab, TypeWriterEffect LabText,
    PromptWidgets Achievements, TypeWriterEffect AchievementsText, PromptWidgets Welcome, TUTORIAL Tutorial)
{
    public Action WorkshopOpened { get; init; } = static () => { };
    public Action LabOpened { get; init; } = static () => { };
    public Action AchievementsOpened { get; init; } = static () => { };

    public IEnumerable<PromptWidgets> All => [Workshop, Lab, Achievements, Welcome];
}

/// <summary>
/// The first-visit prompts of the menu scene: the workshop, lab and achievements prompts and the general
/// tutorial (welcome) panel. Each is a centred panel with a title, a text typed out letter by letter
/// (left-aligned and broken into lines by the language files, so the words stay where they appear), the
/// way to go on, and a close control that has the focus, so Enter or Space closes it. The three prompts are
/// made shown, so that their typed labels are made with the scene, and the manager hides them at start;
/// the welcome panel and its tutorial object are made hidden. Everything is wired into the manager.
/// </summary>
public static class TutorialPromptsBuilder
{
    // A little below the middle: clear of the counters and the best depth at the top of the main menu.
    private static readonly Vector2 Centre = new(PlayLayout.ScreenWidth / 2f, 600);
    private static readonly Vector2 Size = new(660, 500);
    private const float Spacing = 10f;
    private const float Padding = 22f;
    private const float FrameWidth = 3f;
    private const float TitleFont = 44f;
    // Seven lines of text.
    private static readonly Vector2 TextArea = new(600, 250);
    private const float TextFont = 30f;
    private const float HintFont = 21f;
    private static readonly Vector2 OkSize = new(300, 76);
    private const float OkFont = 30f;
    /// <summary>Seconds between two typed letters: forty letters a second, about as fast as one reads along.</summary>
    private const float TypingDelay = 0.025f;

    /// <param name="gemsScreen">What the welcome panel hides while it is up (it comes back when the panel closes).</param>
    public static TutorialPromptWidgets Build(World world, UIManager manager, GameObject? vehicleModel, GameObject? upgradePanel, GameObject? gemsScreen)
    {
        var (workshop, workshopText) = Prompt(world, "Workshop Prompt", TextIds.PromptWorkshopTitle, TextIds.PromptWorkshopText);
        var (lab, labText) = Prompt(world, "Lab Prompt", TextIds.PromptLabTitle, TextIds.PromptLabText);
        var (achievements, achievementsText) = Prompt(world, "Achievements Prompt", TextIds.PromptAchieveTitle, TextIds.PromptAchieveText);
        workshop.Prompt.finished = manager.workShopTutFinished;

        var holder = world.Create("Tutorial");
        var tutorial = holder.AddComponent<TUTORIAL>();
        var welcome = Panel(world, "Welcome Prompt", TextIds.PromptWelcomeTitle, TextIds.PromptWelcomeText);
        tutorial.delay = TypingDelay;
        tutorial.textId = TextIds.PromptWelcomeText;
        tutorial.tutPanel = welcome.Panel;
        tutorial.textTMP = welcome.Text;
        tutorial.gemsScreen = gemsScreen;
        welcome.Prompt.typing = tutorial;
        tutorial.onTyped = welcome.Prompt.KeepTop;
        welcome.Prompt.finished = () => gemsScreen?.SetActive(true);
        welcome.Panel.SetActive(false);
        holder.SetActive(false);

        manager.workshopTutorialPanel = workshop.Panel;
        manager.labTutorialPanel = lab.Panel;
        manager.achievementTutorialPanel = achievements.Panel;
        manager.vehicleModel = vehicleModel;
        manager.upgradePanel = upgradePanel;
        manager.tutorial = holder;

        return new TutorialPromptWidgets(workshop, workshopText, lab, labText, achievements, achievementsText, welcome, tutorial)
        {
            WorkshopOpened = () => { manager.workShopTutorialTrigger(); workshopText.workShopTutorialTrigger(); },
            LabOpened = () => { manager.labTutorialTrigger(); labText.labTutorialTrigger(); },
            AchievementsOpened = () => { manager.AchieveTutorialTrigger(); achievementsText.achieveTutorialTrigger(); },
        };
    }

    /// <summary>Puts the prompts on the scene's panel stack as they come up, over the screen they explain; the back key closes them.</summary>
    public static void Track(PanelWatch watch, TutorialPromptWidgets prompts)
    {
        foreach (var p in prompts.All)
        {
            var prompt = p.Prompt;
            watch.Track(p.Panel, PanelMode.Modal, () => { prompt.close(); return true; });
        }
    }

    /// <summary>A prompt whose label types itself when its trigger says so.</summary>
    private static (PromptWidgets, TypeWriterEffect) Prompt(World world, string name, string titleId, string textId)
    {
        var widgets = Panel(world, name, titleId, textId);
        var typer = widgets.Text.gameObject.AddComponent<TypeWriterEffect>();
        typer.startText = true;
        typer.delay = TypingDelay;
        typer.textId = textId;
        widgets.Prompt.typing = typer;
        typer.onTyped = widgets.Prompt.KeepTop;
        return (widgets, typer);
    }

    /// <summary>
    /// The panel of a prompt. Its label holds the whole text in the chosen language until typing starts, so a
    /// prompt that does not type (raised again after a reset, in the same visit) still reads whole.
    /// </summary>
    private static PromptWidgets Panel(World world, string name, string titleId, string textId)
    {
        var (panel, content) = UiKit.Popup(world, name, Centre, Size, Spacing, Padding);
        // A thin accent frame around an opaque face: the prompt stands out from a dark screen under it,
        // and nothing of that screen reads through its text.
        panel.GetComponent<Panel>()!.color = UiKit.AccentDark;
        var face = UiKit.Panel(world, panel.transform, name + " Face", default, Size - new Vector2(2 * FrameWidth), SettingsPanelBuilder.Opaque);
        face.transform.localPosition = Vector3.Zero;
        content.SetParent(face.transform);
        var prompt = panel.AddComponent<TutorialPrompt>();
        UiKit.Words(world, content, name + " Title", titleId, default, TitleFont, UiKit.Accent, bold: true);

        // The text area is a clear control: a click on it shows the whole text, or goes on once it is whole.
        var area = UiKit.Button(world, content, "Text Area", "", default, prompt, nameof(TutorialPrompt.tap), null, TextArea, new Colour(0, 0, 0, 0));
        area.focusable = false;
        var text = UiKit.Words(world, area.transform, name + " Text", textId, default, TextFont, UiKit.Ink, TextAlign.Left, TextArea.X);
        text.size = TextArea;
        prompt.label = text;
        prompt.textArea = area;

        UiKit.Words(world, content, name + " Hint", TextIds.PromptHint, default, HintFont, UiKit.Muted, width: TextArea.X);
        // Object names name their prompt: the four panels share their hint and close texts.
        var ok = UiKit.WordsButton(world, content, name + " Ok", TextIds.PromptOk, default, prompt, nameof(TutorialPrompt.close), size: OkSize, fontSize: OkFont);
        ok.GetComponentInChildren<Text>()!.gameObject.name = name + " Ok Caption";
        ok.preferFocus = true;
        prompt.KeepTop();
        return new PromptWidgets(panel, prompt, text, area, ok);
    }
}
