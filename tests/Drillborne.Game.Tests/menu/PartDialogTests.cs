/*
 * Exercises the dialogs for choosing, unlocking and fitting drills, bodies and fuel parts. The
 * manager has a parallel set of members for each kind, and Of maps them onto one Family record so
 * that a single test body can run for all three. Most tests call the manager's methods through
 * that record; the last clicks the real buttons and so checks their wiring too. The usual path is
 * choose, unlock, okay, fit, with the chosen index deciding both the price and the flag that is
 * set.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The choose, unlock, acknowledge and fit dialogs of the menu manager, on the real menu scene.</summary>
public sealed class PartDialogTests
{
    public enum Kind { Drill, Body, Fuel }

    /// <summary>
    /// Values that change are held as functions and read afresh at each assertion, while the game
    /// objects are plain references taken when the record is built. Swapping two arguments of the
    /// same type would still compile, so their order needs care.
    /// </summary>
    private sealed record Family(Action Previous, Action Next, Action Unlock, Action Okay, Action Fit, Func<int> Chosen,
        Func<int[]> Unlocked, Func<int[]> Fitted, Func<string> Words, GameObject Yes, GameObject No, GameObject OkayButton,
        GameObject Confirm, GameObject UnlockButton, GameObject Selected, GameObject Stats, GameObject Ask, GameObject[] Models);

    /// <summary>
    /// Call this once the menu scene is up, since the object references are read straight away. In
    /// the flag arrays, position 0 stands for model 1. The default arm serves Fuel.
    /// </summary>
    private static Family Of(UIManager m, Kind kind) => kind switch
    {
        Kind.Drill => new(m.LeftDrillChooseBtn, m.RightDrillChooseBtn, m.UnlockDrill, m.Okay_Btn_Method, m.ConfirmDrillBtn, () => m.index,
            () => [m.Unlocked_Drill_1, m.Unlocked_Drill_2, m.Unlocked_Drill_3], () => [m.Equiped_Drill_1, m.Equiped_Drill_2, m.Equiped_Drill_3],
            () => m.Confirm_Text!.text, m.Yes_Btn!, m.No_Btn!, m.Okay_Btn!, m.Confirm_Btn!, m.Unlock_btn!, m.Selected!, m.Drill_Stats_Panel!,
            m.Unlock_Drill_Panel!, [m.Player_Drill_1!, m.Player_Drill_2!, m.Player_Drill_3!]),
        Kind.Body => new(m.LeftDrillChooseBtn_Body, m.RightDrillChooseBtn_Body, m.UnlockBody, m.Okay_Btn_Body_Method, m.ConfirmBodyBtn, () => m.index_Body,
            () => [m.Unlocked_Body_1, m.Unlocked_Body_2, m.Unlocked_Body_3], () => [m.Equiped_Body_1, m.Equiped_Body_2, m.Equiped_Body_3],
            () => m.Confirm_Bodies_Text!.text, m.Yes_Bodies_Btn!, m.No_Bodies_Btn!, m.Okay_Bodies_Btn!, m.Confirm_Bodies_Btn!, m.Unlock_Bodies_btn!,
            m.Selected_Bodies!, m.Body_Stats_Panel!, m.Unlock_Body_Panel!, [m.Player_Body_1!, m.Player_Body_2!, m.Player_Body_3!]),
        _ => new(m.LeftChooseBtn_Fuel, m.RightChooseBtn_Fuel, m.UnlockFuel, m.Okay_Btn_Fuel_Method, m.ConfirmFuelBtn, () => m.index_Fuel,
            () => [m.Unlocked_Fuel_1, m.Unlocked_Fuel_2, m.Unlocked_Fuel_3], () => [m.Equiped_Fuel_1, m.Equiped_Fuel_2, m.Equiped_Fuel_3],
            () => m.Confirm_Fuel_Text!.text, m.Yes_Fuel_Btn!, m.No_Fuel_Btn!, m.Okay_Fuel_Btn!, m.Confirm_Fuel_Btn!, m.Unlock_Fuel_btn!,
            m.Selected_Fuel!, m.Fuel_Stats_Panel!, m.Unlock_Fuel_Panel!, [m.Player_Fuel_1!, m.Player_Fuel_2!, m.Player_Fuel_3!]),
    };

    [Theory]
    // presses: P previous, N next; the chosen model after them
    [InlineData(Kind.Drill, "P", 3)]
    [InlineData(Kind.Drill, "N", 1)]
    [InlineData(Kind.Body, "NNN", 3)]
    [InlineData(Kind.Body, "NNNN", 1)]
    [InlineData(Kind.Fuel, "NP", 3)]
    [InlineData(Kind.Fuel, "PPPP", 3)]
    public void Choosing_wraps_around_models_1_to_3(Kind kind, string presses, int chosen)
    {
        var s = new MenuStage();
        var f = Of(s.Manager, kind);
        // Index 0 means that nothing is chosen yet, and wrapping never returns to it. "PPPP" goes
        // 0, 3, 2, 1, 3, and "NNNN" goes 0, 1, 2, 3, 1.
        Assert.Equal(0, f.Chosen());
        foreach (char c in presses) (c == 'P' ? f.Previous : f.Next)();
        Assert.Equal(chosen, f.Chosen());
    }

    [Fact]
    public void The_drill_price_label_names_the_price_of_a_locked_model_and_nothing_for_an_unlocked_one()
    {
        // The 5000 coins are exactly the price of model 2, the one unlocked below.
        var s = new MenuStage(gold: 5000);
        var m = s.Manager;
        m.RightDrillChooseBtn();
        Assert.Equal("2500", m.costDrill!.text);
        m.RightDrillChooseBtn();
        Assert.Equal("5000", m.costDrill.text);
        m.UnlockDrill();
        // Stepping away and back makes the manager work out the label again for model 2, which is
        // now unlocked.
        m.LeftDrillChooseBtn();
        m.RightDrillChooseBtn();
        Assert.Equal("", m.costDrill.text);
        m.RightDrillChooseBtn();
        Assert.Equal("7500", m.costDrill.text);
    }

    [Theory]
    // kind, coins, model chosen (nexts pressed), succeeds, coins after
    [InlineData(Kind.Drill, 5000, 2, true, 0)]
    [InlineData(Kind.Drill, 4999, 2, false, 4999)]
    [InlineData(Kind.Body, 2500, 1, true, 0)]
    [InlineData(Kind.Body, 7499, 3, false, 7499)]
    [InlineData(Kind.Fuel, 9000, 3, true, 1500)]
    [InlineData(Kind.Fuel, 0, 1, false, 0)]
    public void Unlocking_charges_n_times_2500_or_refuses_in_the_kinds_own_dialog(Kind kind, int coins, int model, bool succeeds, int after)
    {
        // The price is the model number times 2500, and having exactly that much is enough: model
        // 2 with 5000 coins leaves 0, while 4999 is refused and kept. Model 3 with 9000 leaves
        // 9000 - 7500 = 1500.
        var s = new MenuStage(gold: coins);
        var f = Of(s.Manager, kind);
        for (int i = 0; i < model; i++) f.Next();
        var others = Enum.GetValues<Kind>().Where(k => k != kind).Select(k => Of(s.Manager, k)).ToList();
        // ToList copies the other dialogs' words now; left lazy, the query would read them after
        // the unlock and the final comparison could not fail.
        var otherWords = others.Select(o => o.Words()).ToList();

        f.Unlock();
        s.Frames();

        Assert.Equal(after, s.Store.GetInt(PrefKeys.Gold));
        // The manager keeps its own Money beside the stored balance, and the two must agree after
        // a purchase as well as after a refusal.
        Assert.Equal(after, s.Manager.Money);
        Assert.Equal(s.Text(succeeds ? TextIds.MenuDialogCongrats : TextIds.MenuDialogRefused), f.Words());
        Assert.False(f.Yes.activeSelf);
        Assert.False(f.No.activeSelf);
        Assert.True(f.OkayButton.activeSelf);
        // The fit and unlock buttons trade places: success offers fitting, and a refusal leaves
        // unlocking on offer.
        Assert.Equal(succeeds, f.Confirm.activeSelf);
        Assert.Equal(!succeeds, f.UnlockButton.activeSelf);
        var expected = new int[3];
        // Model numbers start at 1 and the array at 0, so unlocking model 2 is expected as { 0, 1,
        // 0 }.
        if (succeeds) expected[model - 1] = 1;
        Assert.Equal(expected, f.Unlocked());
        // The other dialogs keep their own words.
        Assert.Equal(otherWords, others.Select(o => o.Words()));
    }

    [Fact]
    public void The_dialog_texts_are_the_files_own_words()
    {
        var s = new MenuStage();
        // The words are matched letter for letter, so an edit to the English text of these ids has
        // to be repeated here.
        Assert.Equal("Congrats on your new part!", s.Text(TextIds.MenuDialogCongrats));
        Assert.Equal("You cannot Afford this part.", s.Text(TextIds.MenuDialogRefused));
        Assert.Equal("Do you want to unlock this part permantly", s.Text(TextIds.MenuDialogAsk));
    }

    [Fact]
    public void Unlocking_before_any_choice_costs_nothing_sets_no_flag_and_still_congratulates()
    {
        var s = new MenuStage(gold: 1234);
        var f = Of(s.Manager, Kind.Body);
        // The chosen index is still 0, so the price comes to 0 times 2500 and the purchase goes
        // through without touching a model.
        f.Unlock();
        s.Frames();
        Assert.Equal(1234, s.Store.GetInt(PrefKeys.Gold));
        Assert.Equal(new int[3], f.Unlocked());
        Assert.Equal(s.Text(TextIds.MenuDialogCongrats), f.Words());
    }

    [Theory]
    [InlineData(Kind.Drill)]
    [InlineData(Kind.Body)]
    [InlineData(Kind.Fuel)]
    public void Okay_asks_again_and_fitting_shows_the_one_chosen_model(Kind kind)
    {
        var s = new MenuStage(gold: 20000);
        var f = Of(s.Manager, kind);
        f.Fit();
        Assert.Equal(new int[3], f.Fitted()); // nothing chosen: nothing happens
        Assert.False(f.Selected.activeSelf);

        f.Next();
        f.Next();
        f.Unlock();
        // Okay resets the dialog for the next purchase: the question and its two answers return,
        // and the stats panel takes the place of the asking panel.
        f.Okay();
        Assert.True(f.Yes.activeSelf && f.No.activeSelf);
        Assert.False(f.OkayButton.activeSelf);
        Assert.Equal(s.Text(TextIds.MenuDialogAsk), f.Words());
        Assert.True(f.Stats.activeSelf);
        Assert.False(f.Ask.activeSelf);

        f.Fit();
        Assert.Equal(new[] { 0, 1, 0 }, f.Fitted());
        Assert.Equal(new[] { false, true, false }, f.Models.Select(g => g.activeSelf));
        Assert.True(f.Selected.activeSelf);
        Assert.False(f.Confirm.activeSelf);
        f.Next();
        f.Fit();
        // Fitting model 3 clears the flag of model 2 and hides its object, so one model at a time
        // is fitted and shown.
        Assert.Equal(new[] { 0, 0, 1 }, f.Fitted());
        Assert.Equal(new[] { false, false, true }, f.Models.Select(g => g.activeSelf));
    }

    [Fact]
    public void The_unlock_control_asks_the_question_in_place_of_the_choices_and_no_puts_them_back()
    {
        var s = new MenuStage(gold: 3000);
        var m = s.Manager;
        // The parts panel has to be open first, because the clicks below go to screen positions
        // and need the buttons on show.
        m.btnreturn(Scenes.UiScene.PartsPanel);
        s.Frames(2);
        var f = Of(m, Kind.Drill);
        s.Click(f.UnlockButton.GetComponent<Button>()!);
        // Unlike activeSelf, activeInHierarchy also requires the parents to be active, so these
        // checks tell what is really on screen.
        Assert.True(f.Ask.activeInHierarchy);
        Assert.False(f.Stats.activeInHierarchy);
        s.Click(f.No.GetComponent<Button>()!);
        Assert.True(f.Stats.activeInHierarchy);
        Assert.False(f.Ask.activeInHierarchy);

        // The button is found by the method it calls, and Single demands that exactly one button
        // in the world calls it.
        s.Click(s.World.FindAll<Button>().Single(b => b.method == nameof(UIManager.RightDrillChooseBtn)));
        s.Click(f.UnlockButton.GetComponent<Button>()!);
        s.Click(f.Yes.GetComponent<Button>()!);
        // One press chose model 1, so Yes takes 2500 of the 3000 coins; the earlier No took
        // nothing.
        Assert.Equal(500, s.Store.GetInt(PrefKeys.Gold));
        s.Click(f.OkayButton.GetComponent<Button>()!);
        Assert.True(f.Stats.activeInHierarchy);
        Assert.True(f.Confirm.activeInHierarchy);
    }
}
