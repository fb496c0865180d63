using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One first-visit prompt panel of the menu, around its typed text: a click on the text while it is still
/// typing shows it whole, a click on it afterwards (or its close control, Enter or Space on that control,
/// the back key through the panel stack) closes the prompt and runs what the prompt hands back on closing
/// (the workshop prompt brings the vehicle and the upgrade panel back). It keeps the typed text's first
/// line in place while lines are added, since a label centres its lines vertically.
/// Sits on the prompt's panel.
/// </summary>
public sealed class TutorialPrompt : Behaviour
{
    /// <summary>Line spacing of a label as a multiple of its font size (the renderer's spacing).</summary>
    public const float LineSpacing = 1.18f;

    /// <summary>The typed text (a <see cref="TypeWriterEffect"/> or a <see cref="TUTORIAL"/>).</summary>
    public TypedLabel? typing;
    /// <summary>The label the text is typed into; its top edge stays at the top of <see cref="textArea"/>.</summary>
    public Text? label;
    /// <summary>The area the text is typed in; a click on it completes or closes the prompt.</summary>
    public Widget? textArea;
    /// <summary>What closing the prompt does besides hiding it.</summary>
    public Action? finished;

    /// <summary>Click on the text: shows the whole text while it is typing, else closes the prompt.</summary>
    public void tap()
    {
        if (typing is { typedOut: false } typed)
        {
            typed.ShowAll();
            return;
        }
        close();
    }

    /// <summary>Closes the prompt (once): what it hands back on closing, then the panel hides.</summary>
    public void close()
    {
        if (!gameObject.activeSelf) return;
        finished?.Invoke();
        gameObject.SetActive(false);
    }

    protected override void OnFrame() => KeepTop();

    /// <summary>
    /// Places the label so that its first line starts at the top of the text area, however many lines it
    /// has: each frame, and at once after each typing step (which comes after the frame moment).
    /// </summary>
    public void KeepTop()
    {
        if (label is null || textArea is null) return;
        int lines = 1;
        foreach (char c in label.text) if (c == '\n') lines++;
        float height = label.fontSize * (LineSpacing * (lines - 1) + 1f);
        label.size = textArea.size;
        label.transform.localPosition = new System.Numerics.Vector3(0, textArea.size.Y / 2f - height / 2f, 0);
    }
}
