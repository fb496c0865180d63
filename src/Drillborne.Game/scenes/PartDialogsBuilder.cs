/*
 * Builds one hidden popup holding three like sections for drill, body and fuel tank, and hands
 * their controls to the UIManager. Build makes the popup, calls Section once per kind, adds the
 * back button, then calls Wire, which copies the finished widgets into the manager's fields.
 * Buttons reach their handlers by method name: most target the manager, while Unlock and No target
 * PanelSwitch components that swap the choices and the unlock question within a section. The
 * returned records give the caller the same objects that the manager holds.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Scenes;

/// <summary>One part dialog's controls, in the manager's roles.</summary>
public sealed record PartDialogWidgets(Button Previous, Button Next, Text? Price, Text Words, Button Yes, Button No, Button Okay,
    Button Confirm, Button Unlock, GameObject Selected, GameObject Stats, GameObject UnlockPanel, GameObject[] Models);

/// <summary>The part dialogs' panel and its three dialogs (drill, body, fuel tank).</summary>
public sealed record PartDialogsWidgets(GameObject Panel, PartDialogWidgets Drill, PartDialogWidgets Body, PartDialogWidgets Fuel, Button Back);

/// <summary>
/// The older part dialogs on one panel: for each of drill, body and fuel tank a row that browses models 1 to
/// 3 around the fitted model's sign, the drill's price, the fit and unlock controls, and in their place the
/// unlock question with yes, no and okay. Builds the panel hidden and wires every control to the manager.
/// </summary>
public static class PartDialogsBuilder
{
    /// <summary>
    /// The height must hold three 300-high sections, the 84-high back button, four gaps of 8 and 16
    /// of padding at each end: 1048 units, which leaves 112 for the title.
    /// </summary>
    private static readonly Vector2 Size = new(680, 1160);
    private const float Spacing = 8f;
    private static readonly Vector2 SectionSize = new(640, 300);
    /// <summary>
    /// Wide enough for both arrows and all three models at once: 2 × 84 + 3 × 120 + 4 gaps of 12 =
    /// 576.
    /// </summary>
    private static readonly Vector2 RowSize = new(620, 84);
    private static readonly Vector2 ArrowSize = new(84, 72);
    private static readonly Vector2 ModelSize = new(120, 64);
    /// <summary>
    /// Shared by the choices and the unlock question, so whichever is showing takes up the same
    /// space.
    /// </summary>
    private static readonly Vector2 SwapSize = new(620, 150);
    private static readonly Vector2 ControlSize = new(240, 70);
    private static readonly Vector2 AnswerSize = new(170, 64);
    private const float KindFont = 30f;
    private const float SmallFont = 24f;
    private static readonly Colour SectionColour = new(1f, 1f, 1f, 0.05f);
    /// <summary>
    /// One colour per model, and the length sets how many models a section builds. Wire reads
    /// indexes 0 to 2, so fewer than three entries would throw there, and a fourth model would be
    /// built without reaching a manager field.
    /// </summary>
    private static readonly Colour[] ModelColours = [Colour.FromHex("#9aa3ad"), Colour.FromHex("#f2a03d"), Colour.FromHex("#6fd3ff")];

    public static PartDialogsWidgets Build(World world, UIManager manager)
    {
        var (panel, content) = UiKit.Popup(world, "Part Dialogs", PlayLayout.ScreenCentre, Size, Spacing, padding: 16f);
        UiKit.Words(world, content, "Title", TextIds.MenuPartsTitle, default, PlayLayout.PanelTitleFont, UiKit.Accent, bold: true);

        // The five method names are matched by position: previous, next, unlock, confirm, okay.
        // They are all strings, so the compiler won't notice two in the wrong order. Only the
        // drill asks for a price label.
        var drill = Section(world, content, manager, TextIds.MenuKindDrill, "Drill", price: true,
            nameof(UIManager.LeftDrillChooseBtn), nameof(UIManager.RightDrillChooseBtn),
            nameof(UIManager.UnlockDrill), nameof(UIManager.ConfirmDrillBtn), nameof(UIManager.Okay_Btn_Method));
        var body = Section(world, content, manager, TextIds.MenuKindBody, "Body", price: false,
            nameof(UIManager.LeftDrillChooseBtn_Body), nameof(UIManager.RightDrillChooseBtn_Body),
            nameof(UIManager.UnlockBody), nameof(UIManager.ConfirmBodyBtn), nameof(UIManager.Okay_Btn_Body_Method));
        var fuel = Section(world, content, manager, TextIds.MenuKindFuel, "Fuel", price: false,
            nameof(UIManager.LeftChooseBtn_Fuel), nameof(UIManager.RightChooseBtn_Fuel),
            nameof(UIManager.UnlockFuel), nameof(UIManager.ConfirmFuelBtn), nameof(UIManager.Okay_Btn_Fuel_Method));
        var back = UiKit.WordsButton(world, content, "Back", TextIds.MenuBack, default, manager, nameof(UIManager.btnreturn), 0,
            PlayLayout.NarrowButton, PlayLayout.Quiet);

        // Runs once all three sections exist, since it reads widgets from each of them.
        Wire(manager, drill, body, fuel);
        panel.SetActive(false);
        return new PartDialogsWidgets(panel, drill, body, fuel, back);
    }

    /// <summary>
    /// The string parameters from previous to okay name methods on the manager. The unlock one goes
    /// to the Yes button, because the Unlock button only opens the question.
    /// </summary>
    private static PartDialogWidgets Section(World world, Transform content, UIManager manager, string kindId, string name, bool price,
        string previous, string next, string unlock, string confirm, string okay)
    {
        var section = UiKit.Panel(world, content, name + " Dialog", default, SectionSize, SectionColour);
        var column = UiKit.Column(world, section.transform, "Column", default, SectionSize, 6f, padding: 8f);
        UiKit.Words(world, column.transform, "Kind", kindId, default, KindFont, UiKit.Ink, bold: true);

        var row = UiKit.Row(world, column.transform, "Choice", RowSize, 12f);
        var left = Named(world, row.transform, name + " Previous", TextIds.MenuPrevious, default, manager, previous, size: ArrowSize, colour: PlayLayout.Quiet);
        var models = new GameObject[ModelColours.Length];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = UiKit.Image(world, row.transform, $"Player {name} {i + 1}", default, ModelSize, ModelColours[i]).gameObject;
            // Each model starts hidden, so none shows until something activates it.
            models[i].SetActive(false);
        }
        var right = Named(world, row.transform, name + " Next", TextIds.MenuNext, default, manager, next, size: ArrowSize, colour: PlayLayout.Quiet);
        // Null for body and fuel, which is why Price is nullable in the record; Wire reads it only
        // from the drill.
        var priceLabel = price ? UiKit.Label(world, column.transform, "Price", "", default, SmallFont, UiKit.Gold, width: 300f, bold: true) : null;

        // The choices and the unlock question take turns in one place.
        var stats = UiKit.Column(world, column.transform, name + " Stats", default, SwapSize, 6f);
        var selected = UiKit.Words(world, stats.transform, name + " Selected", TextIds.MenuFitted, default, SmallFont, UiKit.Gold, bold: true).gameObject;
        selected.SetActive(false);
        var controls = UiKit.Row(world, stats.transform, "Controls", new Vector2(SwapSize.X, ControlSize.Y + 6f), 16f);
        var fit = Named(world, controls.transform, name + " Confirm", TextIds.MenuFit, default, manager, confirm, size: ControlSize);
        // Fit starts hidden while Unlock, in the same row, starts active.
        fit.gameObject.SetActive(false);
        var ask = UiKit.Column(world, column.transform, "Unlock " + name, default, SwapSize, 6f);
        var words = UiKit.Words(world, ask.transform, name + " Words", TextIds.MenuDialogAsk, default, SmallFont, UiKit.Ink, width: SwapSize.X);
        // Three answers fit side by side: 3 × 170 + 2 gaps of 14 = 538 of the 620 available.
        var answers = UiKit.Row(world, ask.transform, "Answers", new Vector2(SwapSize.X, AnswerSize.Y + 6f), 14f);
        var yes = Named(world, answers.transform, name + " Yes", TextIds.MenuYes, default, manager, unlock, size: AnswerSize);
        // Created before the No button, which needs it as its target. Its show and hide can be
        // filled in afterwards because the button refers to this same component.
        var opener = ask.gameObject.AddComponent<PanelSwitch>();
        var no = Named(world, answers.transform, name + " No", TextIds.MenuNo, default, opener, nameof(PanelSwitch.Switch), size: AnswerSize, colour: PlayLayout.Quiet);
        var okayButton = Named(world, answers.transform, name + " Okay", TextIds.MenuOkay, default, manager, okay, size: AnswerSize);
        // The question therefore opens with Yes and No showing and Okay hidden.
        okayButton.gameObject.SetActive(false);
        // "No" puts the choices back; "Unlock" asks the question in their place.
        opener.show = stats.gameObject;
        opener.hide = ask.gameObject;
        // The mirror of the first switch; each switch sits on the panel that it hides.
        var asker = stats.gameObject.AddComponent<PanelSwitch>();
        asker.show = ask.gameObject;
        asker.hide = stats.gameObject;
        // Built late because its target must exist first, yet its parent is the controls row, so
        // it still lands beside Fit.
        var unlockButton = Named(world, controls.transform, name + " Unlock", TextIds.MenuUnlock, default, asker, nameof(PanelSwitch.Switch), size: ControlSize);
        // Leaves the choices as the visible half of the pair at the start.
        ask.gameObject.SetActive(false);

        return new PartDialogWidgets(left, right, priceLabel, words, yes, no, okayButton, fit, unlockButton, selected, stats.gameObject, ask.gameObject, models);
    }

    /// <summary>A captioned control whose caption is named after it, so each of the three dialogs' captions has a name of its own.</summary>
    private static Button Named(World world, Transform parent, string name, string textId, Vector2 centre, Component target, string method,
        object? argument = null, Vector2? size = null, Colour? colour = null)
    {
        var b = UiKit.WordsButton(world, parent, name, textId, centre, target, method, argument, size, colour);
        // Runs straight after creation, so it renames only what WordsButton put under the button:
        // "Drill Yes" gets a child called "Drill Yes Caption".
        foreach (var child in b.transform.Children) child.gameObject.name = name + " Caption";
        return b;
    }

    /// <summary>
    /// The manager keeps a separate set of fields for each kind, so each block repeats the same
    /// mapping. Models shift from index 0–2 to field suffixes 1–3.
    /// </summary>
    private static void Wire(UIManager m, PartDialogWidgets drill, PartDialogWidgets body, PartDialogWidgets fuel)
    {
        m.costDrill = drill.Price;
        m.Confirm_Text = drill.Words;
        (m.Yes_Btn, m.No_Btn, m.Okay_Btn) = (drill.Yes.gameObject, drill.No.gameObject, drill.Okay.gameObject);
        (m.Confirm_Btn, m.Unlock_btn, m.Selected) = (drill.Confirm.gameObject, drill.Unlock.gameObject, drill.Selected);
        (m.Drill_Stats_Panel, m.Unlock_Drill_Panel) = (drill.Stats, drill.UnlockPanel);
        (m.Player_Drill_1, m.Player_Drill_2, m.Player_Drill_3) = (drill.Models[0], drill.Models[1], drill.Models[2]);

        // The body has no price to hand over, and its manager fields mix "Bodies" and "Body" in
        // their names.
        m.Confirm_Bodies_Text = body.Words;
        (m.Yes_Bodies_Btn, m.No_Bodies_Btn, m.Okay_Bodies_Btn) = (body.Yes.gameObject, body.No.gameObject, body.Okay.gameObject);
        (m.Confirm_Bodies_Btn, m.Unlock_Bodies_btn, m.Selected_Bodies) = (body.Confirm.gameObject, body.Unlock.gameObject, body.Selected);
        (m.Body_Stats_Panel, m.Unlock_Body_Panel) = (body.Stats, body.UnlockPanel);
        (m.Player_Body_1, m.Player_Body_2, m.Player_Body_3) = (body.Models[0], body.Models[1], body.Models[2]);

        m.Confirm_Fuel_Text = fuel.Words;
        (m.Yes_Fuel_Btn, m.No_Fuel_Btn, m.Okay_Fuel_Btn) = (fuel.Yes.gameObject, fuel.No.gameObject, fuel.Okay.gameObject);
        (m.Confirm_Fuel_Btn, m.Unlock_Fuel_btn, m.Selected_Fuel) = (fuel.Confirm.gameObject, fuel.Unlock.gameObject, fuel.Selected);
        (m.Fuel_Stats_Panel, m.Unlock_Fuel_Panel) = (fuel.Stats, fuel.UnlockPanel);
        (m.Player_Fuel_1, m.Player_Fuel_2, m.Player_Fuel_3) = (fuel.Models[0], fuel.Models[1], fuel.Models[2]);
    }
}
