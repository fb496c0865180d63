using System.Runtime.CompilerServices;
using System.Globalization;
using System.Numerics;
using Drillborne.Engine;

namespace Drillborne.Game;

/// <summary>
/// A resource block of the underground. Drill damage is smoothed over about half a second; from the first
/// drill hit on a health bar shows on the display; the coins are paid in ten instalments as the bar falls;
/// an empty bar books the mine in the statistics, feeds the combo and destroys the mine. A mine with an
/// <see cref="amount"/> of 0 is a worthless block: it pays nothing and breaks the combo when drilled.
/// </summary>
public sealed class Mine : Behaviour
{
    /// <summary>Weight of the mine in a segment's budget.</summary>
    public float val;
    /// <summary>Health, lowered by damage.</summary>
    public float hp = 10f;
    /// <summary>Coins of one payout instalment; 0 makes a worthless block.</summary>
    public int amount = 5;
    /// <summary>Icon that flies to the coin counter at each payout.</summary>
    public GameObject? mine;
    /// <summary><see cref="hp"/> at creation.</summary>
    public float maxhp;
    /// <summary>One tenth of <see cref="maxhp"/>.</summary>
    public float perc;
    /// <summary>Bar value at or below which the next payout falls due.</summary>
    public float next;
    /// <summary>Drill damage still to be applied.</summary>
    public float predmg;
    /// <summary>Part of <see cref="predmg"/> applied per physics step.</summary>
    public float prodmg;
    /// <summary>Value written to the saved Mined count when this mine broke.</summary>
    public int minedAmount;
    /// <summary>Health bar template (a slider).</summary>
    public GameObject? barobj;
    /// <summary>This mine's health bar.</summary>
    public Slider? hpbar;
    /// <summary>The health bar copy; empty until the first drill hit.</summary>
    public GameObject? hpe;
    /// <summary>Drill-hit effect, copied by the drill.</summary>
    public GameObject? particle;
    /// <summary>Break effect.</summary>
    public GameObject? breakparticle;
    /// <summary>Break sound; its object is copied on break.</summary>
    public SoundSource? sound;
    /// <summary>Shallowest depth at which the generator places this mine.</summary>
    public float minmeter = 50f;
    /// <summary>Deepest depth at which the generator places this mine.</summary>
    public float maxmeter = 10000f;
    /// <summary>Floating label template copied where a paying mine breaks; none shows when empty.</summary>
    public GameObject? label;
    /// <summary>Format of that label's text: {0} the coins this mine paid, {1} <see cref="labelName"/>.</summary>
    public string labelFormat = "+{0} {1}";
    /// <summary>The mine's name as its label shows it.</summary>
    public string labelName = "";
    /// <summary>Coins this mine has paid out so far.</summary>
    public int paid;

    protected override void OnCreate()
    {
        maxhp = hp;
        perc = hp * 0.1f;
        next = hp - perc;
    }

    /// <summary>A drill hit: queued as pending damage; the first one makes the health bar.</summary>
    public void damage(float dmg)
    {
        predmg += dmg;
        prodmg = predmg * StepTime * 2f;

        if (!hpe.Exists()) MakeBar();

        // A worthless block breaks the combo.
        if (amount == 0) Combo()?.resetcombo();
    }

    /// <summary>A tap hit: taken off the health at once and again through the pending damage.</summary>
    public void tapdmg(float dmg)
    {
        hp -= dmg;
        predmg += dmg;
        prodmg = predmg * StepTime * 2f;
        if (hpe.Exists() && hpbar is not null) hpbar.value -= dmg;
    }

    public bool gethp() => hp > 0f;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        // Untouched (or the bar was taken away): nothing to do until the next drill hit.
        if (!hpe.Exists() || hpbar is null) return;

        // Smoothing.
        if (predmg > 0f)
        {
            predmg -= prodmg;
            hp -= prodmg;
        }
        else
        {
            predmg = 0f;
        }

        // The bar follows the health down.
        if (hpbar.value > hp) hpbar.value -= prodmg;
        else hpbar.value = hp;

        // Every tenth the bar has passed pays one instalment, all in this step. A mine without health
        // has no tenths to pay.
        while (perc > 0f && hpbar.value <= next)
        {
            next -= perc;
            int luck = Vehicle()?.returnluck() ?? 0;
            int count = Random.Range(0, 10) <= luck ? 2 : 1;
            if (amount <= 0) continue;
            paid += amount * count;
            Display()?.Fromto(mine, transform.position, amount, count);
        }

        if (hpbar.value <= 0f) Break();
    }

    private void Break()
    {
        minedAmount = Bookings.MineBroken(Store, paying: amount > 0);
        if (amount > 0) Combo()?.addcombo();

        var position = transform.position;
        if (breakparticle is not null) Destroy(Instantiate(breakparticle, position, Quaternion.Identity), 1f);
        if (sound is not null) Destroy(Instantiate(sound.gameObject, position, Quaternion.Identity), 1f);
        if (amount > 0) ShowLabel(position);

        Destroy(hpe);
        hpe = null;
        Destroy(gameObject);
    }

    /// <summary>A copy of the label template where the mine broke, telling what it paid.</summary>
    private void ShowLabel(Vector3 position)
    {
        if (label is null) return;
        var copy = Instantiate(label, position, Quaternion.Identity);
        if (copy.GetComponent<FloatingLabel>() is not { } text) return;
        // The player's language where the scene's table has the texts; the content's words otherwise.
        var table = LangLabels.Find(World)?.Fields;
        string format = table is not null && table.TryGetValue(TextIds.OreBreak, out var f) ? f : labelFormat;
        string name = table is not null && table.TryGetValue(TextIds.OreName(labelName), out var n) ? n : labelName;
        try { text.text = string.Format(CultureInfo.InvariantCulture, format, paid, name); }
        catch (FormatException)
        {
            Log.Error($"mine {labelName}: the break label format \"{labelFormat}\" cannot be filled; showing the coins alone");
            text.text = "+" + paid.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Places a health bar copy on the display under the mine, shifted a little at random.</summary>
    private void MakeBar()
    {
        var p = transform.position;
        float r = Random.Range(-1.5f, 1.5f);
        p.X -= r;
        p.Z -= 1.25f;
        var camera = World.MainCamera;
        var screen = camera is null ? p : camera.WorldToScreenPoint(p);
        var display = World.FindWithTag(Tags.Engine);

        if (barobj is null) return;
        hpe = Instantiate(barobj, screen, Quaternion.Identity, display?.transform);
        hpbar = hpe.GetComponent<Slider>();
        if (hpbar is not null) hpbar.maxValue = maxhp;
    }

    // Damage is always queued from a physics step, so its share per step uses the step length.
    private float StepTime => Time.fixedDeltaTime;

    private Combo? Combo() => World.ComboMeter();

    private Vehicle? Vehicle() => World.RunVehicle();

    private UI_vfx_from_to? Display() => World.Display();
}
