/*
 * Checks how scripted input reaches the world's own input state as frames run. Calls on the rig's
 * input between frames are picked up by the next frame, and a probe or the test itself then reads
 * the result from the world.
 */
using System.Numerics;

namespace Drillborne.Engine.Tests.Runtime;

/// <summary>Scripted input as the host feeds it into the world, frame by frame.</summary>
public sealed class InputTests
{
    [Fact]
    public void OneShotPressesLastOneFrameAndHeldStatePersists()
    {
        var rig = new Rig();
        var seen = new List<string>();
        // The probe reads during the frame, when one-shot values are still visible, and adds one
        // line per frame for the four compared below.
        rig.LoadScene("s", _ => rig.Probe("reader").onFrame = _ =>
        {
            var i = rig.World.Input;
            seen.Add($"down={i.pointerDown} held={i.pointerHeld} up={i.pointerUp} back={i.backPressed} bs={i.backspaces} submit={i.submitPressed} typed={i.typedText} fire={i.GetButton("Fire")}/{i.GetButtonDown("Fire")}");
        });

        rig.Input.Press(new Vector2(10, 10));
        rig.Input.Back();
        rig.Input.Backspace(2);
        rig.Input.Submit();
        rig.Input.Type("ab");
        rig.Input.SetButton("Fire", true);
        rig.Host.Frame();
        // Nothing new is fed in here, so the one-shot values must clear while the pointer and the
        // Fire button stay held.
        rig.Host.Frame();
        // The release shows as up for the third frame only; the fourth returns to rest.
        rig.Input.Release();
        rig.Input.SetButton("Fire", false);
        rig.Host.Frame();
        rig.Host.Frame();

        Assert.Equal(new[]
        {
            "down=True held=True up=False back=True bs=2 submit=True typed=ab fire=True/True",
            "down=False held=True up=False back=False bs=0 submit=False typed= fire=True/False",
            "down=False held=False up=True back=False bs=0 submit=False typed= fire=False/False",
            "down=False held=False up=False back=False bs=0 submit=False typed= fire=False/False",
        }, seen);
    }

    [Fact]
    public void PointerMovementIsTheMouseXAxis()
    {
        var rig = new Rig();
        rig.Input.MoveTo(new Vector2(100, 0));
        rig.Host.Frame();
        rig.Input.MoveTo(new Vector2(130, 0));
        rig.Host.Frame();
        // The axis is the distance moved since the previous frame, 130 - 100 = 30, not the
        // position. A frame without movement brings it back to 0.
        Assert.Equal(30f, rig.World.Input.GetAxis("Mouse X"));
        rig.Host.Frame();
        Assert.Equal(0f, rig.World.Input.GetAxis("Mouse X"));
    }
}
