namespace Drillborne.Game;

/// <summary>
/// The assembled vehicle: stats computed from the four chosen part models, the five ability counts,
/// and the live fuel and hull values of a run. One exists at a time; the workshop builds it and the run
/// controller uses the same object.
///
/// Building order (the workshop follows it): set each part's level, fill <see cref="vparts"/> in the order
/// drill, body, engine, fuel tank, then <see cref="setvalue"/>, <see cref="returnabilty"/>,
/// <see cref="fuelbouns"/> — setvalue rewrites the fuel, and fuelbouns reads the counts.
/// </summary>
public sealed class Vehicle
{
    public VehicleP[] vparts = Array.Empty<VehicleP>();
    /// <summary>Hull rating: the depth in metres the hull is built for.</summary>
    public float MAXHP = 3500;
    public float HP = 3500;
    public float MaxFuel = 350;
    /// <summary>Current fuel; never below 0 after a fuel operation.</summary>
    public float fuel = 350;
    public float drilldamage = 12;
    /// <summary>Base forward speed in metres per second.</summary>
    public float speed = 12;
    /// <summary>Per ability, how many chosen parts stand at level 5 with it.</summary>
    public int[] abilitycount = new int[5];

    /// <summary>Computes the stats from the chosen parts; a kind missing from the list keeps its value.</summary>
    public void setvalue()
    {
        foreach (var p in vparts)
        {
            int level = p.baselevel + Math.Min(p.upgradelevel - 1, 3);
            switch (p.vparts)
            {
                case Vparts.Drill:
                    drilldamage = level * 1.4f + 2f;
                    break;
                case Vparts.Body:
                    MAXHP = HP = 1000 + 250 * level;
                    break;
                case Vparts.Wheel:
                    speed = level + 6;
                    break;
                case Vparts.GasTank:
                    MaxFuel = fuel = 100 + 25 * level;
                    break;
            }
        }
    }

    /// <summary>Counts, per ability, the first four parts that stand exactly at level 5; the array replaces <see cref="abilitycount"/>.</summary>
    public int[] returnabilty()
    {
        var counts = new int[5];
        for (int i = 0; i < vparts.Length && i < 4; i++)
        {
            var p = vparts[i];
            int a = (int)p.abt;
            if (p.upgradelevel == 5 && a >= 0 && a < counts.Length) counts[a]++;
        }
        abilitycount = counts;
        return counts;
    }

    private int Count(Abilitytype a) => abilitycount[(int)a];

    private static T Grade<T>(int count, T none, T first, T second) => count >= 4 ? second : count >= 2 ? first : none;

    /// <summary>Multiplies capacity and fuel by the Gas factor: 1, 1.1 or 1.2.</summary>
    public void fuelbouns()
    {
        float factor = Grade(Count(Abilitytype.Gas), 1f, 1.1f, 1.2f);
        MaxFuel *= factor;
        fuel *= factor;
    }

    /// <summary>Critical value 0, 1 or 3.</summary>
    public int returncrit() => Grade(Count(Abilitytype.criticledmg), 0, 1, 3);

    /// <summary>Luck value 0, 1 or 3.</summary>
    public int returnluck() => Grade(Count(Abilitytype.lucky), 0, 1, 3);

    /// <summary>Seconds added to the combo window: 0, 0.5 or 1.</summary>
    public float combotime() => Grade(Count(Abilitytype.Combo), 0f, 0.5f, 1f);

    /// <summary>Metres added to the rocket boost: 0, 250 or 500.</summary>
    public float supertime() => Grade(Count(Abilitytype.rocket), 0f, 250f, 500f);

    /// <summary>Adds f (negative for use) to the fuel, never going below 0.</summary>
    public void fuelchange(float f) => fuel = MathF.Max(fuel + f, 0f);

    /// <summary>Refills a fifth of the capacity plus 10, at most 50, never past the capacity.</summary>
    public void fuelrecover() => fuel = MathF.Min(MaxFuel, fuel + MathF.Min(0.2f * MaxFuel + 10f, 50f));

    /// <summary>Changes the hull rating; unbounded.</summary>
    public void hpchange(float f) => HP += f;

    /// <summary>Full fuel and hull, at the start of every run.</summary>
    public void reset()
    {
        fuel = MaxFuel;
        HP = MAXHP;
    }
}
