namespace Drillborne.Engine;

/// <summary>
/// A short text that floats up from its object's place on the screen and fades, then removes its object:
/// "+25 Copper" over a broken ore. It rises <see cref="rise"/> logical units over its
/// <see cref="seconds"/> of game time and fades during the last third.
/// </summary>
public sealed class FloatingLabel : Behaviour
{
    public string text = "";
    public Colour color = Colour.White;
    /// <summary>Font size, logical units.</summary>
    public float size = 30f;
    public float seconds = 1.1f;
    public float rise = 90f;
    /// <summary>Game seconds since the label appeared.</summary>
    public float age;

    /// <summary>Share of the label's life gone, 0 to 1.</summary>
    public float Progress => seconds > 0f ? Math.Clamp(age / seconds, 0f, 1f) : 1f;

    /// <summary>Logical units risen so far (quick at first, easing off).</summary>
    public float Risen => rise * (1f - (1f - Progress) * (1f - Progress));

    /// <summary>Opacity: full for two thirds of the life, then down to nothing.</summary>
    public float Opacity => Math.Clamp((1f - Progress) * 3f, 0f, 1f);

    protected internal override void OnFrame()
    {
        age += Time.deltaTime;
        if (age >= seconds) Destroy(gameObject);
    }
}
