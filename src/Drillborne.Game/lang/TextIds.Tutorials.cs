namespace Drillborne.Game;

/// <summary>The menu's first-visit prompts: the workshop, lab and achievements prompts and the welcome panel.</summary>
public static partial class TextIds
{
    public const string PromptWorkshopTitle = "prompt.workshop_title";
    /// <summary>Typed out letter by letter; lines are broken by hand ("\n"), so a word never jumps to the next line while it is typed.</summary>
    public const string PromptWorkshopText = "prompt.workshop_text";
    public const string PromptLabTitle = "prompt.lab_title";
    public const string PromptLabText = "prompt.lab_text";
    public const string PromptAchieveTitle = "prompt.achieve_title";
    public const string PromptAchieveText = "prompt.achieve_text";
    public const string PromptWelcomeTitle = "prompt.welcome_title";
    public const string PromptWelcomeText = "prompt.welcome_text";
    /// <summary>Under the typed text: how to go on.</summary>
    public const string PromptHint = "prompt.hint";
    public const string PromptOk = "prompt.ok";
}
