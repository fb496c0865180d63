/*
 * Plays one fixed script of mines, traps and pointer input twice with seed 11 and once with seed
 * 12, and compares the outcomes as strings. PlayScriptedRun folds the final state into one line,
 * so a difference in any listed value fails the test. The run with the other seed shows that the
 * string does depend on the seed.
 */
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The same seed and the same scripted input give the same run.</summary>
public sealed class RunDeterminismTests
{
    private static string PlayScriptedRun(int seed)
    {
        var f = new RunFixture(new RunOptions { Seed = seed, Segments = new[] { 0f, 50f } }).Started();
        f.Vehicle.abilitycount[(int)Abilitytype.criticledmg] = 4;
        f.Vehicle.abilitycount[(int)Abilitytype.lucky] = 2;
        for (int i = 0; i < 6; i++) f.PlaceMine(new Vector3(i % 3 - 1, 1, -6 - 5 * i), hp: 20f + 5 * i);
        f.PlaceTrap(3, new Vector3(0, 1, -40));
        f.PlaceTrap(2, new Vector3(1, 1, -55));

        for (int step = 0; step < 900; step++)
        {
            // The tap branch comes first, so step 37 taps at −2 and step 74 at 3 even inside a
            // press stretch.
            if (step % 37 == 0) f.Input.Tap(f.ScreenPointOver(step % 2 == 0 ? 3f : -2f));
            else if (step % 100 < 40) f.Input.Press(f.ScreenPointOver(MathF.Sin(step * 0.05f) * 8f, 4f));
            else f.Input.Release();
            f.Step();
        }

        var t = f.VehicleObject.transform;
        // Drawing one more random number at the end also exposes a run that used the generator a
        // different number of times.
        return string.Join("|",
            t.position, t.rotation, f.Vehicle.fuel, f.Vehicle.HP, f.Run.hack, f.Run.ht, f.Run.speedchange,
            f.Combo.combo, f.Combo.bonus, f.Display.matchcoins, f.Store.GetInt(PrefKeys.Mined),
            string.Join(",", f.World.FindAll<Mine>().Select(m => m.hp)), f.World.Random.NextUInt());
    }

    [Fact]
    public void Same_seed_and_input_give_the_same_final_state()
    {
        var first = PlayScriptedRun(11);
        Assert.Equal(first, PlayScriptedRun(11));
        Assert.NotEqual(first, PlayScriptedRun(12));
    }
}
