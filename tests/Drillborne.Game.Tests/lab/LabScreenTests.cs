/*
 * Drives the lab panel inside the started menu scene through simulated pointer, keyboard and back
 * input. Menu prepares the store and starts the scene, Screen and Control find the panel and its
 * buttons, and Click presses them. The panel begins hidden, so a test calls open and runs a frame
 * or physics steps before it reads labels or sends input. Results are read both from the widgets
 * and from the saved values.
 */
using Drillborne.Engine;

namespace Drillborne.Game.Tests;

/// <summary>The lab's screen in the menu scene, used with the pointer and the keys as a player would.</summary>
public class LabScreenTests
{
    /// <summary>
    /// The callback runs after the first-play and tutorial flags are set, so a test can override
    /// them, and before the scene starts, so the lab is built from the test's values.
    /// </summary>
    private static TestGame Menu(Action<IPreferenceStore>? saved = null)
    {
        var store = new MemoryPreferenceStore();
        store.SetInt(PrefKeys.firstPlayThrough, 1);
        TutorialFlags.MarkSeen(store);
        saved?.Invoke(store);
        return new TestGame(store).Start(Scenes.UiScene.Name);
    }

    /// <summary>
    /// Presses the middle of the control's rectangle. Press and release each get a frame of their
    /// own, so the interface sees the button down before it sees it up.
    /// </summary>
    private static void Click(TestGame game, Control control)
    {
        var (min, size) = control.ScreenRect;
        game.Input.Press(min + size * 0.5f);
        game.Host.Frame();
        game.Input.Release();
        game.Host.Frame();
    }

    /// <summary>
    /// Inactive objects are included because the panel is hidden until it is opened; Single fails
    /// if the scene holds no such panel or more than one.
    /// </summary>
    private static LabPanel Screen(TestGame game) => game.World.FindAll<LabPanel>(includeInactive: true).Single();

    private static Button Control(TestGame game, string name) =>
        Screen(game).gameObject.GetComponentsInChildren<Button>(includeInactive: true).Single(b => b.name == name);

    [Fact]
    public void TheLabComesUpInFrontAndTheBackControlAndTheBackKeyBothTakeItAway()
    {
        var game = Menu();
        var screen = Screen(game);
        var panel = screen.gameObject;
        Assert.False(panel.activeInHierarchy);

        screen.open();
        game.Host.Frame();
        Assert.True(panel.activeInHierarchy);
        Assert.Same(panel, game.World.FindAll<PanelStack>().Single().Front);

        // The back key and the Back button are tried in turn, with the panel opened again in
        // between, so each has to close it by itself.
        game.Input.Back();
        game.Host.Frame();
        Assert.False(panel.activeInHierarchy);

        screen.open();
        game.Host.Frame();
        Assert.True(panel.activeInHierarchy);
        Click(game, Control(game, "Back"));
        game.Host.Frame();
        Assert.False(panel.activeInHierarchy);
        // An empty stack shows that closing also took the panel off the stack and did not just
        // hide it.
        Assert.Equal(0, game.World.FindAll<PanelStack>().Single().Count);
    }

    [Fact]
    public void OnTheScreenTheRocketShowsItsPriceInTheCurrencyOfItsNextLevelAndBuysWithAClick()
    {
        var game = Menu(s =>
        {
            s.SetInt(PrefKeys.New, 1);
            s.SetInt(PrefKeys.Rocket, 1);
            s.SetInt(PrefKeys.Gold, 5000);
            s.SetInt(PrefKeys.Gems, 30);
        });
        var screen = Screen(game);
        screen.open();
        game.Host.PhysicsSteps(2);
        var lab = screen.lab!;
        Assert.Equal(lab.rocketcost[1].ToString(), lab.costtext!.text);
        Assert.Equal(LabPanel.CoinIcon, screen.rocketCurrency!.sprite);
        // One owned level gives a depth of 500, with nothing added by the vehicle.
        Assert.Equal("500", lab.roeckttext!.text);

        Click(game, Control(game, "Upgrade Rocket"));
        Assert.Equal(2, game.Store.GetInt(PrefKeys.Rocket));
        // The step from level 1 to 2 is paid in coins, so index 1 of the price table is what
        // leaves the 5000.
        Assert.Equal(5000 - lab.rocketcost[1], game.Store.GetInt(PrefKeys.Gold));
        // Level 3 is priced in gems: the icon follows.
        Assert.Equal(lab.rocketcost[2].ToString(), lab.costtext.text);
        Assert.Equal(LabPanel.GemIcon, screen.rocketCurrency.sprite);
        Assert.Equal("LEVEL 2/6", screen.rocketLevel!.text);
    }

    /// <summary>
    /// With no coins at all the first price, 360, and the button are still shown: affordability
    /// does not hide them. At level 9 the price is 2700 * 9 + 360 = 24660, and at level 10 the sign
    /// replaces the button.
    /// </summary>
    [Theory]
    // coin machine level, coins, price shown (null: the max sign), level shown
    [InlineData(0, 0, "360", "LEVEL 0/10")]
    [InlineData(9, 30000, "24660", "LEVEL 9/10")]
    [InlineData(10, 30000, null, "LEVEL 10/10")]
    public void TheCoinMachineShowsItsLevelAndPriceOrItsMaxSign(int level, int gold, string? price, string shown)
    {
        var game = Menu(s =>
        {
            s.SetInt(PrefKeys.New, 1);
            s.SetInt(PrefKeys.CoinsMachine, level);
            s.SetInt(PrefKeys.Gold, gold);
        });
        var screen = Screen(game);
        screen.open();
        game.Host.Frame();

        Assert.Equal(shown, screen.machineLevel!.text);
        Assert.Equal(price is not null, screen.machineButton!.activeInHierarchy);
        Assert.Equal(price is null, screen.machineMax!.activeInHierarchy);
        if (price is not null) Assert.Equal(price, screen.machinePrice!.text);
    }

    [Fact]
    public void TheCooldownCountsDownOnTheScreenWithTheAdvertControlOffUntilTheOfferOpensAgain()
    {
        var game = Menu(s => s.SetInt(PrefKeys.New, 1));
        var screen = Screen(game);
        var lab = screen.lab!;
        screen.open();
        game.Host.Frame();
        var advert = Control(game, "Watch Advert");
        Assert.True(advert.interactable);
        Assert.Equal("A short break pays 10 gems.", screen.advertStatus!.text);

        // The keyboard alone reaches the advert control and presses it.
        for (int i = 0; i < 10 && game.World.Ui.Keyboard.Focused != advert; i++)
        {
            game.Input.StepFocus(1);
            game.Host.Frame();
        }
        Assert.Same(advert, game.World.Ui.Keyboard.Focused);
        game.Input.Activate();
        game.Host.Frame();
        Assert.True(game.World.Ads.IsShowing);
        // Waits for the full break from the settings plus half a second, so the advert has ended
        // and its reward is logged.
        game.Host.Seconds(new GameSettings().AdsBreakSeconds + 0.5f);
        Assert.Contains("The Ad was successfuly shown", game.Log.Infos);
        // A little over one second gives the countdown time for a tick, which is what brings up
        // its label.
        game.Host.Seconds(1.1f);

        Assert.True(lab.adst!.gameObject.activeInHierarchy);
        // The pattern accepts minutes 04 and 05, since the exact second depends on when within the
        // wait the advert ended.
        Assert.Matches(@"^0[45]:[0-5]\d$", lab.adst.text);
        Assert.Equal("Next break in", screen.advertStatus.text);
        Assert.False(advert.interactable);

        // The cooldown has already lost some seconds, so 300 more are enough to finish it.
        game.Host.Seconds(300f);
        Assert.False(lab.adst.gameObject.activeInHierarchy);
        // Running out does not reopen the offer by itself: the control stays off, with another
        // status text, until focus comes back.
        Assert.False(advert.interactable);
        Assert.Equal("More breaks soon. Check back later.", screen.advertStatus.text);

        game.World.SetFocus(false);
        game.World.SetFocus(true);
        // The panel needs a frame after the return of focus before the control shows the reopened
        // offer.
        game.Host.Frame();
        Assert.True(advert.interactable);
    }
}
