using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// One part model of the workshop: its kind, base level, ability and the prices of its five steps.
/// The workshop sets <see cref="upgradelevel"/> from the saved level digit.
/// </summary>
public sealed class VehicleP : Behaviour
{
    public Vparts vparts;
    public int baselevel = 1;
    /// <summary>0 locked, 1 bought, 5 maximum.</summary>
    public int upgradelevel;
    public Abilitytype abt;
    /// <summary>Coin price of the step from level i to i + 1, indexed by the current level.</summary>
    public int[] coincost = new int[5];
    /// <summary>Gem price of the same step; a non-zero entry makes that step a gem purchase.</summary>
    public int[] gemcost = new int[5];

    /// <summary>Display name of the model (content data).</summary>
    public string modelName = "";

    public void setlevel(int lv) => upgradelevel = lv;

    public void upgrade() => upgradelevel++;

    public bool IsMax() => upgradelevel > 4;

    public bool Isgem() => gemcost[upgradelevel] != 0;

    public int returncoincost() => coincost[upgradelevel];

    public int returngemcost() => gemcost[upgradelevel];

    /// <summary>
    /// Pays for the next step in gems when its gem price is not 0, else in coins. Returns false and changes
    /// nothing when the balance is short. The level itself is raised by the workshop, not here.
    /// </summary>
    public bool purchause()
    {
        int lv = upgradelevel;
        return Bookings.PayStep(Store, coincost[lv], gemcost[lv]);
    }
}
