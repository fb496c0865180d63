using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game.Scenes;

/// <summary>
/// Fades an image's opacity from one value to another each time its object is shown: the cover that
/// darkens the screen before a new run or the menu, and the reveal that brightens it afterwards. A reveal
/// that has faded out stops drawing and lets presses through.
/// </summary>
public sealed class ScreenFade : Behaviour
{
    public Image? image;
    public float from;
    public float to = 1f;
    public float seconds = 0.8f;

    private long _lastFrame = long.MinValue;
    private float _elapsed;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (image is null) return;
        // A gap in the frames means the object was hidden in between: this is a new showing.
        if (Time.frameCount != _lastFrame + 1)
        {
            _elapsed = 0f;
            image.enabled = true;
        }
        _lastFrame = Time.frameCount;
        _elapsed += Time.unscaledDeltaTime;
        float k = seconds <= 0f ? 1f : Math.Clamp(_elapsed / seconds, 0f, 1f);
        image.color = image.color.WithAlpha(from + (to - from) * k);
        if (k >= 1f && to <= 0f) image.enabled = false;
    }
}
