using System.Numerics;
using Drillborne.Engine;
using System.Runtime.CompilerServices;

namespace Drillborne.Game;

/// <summary>
/// The combo meter on the vehicle. Paying mines broken in quick succession raise a count from 1 to 10; the
/// count sets the multiplier <see cref="bonus"/> that speeds up the vehicle and strengthens the drill. A
/// timer bar shows how long the combo survives without a further mine; worthless blocks and explosions
/// break it, and the top grade absorbs one break. The meter also runs the rocket boost ("super mode") at
/// the start of a run, colours the fuel bar by the combo and bends the running sound's pitch.
/// </summary>
public sealed class Combo : Behaviour
{
    private const string MaxLabel = "    MAX";
    private const float TopWindow = 2.5f;
    private const float SuperBonus = 8f;

    /// <summary>Combo count, 0 to 10.</summary>
    public int combo;
    /// <summary>Combo timer bar.</summary>
    public Slider? combobar;
    /// <summary>Fill image of the display's fuel bar.</summary>
    public Image? fuelimg;
    /// <summary>Fuel bar colours: at 0 normal, at 1 with the combo at 10.</summary>
    public Gradient? fuelcolor;
    /// <summary>Combo label.</summary>
    public Text? combotext;
    /// <summary>Base length in seconds of the combo window at the current grade.</summary>
    public float max = 1f;
    /// <summary>Seconds left in the combo window.</summary>
    public float combotime = 1f;
    /// <summary>The multiplier: 1, 1.1, 1.3, 1.6 or 2 from the combo; 8 during the rocket boost.</summary>
    public float bonus = 1f;
    /// <summary>Boost depth: the rocket boost lasts while this is above the vehicle's depth.</summary>
    public float supertime;
    /// <summary>The rocket boost is in force, or due to be ended.</summary>
    public bool super;
    /// <summary>Rocket trail (carries a particle system).</summary>
    public GameObject? spreadeff;
    /// <summary>Added to the saved Mines count at each run start, then cleared.</summary>
    public int minesdestory;
    /// <summary>Anchor of the combo effects.</summary>
    public Transform? pos;
    /// <summary>Placed at the screen position of <see cref="pos"/> at start.</summary>
    public Transform? pos2;
    /// <summary>Effect of the top grade, the start of a run and the boost.</summary>
    public GameObject? eff1;
    /// <summary>Effect of each combo step from 2 on.</summary>
    public GameObject? eff2;
    /// <summary><see cref="eff1"/> may play once more; re-armed by every reset.</summary>
    public bool ef1;
    /// <summary>The next combo break is absorbed.</summary>
    public bool block;
    /// <summary>Top-grade sound; its object is copied.</summary>
    public SoundSource? sound;
    /// <summary>Running sound whose pitch follows the multiplier.</summary>
    public SoundSource? bgm;
    /// <summary>Rocket boost sound.</summary>
    public SoundSource? rocket;
    /// <summary>Smoothed pitch value.</summary>
    public float pitch;
    /// <summary>Target pitch value.</summary>
    public float ppp;

    protected override void OnStart()
    {
        var camera = World.MainCamera;
        if (pos2 is not null && pos is not null && camera is not null)
        {
            var screen = camera.WorldToScreenPoint(pos.position);
            pos2.position = new Vector3(screen.X, screen.Y, 0f);
        }
        resetspread();
    }

    /// <summary>Run start: resets the combo, books the saved mine count and starts the rocket boost if one is bought.</summary>
    public void resetspread()
    {
        block = false;

        if (eff1 is not null && pos is not null)
        {
            var copy = Instantiate(eff1, pos.position, Quaternion.Identity, pos);
            Destroy(copy, 0.5f);
        }
        ef1 = true;

        Store.SetInt(PrefKeys.Mines, Store.GetInt(PrefKeys.Mines) + minesdestory);
        minesdestory = 0;

        var trail = Trail();
        if (trail is not null)
        {
            trail.Stop();
            trail.looping = false;
        }
        supertime = 0f;

        int rocketLevel = Store.GetInt(PrefKeys.Rocket);
        if (rocketLevel >= 1)
        {
            supertime = (Vehicle()?.supertime() ?? 0f) + rocketLevel * 500;
            if (trail is not null)
            {
                trail.looping = true;
                trail.Play();
            }
            rocket?.Play();
            block = true;
        }

        if (!super)
        {
            if (!block)
            {
                combo = 0;
                bonus = 1f;
                ef1 = true;
            }
            block = false;
        }

        super = true;
    }

    /// <summary>A paying mine broke: one step up the combo, with its effect, grade and a refilled window.</summary>
    public void addcombo()
    {
        if (combo <= 9) combo++;
        if (combo >= 2)
        {
            PlayStepEffect(eff2);
            if (combo == 10 && ef1)
            {
                ef1 = false;
                PlayStepEffect(eff1);
                PlaySoundCopy();
            }
        }

        if (combotext is not null) combotext.text = combo + "X COMBO";

        switch (combo)
        {
            case 2:
                max = 4f;
                bonus = 1.1f;
                ShowTimer(true);
                break;
            case 5:
                max -= 0.3f;
                bonus = 1.3f;
                break;
            case 7:
                max -= 0.3f;
                bonus = 1.6f;
                break;
            case 10:
                max = TopWindow;
                bonus = 2f;
                block = true;
                fuelclchange();
                break;
        }

        RefillWindow();

        if (combo == 10 && combotext is not null) combotext.text = MaxLabel;
    }

    /// <summary>The combo breaks, unless the rocket boost is on or the top grade absorbs it (once).</summary>
    public void resetcombo()
    {
        if (super) return;
        if (!block)
        {
            combo = 0;
            bonus = 1f;
            ef1 = true;
        }
        block = false;
    }

    /// <summary>Colours the fuel bar: the combo colour at the top grade, the normal one otherwise.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void fuelclchange()
    {
        if (fuelimg is null || fuelcolor is null) return;
        fuelimg.color = fuelcolor.Evaluate(combo > 9 ? 1f : 0f);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        var controller = Controller();
        if (controller is null || !controller.game) return;

        int depth = Depth(controller);

        if (supertime > depth)
        {
            // Rocket boost: top multiplier, a full top-grade window, traps harmless.
            bonus = SuperBonus;
            combo = 10;
            max = TopWindow;
            if (combobar is not null) combobar.maxValue = TopWindow;
            combotime = TopWindow;
            if (combotext is not null) combotext.text = MaxLabel;
            controller.loading = true;
            // The trail dies out over the last 10 metres.
            if (supertime <= depth + 10)
            {
                var trail = Trail();
                if (trail is not null) trail.looping = false;
            }
            if (ef1)
            {
                ef1 = false;
                PlayStepEffect(eff1);
                PlaySoundCopy();
            }
        }
        else if (super)
        {
            // The boost has just ended; the run goes on at the top grade.
            supertime = 0f;
            rocket?.Stop();
            controller.loading = false;
            super = false;
            bonus = 2f;
            RefillWindow();
        }

        ppp = bonus * 0.25f * 20f;
        pitch -= (pitch - ppp) * 0.01f;
        fuelclchange();
        if (bgm is not null) bgm.pitch = pitch * 0.05f + 1.5f;

        if (combo >= 2)
        {
            ShowTimer(true);
            combotime -= Time.deltaTime;
            if (combobar is not null) combobar.value = combotime;
            if (combotime <= 0f) combo = 0;
        }
        else
        {
            block = false;
            ShowTimer(false);
            bonus = 1f;
        }
    }

    private void RefillWindow()
    {
        combotime = max + (Vehicle()?.combotime() ?? 0f);
        if (combobar is not null) combobar.maxValue = combotime;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ShowTimer(bool shown)
    {
        combobar?.gameObject.SetActive(shown);
        combotext?.gameObject.SetActive(shown);
    }

    /// <summary>A shown copy of an effect at the anchor, turned 90 degrees about x, for 0.6 seconds.</summary>
    private void PlayStepEffect(GameObject? effect)
    {
        if (effect is null || pos is null) return;
        var copy = Instantiate(effect, pos.position, Rotations.Euler(90f, 0f, 0f), pos);
        copy.SetActive(true);
        Destroy(copy, 0.6f);
    }

    private void PlaySoundCopy()
    {
        if (sound is null) return;
        var copy = Instantiate(sound.gameObject, transform.position, Quaternion.Identity);
        Destroy(copy, 1f);
    }

    private ParticleSystem? Trail() => spreadeff?.GetComponent<ParticleSystem>();

    private Drillmovement? Controller() => World.Run();

    private Vehicle? Vehicle() => Controller()?.vehicle;

    /// <summary>The vehicle's depth (−z) truncated toward zero to whole metres.</summary>
    private static int Depth(Drillmovement controller) => (int)(-controller.transform.position.Z);
}
