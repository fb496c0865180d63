namespace Drillborne.Engine;

/// <summary>
/// The logical screen the game lays out on: widget positions and camera screen points are in these units
/// (origin bottom-left, y up). The desktop front-end scales it into the window.
/// </summary>
public sealed class Screen
{
    public int width = 720;
    public int height = 1280;

    /// <summary>Frames per second the host aims for.</summary>
    public int targetFrameRate = 60;

    /// <summary>Keep the display from dimming and sleeping.</summary>
    public bool neverSleep;

    /// <summary>Render resolution scale chosen by the graphics settings (1 = full).</summary>
    public float renderScale = 1f;

    /// <summary>Camera post-processing switched on by the graphics settings.</summary>
    public bool postProcessing = true;

    /// <summary>
    /// The window fills the screen. The settings and the desktop both set it (the desktop on F11); the
    /// desktop applies a change at the next frame and remembers it for the next start.
    /// </summary>
    public bool fullscreen;

    /// <summary>Set by <see cref="Quit"/>; the host ends the program after the frame.</summary>
    public bool quitRequested;

    /// <summary>Addresses the game asked to open in the player's browser.</summary>
    public readonly List<string> openedUrls = new();

    public void Quit() => quitRequested = true;

    public void OpenUrl(string url) => openedUrls.Add(url);
}
