using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>Turns a showcase model slowly about the vertical axis and bobs it a little.</summary>
public sealed class Turntable : Behaviour
{
    public float degreesPerSecond = 25f;
    public float bob = 0.08f;

    private Vector3 _rest;

    protected override void OnStart() => _rest = transform.localPosition;

    protected override void OnFrame()
    {
        transform.Rotate(new Vector3(0, degreesPerSecond * Time.deltaTime, 0));
        transform.localPosition = _rest + new Vector3(0, MathF.Sin(Time.time * 1.7f) * bob, 0);
    }
}
