namespace Drillborne.Game;

/// <summary>The run tutorial's lines that name keys.</summary>
public static partial class TextIds
{
    /// <summary>
    /// The tutorial lines that name the player's own keys, with the holes of <see cref="TitleHintBoundKeys"/>
    /// ({0} steer left, {1} steer right, {2} tap, {3} pause): shown through a <see cref="KeyHint"/>, so that a
    /// rebound key is named as it is bound.
    /// </summary>
    public static IReadOnlyList<string> TutorialKeyLines { get; } = [TutorialLine2, TutorialLine3, TutorialLine6];
}
