using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// The lab's purchase effect: a burst that swells and fades over <see cref="seconds"/> from the moment it
/// is shown. The lab places a copy on the button that bought and destroys it a little later.
/// </summary>
public sealed class UpgradeFlash : Behaviour
{
    public float seconds = 0.6f;
    public float growth = 1.8f;

    private float _age;
    private float _alpha = -1f;

    protected override void OnStart() => _age = 0f;

    protected override void OnFrame()
    {
        var image = GetComponent<Image>();
        if (image is null) return;
        if (_alpha < 0f) _alpha = image.color.A;
        _age += Time.unscaledDeltaTime;
        float k = Math.Clamp(_age / seconds, 0f, 1f);
        transform.localScale = Vector3.One * (1f + growth * k);
        image.color = image.color.WithAlpha(_alpha * (1f - k));
    }
}
